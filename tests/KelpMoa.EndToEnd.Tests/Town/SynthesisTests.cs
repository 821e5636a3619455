/*
 * Merges soldiers through the client's own dialogs while a local server runs, then compares the
 * screen, the client's player data and the stored role. The merging tests seed a role before
 * login, open the barracks, reach the merge dialog and press one of its two choice buttons; the
 * last test only opens that dialog for a single target. Two tests connect through a WireTap, which
 * records the messages the client sends and their order. Each merge is also checked with
 * AssertServerAgrees, which runs the client until the stored role matches it. Dialogs need frames
 * to start, so Settle runs between an action and the reading of its result.
 */
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Town;

public sealed class SynthesisTests : LocalServerTests
{
    [Fact]
    public void A_merge_from_the_barracks_sends_the_roster_then_the_formation_and_the_barracks_lists_the_new_soldier()
    {
        using var tap = new WireTap(Server.Port);
        // Four otter recruits, the first deployed: the merge takes the last three and leaves it standing.
        using var run = SeededRole.LogIn(Server, role =>
        {
            role.Soldiers.Clear();
            role.Formation.Clear();
            // The id is the count before the add plus one, so the cleared list gets ids 1 to 5:
            // four of kind 101, then one of kind 301. The merge uses up ids 2, 3 and 4.
            foreach (var kind in new[] { 101, 101, 101, 101, 301 }) role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Count + 1, kind, 1));
            role.Formation[1] = 1;
            role.Formation[2] = 5;
        }, tap.Port);
        var barracks = ScreenUi.OpenDialog<BingyingDlg>(BingyingDlg.DialogID)!;
        Settle(run);

        run.Ui.Click(barracks.mGeziPoss["gezi1"]!.Transform.Find("xuankuang")!.GameObject);
        Settle(run);
        var details = Assert.IsType<SBDetailDlg>(run.Layer!.dlgMgr.Peek());
        Assert.True(details.jinjieBtn!.GameObject.ActiveSelf);
        run.Ui.Click(details.jinjieBtn.GameObject);
        Settle(run);
        var merge = Assert.IsType<HechengDlg>(run.Layer!.dlgMgr.Peek());
        var kind = Main.mConfig.getShibingConfig(101)!;
        Assert.Equal([kind.hechengIDs[0], kind.hechengIDs[1]], new[] { merge.confLeft!.id, merge.confRight!.id });
        Assert.Equal(merge.confRight.GetZhanLi().ToString(), merge.Transform.FindText("juese2/zhandouli_2/shuzhi")!.Value);
        Assert.Equal(merge.confLeft.skillIDs.Count, merge.skills1!.skillUnits.Count(s => s!.ActiveSelf));

        // Counted only now, so that messages from the login and from opening the dialogs stay out
        // of the order checked below.
        var sentBefore = tap.Sent.Count;
        run.Ui.Click(merge.selBtn1!.GameObject);
        Settle(run);
        run.RunUntil(() => tap.Sent.Count >= sentBefore + 3);
        var sent = tap.Sent.Skip(sentBefore).ToList();
        Assert.Equal([MsgIDDefines.C2S_UPDATE_SOLDIER_ID, MsgIDDefines.C2S_UPDATE_SOLDIER_SET, MsgIDDefines.C2S_UPDATE_TASK_ID], sent.Take(3));

        // The left button stands for the first entry of hechengIDs. The new soldier joins the end
        // of the roster with id 6, one above the highest id before the merge.
        var target = kind.hechengIDs[0];
        Assert.Equal([(1, 101), (5, 301), (6, target)], PlayerData.Instance.mSoldierInfos.Select(s => (s.id, s.soldierId)));
        Assert.Equal(1, barracks.mGeziPoss["gezi1"]!.mSoldierInfo!.id);
        // Destroyed cards can still be among the children after a redraw, so they are filtered
        // out. Ids 1 and 5 stand in cells, which leaves only 6 to list.
        Assert.Equal([6], barracks.Board.List.Children.Where(c => !c.IsDestroyed).Select(c => c.GameObject.GetComponent<DropShibing>()!.mSoldierInfo!.id));
        var gained = Assert.IsType<GetSolderDlg>(run.Layer!.dlgMgr.Peek());
        Assert.Equal(target, gained.mNewtSolder!.soldierId);
        Assert.Equal(GetSolderDlg.FromSynthesis, gained.mType);
        run.AssertServerAgrees(Server);

        run.Ui.Click(gained.okBtn!.GameObject);
        Settle(run);
        Assert.Same(barracks, run.Layer!.dlgMgr.Peek());
    }

    [Fact]
    public void A_merge_of_deployed_soldiers_puts_the_new_one_in_the_lowest_cell_they_left()
    {
        using var tap = new WireTap(Server.Port);
        // Six deployed of six; two of the three otters that merge stand in cells 5 and 3.
        using var run = SeededRole.LogIn(Server, role =>
        {
            role.Soldiers.Clear();
            role.Formation.Clear();
            foreach (var kind in new[] { 301, 302, 101, 201, 101, 101, 303 }) role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Count + 1, kind, 1));
            // Cell 3 holds id 5 and cell 5 holds id 3, while id 6 is not deployed. Taking the cell
            // of the first merged soldier in roster order would give 5, whereas the lowest freed
            // cell is 3.
            foreach (var (cell, id) in new[] { (1, 1), (2, 2), (3, 5), (4, 4), (5, 3), (6, 7) }) role.Formation[cell] = id;
            role.DeployLimit = 6;
        }, tap.Port);
        var barracks = ScreenUi.OpenDialog<BingyingDlg>(BingyingDlg.DialogID)!;
        Settle(run);
        Assert.Equal("6/6", barracks.renshuTxt!.Value);

        var merge = SBDetailDlg.OpenMergeDialog(Main.mConfig.getShibingConfig(101)!, barracks)!;
        Settle(run);
        var sentBefore = tap.Sent.Count;
        run.Ui.Click(merge.selBtn1!.GameObject);
        Settle(run);
        run.RunUntil(() => tap.Sent.Count >= sentBefore + 2);
        Assert.Equal([MsgIDDefines.C2S_UPDATE_SOLDIER_ID, MsgIDDefines.C2S_UPDATE_SOLDIER_SET], tap.Sent.Skip(sentBefore).Take(2));

        var merged = PlayerData.Instance.mSoldierInfos[^1];
        Assert.Equal(Main.mConfig.getShibingConfig(101)!.hechengIDs[0], merged.soldierId);
        // Two cells are freed and one is filled, so cell 5 stays empty and the count falls from 6
        // to 5 under the same limit.
        Assert.Equal(new Dictionary<int, int> { [1] = 1, [2] = 2, [3] = merged.id, [4] = 4, [6] = 7 }, PlayerData.Instance.mSoldierSet);
        Assert.Equal("5/6", barracks.renshuTxt.Value);
        Assert.Same(merged, barracks.mGeziPoss["gezi3"]!.mSoldierInfo);
        run.AssertServerAgrees(Server);
    }

    [Fact]
    public void A_merge_in_the_maps_barracks_leaves_the_dice_as_they_were()
    {
        using var run = Adventure.MapVisit.LogInInside(Server, 1, role =>
        {
            // A merge takes three of a kind. Only two are added here, so the third has to come
            // from the role's starting roster.
            foreach (var id in new[] { 11, 12 }) role.Soldiers.Add(new OwnedSoldier(id, 101, 1));
        });
        var map = Adventure.MapVisit.MapOf(run);
        // Off as while a thrown face is on its way.
        map.SetShaiziEnable(false);
        map.SetYaokongShaiziEnable(false);
        run.Ui.Click(map.mBingyingBtn!.GameObject);
        var barracks = Adventure.MapVisit.WaitForDialog<BingyingDlg>(run);
        Settle(run);
        var merge = SBDetailDlg.OpenMergeDialog(Main.mConfig.getShibingConfig(101)!, barracks)!;
        Settle(run);
        run.Ui.Click(merge.selBtn2!.GameObject);
        var gained = Adventure.MapVisit.WaitForDialog<GetSolderDlg>(run);
        run.Ui.Click(gained.okBtn!.GameObject);
        Settle(run);
        Assert.Same(barracks, map.dlgMgr.Peek());
        // Both buttons were switched off before the barracks opened, so neither the merge nor the
        // closing of its dialog may switch them on again.
        Assert.False(map.normBtn!.Interactable);
        Assert.False(map.yaokongShaiziBtn!.Interactable);
        run.AssertServerAgrees(Server);
    }

    [Fact]
    public void A_kind_with_a_single_target_shows_only_that_side()
    {
        using var run = SeededRole.LogIn(Server);
        // With 102 as the only target the left side is filled and the right side hidden. No opener
        // is passed, as nothing is merged.
        var merge = ScreenUi.OpenDialog<HechengDlg>(HechengDlg.DialogID, d => d.Init([102], Main.mConfig.getShibingConfig(101)!, null))!;
        Settle(run);
        Assert.True(merge.Transform.Find(HechengDlg.Left)!.GameObject.ActiveSelf);
        Assert.False(merge.Transform.Find(HechengDlg.Right)!.GameObject.ActiveSelf);
        Assert.Equal(Main.mConfig.getShibingConfig(102)!.GetZhanLi().ToString(), merge.Transform.FindText("juese1/zhandouli/shuzhi")!.Value);
    }

    private static void Settle(ClientRun run) => run.Host.RunFor(0.1f);
}
