using System.Numerics;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

[Collection(GameCollection.Name)]
public sealed class StageEndTests : LocalServerTests
{
    private const string Reset = "UICanvas/BlockFullPanel/GameResetDlg/";

    // The trap costs 5 morale in this copy of the content; the server, reading the real content, sees morale
    // fall from 2 to 0, which the real trap (down to -3) justifies.
    private static readonly Lazy<string> _harshTrap = new(() =>
        PackagedCopy.WithTable("dige", xml => xml.Replace("name=\"陷阱\" shuju1=\"-1|-2|-2|-3\"", "name=\"陷阱\" shuju1=\"-5\"")));

    [Fact]
    public void Leaving_by_the_exit_button_can_be_cancelled_and_once_confirmed_pays_nothing_but_records_the_layer()
    {
        using var run = LogInInside(Server, 1);
        var map = run.MapOf();
        run.Ui.Click(Map + "tuichu");
        var reset = run.WaitForDialog<GameResetDlg>();
        Assert.Equal(GameResetDlg.ExitLeft, reset.mExitFlag);
        Assert.False(map.normBtn!.Interactable);
        Assert.Equal("第2层", run.Ui.Text(Reset + "shibai/dangqian"));
        Assert.Equal("第1层", run.Ui.Text(Reset + "shibai/jilu/txt"));
        Assert.True(run.IsShown(Reset + "shibai/new"));
        Assert.Equal("0", run.Ui.Text(Reset + "jinbi/Text (2)"));
        Assert.Empty(reset.mBoxRqs!.Children);

        run.Ui.Click(Reset + "quxiao");
        run.WaitForDice();
        Assert.Null(map.mResetDlg);

        run.Ui.Click(Map + "tuichu");
        reset = run.WaitForDialog<GameResetDlg>();
        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => run.Layer is MainUIContr);
        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        Assert.Null(stored.Run);
        Assert.Equal((300, 3), (stored.Gold, stored.Equipment.BoxCount));
        Assert.Equal(2, stored.BestLayerByGate[1]);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void Morale_falling_from_2_by_5_sends_0_opens_one_failed_run_and_pays_the_loss_award_and_box_once()
    {
        using var run = LogInInside(Server, 4, role => role.Run!.Morale = 2, _harshTrap.Value);
        var map = run.MapOf();
        run.ThrowRemote(3);
        var trap = run.WaitForDialog<GetMoneyEventDlg>();
        run.RunUntil(() => trap.IsCloseInClick);
        Assert.Equal(-5, trap.val);
        run.Ui.TapAt(new Vector2(20, 20));

        var reset = run.WaitForDialog<GameResetDlg>();
        Assert.Equal(GameResetDlg.ExitFailed, reset.mExitFlag);
        Assert.Equal("0/20", run.Ui.Text(Map + "gongnengla/touxiang/hp/hpTXT"));
        run.RunUntil(() => PlayerData.Instance.curCengInd == 5);
        map.OnServerCorrection(null!);
        map.UpdateShiqiNum();
        Settle(run);
        Assert.Single(map.dlgMgr.OfType<GameResetDlg>());
        Assert.Equal("80", run.Ui.Text(Reset + "jinbi/Text (2)"));
        Assert.Single(reset.mBoxRqs!.Children);
        Assert.False(run.IsShown(Reset + "quxiao"));
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run is { Morale: 0, LayerIndex: 5 });

        run.Ui.Click(Reset + "guanbi");
        run.RunUntil(() => run.Layer is MainUIContr);
        var stored = Server.LoadRole(PlayerData.Instance.roleID);
        Assert.Null(stored.Run);
        Assert.Equal((300 + 80, 3 + 1), (stored.Gold, stored.Equipment.BoxCount));
        Assert.Empty(Server.Refusals());
    }
}
