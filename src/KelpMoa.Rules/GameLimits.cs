namespace KelpMoa.Rules;

/// <summary>
/// The game's fixed limits, which the client and the server hold alike, so that a role stays playable
/// however long it is played.
/// </summary>
public static class GameLimits
{
    /// <summary>Morale runs from 0 to this; at 0 the run is over.</summary>
    public const int MaxMorale = 20;

    /// <summary>The most remote-control dice a role holds.</summary>
    public const int MaxRemoteDice = 99;

    /// <summary>Every this many counted throws earn a remote-control die.</summary>
    public const int ThrowsPerFreeDie = 10;

    /// <summary>Formation positions run from 1 to this, which is also the most soldiers that may stand in it.</summary>
    public const int FormationSize = 20;

    /// <summary>
    /// Soldiers a roster may grow to. The roster update lists every soldier in one frame (12 bytes each),
    /// so a roster without bound would one day outgrow the frame either side accepts. A roster already
    /// above it (stored before there was one) still loads, merges and shrinks; it only cannot grow.
    /// </summary>
    public const int MaxSoldiers = 1000;

    /// <summary>Whether a roster of <paramref name="count"/> soldiers, with <paramref name="coming"/> more already paid for, can take one more.</summary>
    public static bool CanGainSoldier(int count, int coming = 0) => count + coming < MaxSoldiers;
}
