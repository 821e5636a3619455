using System.Security.Cryptography;
using KelpMoa.Server.Game;
using KelpMoa.Tables;

namespace KelpMoa.Server.Battle;

/// <summary>
/// The server's battle engine behind the fight request: builds both sides from the role and the
/// formation, plays the fight from a fresh seed and keeps what it needs to replay it with the run.
/// </summary>
public sealed class BattleResolver(BattleContent content, Func<ulong>? seeds = null) : IBattleResolver
{
    private readonly BattleEngine _engine = new(content);
    private readonly Lineups _lineups = new(content);
    private readonly Func<ulong> _seeds = seeds ?? RandomSeed;

    public BattleOutcome Resolve(RoleState role, Config.Dige_Info cell, Config.ZhenXing_Info formation)
    {
        var run = role.Run ?? throw new InvalidOperationException("a fight needs a run");
        int level = content.Tables.getGateConfig(run.GateId) is { } gate ? Lineups.MonsterLevel(gate, run.LayerIndex) : 1;
        var squad = role.Formation
            .OrderBy(p => p.Key)
            .Select(p => role.FindSoldier(p.Value) is { } soldier ? new DeployedSoldier(p.Key, soldier.Kind) : default)
            .Where(d => d.Slot != 0)
            .ToList();
        var fight = new FightRecord(
            _seeds(), cell.id, formation.id, run.LayerIndex, level, squad,
            new Dictionary<int, int>(role.RaceLevels), role.Equipment.Worn.Values.ToList())
        { Version = content.Version };

        var outcome = Play(fight).Keep();
        run.Fights.Add(fight with { Won = outcome.Won, Digest = FightDigest.Of(outcome) });
        return outcome;
    }

    public string Version => content.Version;

    public BattleOutcome Repeat(FightRecord fight) => Play(fight).Keep();

    /// <summary>Plays a stored fight again, as records; the same record gives the same course.</summary>
    /// <exception cref="FightVersionException">It was fought under other rules or battle content.</exception>
    /// <exception cref="InvalidOperationException">The formation is no longer in the tables.</exception>
    public BattleRecord Replay(FightRecord fight) => Play(fight).ToRecord();

    private PlayedFight Play(FightRecord fight)
    {
        if (fight.Version != content.Version)
            throw new FightVersionException(fight.Version, content.Version);
        var formation = content.Tables.getZhenXingConfig(fight.FormationId)
            ?? throw new InvalidOperationException("formation " + fight.FormationId + " is not in the tables");
        var soldiers = _lineups.Soldiers(fight.Squad, fight.RaceLevels, fight.Worn);
        return _engine.Play(fight.Seed, soldiers, _lineups.Monsters(formation, fight.MonsterLevel));
    }

    private static ulong RandomSeed() => BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(sizeof(ulong)));
}
