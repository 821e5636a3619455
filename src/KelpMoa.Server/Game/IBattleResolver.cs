using KelpMoa.Tables;

namespace KelpMoa.Server.Game;

/// <summary>
/// Decides a fight: the role's deployed soldiers against a monster formation on a fight cell. The
/// outcome carries the battle's opening state and every round, ready to send; the caller disposes it once
/// it has handed out the frames.
/// </summary>
public interface IBattleResolver
{
    /// <summary>Decides a new fight and stores it with the run.</summary>
    BattleOutcome Resolve(RoleState role, Config.Dige_Info cell, Config.ZhenXing_Info formation);

    /// <summary>The outcome of a fight stored with the run, exactly as it was first sent.</summary>
    /// <exception cref="Battle.FightVersionException">It was fought under other rules or battle content.</exception>
    BattleOutcome Repeat(FightRecord fight);

    /// <summary>The rules and battle content new fights are fought under; only a fight stored under it can be repeated.</summary>
    string Version { get; }
}
