/*
 * Follows whole turns on the layer with three cells: how a face chooses a cell, how rolls are
 * counted, and how an event's value reaches the counters. The role starts with one remote-control
 * die, and ThrowRemote spends it to force a known face and so a known event. The dialog's value
 * then flies to the map as an EventFlyNumber, and when that lands the value is applied and the run
 * moves on. The tests wait for these steps in order and then poll the server's stored role, which
 * follows the client.
 */
using System.Numerics;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>Throws on layer 105 of stage 1: gold die (faces 1, 2), trap (3, 4) and remote-control dice (5, 6).</summary>
public sealed class MapTurnTests : LocalServerTests
{
    /// <summary>
    /// Zero-based, so this is the fifth layer. The three cells below stand in the order in which
    /// the layer's row lists them.
    /// </summary>
    private const int ThreeCellLayer = 4;
    private const int GoldDie = 115;
    private const int Trap = 108;
    private const int RemoteDice = 117;

    // The layer's faces rewritten: 3 belongs to the first two options, 6 alone to the third, 5 to none.
    private static readonly Lazy<string> _sharedFaces = new(() =>
        PackagedCopy.WithTable("cengshu", xml => xml.Replace(
            "digeID1=\"115,108,117\" dianshu=\"1|2,3|4,5|6\"", "digeID1=\"115,108,117\" dianshu=\"1|2|3,3|4,6\"")));

    public static TheoryData<int, int> FacesAndCells => new()
    {
        { 3, Trap },         // two options share the face: the later one wins
        { 6, RemoteDice },   // the third cell takes only a 6
        { 5, GoldDie },      // no option has the face: the first one
    };

    [Theory]
    [MemberData(nameof(FacesAndCells))]
    public void A_remote_control_face_chooses_the_cell_by_the_layers_faces_and_costs_one_die_but_no_roll(int face, int cell)
    {
        using var run = LogInInside(Server, ThreeCellLayer, packagedFolder: _sharedFaces.Value);
        var map = run.MapOf();
        // The flag marks a cell that only a 6 reaches. In the rewritten faces that is the third
        // option; the first has 1, 2 and 3.
        Assert.True(map.eventItems[2].sixPointFlag!.ActiveSelf);
        Assert.False(map.eventItems[0].sixPointFlag!.ActiveSelf);

        run.ThrowRemote(face);
        // Waits for the common base type, because the three cells open different dialogs.
        run.RunUntil(() => run.Layer!.dlgMgr.Count > 0 && run.Layer.dlgMgr.Peek() is EventDlgBase);
        Assert.Equal(cell, map.mCurDige!.mDigeID);
        // Only the chosen cell is lit.
        Assert.Equal([cell], map.eventItems.Where(i => i.Transform.Find(EventItemPanel.ChosenFrame)!.GameObject.ActiveSelf).Select(i => i.mDigeID));
        // The single remote-control die is gone, while the count towards the tenth roll stays at
        // 0: a forced face is not a roll.
        Assert.Equal(0, PlayerData.Instance.mCurYaokongNum);
        Assert.Equal(0, PlayerData.Instance.mExternParam.shakeShaiziNum);
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run!.RemoteDice == 0);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void The_tenth_roll_sends_10_lights_no_pip_and_earns_a_remote_control_die()
    {
        // Nine rolls are already counted, so the next one completes the ten.
        using var run = LogInInside(Server, ThreeCellLayer, role => role.ShakeCount = 9);
        var map = run.MapOf();
        Assert.Equal(9, map.shakeProcessBars.Count(p => p!.ActiveSelf));

        run.Ui.Click(Map + "shaizi");
        // Read straight after the tap, without running on: the count goes back to 0 and the die
        // earned makes 1 + 1 = 2 on the client before the server has answered.
        Assert.Equal(0, PlayerData.Instance.mExternParam.shakeShaiziNum);
        Assert.Equal(2, PlayerData.Instance.mCurYaokongNum);
        Assert.Equal("2", run.Ui.Text(Map + "yaokong/shuliang"));
        Assert.DoesNotContain(map.shakeProcessBars, p => p!.ActiveSelf);
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID) is { ShakeCount: 0, Run.RemoteDice: 2 });
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_throw_event_takes_the_face_of_the_maps_roll_button_through_its_dialog_and_pays_it()
    {
        using var run = LogInInside(Server, ThreeCellLayer);
        run.ThrowRemote(1);
        var dialog = run.WaitForDialog<RandomShaiziEventDlg>();
        Assert.Same(dialog, run.MapOf().mEventDlg);
        // Only the dice pass through: the exit button behind the dialog stays out of reach.
        Assert.Throws<InvalidOperationException>(() => run.Ui.Click(Map + "tuichu"));

        // The dice come back on while the dialog is open, because this event needs a throw of its
        // own.
        run.RunUntil(() => run.MapOf().normBtn!.Interactable);
        run.Ui.Click(Map + "shaizi");
        run.RunUntil(() => dialog.okBtn!.GameObject.ActiveSelf);
        Assert.Equal(1, dialog.units.Count(u => u!.ActiveSelf));
        // The second throw was the event's: the layer still has its three cells and no new choice
        // was made.
        Assert.Equal(PlayerData.Instance.curLayerDigeIDs, [GoldDie, Trap, RemoteDice]);
        run.Ui.Click(dialog.okBtn!.Transform.GetPath());
        run.RunUntil(() => PlayerData.Instance.curCengInd == ThreeCellLayer + 1);
        // The roll is not scripted, so the expected gold is worked out from the dialog's own
        // value. Layer and gold must hold in the same stored role.
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID) is { Run.LayerIndex: ThreeCellLayer + 1 } role && role.Gold == 300 + dialog.val);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_value_keeps_the_dice_off_until_it_lands_and_lands_on_nothing_once_its_map_is_gone()
    {
        using var run = LogInInside(Server, ThreeCellLayer);
        run.ThrowRemote(3);
        var trap = run.WaitForDialog<GetMoneyEventDlg>();
        run.RunUntil(() => trap.IsCloseInClick);
        Assert.StartsWith("-", trap.numbTxt!.Value);
        run.Ui.TapAt(new Vector2(20, 20));
        // Finds the flying number anywhere in the scene and insists that there is exactly one.
        var number = Assert.Single(run.Host.World.Scene.Roots.ToArray().SelectMany(r => r.GameObject.GetComponentsInChildren<EventFlyNumber>()));
        Assert.Equal(trap.val.ToString(System.Globalization.CultureInfo.InvariantCulture), number.buttext!.Value);
        Assert.Equal(EventFlyNumber.LossColor, number.buttext.Color);
        // The map cannot be left while the value is in the air.
        Assert.False(run.MapOf().mExitBtn!.Interactable);

        // The map is replaced while the number flies (as a reconnect does): the number touches neither map.
        using var log = new LogLines();
        var template = (KelpMoa.Engine.GameObject)Main.mResMgr.getResByID(KelpMoa.Client.Resources.ResouceMgr.MaoxianUIPanelID)!;
        var fresh = MaoxianUIContr.CreateMaoxianLayer(Main.mLayerMgr, template);
        // An engine object converts to false once it is destroyed, so this waits until the number
        // has ended its flight.
        run.RunUntil(() => !number);
        Settle(run);
        Assert.Empty(log.Errors);
        Assert.Equal(ThreeCellLayer, PlayerData.Instance.curCengInd);
        // The trap's loss is dropped with the old map: morale is still 10 on the new map and on
        // the server, and the layer has not moved.
        Assert.Equal("10/20", fresh.shiqiTxt!.Value);
        Assert.Equal(10, Server.LoadRole(PlayerData.Instance.roleID).Run!.Morale);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void A_tap_on_the_value_dialog_itself_collects_it_once_its_burst_is_over_and_only_once()
    {
        using var run = LogInInside(Server, ThreeCellLayer);
        var morale = Server.LoadRole(PlayerData.Instance.roleID).Run!.Morale;
        run.ThrowRemote(3);
        var trap = run.WaitForDialog<GetMoneyEventDlg>();
        // Counts the flying numbers afresh at every call, so it can be asked after each tap.
        var numbers = () => run.Host.World.Scene.Roots.ToArray().SelectMany(r => r.GameObject.GetComponentsInChildren<EventFlyNumber>()).Count();

        // This tap comes while the burst still plays. It must neither close the dialog nor use up
        // the tap that collects.
        run.Ui.Click(trap.GameObject);
        Assert.True(trap);
        run.RunUntil(() => trap.IsCloseInClick);
        run.Ui.Click(trap.GameObject);
        Assert.Equal(1, numbers());
        // A further tap, with a frame to take effect, must not send off a second number, which
        // would take the loss twice.
        run.Ui.TapAt(new Vector2(20, 20));
        run.Host.Step();
        Assert.Equal(1, numbers());

        run.WaitForDice();
        run.RunUntil(() => Server.LoadRole(PlayerData.Instance.roleID).Run is { } stored && stored.LayerIndex == ThreeCellLayer + 1 && stored.Morale == morale + trap.val);
        // The values are checked again after things have settled, so that a late second loss would
        // still be caught.
        Settle(run);
        Assert.Equal(morale + trap.val, PlayerData.Instance.mShiqi);
        Assert.Empty(Server.Refusals());
    }
}
