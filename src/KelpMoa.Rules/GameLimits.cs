namespace KelpMoa.Rules;

/// <summary>Bounds of a role that the client and the server hold alike, so that a role stays playable however long it is played.</summary>
public static class GameLimits
{
    /// <summary>
    /// Soldiers a roster may grow to. The roster update lists every soldier in one frame (12 bytes each),
    /// so a roster without bound would one day outgrow the frame either side accepts. A roster already
    /// above it (stored before there was one) still loads, merges and shrinks; it only cannot grow.
    /// </summary>
    public const int MaxSoldiers = 1000;

    /// <summary>Whether a roster of <paramref name="count"/> soldiers, with <paramref name="coming"/> more already paid for, can take one more.</summary>
    public static bool CanGainSoldier(int count, int coming = 0) => count + coming < MaxSoldiers;
}
