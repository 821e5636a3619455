/*
 * Covers gains from two sources, a shop purchase and the free die of the tenth roll, whose
 * follow-up report is kept back by a WireTap until the server has stopped. The client's values
 * after the gain become the expectation for the stored role and for the client after the
 * reconnect. Slot 0 selects the die and a positive slot selects the shop, which also decides the
 * starting layer and whether a sold mark is checked.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>
/// A gain the server granted is never lost: when the client's report of it dies with the connection, the
/// server applies it itself as the client comes back.
/// </summary>
public sealed class UnreportedGainTests : LocalServerTests
{
    private const string Overlay = "UICanvas/ReconnectPanel";

    // The start-point shop of stage 1 (layer index 0): slot 1 a morale potion, slot 3 a recruiting order, slot 4 a soldier.
    public static TheoryData<string, int, ushort> Gains => new()
    {
        { "morale potion", 1, MsgIDDefines.C2S_UPDATE_SHIQI_NUM_ID },
        { "recruiting order", 3, MsgIDDefines.C2S_UPDATE_SOLDIER_SET },
        { "soldier", 4, MsgIDDefines.C2S_UPDATE_SOLDIER_ID },
        // Not bought: the tenth roll's free remote-control die.
        { "free die", 0, MsgIDDefines.C2S_UPDATE_YAOKONG_NUM_ID },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public async Task A_gain_whose_report_a_restart_lost_takes_effect_when_the_client_is_back(string gain, int slot, ushort report)
    {
        using var tap = new WireTap(Server.Port);
        // A count of 9 makes the next roll the tenth. The die case starts at layer index 4, where
        // it rolls at once; the purchases start at index 0, where the shop is.
        using var run = LogInInside(Server, slot == 0 ? 4 : 0, role => role.ShakeCount = 9, port: tap.Port);
        var firstMap = run.MapOf();
        var player = PlayerData.Instance;
        var before = Held(Server.LoadRole(player.roleID));
        tap.Withhold(report);
        if (slot == 0) run.Ui.Click(Map + "shaizi");
        else Buy(run, slot);
        Settle(run);
        // The element order must match Held, since the tuples are compared by position.
        var gained = (player.mShiqi, player.mCurCanShangzhenNum, player.mCurYaokongNum, Kinds(player.mSoldierInfos.Select(s => s.soldierId)));
        Assert.NotEqual(before, gained);
        // Waits until gold and roll count are both stored, reading them from one load of the role.
        // Stopping earlier could lose the purchase or the roll itself, and there would be no
        // granted gain to recover.
        run.RunUntil(() => Server.LoadRole(player.roleID) is var held && (held.Gold, held.ShakeCount) == (player.basicInfo.money, player.mExternParam.shakeShaiziNum));

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        tap.Release(report);
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        Settle(run);

        Assert.Equal(gained, Held(Server.LoadRole(player.roleID)));
        Assert.Equal(gained, (player.mShiqi, player.mCurCanShangzhenNum, player.mCurYaokongNum, Kinds(player.mSoldierInfos.Select(s => s.soldierId))));
        // The free die came from no shelf, so there is no slot to check for it.
        if (slot > 0) Assert.True(run.WaitForDialog<QidianDlg>().shelf!.IsSold(slot), gain + " shows as unsold");
        run.AssertServerAgrees(Server);
    }

    private static void Buy(ClientRun run, int slot)
    {
        run.Ui.Click(Map + "tiaozhan");
        var shop = run.WaitForDialog<QidianDlg>();
        run.Host.RunFor(0.2f);
        run.Ui.Click(shop.shelf!.buyBtns[slot - 1]!.GameObject);
        // Returns once curBuyIndex is back at 0, so the caller does not go on with the purchase
        // still in progress.
        run.RunUntil(() => shop.curBuyIndex == 0);
    }

    private static (int, int, int, string) Held(RoleState role) =>
        (role.Run!.Morale, role.DeployLimit, role.Run.RemoteDice, Kinds(role.Soldiers.Select(s => s.Kind)));

    /// <summary>
    /// Sorted, so a role whose soldiers come back in another order still compares as equal.
    /// </summary>
    private static string Kinds(IEnumerable<int> kinds) => string.Join(",", kinds.Order());
}
