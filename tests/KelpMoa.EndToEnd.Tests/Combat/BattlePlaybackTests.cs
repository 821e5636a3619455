/*
 * Lets the server's engine fight a formation with a fixed seed, opens the client's battle screen
 * on that record and runs until the result dialog exists. The end states of the last round are
 * then the expected picture: which units stand on the field, their hit points and labels, and the
 * win flags are compared with them.
 */
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Protocol;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>Battles decided by the server's engine, played back on the real battle field and screen.</summary>
public sealed class BattlePlaybackTests : LocalServerTests
{
    [Theory]
    [InlineData(12, 7UL)]
    [InlineData(16, 11UL)]
    public void A_real_battle_plays_to_its_result_and_every_unit_ends_as_the_last_round_says(int formation, ulong seed)
    {
        using var run = Town.SeededRole.LogIn(Server);
        var battle = BattleHarness.Fight(formation, seed);
        BattleHarness.Open(run, formation, battle);

        run.RunUntil(() => BattleHarness.Result(run) is not null, 60);
        run.Host.RunFor(2f);

        var last = battle.Rounds[^1];
        // Slot numbers repeat between the sides, so the key pairs side with slot. An stype of 1
        // becomes style 1, any other value style 2.
        var units = BattleHarness.Units.ToDictionary(u => (u.mStyle, u.pathIndex));
        Assert.Equal(
            last.mEndEffect.Select(e => (e.stype == 1 ? 1 : 2, e.speller)).Order(),
            units.Keys.Order());
        foreach (var end in last.mEndEffect)
        {
            var unit = units[(end.stype == 1 ? 1 : 2, end.speller)];
            Assert.Equal((end.curHp, end.curHd), (unit.mCurHp, unit.mCurHd));
            Assert.Equal(end.curHp + "/" + unit.hpNumber!.maxHp, unit.hpNumber.buttext!.Value);
        }
        var result = BattleHarness.Result(run)!;
        Assert.Equal(battle.Won, result.mWin!.ActiveSelf);
        Assert.Equal(!battle.Won, result.mLost!.ActiveSelf);
        Assert.Equal(battle.Won, PlayerData.Instance.mIsWinOrLost);
        Assert.True(PlayerData.Instance.mIsBattleEnd);
    }
}
