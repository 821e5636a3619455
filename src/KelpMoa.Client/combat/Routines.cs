using System.Collections;
using KelpMoa.Engine;

namespace KelpMoa.Client.Combat;

/// <summary>The one-step routine the battle's fixed waits are made of.</summary>
public static class Routines
{
    /// <summary>Waits <paramref name="seconds"/> of game time, then runs <paramref name="then"/>.</summary>
    public static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }
}
