namespace KelpMoa.Rules;

/// <summary>The game's fixed limits, the same on the client and the server.</summary>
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
}
