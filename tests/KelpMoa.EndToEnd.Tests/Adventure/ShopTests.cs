/*
 * Drives the shop dialog with taps against a local server and checks prices, sold slots, the
 * player's gold and what the server stored. Each test logs a role in inside stage 1, waits for the
 * dialog and buys through Buy, which returns only once no purchase is pending. The start-point
 * shop tests hand the same patched tables to server and client, so both sides work from equal
 * prices. WireTap sits between the two where a test has to count messages or hold them back. Gold
 * is expected as the starting amount minus each price paid, 300 unless the test seeds its own.
 */
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using Microsoft.Extensions.Time.Testing;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>
/// The start-point shop of stage 1 (its first layer, one cell) with four goods: 30 gold (morale potion),
/// 7 gold (morale potion), 150 (recruiting order) and a soldier at 75 whose row bargains to 85 %.
/// </summary>
public sealed class ShopTests
{
    private const int ShopLayer = 0;

    /// <summary>
    /// Built on first use and shared by the tests of this class. Replace leaves the text alone when
    /// its pattern is missing, so a change in the packaged tables shows up as wrong prices in the
    /// tests, not as an error here. Cutting the cell's list from six ids to four gives the four
    /// goods.
    /// </summary>
    private static readonly Lazy<string> _content = new(() => PackagedCopy.WithTables(
        ("shangdian", xml => xml
            .Replace("ID=\"101\" leixing=\"2\" shuliang=\"3\" jiage=\"40\"", "ID=\"101\" leixing=\"2\" shuliang=\"3\" jiage=\"30\"")
            .Replace("ID=\"102\" leixing=\"2\" shuliang=\"2\" jiage=\"85\"", "ID=\"102\" leixing=\"2\" shuliang=\"2\" jiage=\"7\"")
            .Replace("jiage=\"75\" zengjia=\"20\" dazhe=\"75\"", "jiage=\"75\" zengjia=\"20\" dazhe=\"85\"")),
        ("dige", xml => xml.Replace("shuju1=\"101|102|103|104|105|106\"", "shuju1=\"101|102|103|104\""))));

    /// <summary>
    /// A row holds the thrown face, the four prices after it and the seal's text, null when no seal
    /// may show. Prices are strings because they are compared with the labels; the fourth is parsed
    /// again to work out the gold left.
    /// </summary>
    public static TheoryData<int, string[], string?> Faces => new()
    {
        // The fourth row's 85 % for every price, truncated: 30 → 25, 7 → 5, 150 → 127, 75 → 63; the seal says so.
        { 4, ["25", "5", "127", "63"], "8.5折" },
        // No fifth row: no discount and no seal, and the throw is spent.
        { 5, ["30", "7", "150", "75"], null },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public async Task The_bargaining_throw_sets_every_price_once_and_the_server_takes_full_and_discounted_prices(int face, string[] prices, string? seal)
    {
        // Disposal runs in reverse order: the client ends first, then the tap, then the server
        // they both need.
        await using var server = LocalServer.Start(_content.Value);
        using var tap = new WireTap(server.Port);
        using var run = LogInInside(server, ShopLayer, packagedFolder: _content.Value, port: tap.Port);
        var shop = OpenShop(run);
        Assert.Equal(["30", "7", "150", "75"], Prices(shop));
        // The shelf has more buttons than this shop has goods, and the spare ones must be hidden.
        Assert.All(shop.shelf!.buyBtns.Skip(4), b => Assert.False(b!.GameObject.ActiveSelf));

        // Before the throw the full price is paid.
        Buy(run, shop, 1);
        Assert.Equal(300 - 30, PlayerData.Instance.basicInfo.money);

        // The scripted face covers just this click, so the throw must draw its number while the
        // click is handled.
        using (ScriptedChance.Next(face))
            run.Ui.Click(shop.yaoshaiziBtn!.GameObject);
        // The throw button going away marks the throw as finished; the labels are compared only
        // after that.
        run.RunUntil(() => !shop.yaoshaiziBtn!.GameObject.ActiveSelf);
        Assert.Equal(prices, Prices(shop));
        Assert.Equal(seal, shop.zhekoutexiaoRq!.GameObject.GetComponentsInChildren<Text>().SingleOrDefault()?.Value);
        // One throw per visit: a second one would draw another face.
        using (ScriptedChance.Next(face % 6 + 1))
            shop.OnClickShaizi();
        // face % 6 + 1 turns 4 into 5 and 5 into 6, so a second throw that counted would have
        // changed this number.
        Assert.Equal(face, shop.randStepNum);

        // A sold slot cannot be bought again: its button is off and a tap sends nothing.
        Assert.True(shop.shelf!.selledFlags[0]!.ActiveSelf);
        // Slot 1 is tried by a tap on its screen position and by a direct call past the button.
        // Only slot 4 may add a request, and the count is taken after its answer, when a stray
        // request from slot 1 would have been seen too.
        var sent = tap.Sent.Count(id => id == MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID);
        run.Ui.TapAt(run.Ui.ScreenCentre(shop.shelf.buyBtns[0]!.GameObject));
        shop.OnBuy(1);
        Buy(run, shop, 4);
        Assert.Equal(sent + 1, tap.Sent.Count(id => id == MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID));
        // Face 4 leaves 300 - 30 - 63 = 207 and face 5 leaves 300 - 30 - 75 = 195.
        Assert.Equal(300 - 30 - int.Parse(prices[3]), PlayerData.Instance.basicInfo.money);
        Assert.Equal(1, PlayerData.Instance.mSoldierInfos[^1].lev);

        run.Ui.Click(shop.closeBtn!.GameObject);
        // Closing the shop completes its layer, and the comparison with the server waits until
        // that step is stored.
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == ShopLayer + 1);
        run.AssertServerAgrees(server);
    }

    [Fact]
    public async Task Not_enough_gold_says_so_and_leaves_the_slot_for_another_try()
    {
        await using var server = LocalServer.Start(_content.Value);
        // 20 gold is below the first price of 30 but above the second of 7, so slot 1 fails and
        // slot 2 can still be bought, leaving 13.
        using var run = LogInInside(server, ShopLayer, role => role.Gold = 20, packagedFolder: _content.Value);
        var shop = OpenShop(run);
        run.Ui.Click(shop.shelf!.buyBtns[0]!.GameObject);
        run.RunUntil(() => run.Tips().Contains(ShopShelf.NotEnoughGold));
        Assert.Equal(0, shop.curBuyIndex);
        Assert.False(shop.shelf.selledFlags[0]!.ActiveSelf);
        Assert.True(shop.shelf.buyBtns[0]!.Interactable);
        Buy(run, shop, 2);
        Assert.Equal(20 - 7, PlayerData.Instance.basicInfo.money);
        run.AssertServerAgrees(server);
    }

    [Fact]
    public async Task A_purchase_answered_after_the_shop_gave_up_on_it_still_sells_its_slot_and_nothing_is_refused()
    {
        await using var server = LocalServer.Start(_content.Value);
        using var tap = new WireTap(server.Port);
        // This clock moves only through Advance, so the purchase times out exactly when the test
        // says so.
        var wallClock = new FakeTimeProvider(TimeProvider.System.GetUtcNow());
        using var run = LogInInside(server, ShopLayer, packagedFolder: _content.Value, port: tap.Port, wallClock: wallClock);
        var player = PlayerData.Instance;
        var shop = OpenShop(run);
        // The hold is set before the click, otherwise the answer could get through first.
        tap.HoldServerFrames(MsgIDDefines.S2C_RESPONSE_BUY_ITEM_ID);
        run.Ui.Click(shop.shelf!.buyBtns[0]!.GameObject);
        // The server has sold the good and stored 270 gold before the clock moves, so the answer
        // is late, not absent.
        run.RunUntil(() => server.LoadRole(player.roleID).Gold == 300 - 30);
        wallClock.Advance(TimeSpan.FromSeconds(PendingPurchases.AnswerTimeoutSeconds + 1));
        run.RunUntil(() => run.Tips().Contains(PendingPurchases.NoAnswer));
        Assert.Equal(0, shop.curBuyIndex);

        // Given up, the purchase may still be answered: its slot is not asked for twice meanwhile.
        shop.OnBuy(1);
        // Still 0 means that OnBuy(1) started no new purchase.
        Assert.Equal(0, shop.curBuyIndex);
        var morale = player.mShiqi;
        tap.DeliverServerFrames(MsgIDDefines.S2C_RESPONSE_BUY_ITEM_ID);
        run.RunUntil(() => shop.shelf.IsSold(1));
        Assert.True(player.mShiqi > morale, "the late answer's potion was not applied");
        Buy(run, shop, 2);
        // Both purchases are charged once: 300 - 30 - 7 = 263.
        Assert.Equal(300 - 30 - 7, player.basicInfo.money);
        run.RunUntil(() => server.LoadRole(player.roleID).Run!.Morale == player.mShiqi);
        run.AssertServerAgrees(server);
    }

    [Fact]
    public async Task A_shop_without_bargaining_shows_neither_die_nor_throw_button()
    {
        await using var server = LocalServer.Start();
        // Layer index 9: a fight (faces 1-4) and the travelling merchant (5, 6).
        using var run = LogInInside(server, 9);
        // Face 5 is thrown by remote control because a normal roll could land on the fight.
        run.ThrowRemote(5);
        var shop = run.WaitForDialog<QidianDlg>();
        run.Host.RunFor(0.2f);
        Assert.Equal(QidianDlg.PlainShop, shop.mShopType);
        Assert.Null(shop.shaiziAnimControl);
        Assert.False(shop.yaoshaiziBtn!.GameObject.ActiveSelf);
        Assert.False(shop.helpBtn!.GameObject.ActiveSelf);
        Assert.False(shop.Transform.Find("rengshaizi")!.GameObject.ActiveSelf);
        Buy(run, shop, 1);
        Assert.True(shop.shelf!.IsSold(1));
        run.AssertServerAgrees(server);
    }

    private static QidianDlg OpenShop(ClientRun run)
    {
        // Works only while the role stands on a layer whose event is the shop, since this button
        // opens that event.
        run.Ui.Click(Map + "tiaozhan");
        var shop = run.WaitForDialog<QidianDlg>();
        run.Host.RunFor(0.2f);
        return shop;
    }

    /// <summary>Taps a slot's buy button and waits for the answer to be handled.</summary>
    private static void Buy(ClientRun run, QidianDlg shop, int slot)
    {
        // Slots count from 1 and the button array from 0.
        run.Ui.Click(shop.shelf!.buyBtns[slot - 1]!.GameObject);
        // curBuyIndex holds the slot while its purchase waits for an answer and 0 otherwise.
        // Without this check a click that started nothing would pass the wait below at once.
        Assert.Equal(slot, shop.curBuyIndex);
        run.RunUntil(() => shop.curBuyIndex == 0);
        run.Host.RunFor(0.2f);
    }

    private static string[] Prices(QidianDlg shop) =>
        shop.shelf!.pieceTxts.Take(4).Select(t => t!.Value).ToArray();
}
