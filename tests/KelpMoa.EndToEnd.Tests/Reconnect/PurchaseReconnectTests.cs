/*
 * Buys one item from the start-point shop while a WireTap keeps back the client message that
 * reports its effect, then restarts the server and compares both sides. The effect the client
 * showed before the stop is the expected value, first for the server's stored role, then for the
 * redrawn client. The order matters: the payment must be stored and the report missing when the
 * server stops.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>
/// Goods paid for are never lost: when the client's report of their effect dies with the connection, the
/// server applies the effect itself as the client comes back.
/// </summary>
public sealed class PurchaseReconnectTests : LocalServerTests
{
    private const string Overlay = "UICanvas/ReconnectPanel";

    // The start-point shop of stage 1: slot 1 a morale potion (+1), slot 3 a recruiting order (+1 place), slot 4 a soldier.
    public static TheoryData<string, int, ushort> Goods => new()
    {
        { "morale potion", 1, MsgIDDefines.C2S_UPDATE_SHIQI_NUM_ID },
        { "recruiting order", 3, MsgIDDefines.C2S_UPDATE_SOLDIER_SET },
        { "soldier", 4, MsgIDDefines.C2S_UPDATE_SOLDIER_ID },
    };

    [Theory]
    [MemberData(nameof(Goods))]
    public async Task Goods_whose_effect_was_not_reported_before_a_restart_take_effect_when_the_client_is_back(string goods, int slot, ushort report)
    {
        using var tap = new WireTap(Server.Port);
        using var run = LogInInside(Server, 0, port: tap.Port);
        var firstMap = run.MapOf();
        var player = PlayerData.Instance;
        var before = Server.LoadRole(player.roleID);
        tap.Withhold(report);
        run.Ui.Click(Map + "tiaozhan");
        var shop = run.WaitForDialog<QidianDlg>();
        run.Host.RunFor(0.2f);
        // Slots count from 1 and buyBtns from 0, so slot 4 clicks buyBtns[3]; IsSold below takes
        // the slot itself.
        run.Ui.Click(shop.shelf!.buyBtns[slot - 1]!.GameObject);
        run.RunUntil(() => shop.curBuyIndex == 0);
        Settle(run);
        var expected = (player.mShiqi, player.mCurCanShangzhenNum, Kinds(player.mSoldierInfos.Select(s => s.soldierId)));
        // Guards against an empty proof: if the purchase changed nothing, the comparisons after
        // the restart would pass without any recovery.
        Assert.NotEqual((before.Run!.Morale, before.DeployLimit, Kinds(before.Soldiers.Select(s => s.Kind))), expected);
        // The payment has to be in the store before the stop, or the restart would lose the
        // purchase itself and not just its report.
        run.RunUntil(() => Server.LoadRole(player.roleID).Gold == player.basicInfo.money);

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        tap.Release(report);
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        Settle(run);

        var stored = Server.LoadRole(player.roleID);
        Assert.Equal(expected, (stored.Run!.Morale, stored.DeployLimit, Kinds(stored.Soldiers.Select(s => s.Kind))));
        Assert.Equal(expected, (player.mShiqi, player.mCurCanShangzhenNum, Kinds(player.mSoldierInfos.Select(s => s.soldierId))));
        Assert.True(run.WaitForDialog<QidianDlg>().shelf!.IsSold(slot), goods + " shows as unsold");
        run.AssertServerAgrees(Server);
    }

    /// <summary>
    /// Sorting makes the comparison independent of soldier order and keeps duplicates: 3, 1, 3
    /// gives "1,3,3".
    /// </summary>
    private static string Kinds(IEnumerable<int> kinds) => string.Join(",", kinds.Order());
}
