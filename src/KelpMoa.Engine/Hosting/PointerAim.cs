using System.Numerics;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Hosting;

/// <summary>
/// Where a player's finger would land on a UI object, and whether a tap there reaches it: shared by the
/// test driver and the autoplay bot, so both are stopped by a blocker exactly as a person is.
/// </summary>
public static class PointerAim
{
    /// <summary>Screen point (origin bottom-left) at the centre of the object's rectangle.</summary>
    public static Vector2 Centre(GameObject target)
    {
        var rect = target.RectTransform ?? throw new InvalidOperationException($"\"{target.Transform.GetPath()}\" is not a UI object.");
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Why a tap at <paramref name="point"/> would not reach <paramref name="target"/>, or null when it would.</summary>
    public static string? WhyUnreachable(World world, GameObject target, Vector2 point)
    {
        var path = target.Transform.GetPath();
        if (!target.ActiveInHierarchy) return $"\"{path}\" cannot be clicked: it is not active.";
        var hit = UISystem.Of(world).Raycast(point);
        if (hit is null)
            return $"\"{path}\" cannot be clicked: no hit-testable graphic at its centre {point}.";
        if (!hit.Transform.IsChildOf(target.Transform))
            return $"\"{path}\" cannot be clicked: \"{hit.Transform.GetPath()}\" is on top at its centre {point}.";
        if (EventSystem.HandlerOf<IPointerClickHandler>(hit) is null && EventSystem.HandlerOf<IPointerDownHandler>(hit) is null
            && EventSystem.HandlerOf<IDragHandler>(hit) is null)
            return $"\"{path}\" cannot be clicked: nothing at or above \"{hit.Transform.GetPath()}\" handles the pointer.";
        return null;
    }

    /// <summary>Screen point to the window pixels the input takes (origin top-left).</summary>
    public static Vector2 ToWindow(World world, Vector2 screen) => new(screen.X, world.App.ScreenHeight - screen.Y);
}
