/*
 * Opens the global shop from the map and checks buying, closing and the moments when it must stay
 * shut or stay open. The tests share the Server of their base class, log a role in on the second
 * layer and, apart from the one that keeps the shop shut, reach the dialog through Open. Gold,
 * morale and roster are read from PlayerData, where a purchase shows once its answer has come in,
 * and are then compared with the server. Shelf arrays count from 0, but IsSold takes a slot that
 * counts from 1.
 */
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Rules;
using KelpMoa.Server.Game;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>The global shop of stage 1, opened from the map's shop button on the second layer.</summary>
public sealed class GlobalShopTests : LocalServerTests
{
    private const int Layer = 1;

    [Fact]
    public void Buying_the_last_unit_shows_it_sold_out_applies_the_goods_and_the_server_agrees()
    {
        // The first goods (morale potions, 3 in stock, 40 gold + 10 per unit bought) has one unit left.
        using var run = LogInInside(Server, Layer, role => role.Run!.Goods[0] = role.Run.Goods[0] with { Bought = 2 });
        var row = Main.mConfig.getShopItemConfig(PlayerData.Instance.mShopGoods[0].goodsID)!;
        var shop = Open(run);
        Assert.Equal("1", shop.goodsNums[0]!.Value);
        // GetCurPiece takes the number already bought. With two units gone the price is 40 + 2 ×
        // 10 = 60, which leaves 240 of the role's 300 gold.
        Assert.Equal(row.GetCurPiece(2).ToString(), shop.shelf!.pieceTxts[0]!.Value);
        Assert.False(shop.shelf.selledFlags[0]!.ActiveSelf);
        var morale = PlayerData.Instance.mShiqi;

        run.Ui.Click(shop.shelf.buyBtns[0]!.GameObject);
        // Slot 1 is index 0 of the shelf's arrays. The slot turns sold only after the answer, so
        // it is awaited before gold and morale are read.
        run.RunUntil(() => shop.shelf.IsSold(1));
        Assert.Equal(ShopShelf.SoldOut, shop.shelf.selledFlags[0]!.Transform.FindText("txt")!.Value);
        Assert.False(shop.shelf.buyBtns[0]!.Interactable);
        Assert.Equal(300 - row.GetCurPiece(2), PlayerData.Instance.basicInfo.money);
        // Morale stops at 20, so a potion worth more than the room left fills it just to the top.
        Assert.Equal(Math.Min(20, morale + Main.mConfig.getItemConfig(PlayerData.Instance.mShopGoods[0].itemID)!.effectVal), PlayerData.Instance.mShiqi);
        Assert.Equal((300 - row.GetCurPiece(2)).ToString(), shop.moneyTxt!.Value);
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run!.Morale == PlayerData.Instance.mShiqi);
        run.AssertServerAgrees(Server);
    }

    [Fact]
    public void The_shop_stays_open_while_a_purchase_is_in_flight_so_its_goods_are_applied()
    {
        using var run = LogInInside(Server, Layer);
        var shop = Open(run);
        var morale = PlayerData.Instance.mShiqi;
        // The answer waits in the queue while the player taps close.
        Main.mNetMgr.Enabled = false;
        // With the network manager off the purchase stays unanswered, so the tap on close falls
        // between the order and its answer and must leave the shop on top of the stack.
        run.Ui.Click(shop.shelf!.buyBtns[0]!.GameObject);
        run.Ui.Click(shop.closeBtn!.GameObject);
        Assert.Same(shop, run.Layer!.dlgMgr.Peek());
        // From here the answer can be handled. The risen morale shows that the goods were applied,
        // and then the same close button works.
        Main.mNetMgr.Enabled = true;

        run.RunUntil(() => PlayerData.Instance.mShiqi > morale);
        run.Ui.Click(shop.closeBtn!.GameObject);
        run.Host.RunFor(0.1f);
        Assert.Empty(run.MapOf().dlgMgr);
        run.AssertServerAgrees(Server);
    }

    [Fact]
    public void Closing_gives_the_map_its_dice_back_as_they_were_when_the_shop_opened()
    {
        using var run = LogInInside(Server, Layer);
        var map = run.MapOf();
        var shop = Open(run);
        // The shop button is off while the shop is open and comes back together with both kinds of
        // dice.
        Assert.False(map.globalShopBtn!.Interactable);

        run.Ui.Click(shop.closeBtn!.GameObject);
        run.Host.RunFor(0.1f);
        Assert.Empty(map.dlgMgr);
        Assert.True(map.normBtn!.Interactable);
        Assert.True(map.yaokongShaiziBtn!.Interactable);
        Assert.True(map.globalShopBtn.Interactable);
    }

    [Fact]
    public void While_a_throw_is_on_its_way_the_shop_stays_shut()
    {
        using var run = LogInInside(Server, Layer);
        var map = run.MapOf();
        // Off as while a thrown face is still on its way: an event may yet end and give the dice back.
        map.SetShaiziEnable(false);
        Assert.False(map.globalShopBtn!.Interactable);

        // Taps the spot on the screen where the button is drawn, then gives a wrongly opened
        // dialog a moment to show up.
        run.Ui.TapAt(run.Ui.ScreenCentre(Map + "shangdian"));
        run.Host.RunFor(0.1f);
        Assert.Empty(map.dlgMgr);
        map.EnableDice();
        Assert.True(map.globalShopBtn.Interactable);
    }

    [Fact]
    public void With_a_full_roster_soldier_goods_are_not_asked_for_and_the_tip_says_why()
    {
        using var run = LogInInside(Server, Layer, role => role.Soldiers =
            [.. Enumerable.Range(1, GameLimits.MaxSoldiers).Select(id => new OwnedSoldier(id, 101, 1))]);
        var shop = Open(run);
        // FindIndex counts from 0 and gives −1 when no soldier is on offer. Adding 1 makes that a
        // slot number, with 0 for none, which the range check below rejects.
        int slot = PlayerData.Instance.mShopGoods.FindIndex(g => Main.mConfig.getShopItemConfig(g.goodsID)!.nType == ShopShelf.SoldierGoods) + 1;
        Assert.InRange(slot, 1, GLobalShopDlg.Slots);

        run.Ui.Click(shop.shelf!.buyBtns[slot - 1]!.GameObject);
        // Nothing is expected to happen, so there is no condition to wait for; half a second gives
        // an unwanted purchase time to show.
        run.Host.RunFor(0.5f);

        Assert.Contains(ShopShelf.RosterFull, run.Tips());
        Assert.False(shop.shelf.IsSold(slot));
        Assert.Equal((300, GameLimits.MaxSoldiers), (PlayerData.Instance.basicInfo.money, PlayerData.Instance.mSoldierInfos.Count));
        run.AssertServerAgrees(Server);
        Assert.Empty(Server.Refusals());
    }

    /// <summary>
    /// Needs the map on screen with its shop button on. Taps it, waits for the dialog and runs a
    /// little longer before handing it over.
    /// </summary>
    private static GLobalShopDlg Open(ClientRun run)
    {
        run.Ui.Click(Map + "shangdian");
        var shop = run.WaitForDialog<GLobalShopDlg>();
        run.Host.RunFor(0.1f);
        return shop;
    }
}
