using System.Numerics;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Hosting;

/// <summary>
/// Plays the UI like a player, through hit testing: it finds an object by its path from a root
/// ("UICanvas/LoginUI/logo/Button"), aims at the centre of its rectangle on screen and feeds pointer
/// events, one frame each. Whatever lies on top at that point gets them, so a blocker really blocks.
/// </summary>
public sealed class UiDriver(HeadlessHost host)
{
    private World World => host.World;

    /// <summary>The active object at a path from a root, or null.</summary>
    public GameObject? Find(string path)
    {
        World.MakeCurrent();
        return World.Scene.Find(path);
    }

    public bool Exists(string path) => Find(path) is not null;

    /// <summary>The text of the label at <paramref name="path"/>.</summary>
    public string Text(string path) =>
        (Require(path).GetComponent<Text>() ?? throw new InvalidOperationException($"\"{path}\" has no text label.")).Value;

    /// <summary>Screen point (origin bottom-left) at the centre of the object's rectangle.</summary>
    public Vector2 ScreenCentre(string path) => ScreenCentre(Require(path));

    /// <summary>The same for an object in hand (paths are ambiguous when dialogs of the same kind are stacked).</summary>
    public Vector2 ScreenCentre(GameObject target) => PointerAim.Centre(target);

    /// <summary>
    /// Presses and releases at the object's centre. Fails, naming what is in the way, when the topmost
    /// hit-testable graphic there is not the object or inside it, or when nothing there handles the pointer
    /// (use <see cref="TapAt"/> to tap regardless).
    /// </summary>
    public void Click(string path) => Click(Require(path));

    /// <summary>Clicks an object in hand, through hit testing as <see cref="Click(string)"/> does.</summary>
    public void Click(GameObject target)
    {
        var point = ScreenCentre(target);
        EnsureReachable(target, point);
        TapAt(point);
    }

    /// <summary>Presses and releases at a screen point, whatever is there.</summary>
    public void TapAt(Vector2 screenPoint)
    {
        World.Input.FeedPointerDown(ToWindow(screenPoint));
        host.Step();
        World.Input.FeedPointerUp(ToWindow(screenPoint));
        host.Step();
    }

    /// <summary>Drags from the object's centre by an offset in screen pixels, over <paramref name="moves"/> frames.</summary>
    public void Drag(string path, Vector2 offset, int moves = 6)
    {
        var from = ScreenCentre(path);
        EnsureReachable(Require(path), from);
        DragBetween(from, from + offset, moves);
    }

    /// <summary>Drags the object at <paramref name="path"/> onto the centre of the object at <paramref name="targetPath"/>.</summary>
    public void DragTo(string path, string targetPath, int moves = 6) => DragTo(Require(path), Require(targetPath), moves);

    /// <summary>Drags one object in hand onto the centre of another.</summary>
    public void DragTo(GameObject dragged, GameObject target, int moves = 6)
    {
        var from = ScreenCentre(dragged);
        EnsureReachable(dragged, from);
        DragBetween(from, ScreenCentre(target), moves);
    }

    /// <summary>Presses at one screen point, moves in even steps to another (a frame each) and releases there.</summary>
    public void DragBetween(Vector2 from, Vector2 to, int moves = 6)
    {
        World.Input.FeedPointerDown(ToWindow(from));
        host.Step();
        for (var i = 1; i <= moves; i++)
        {
            World.Input.FeedPointerMove(ToWindow(Vector2.Lerp(from, to, i / (float)moves)));
            host.Step();
        }
        World.Input.FeedPointerUp(ToWindow(to));
        host.Step();
    }

    /// <summary>Turns the mouse wheel over the object's centre (positive notches away from the player) and runs a frame.</summary>
    public void Scroll(string path, float notches)
    {
        World.Input.FeedScroll(ToWindow(ScreenCentre(path)), notches);
        host.Step();
    }

    private void EnsureReachable(GameObject target, Vector2 point)
    {
        if (PointerAim.WhyUnreachable(World, target, point) is { } reason) throw new InvalidOperationException(reason);
    }

    private GameObject Require(string path) =>
        Find(path) ?? throw new InvalidOperationException($"No active object at \"{path}\".");

    private Vector2 ToWindow(Vector2 screen) => PointerAim.ToWindow(World, screen);
}
