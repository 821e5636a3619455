using System.Numerics;

namespace KelpMoa.Engine.UI;

/// <summary>Components that arrange their children's rectangles before events and drawing.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>A world's UI: its canvas, event system and layout pass, run each frame before components start.</summary>
public sealed class UISystem
{
    private readonly World _world;
    private readonly List<Component> _layouts = [];

    private UISystem(World world)
    {
        _world = world;
        Events = new EventSystem(Raycast, p => Canvas?.ScreenToCanvas(p) ?? p, world.ReportFailure);
        world.BeforeStarts += FitAndLayout;
        world.BeforeUpdates += () =>
        {
            Events.Process(world.Input.PointerEvents);
            Events.Scroll(world.Input.ScrollEvents);
        };
    }

    public static UISystem Of(World world) => world.GetSystem(static w => new UISystem(w));

    public Canvas? Canvas { get; internal set; }

    public EventSystem Events { get; }

    /// <summary>The object of the topmost hit-testable graphic at a screen point.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        if (Canvas is not { } canvas || !canvas) return null;
        return canvas.GetComponent<GraphicRaycaster>()?.Raycast(screenPoint);
    }

    internal void Register(Component layout) => _layouts.Add(layout);

    internal void Unregister(Component layout) => _layouts.Remove(layout);

    /// <summary>Fits the canvas to the screen and applies layouts (also called before drawing).</summary>
    public void FitAndLayout()
    {
        if (Canvas is { } canvas && canvas) canvas.Fit(_world.App.ScreenWidth, _world.App.ScreenHeight);
        foreach (var c in _layouts)
            if (c.IsActiveAndEnabled) ((ILayoutController)c).ApplyLayout();
    }
}
