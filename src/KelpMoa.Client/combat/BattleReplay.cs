using KelpMoa.Client.Player;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A fight of the run history played again: the squad as it fought, the monsters' formation, the opening
/// states and the rounds exactly as the server sent them. The battle screen shows it in place of the live
/// fight's data and, once it is over, hands back through <see cref="Finished"/> instead of returning to the map.
/// </summary>
public sealed class BattleReplay(int runId, int fightIndex, S2C_Response_Fight_Replay opening)
{
    private readonly Dictionary<int, tagSpellEffect_Info> _rounds = [];

    public int RunId { get; } = runId;

    public int FightIndex { get; } = fightIndex;

    public int FormationId { get; } = opening.zhenxingID;

    public int RoundCount { get; } = opening.roundNum;

    /// <summary>Formation position to soldier kind.</summary>
    public IReadOnlyDictionary<int, int> SoldierKinds { get; } = opening.soldiers.ToDictionary(s => s.pos, s => s.soldierId);

    public List<tagEffect_Round> SoldierStart { get; } = opening.soldierEffect;

    public List<tagEffect_Round> MonsterStart { get; } = opening.monsterEffect;

    /// <summary>Runs when the replay's result is closed; the screen it leads to is the caller's.</summary>
    public Action? Finished { get; set; }

    public bool Complete => _rounds.Count == RoundCount && RoundCount > 0;

    /// <summary>The winner code of the last round, as <see cref="PlayerData.mIsWin"/> holds it for a live fight.</summary>
    public int IsWin => _rounds.GetValueOrDefault(RoundCount)?.isWin ?? 0;

    public void AddRound(tagSpellEffect_Info round) => _rounds.TryAdd(round.roundNo, round);

    public tagSpellEffect_Info? Round(int roundNo) => _rounds.GetValueOrDefault(roundNo);

    /// <summary>The bonds of the squad as it fought, most counted first, as the battle screen's strip shows them.</summary>
    public List<JiBan> Bonds()
    {
        // Each position stands for a soldier of its own; a kind missing from the table counts for nothing.
        var counts = KelpMoa.Rules.Bonds.Count(SoldierKinds.Values.Select(PlayerContent.Tables.getShibingConfig).OfType<Config.Shibing_Info>());
        return PlayerData.Instance.SortJiBan(key => counts.GetValueOrDefault(key));
    }
}
