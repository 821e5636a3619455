using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.UI;

namespace KelpMoa.Autoplay;

/// <summary>What the bot can see: the current screen, the dialog on top, objects by path and their labels.</summary>
public sealed class ScreenView(World world)
{
    public World World => world;

    public double Now => world.Clock.Elapsed;

    public BaseLayer? Layer => Main.mLayerMgr?.mCurActiveLayer is { } layer && layer.GameObject.World == world ? layer : null;

    /// <summary>The dialog on top of the current screen's stack, or null.</summary>
    public BaseDialog? TopDialog => Layer is { } layer && layer.dlgMgr.TryPeek(out var dialog) && dialog ? dialog : null;

    /// <summary>The topmost open component of a type anywhere under the canvas (dialogs not on a stack included).</summary>
    public T? Find<T>() where T : Component =>
        world.Scene.Find(Canvas.RootName)?.GetComponentsInChildren<T>().LastOrDefault(c => c.GameObject.ActiveInHierarchy);

    public GameObject? Find(string path) => world.Scene.Find(path);

    /// <summary>An active child of <paramref name="root"/> at a relative path.</summary>
    public static GameObject? Child(Component root, string path) =>
        root.Transform.Find(path)?.GameObject is { ActiveInHierarchy: true } found ? found : null;

    public static string? TextOf(Component root, string path) => Child(root, path)?.GetComponent<Text>()?.Value;

    /// <summary>True when a tap on the object's centre would reach it and its button (if any) takes taps.</summary>
    public bool CanTap(GameObject? target)
    {
        if (target is null || !target.ActiveInHierarchy || target.RectTransform is null) return false;
        if (target.GetComponent<Button>() is { Interactable: false }) return false;
        return PointerAim.WhyUnreachable(world, target, PointerAim.Centre(target)) is null;
    }

    public bool CanTap(Component root, string path) => CanTap(Child(root, path));
}
