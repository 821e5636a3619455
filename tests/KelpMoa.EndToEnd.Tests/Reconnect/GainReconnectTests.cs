using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Reconnect;

/// <summary>
/// A soldier a box gave is gained once: when the server stored the gain but a restart lost the layer's
/// move that followed it, the map comes back past the box instead of opening it again.
/// </summary>
public sealed class GainReconnectTests : LocalServerTests
{
    private const string Overlay = "UICanvas/ReconnectPanel";

    // Stage 1: layer index 3 holds the big box (faces 1-3) and the gift (4-6), layer index 7 the small box (1-3).
    public static TheoryData<string, int> Boxes => new()
    {
        { "big box", 3 },
        { "gift", 3 },
        { "small box", 7 },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public async Task A_box_s_soldier_stored_before_a_restart_that_lost_the_move_on_is_not_given_again(string box, int layer)
    {
        using var tap = new WireTap(Server.Port);
        using var run = LogInInside(Server, layer, port: tap.Port);
        var firstMap = run.MapOf();
        var roleId = PlayerData.Instance.roleID;
        var roster = Server.LoadRole(roleId).Soldiers.Count;
        tap.Withhold(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID);
        Open(run, box);
        run.RunUntil(() => Server.LoadRole(roleId).Soldiers.Count == roster + 1);

        await Server.StopAsync();
        run.RunUntil(() => run.IsShown(Overlay));
        tap.Release(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID);
        Server.StartAgain();
        run.RunUntil(() => !run.IsShown(Overlay) && run.Layer is MaoxianUIContr { mCurDige: not null } map && map != firstMap, 60);
        Settle(run);

        run.RunUntil(() => Server.LoadRole(roleId).Run!.LayerIndex == layer + 1);
        Assert.Equal(layer + 1, PlayerData.Instance.curCengInd);
        Assert.Equal(roster + 1, Server.LoadRole(roleId).Soldiers.Count);
        run.AssertServerAgrees(Server);
    }

    private static void Open(ClientRun run, string box)
    {
        switch (box)
        {
            case "big box":
                run.ThrowRemote(1);
                var big = run.WaitForDialog<BigBoxEventDlg>();
                run.Host.RunFor(0.1f);
                run.Ui.Click(big.selectBtns[0]!.GameObject);
                break;
            case "gift":
                run.ThrowRemote(4);
                run.WaitForDialog<SamllBoxEventDlg>();
                break;
            case "small box":
                run.ThrowRemote(1);
                run.WaitForDialog<SmallBoxDlg>();
                run.Host.RunFor(0.1f);
                run.Ui.Click(Map + "shaizi");
                break;
        }
    }
}
