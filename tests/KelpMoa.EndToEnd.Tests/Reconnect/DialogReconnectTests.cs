using KelpMoa.Autoplay.Chaos;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>
/// An event dialog open when the server restarts or the connection is cut comes back as the server holds
/// its layer: what was already bought, opened or paid shows so, and what is left goes on with no refusal.
/// </summary>
public sealed class DialogReconnectTests : LocalServerTests
{
    private const string Overlay = "UICanvas/ReconnectPanel";

    public enum Break
    {
        ServerRestart,
        ConnectionCut,
    }

    /// <summary>How one dialog is reached and used before the break, and how the resumed one must go on.</summary>
    public sealed record Visit(string Name, int Layer, Action<ClientRun> Before, Action<ClientRun, LocalServer> After)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Visit, Break> Visits()
    {
        var data = new TheoryData<Visit, Break>();
        foreach (var visit in new[] { _bargainShop, _plainShop })
            foreach (var interruption in Enum.GetValues<Break>())
                data.Add(visit, interruption);
        return data;
    }

    [Theory]
    [MemberData(nameof(Visits))]
    public async Task A_dialog_resumed_after_a_break_goes_on_as_the_server_holds_its_layer(Visit visit, Break interruption)
    {
        await using var relay = new CuttableRelay(() => Server.Port);
        using var run = LogInInside(Server, visit.Layer, port: (ushort)relay.Port);
        var firstMap = run.MapOf();
        visit.Before(run);

        if (interruption == Break.ServerRestart)
        {
            await Server.StopAsync();
            run.RunUntil(() => run.IsShown(Overlay));
            Server.StartAgain();
        }
        else
        {
            relay.CutAll();
        }
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is Client.Adventure.MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        Settle(run);

        visit.After(run, Server);
        Assert.Empty(Server.Refusals());
    }

    // Stage 1's first layer is the bargaining start-point shop; layer index 9 offers the travelling merchant on 5 and 6.
    private static readonly Visit _bargainShop = new("bargaining shop", 0,
        run =>
        {
            run.Ui.Click(Map + "tiaozhan");
            Buy(run, OpenedShop(run), 1);
        },
        GoesOnWithSlotOneSold);

    private static readonly Visit _plainShop = new("plain shop", 9,
        run =>
        {
            run.ThrowRemote(5);
            Buy(run, OpenedShop(run), 1);
        },
        GoesOnWithSlotOneSold);

    private static void GoesOnWithSlotOneSold(ClientRun run, LocalServer server)
    {
        var shop = OpenedShop(run);
        Assert.True(shop.shelf!.IsSold(1), "the slot bought before the break shows as unsold");
        Assert.False(shop.shelf.buyBtns[0]!.Interactable);
        Assert.False(shop.shelf.IsSold(2));
        var gold = PlayerData.Instance.basicInfo.money;
        Buy(run, shop, 2);
        Assert.True(shop.shelf.IsSold(2));
        Assert.True(PlayerData.Instance.basicInfo.money < gold, "the second slot was not sold");
        var layer = PlayerData.Instance.curCengInd;
        run.Ui.Click(shop.closeBtn!.GameObject);
        run.RunUntil(() => server.LoadRole(PlayerData.Instance.roleID).Run!.LayerIndex == layer + 1);
        run.AssertServerAgrees(server);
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
