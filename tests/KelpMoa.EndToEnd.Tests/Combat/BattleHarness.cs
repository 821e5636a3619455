using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>
/// Battles decided by the server's own engine in this process, from the client's formation, and opened on
/// the client the way the map opens them once the last round has arrived.
/// </summary>
public static class BattleHarness
{
    private static readonly Lazy<BattleContent> _content = new(() => new BattleContent(
        GameContent.Load(PackagedLayout.DefaultPackagedFolder, GameServer.DefaultTuningFolder).Tables,
        BattleTuning.Load(GameServer.DefaultTuningFolder)));

    /// <summary>The player's deployed soldiers against <paramref name="formation"/>, as the server would play it from <paramref name="seed"/>.</summary>
    public static BattleRecord Fight(int formation, ulong seed, int monsterLevel = 1)
    {
        var player = PlayerData.Instance;
        var squad = player.mSoldierSet.OrderBy(p => p.Key)
            .Select(p => new DeployedSoldier(p.Key, player.GetSoldierByID(p.Value)!.soldierId))
            .ToList();
        var content = _content.Value;
        return new BattleResolver(content).Replay(new FightRecord(seed, 103, formation, 2, monsterLevel, squad, [], []) { Version = content.Version });
    }

    /// <summary>Stores the battle as the fight messages would and puts the battle screen up.</summary>
    public static CombatUILayer Open(ClientRun run, int formation, S2C_Spell_Battle_Info opening, IEnumerable<tagSpellEffect_Info> rounds)
    {
        var player = PlayerData.Instance;
        player.mZhenxingID = formation;
        player.mSpellEffectInfos.Clear();
        player.UpdateSpellBattleInfos(opening);
        foreach (var round in rounds) player.UpdateSpellAttackInfos(new S2C_Spell_Attack_Info { round = round });
        player.mIsWin = player.mSpellEffectInfos.Values.FirstOrDefault(r => r.isEnd == 1)?.isWin ?? 0;
        var screen = CombatUILayer.Open() ?? throw new InvalidOperationException("the battle screen did not open");
        run.Host.Step();
        return screen;
    }

    public static CombatUILayer Open(ClientRun run, int formation, BattleRecord battle) => Open(run, formation, battle.Opening, battle.Rounds);

    public static CombatControl Field => Main.mBattleCtrol ?? throw new InvalidOperationException("no battle field");

    public static IEnumerable<ModelControl> Units => Field.mSoldierMap.Values.Cast<ModelControl>().Concat(Field.mMonsterMap.Values);

    /// <summary>The floating names and numbers on screen now.</summary>
    public static FlyingText[] FlyingTexts() => LayerManager.UiRoot.GetComponentsInChildren<FlyingText>().ToArray();

    public static JieSuanDlg? Result(ClientRun run) => run.Layer?.dlgMgr.Count > 0 ? run.Layer.dlgMgr.Peek() as JieSuanDlg : null;
}
