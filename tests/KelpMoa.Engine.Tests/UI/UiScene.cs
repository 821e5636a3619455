using System.Numerics;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.UI;

/// <summary>A world with a canvas and helpers to place widgets and press the window like a player.</summary>
internal sealed class UiScene
{
    public const float Step = 1f / 60f;

    public UiScene(int windowWidth = 720, int windowHeight = 1280)
    {
        World = new World();
        World.App.SetScreenSize(windowWidth, windowHeight);
        Canvas = Canvas.Create(World);
    }

    public World World { get; }

    public Canvas Canvas { get; }

    /// <summary>An object with an image at a point anchor, pos and size in reference pixels.</summary>
    public GameObject Box(string name, Vector2 pos, Vector2 size, GameObject? parent = null)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent((parent ?? Canvas.GameObject).Transform, worldPositionStays: false);
        var rect = go.RectTransform!;
        rect.AnchoredPosition = pos;
        rect.SizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    public GameObject FullScreen(string name, GameObject? parent = null)
    {
        var go = Box(name, Vector2.Zero, Vector2.Zero, parent);
        go.RectTransform!.AnchorMin = Vector2.Zero;
        go.RectTransform.AnchorMax = Vector2.One;
        return go;
    }

    /// <summary>Window pixels (top-left origin) of a reference-pixel offset from the canvas centre.</summary>
    public Vector2 Window(Vector2 fromCentre)
    {
        var screen = Canvas.CanvasToScreen(Canvas.ReferenceResolution / 2 + fromCentre);
        return new Vector2(screen.X, World.App.ScreenHeight - screen.Y);
    }

    public void Tap(Vector2 fromCentre)
    {
        World.Input.FeedPointerDown(Window(fromCentre));
        World.Tick(Step);
        World.Input.FeedPointerUp(Window(fromCentre));
        World.Tick(Step);
    }

    public void Tick(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Tick(Step);
    }
}
