using System.Numerics;

namespace KelpMoa.Client.Combat;

/// <summary>The arrival test units and projectiles share: a step has passed its target on x or on y.</summary>
public static class UnitMotion
{
    /// <summary>True when the remaining difference on x or on y has the opposite sign to the direction.</summary>
    public static bool Passed(Vector3 predicted, Vector3 target, Vector3 direction)
    {
        var rest = target - predicted;
        return rest.X * direction.X < 0f || rest.Y * direction.Y < 0f;
    }
}
