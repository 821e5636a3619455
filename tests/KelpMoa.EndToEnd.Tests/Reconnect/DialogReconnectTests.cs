using System.Numerics;
using KelpMoa.Autoplay.Chaos;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>
/// An event dialog open when the server restarts or the connection is cut comes back as the server holds
/// its layer once the reports before the break were taken: what was bought, given or paid shows so, what is
/// left goes on, and nothing is refused.
/// </summary>
public sealed class DialogReconnectTests
{
    private const string Overlay = "UICanvas/ReconnectPanel";

    public enum Break
    {
        ServerRestart,
        ConnectionCut,
    }

    /// <summary>
    /// How one dialog of <paramref name="Layer"/> is reached and used before the break, the dialog on top of
    /// the resumed map (null when the run moved on), and what else that map must show. With
    /// <paramref name="MoveOnLost"/> the client's move to the next layer never reaches the server.
    /// </summary>
    public sealed record Visit(string Name, int Layer, Action<ClientRun> Before, Type? Resumes, Action<ClientRun>? Resumed = null,
        Lazy<string>? Content = null, bool MoveOnLost = false)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Visit, Break> Visits()
    {
        var data = new TheoryData<Visit, Break>();
        foreach (var visit in _visits)
            foreach (var interruption in Enum.GetValues<Break>())
                data.Add(visit, interruption);
        return data;
    }

    [Theory]
    [MemberData(nameof(Visits))]
    public async Task A_dialog_resumed_after_a_break_goes_on_as_the_server_holds_its_layer(Visit visit, Break interruption)
    {
        var content = visit.Content?.Value;
        await using var server = LocalServer.Start(content);
        await using var relay = new CuttableRelay(() => server.Port);
        using var tap = new WireTap((ushort)relay.Port);
        using var run = LogInInside(server, visit.Layer, packagedFolder: content, port: tap.Port);
        var firstMap = run.MapOf();
        if (visit.MoveOnLost) tap.Withhold(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID);
        visit.Before(run);
        Settle(run);
        // The break comes once the server holds the reports made so far: the visit, the counters and the move on.
        var player = PlayerData.Instance;
        var layer = player.curCengInd;
        var heldLayer = visit.MoveOnLost ? visit.Layer : layer;
        run.RunUntil(() => server.LoadRole(player.roleID) is { Run: { } held } role && held.LayerIndex == heldLayer &&
                           (heldLayer > visit.Layer || held.Turn.ReportedCells.Count > 0) &&
                           (role.Gold, held.Morale) == (player.basicInfo.money, player.mShiqi));
        run.AssertServerAgrees(server);
        tap.Release(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID);

        await Interrupt(run, server, relay, interruption);
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        Settle(run);

        var resumed = run.MapOf();
        Assert.Equal(visit.Resumes, resumed.dlgMgr.Count > 0 ? resumed.dlgMgr.Peek().GetType() : null);
        Assert.Equal(visit.Resumes is null ? visit.Layer + 1 : visit.Layer, PlayerData.Instance.curCengInd);
        visit.Resumed?.Invoke(run);
        PlayOut(run, server, visit.Layer);
        var stored = server.LoadRole(PlayerData.Instance.roleID);
        Assert.Equal((stored.Gold, stored.Run!.Morale), (PlayerData.Instance.basicInfo.money, PlayerData.Instance.mShiqi));
        run.AssertServerAgrees(server);
    }

    /// <summary>
    /// The stage-end gold was taken but the way back to town never went out: the resumed map goes on to
    /// town from the collected end, and the gold is not reported a second time.
    /// </summary>
    [Theory]
    [InlineData(Break.ServerRestart)]
    [InlineData(Break.ConnectionCut)]
    public async Task A_stage_end_collected_before_a_break_goes_back_to_town_paid_once(Break interruption)
    {
        await using var server = LocalServer.Start();
        await using var relay = new CuttableRelay(() => server.Port);
        using var tap = new WireTap((ushort)relay.Port);
        using var run = LogInInside(server, 14, role => role.Run!.BossWon = true, port: tap.Port);
        var gold = PlayerData.Instance.basicInfo.money;
        tap.Withhold(MsgIDDefines.C2S_REQUEST_GOBACK_CITY_ID);
        run.MapOf().OpenResetDlg(GameResetDlg.ExitWon);
        run.WaitForDialog<GameResetDlg>();
        run.Ui.Click("UICanvas/BlockFullPanel/GameResetDlg/guanbi");
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run is { StageEndPaid: true });

        await Interrupt(run, server, relay, interruption);
        tap.Release(MsgIDDefines.C2S_REQUEST_GOBACK_CITY_ID);
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MainUIContr, 60);

        var stored = server.LoadRole(PlayerData.Instance.roleID);
        Assert.Null(stored.Run);
        Assert.Equal((gold + 300, gold + 300, 2), (stored.Gold, PlayerData.Instance.basicInfo.money, stored.GateRecode));
        Assert.Empty(server.Refusals());
    }

    private static async Task Interrupt(ClientRun run, LocalServer server, CuttableRelay relay, Break interruption)
    {
        if (interruption == Break.ServerRestart)
        {
            await server.StopAsync();
            run.RunUntil(() => run.IsShown(Overlay));
            server.StartAgain();
        }
        else
        {
            relay.CutAll();
        }
    }

    /// <summary>The tarot holds one card, which names the campfire.</summary>
    private static readonly Lazy<string> _campfireCard = new(() =>
        PackagedCopy.WithTable("dige", xml => xml.Replace("shuju1=\"101|102|103|104|105|106|107|108|109|110\"", "shuju1=\"102\"")));

    // Stage 1 by layer index: 0 the bargaining start-point shop; 1 gold (faces 1-3) and the campfire (4-6);
    // 3 the big box (1-3) and a gift (4-6); 4 the gold die (1, 2), a trap (3, 4) and remote dice (5, 6);
    // 5 the tarot (1-3); 7 the small box (1-3) and the magician (4-6); 9 the travelling merchant on 5 and 6.
    // The server holds no die thrown in a dialog nor a tarot card, so those are thrown or drawn again.
    private static readonly Visit[] _visits =
    [
        new("bargaining shop, one slot bought", 0, run =>
        {
            run.Ui.Click(Map + "tiaozhan");
            Buy(run, OpenedShop(run), 1);
        }, typeof(QidianDlg), SlotOneSoldAndSlotTwoSells),
        new("plain shop, one slot bought", 9, run =>
        {
            run.ThrowRemote(5);
            Buy(run, OpenedShop(run), 1);
        }, typeof(QidianDlg), SlotOneSoldAndSlotTwoSells),
        new("campfire shown", 1, run => Shown<GetMoneyEventDlg>(run, 4), typeof(GetMoneyEventDlg)),
        new("trap shown", 4, run => Shown<GetMoneyEventDlg>(run, 3), typeof(GetMoneyEventDlg)),
        new("big box before its pick", 3, run => Shown<BigBoxEventDlg>(run, 1), typeof(BigBoxEventDlg)),
        new("gift given", 3, run => Shown<SamllBoxEventDlg>(run, 4), null),
        new("gold die before its throw", 4, run => Shown<RandomShaiziEventDlg>(run, 1), typeof(RandomShaiziEventDlg)),
        new("gold die thrown", 4, run => Thrown(Shown<RandomShaiziEventDlg>(run, 1), run, d => d.okBtn), typeof(RandomShaiziEventDlg)),
        new("small box before its throw", 7, run => Shown<SmallBoxDlg>(run, 1), typeof(SmallBoxDlg)),
        new("small box thrown", 7, run => Thrown(Shown<SmallBoxDlg>(run, 1), run, d => d.okBtn), null),
        new("magician before its choice", 7, run => Shown<MoshushiEventDlg>(run, 4), typeof(MoshushiEventDlg)),
        new("magician's soldier shown", 7, run =>
        {
            run.Ui.Click(Shown<MoshushiEventDlg>(run, 4).okBtn!.GameObject);
            run.WaitForDialog<GetSolderDlg>();
        }, null),
        new("tarot card drawn", 5, run =>
        {
            var tarot = Shown<RandomEventDlg>(run, 1);
            run.RunUntil(() => tarot.closeBtn!.GameObject.ActiveSelf);
        }, typeof(RandomEventDlg), Content: _campfireCard),
        new("tarot's campfire shown", 5, run =>
        {
            var tarot = Shown<RandomEventDlg>(run, 1);
            run.RunUntil(() => tarot.closeBtn!.GameObject.ActiveSelf);
            run.Ui.Click(tarot.closeBtn!.GameObject);
            run.WaitForDialog<GetMoneyEventDlg>();
        }, typeof(RandomEventDlg), Content: _campfireCard),
        // The layer's event paid but the move on lost: the map moves on by itself; a shop has no event to pay and opens again.
        new("bargaining shop left, move on lost", 0, run =>
        {
            run.Ui.Click(Map + "tiaozhan");
            var shop = OpenedShop(run);
            Buy(run, shop, 1);
            run.Ui.Click(shop.closeBtn!.GameObject);
        }, typeof(QidianDlg), SlotOneSoldAndSlotTwoSells, MoveOnLost: true),
        new("campfire collected, move on lost", 1, run => Collected(run, 4), null, MoveOnLost: true),
        new("gold die collected, move on lost", 4, run =>
        {
            var die = Shown<RandomShaiziEventDlg>(run, 1);
            Thrown(die, run, d => d.okBtn);
            run.Ui.Click(die.okBtn!.GameObject);
            run.WaitForDice();
        }, null, MoveOnLost: true),
        new("magician's soldier taken, move on lost", 7, run =>
        {
            run.Ui.Click(Shown<MoshushiEventDlg>(run, 4).okBtn!.GameObject);
            run.Ui.Click(run.WaitForDialog<GetSolderDlg>().okBtn!.GameObject);
            run.WaitForDice();
        }, null, MoveOnLost: true),
        // A box's soldier, once stored, is the layer's event: the box does not open again to give a second one.
        new("big box picked, move on lost", 3, run =>
        {
            run.Ui.Click(Shown<BigBoxEventDlg>(run, 1).selectBtns[0]!.GameObject);
            run.WaitForDice();
        }, null, MoveOnLost: true),
        new("gift given, move on lost", 3, run => Shown<SamllBoxEventDlg>(run, 4), null, MoveOnLost: true),
        new("small box thrown, move on lost", 7, run => Thrown(Shown<SmallBoxDlg>(run, 1), run, d => d.okBtn), null, MoveOnLost: true),
    ];

    /// <summary>A value cell's dialog collected with a tap; its number lands and the dice come back.</summary>
    private static void Collected(ClientRun run, int face)
    {
        var value = Shown<GetMoneyEventDlg>(run, face);
        run.RunUntil(() => value.IsCloseInClick);
        run.Ui.TapAt(new Vector2(10, 10));
        run.WaitForDice();
    }

    private static T Shown<T>(ClientRun run, int face) where T : EventDlgBase
    {
        run.ThrowRemote(face);
        var dialog = run.WaitForDialog<T>();
        run.Host.RunFor(0.2f);
        return dialog;
    }

    /// <summary>The map's roll button throws for the dialog; its collect button shows.</summary>
    private static void Thrown<T>(T dialog, ClientRun run, Func<T, Button?> ok)
    {
        run.RunUntil(() => run.MapOf().normBtn!.Interactable);
        run.Ui.Click(Map + "shaizi");
        run.RunUntil(() => ok(dialog)!.GameObject.ActiveSelf);
    }

    /// <summary>Answers whatever the map shows the way a player would, until the server holds the run on the next layer with the dice back.</summary>
    private static void PlayOut(ClientRun run, LocalServer server, int layer)
    {
        run.RunUntil(() =>
        {
            var map = run.MapOf();
            if (map.dlgMgr.Count == 0) return PlayerData.Instance.curCengInd > layer && map.normBtn!.Interactable;
            Answer(run, map, map.dlgMgr.Peek());
            return false;
        }, 60);
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == layer + 1);
    }

    private static void Answer(ClientRun run, MaoxianUIContr map, BaseDialog dialog)
    {
        switch (dialog)
        {
            case QidianDlg shop:
                run.Ui.Click(shop.closeBtn!.GameObject);
                break;
            case GetMoneyEventDlg value when value.IsCloseInClick:
                run.Ui.TapAt(new Vector2(10, 10));
                break;
            case RandomShaiziEventDlg { okBtn.GameObject.ActiveSelf: true } thrown:
                run.Ui.Click(thrown.okBtn!.GameObject);
                break;
            case SmallBoxDlg { okBtn.GameObject.ActiveSelf: true } thrown:
                run.Ui.Click(thrown.okBtn!.GameObject);
                break;
            case RandomShaiziEventDlg or SmallBoxDlg when map.normBtn!.Interactable:
                run.Ui.Click(Map + "shaizi");
                break;
            case BigBoxEventDlg box:
                run.Ui.Click(box.selectObjs.Count > 0 ? box.selectBtns[0]!.GameObject : box.okBtn!.GameObject);
                break;
            case SamllBoxEventDlg gift:
                run.Ui.Click(gift.okBtn!.GameObject);
                break;
            case MoshushiEventDlg magician:
                run.Ui.Click(magician.okBtn!.GameObject);
                break;
            case GetSolderDlg soldier:
                run.Ui.Click(soldier.okBtn!.GameObject);
                break;
            case RandomEventDlg { closeBtn.GameObject.ActiveSelf: true } tarot:
                run.Ui.Click(tarot.closeBtn!.GameObject);
                break;
        }
    }

    private static void SlotOneSoldAndSlotTwoSells(ClientRun run)
    {
        var shop = OpenedShop(run);
        Assert.True(shop.shelf!.IsSold(1), "the slot bought before the break shows as unsold");
        Assert.False(shop.shelf.buyBtns[0]!.Interactable);
        Assert.False(shop.shelf.IsSold(2));
        var gold = PlayerData.Instance.basicInfo.money;
        Buy(run, shop, 2);
        Assert.True(shop.shelf.IsSold(2));
        Assert.True(PlayerData.Instance.basicInfo.money < gold, "the second slot was not sold");
    }

    private static QidianDlg OpenedShop(ClientRun run)
    {
        var shop = run.WaitForDialog<QidianDlg>();
        run.Host.RunFor(0.2f);
        return shop;
    }

    private static void Buy(ClientRun run, QidianDlg shop, int slot)
    {
        run.Ui.Click(shop.shelf!.buyBtns[slot - 1]!.GameObject);
        run.RunUntil(() => shop.curBuyIndex == 0);
        run.Host.RunFor(0.2f);
    }
}
