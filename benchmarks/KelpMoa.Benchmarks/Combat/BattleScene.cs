using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

namespace KelpMoa.Benchmarks.Combat;

/// <summary>
/// The busiest battle the game can show: twenty soldiers of every race and profession against twenty
/// monsters of both skeleton runtimes, every unit acting each round. No formation of the content holds
/// twenty monsters, so the scene adds one to the loaded tables; the rounds come from the server's engine.
/// </summary>
public static class BattleScene
{
    public const int FormationID = 9020;
    public const int MonsterLevel = 12;
    public const ulong Seed = 20_20;

    /// <summary>Soldier kinds for cells 1-20: guardians and fighters in front, shooters, mages and healers behind.</summary>
    private static readonly int[] _soldierKinds =
    [
        304, 504, 305, 505, 104,
        204, 404, 105, 205, 405,
        106, 206, 306, 406, 506,
        607, 606, 107, 207, 307,
    ];

    /// <summary>The game's services for a measurement: the packaged content, a fixed seed, a throw-away data folder.</summary>
    public static AppServices App() => new()
    {
        StreamingAssetsPath = PackagedLayout.DefaultPackagedFolder,
        PersistentDataPath = Directory.CreateTempSubdirectory("kelpmoa-bench-").FullName,
        RandomSeed = 1,
    };

    /// <summary>Starts the game's start scene, waits until its assets can be loaded, then opens the battle.</summary>
    public static CombatUILayer Open(World world, Action step)
    {
        StartScene.Build(world);
        // The asset loader starts on its own time; the login screen says it is ready (the battle then replaces it).
        for (var i = 0; i < 20000 && Main.mLayerMgr?.mCurActiveLayer is not Client.Town.LoginUILayer; i++)
        {
            step();
            Thread.Sleep(1);
        }
        var tables = Main.mConfig;
        tables.LoadAll(PackagedLayout.DefaultPackagedFolder);
        var formation = new Config.ZhenXing_Info { id = FormationID, monsterIDs = [.. Enumerable.Range(1, 20)] };
        tables.mTables[Config.ZhenXingTable + ".xml"][FormationID] = formation;

        var player = PlayerData.Instance;
        player.mSoldierInfos = _soldierKinds.Select((kind, i) => new tagSoldier_Info { id = i + 1, soldierId = kind, lev = 1 }).ToList();
        player.mSoldierSet = player.mSoldierInfos.ToDictionary(s => s.id, s => s.id);
        player.mCurCanShangzhenNum = 20;
        player.mZhenxingID = FormationID;
        player.UpdateSoldierJiBan();

        var content = new BattleContent(tables, BattleTuning.Load(GameServer.DefaultTuningFolder));
        var lineups = new Lineups(content);
        var squad = player.mSoldierSet.Select(p => new DeployedSoldier(p.Key, player.GetSoldierByID(p.Value)!.soldierId));
        var battle = new BattleEngine(content).Fight(Seed, lineups.Soldiers(squad, new Dictionary<int, int>(), []), lineups.Monsters(formation, MonsterLevel));
        player.mSpellEffectInfos.Clear();
        player.UpdateSpellBattleInfos(battle.Opening);
        foreach (var round in battle.Rounds) player.UpdateSpellAttackInfos(new S2C_Spell_Attack_Info { round = round });
        player.mIsWin = battle.Won ? BattleEngine.WonCode : BattleEngine.LostCode;
        Rounds = battle.Rounds.Count;
        return CombatUILayer.Open() ?? throw new InvalidOperationException("the battle screen did not open");
    }

    /// <summary>Rounds of the battle last opened.</summary>
    public static int Rounds { get; private set; }
}
