using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests.Support;

/// <summary>A battle engine stand-in whose next outcome the test decides; one round per fight, stored with the run.</summary>
public sealed class ScriptedBattles : IBattleResolver
{
    /// <summary>
    /// Stays as set, so it decides every later fight until a test changes it.
    /// </summary>
    public bool NextWins { get; set; } = true;

    public BattleOutcome Resolve(RoleState role, Config.Dige_Info cell, Config.ZhenXing_Info formation)
    {
        var run = role.Run ?? throw new InvalidOperationException("a fight needs a run");
        run.Fights.Add(new FightRecord(0, cell.id, formation.id, run.LayerIndex, 1, [], [], []) { Won = NextWins });
        return Outcome(NextWins);
    }

    public BattleOutcome Repeat(FightRecord fight) => Outcome(fight.Won);

    public string Version => "";

    /// <summary>A fight of one ending round, encoded as the server sends it.</summary>
    public static BattleOutcome Outcome(bool won)
    {
        var sn = new MsgSn(SnLen.SUPER_MSG_LEN);
        sn.WriteFrame(new S2C_Spell_Battle_Info());
        sn.WriteFrame(new S2C_Spell_Attack_Info { round = new tagSpellEffect_Info { roundNo = 1, isEnd = 1, isWin = won ? 2 : 1 } });
        return new BattleOutcome(won, sn.Written.ToArray());
    }
}
