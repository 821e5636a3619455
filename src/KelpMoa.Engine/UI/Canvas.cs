using System.Numerics;

namespace KelpMoa.Engine.UI;

/// <summary>
/// The UI root. Its rectangle is the reference resolution (portrait 720 x 1280 by default), scaled
/// uniformly to fit the screen and centred, so the leftover bands are letterbox. UI world space is screen
/// pixels (origin bottom-left, y up), so a UI object's <see cref="Transform.Position"/> is where it shows.
/// </summary>
public sealed class Canvas : Component
{
    public const string RootName = "UICanvas";

    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas area on screen (the letterboxed rectangle), in screen pixels.</summary>
    public Rect ScreenRect { get; private set; }

    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    /// <summary>Creates the "UICanvas" root of a world with its ray-caster; it survives scene unloads.</summary>
    public static Canvas Create(World world, Vector2? referenceResolution = null)
    {
        world.MakeCurrent();
        var go = GameObject.CreateUI(RootName);
        var canvas = go.AddComponent<Canvas>();
        if (referenceResolution is { } reference) canvas.ReferenceResolution = reference;
        go.AddComponent<GraphicRaycaster>();
        DontDestroyOnLoad(go);
        UISystem.Of(world).Canvas = canvas;
        canvas.Fit(world.App.ScreenWidth, world.App.ScreenHeight);
        return canvas;
    }

    /// <summary>Converts a screen point to reference pixels from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenRect.Min) / ScaleFactor;

    public Vector2 CanvasToScreen(Vector2 canvas) => ScreenRect.Min + canvas * ScaleFactor;

    internal void Fit(int screenWidth, int screenHeight)
    {
        var rect = (RectTransform)Transform;
        ScaleFactor = MathF.Min(screenWidth / ReferenceResolution.X, screenHeight / ReferenceResolution.Y);
        var size = ReferenceResolution * ScaleFactor;
        var centre = new Vector2(screenWidth, screenHeight) / 2f;
        ScreenRect = new Rect(centre - size / 2f, size);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = ReferenceResolution;
        rect.AnchoredPosition = centre;
        rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
    }
}

/// <summary>The canvas's touch ray-caster: finds the topmost hit-testable graphic under a screen point.</summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>The object of the topmost graphic hit at <paramref name="screenPoint"/>, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint) =>
        Enabled ? RaycastIn(Transform, screenPoint) : null;

    /// <summary>Later siblings draw over earlier ones and children over parents, so search in reverse draw order.</summary>
    private static GameObject? RaycastIn(Transform t, Vector2 point)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.GetComponent<CanvasGroup>() is { BlocksRaycasts: false }) return null;
        if (go.GetComponent<RectMask2D>() is { Enabled: true } && t is RectTransform rt)
        {
            if (!rt.ContainsWorldPoint(point)) return null;
        }
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i), point);
            if (hit is not null) return hit;
        }
        var graphic = go.GetComponent<Graphic>();
        return graphic is { Enabled: true } && graphic.Raycast(point) ? go : null;
    }
}
