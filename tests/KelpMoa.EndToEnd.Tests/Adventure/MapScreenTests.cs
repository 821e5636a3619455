/*
 * Checks the map screen outside the throws themselves: how it opens on a fresh, resumed or
 * fought-over layer, how it leaves a layer, and how its counters and shop hint follow the role.
 * The tests share the Server of their base class and shape the stored role through LogInInside
 * before the client reads it. Most then wait for the client's PlayerData to change and afterwards
 * poll the server, which learns of a step later. The list of refusals shows whether the server
 * accepted what the client reported.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Server.Game;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

public sealed class MapScreenTests : LocalServerTests
{
    [Fact]
    public void A_role_inside_a_stage_opens_the_map_at_its_layer_and_its_shop_closed_without_buying_moves_on()
    {
        using var run = LogInInside(Server, 0);
        var map = run.MapOf();
        Assert.Equal("10/20", run.Ui.Text(Map + "gongnengla/touxiang/hp/hpTXT"));
        Assert.Equal("300", run.Ui.Text(Map + "gongnengla/touxiang/jinbi/shu1"));
        Assert.Equal("1", map.yaokongNumTxt!.Value);
        Assert.Equal("当前关卡：海藻浅滩", run.Ui.Text(Map + "guanqia"));
        Assert.Equal(("1", "10"), (run.Ui.Text(Map + "weizhi/zuo/txt"), run.Ui.Text(Map + "weizhi/you/txt")));
        Assert.Equal([101], PlayerData.Instance.curLayerDigeIDs);
        // Layer index 0 offers the tiaozhan button in place of the dice. The next layer, checked
        // below, has it the other way round.
        Assert.True(run.IsShown(Map + "tiaozhan"));
        Assert.False(run.IsShown(Map + "shaizi"));

        // The button goes off with the first tap, so a second one opens nothing.
        run.Ui.Click(Map + "tiaozhan");
        run.Ui.Click(Map + "tiaozhan");
        var shop = run.WaitForDialog<QidianDlg>();
        // Half a second gives a second shop time to appear, so that the count of one dialog means
        // something.
        run.Host.RunFor(0.5f);
        Assert.Single(map.dlgMgr);
        run.Ui.Click(shop.closeBtn!.GameObject);
        // Closing the shop ends the visit even though nothing was bought.
        run.RunUntil(() => PlayerData.Instance.curCengInd == 1);
        run.WaitForDice();
        Assert.Equal(2, map.eventItems.Count);
        Assert.True(run.IsShown(Map + "shaizi"));
        Assert.False(run.IsShown(Map + "tiaozhan"));
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == 1);
        Assert.Empty(Server.Refusals());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resumed_layer_whose_event_was_taken_moves_on_and_one_still_running_opens_again(bool paid)
    {
        // The stored role stands on the second layer with cell 107 already reported. The two flags
        // set below decide whether its event is over or has to run again.
        using var run = LogInInside(Server, 1, role =>
        {
            role.Run!.Turn.ReportedCells.Add(107);
            role.Run.Turn.EventPaid = paid;
            role.Run.Turn.GainTaken = paid;
        });
        if (paid)
        {
            // No tap is made here: on finding the event paid, the client moves on by itself.
            run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == 2);
            Assert.Equal(2, PlayerData.Instance.curCengInd);
            Assert.Equal([103], PlayerData.Instance.curLayerDigeIDs);
        }
        else
        {
            Assert.Equal(1, PlayerData.Instance.curCengInd);
            // The reported cell must be among those shown again, at the first place, and its
            // dialog opens without a new throw.
            Assert.Equal(107, PlayerData.Instance.curLayerDigeIDs[0]);
            var reward = run.WaitForDialog<GetMoneyEventDlg>();
            Assert.Equal(107, reward.mDigeConf!.id);
            // The dialog takes a closing tap only once this is true, so an earlier tap would be
            // lost.
            run.RunUntil(() => reward.IsCloseInClick);
            run.Ui.TapAt(new System.Numerics.Vector2(20, 20));
            run.RunUntil(() => PlayerData.Instance.curCengInd == 2);
            // The sum is exact, so a reward paid twice or not at all would never meet it.
            run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Gold == 300 + reward.val);
        }
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void The_last_layer_is_never_left_by_moving_on_and_a_layer_index_past_the_stage_shows_a_tip()
    {
        // Index 14 is the last of the stage's 15 layers. There NextLayer must change nothing and
        // CommitCurLayer must return false.
        using var run = LogInInside(Server, 14);
        var map = run.MapOf();
        map.NextLayer();
        Assert.False(map.CommitCurLayer());
        Assert.Equal(14, PlayerData.Instance.curCengInd);
        Assert.Equal([105], PlayerData.Instance.curLayerDigeIDs);

        PlayerData.Instance.curCengInd = 99;
        map.UpdateUIForNextLayer();
        Assert.Contains(MaoxianUIContr.MapFaultTip, run.Tips());
        Assert.True(map.tiaozhanBtn!.Interactable);
        // The valid index is put back before more frames run, so that the server check below still
        // finds 14 and no refusal.
        PlayerData.Instance.curCengInd = 14;
        Settle(run);
        Assert.Equal(14, Server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_counter_the_server_corrects_is_redrawn_with_the_servers_value()
    {
        using var run = LogInInside(Server, 1);
        var map = run.MapOf();
        // Rises nothing on this layer pays for: the server refuses both and sends its own values back.
        map.AddMoney(5000);
        map.AddShiqi(5);
        // The client shows a rise at once, before the server has judged it: 300 + 5000 gold and 10
        // + 5 morale.
        Assert.Equal(("5300", "15/20"), (map.moneyTxt!.Value, map.shiqiTxt!.Value));
        run.RunUntil(() => map.moneyTxt.Value == "300" && map.shiqiTxt.Value == "10/20");
        Assert.Equal(2, Server.Refusals().Count);

        // The deployable limit never goes below 0: the server, refusing a limit under the deployed five, sees 0.
        map.AddShangzhenNum(-99);
        Assert.Equal(0, PlayerData.Instance.mCurCanShangzhenNum);
        run.RunUntil(() => Server.Refusals().Count == 3);
        Assert.Contains("deployed over a limit of 0", Server.Refusals()[2]);
    }

    // The first layer's cell is of a kind the game does not know in this copy of the content; the server,
    // reading the real content, sees the start-point shop visited and left.
    private static readonly Lazy<string> _unknownKind = new(() =>
        PackagedCopy.WithTable("dige", xml => xml.Replace("<row ID=\"101\" type=\"1\"", "<row ID=\"101\" type=\"99\"")));

    [Fact]
    public void A_cell_kind_the_game_does_not_know_says_so_gives_the_dice_back_and_moves_on()
    {
        using var run = LogInInside(Server, 0, packagedFolder: _unknownKind.Value);
        run.Ui.Click(Map + "tiaozhan");
        run.RunUntil(() => PlayerData.Instance.curCengInd == 1);
        Assert.Contains(MaoxianUIContr.NotOpenYet, run.Tips());
        run.WaitForDice();
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == 1);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_map_opened_after_a_fight_takes_the_battle_end_once_and_gives_the_dice_back()
    {
        using var run = LogInInside(Server, 1);
        // Copied, because the comparison below is about the contents: the new map must keep the
        // layer's cells and not draw others.
        var cells = PlayerData.Instance.curLayerDigeIDs.ToList();
        // Set by hand in place of a real fight. The map is then built with its dice off, so they
        // can come back only through the battle's end.
        PlayerData.Instance.mIsBattleEnd = true;
        var template = (KelpMoa.Engine.GameObject)KelpMoa.Client.App.Main.mResMgr.getResByID(KelpMoa.Client.Resources.ResouceMgr.MaoxianUIPanelID)!;
        var map = MaoxianUIContr.CreateMaoxianLayer(KelpMoa.Client.App.Main.mLayerMgr, template, canShaizi: false);
        run.Host.Step();
        run.Host.Step();
        // The flag must be cleared once it is taken, or the next map to open would handle the same
        // battle again.
        Assert.False(PlayerData.Instance.mIsBattleEnd);
        Assert.False(map.normBtn!.Interactable);
        Assert.Equal(cells, PlayerData.Instance.curLayerDigeIDs);
        run.WaitForDice();
    }

    /// <summary>
    /// Gold, whether the stock is sold out, and whether the hint is expected. It needs both stock
    /// and enough gold, so the last two rows take away one of them at a time.
    /// </summary>
    public static TheoryData<int, bool, bool> ShopHints => new()
    {
        { 300, false, true },     // something in stock costs no more than the gold
        { 10000, true, false },   // everything sold out, however much gold
        { 0, false, false },      // every goods in stock costs more than the gold
    };

    [Theory]
    [MemberData(nameof(ShopHints))]
    public void The_shop_hint_shows_while_some_goods_are_in_stock_and_affordable(int gold, bool soldOut, bool shown)
    {
        using var run = LogInInside(Server, 1, role =>
        {
            role.Gold = gold;
            // Setting the bought count to the row's nNum leaves no unit of any goods. The list is
            // built anew from changed copies of its entries.
            if (soldOut)
                role.Run!.Goods = role.Run.Goods.Select(g => g with { Bought = SeededRole.Content.Tables.getShopItemConfig(g.GoodsId)!.nNum }).ToList();
        });
        Assert.Equal(shown, run.IsShown(Map + "shangdian/tishi"));
    }
}
