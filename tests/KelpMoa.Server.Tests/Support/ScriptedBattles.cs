using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests.Support;

/// <summary>A battle engine stand-in whose next outcome the test decides; one round per fight.</summary>
public sealed class ScriptedBattles : IBattleResolver
{
    public bool NextWins { get; set; } = true;

    public BattleOutcome Resolve(RoleState role, Config.Dige_Info cell, Config.ZhenXing_Info formation) =>
        new(NextWins, new S2C_Spell_Battle_Info(), [new S2C_Spell_Attack_Info { round = new tagSpellEffect_Info { roundNo = 1, isEnd = 1, isWin = NextWins ? 2 : 1 } }]);
}
