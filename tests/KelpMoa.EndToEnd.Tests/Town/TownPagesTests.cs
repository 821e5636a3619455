/*
 * Plays through the town's screens with a real client and a local server: stage entry, ranking,
 * tasks and score chests, genealogy, unit details, bond tip and hero dialog. A test usually seeds
 * a role in exactly the state it needs, logs in, clicks by object path or opens a dialog directly,
 * and reads the texts and active objects that result. What depends on the server's answer is
 * awaited with RunUntil, while Settle only gives new pages and dialogs the frames they need to
 * start. The helpers at the end turn rows, marks and chest pictures into short lists of names, so
 * one comparison covers both what is shown and what is hidden.
 */
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Game;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Storage;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.EndToEnd.Tests.Town;

public sealed class TownPagesTests : LocalServerTests
{
    /// <summary>
    /// Both paths end in a slash so that object names can be appended directly. The tab buttons sit
    /// under the town's panel, the pages one level deeper.
    /// </summary>
    private const string Town = "UICanvas/MainUIPanel/";
    private const string Page = Town + "rongqi/";

    [Fact]
    public void Stage_card_shows_the_progress_and_a_double_tap_asks_to_enter_once_until_the_loading_screen_opens_the_map()
    {
        // The best layer is seeded for stage 1, so its card must read 12 of 15.
        using var run = SeededRole.LogIn(Server, role => role.BestLayerByGate[1] = 12);
        const string card = Page + "GateSelectPage/MapGateUnit/";
        Assert.Equal("12", run.Ui.Text(card + "cengshu1"));
        Assert.Equal("15", run.Ui.Text(card + "cengshu2"));
        Assert.Equal(Main.mConfig.getCapaterConfig(1)!.capName, run.Ui.Text(Page + "GateSelectPage/ming/txt"));
        Assert.NotNull(run.Ui.Find(card + "tupian/picture1211"));

        // Collecting the answers, rather than just waiting for the map, makes a second accepted or
        // refused request visible as a second entry.
        var answers = new List<S2CD_Response_Enter_Gate>();
        using var observer = Main.mNetMgr.On<S2CD_Response_Enter_Gate>(answers.Add, 3);
        // Both taps land before any answer is handled, however fast the server is. A second request would
        // find the role inside the stage and be refused, so the button waits for the first one's answer.
        Main.mNetMgr.Enabled = false;
        run.Ui.Click(Page + "GateSelectPage/kaishimaoxian");
        run.Ui.TapAt(run.Ui.ScreenCentre(Page + "GateSelectPage/kaishimaoxian"));
        Main.mNetMgr.Enabled = true;
        run.RunUntil(() => answers.Count == 1);
        // Result 0 means the entry was granted. The loading screen is expected at once, without
        // further frames, because it opens while that same answer is being handled.
        Assert.Equal(0, answers[0].result);

        var loading = Assert.IsType<LoadingLayer>(run.Layer);
        Assert.Equal(1, loading.mCurGateID);
        run.RunUntil(() => run.Layer is MaoxianUIContr);
        // Checked again once the map is open, so that a late answer to the second tap would have
        // had the whole loading time to arrive.
        Assert.Single(answers);
        Assert.Equal(0, PlayerData.Instance.curCengInd);
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void An_entry_request_without_an_answer_gives_the_button_back_after_the_time_out_with_a_tip()
    {
        using var tap = new WireTap(Server.Port);
        // The time-out is measured on this clock and not by frames, so the test moves it by hand
        // instead of waiting.
        var wallClock = new FakeTimeProvider();
        using var run = ClientRun.Start(tap.Port, wallClock: wallClock);
        run.Agree();
        run.LogInToTown();
        var card = Assert.IsType<MainUIContr>(run.Layer).mGateControl!;
        // Withheld before the tap, so the request still shows up in tap.Sent but no answer comes
        // back.
        tap.Withhold(MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID);

        run.Ui.Click(Page + "GateSelectPage/kaishimaoxian");
        run.Ui.TapAt(run.Ui.ScreenCentre(Page + "GateSelectPage/kaishimaoxian"));
        run.RunUntil(() => tap.Sent.Contains(MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID));
        Assert.False(card.enterBtn!.Interactable);
        // One second short of the limit the card must still be waiting. The two seconds added
        // further down bring the total to one second past it.
        wallClock.Advance(TimeSpan.FromSeconds(GateSelectContol.AnswerTimeoutSeconds - 1));
        run.Host.Step(5);
        Assert.True(card.IsEntering);

        wallClock.Advance(TimeSpan.FromSeconds(2));
        run.RunUntil(() => run.Tips().Contains(GateSelectContol.NoAnswer));
        Assert.True(card.enterBtn.Interactable);
        // Both taps came before the time-out, yet one request was sent: the disabled button
        // swallowed the second.
        Assert.Equal(1, tap.Sent.Count(id => id == MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID));

        // The way on: the next tap asks again and, answered, opens the map.
        tap.Release(MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID);
        run.Ui.Click(Page + "GateSelectPage/kaishimaoxian");
        run.RunUntil(() => run.Layer is MaoxianUIContr, 30);
        // A role already inside a stage would be refused, so an empty list shows that the server
        // took the repeated request as a first entry.
        Assert.Empty(Server.Refusals());
    }

    [Fact]
    public void Ranking_shows_the_unranked_own_entry_above_the_leaders_with_their_marks_and_progress()
    {
        // The stage outweighs the layer in the ranking: stage 5 with layer 3 must come before
        // stage 3 with layer 12. The role that logs in gets no progress and so stays unranked.
        SeededRole.Create(Server, role => role.Progress = new RankProgress { Gate = 5, Layer = 3, ReachedAt = 1 });
        SeededRole.Create(Server, role => role.Progress = new RankProgress { Gate = 3, Layer = 12, ReachedAt = 1 });
        using var run = SeededRole.LogIn(Server);

        run.Ui.Click(Page + "GateSelectPage/paihuang");
        var dialog = Assert.IsType<RankDlg>(run.Layer!.dlgMgr.Peek());
        // The rows and the player's own entry are filled from the server's answer, so both are
        // awaited before anything is read.
        run.RunUntil(() => dialog.rankItemRq is { Children.Count: 2 } && dialog.ownerMaxLayer is not null);
        Settle(run);

        var own = dialog.Transform.Find("Image222/xiangxi")!;
        Assert.Equal(["weishangbang"], ShownMarks(own));
        Assert.False(dialog.Transform.Find("Image222/kong")!.GameObject.ActiveSelf);
        Assert.Equal(PlayerNameOnServer(run), own.FindText("mingzi")!.Value);
        // Without any progress the own entry falls back to chapter 1, layer 1, next to the mark
        // for being unranked.
        Assert.Equal("第1章-1层", own.FindText("guanqia/guanqiaTxx")!.Value);

        var rows = dialog.rankItemRq!.Children.Select(c => c.Find("xiangxi")!).ToList();
        Assert.Equal(["no1"], ShownMarks(rows[0]));
        Assert.Equal("第5章-3层", rows[0].FindText("guanqia/guanqiaTxx")!.Value);
        Assert.Equal(["no2"], ShownMarks(rows[1]));
        Assert.Equal("第3章-12层", rows[1].FindText("guanqia/guanqiaTxx")!.Value);
        // SingleOrDefault throws on more than one child and gives null on none, so this passes
        // only with exactly one portrait.
        Assert.NotNull(rows[1].Find("touxiang")!.Children.SingleOrDefault());

        run.Ui.Click(dialog.Transform.GetPath() + "/Image222/tiaozhan");
        Settle(run);
        Assert.Empty(run.Layer!.dlgMgr);
    }

    [Fact]
    public async Task An_empty_ranking_says_that_nobody_is_on_it_yet()
    {
        // This server holds just the one role logging in, which has no progress, so the list stays
        // empty and the notice is shown.
        await using var server = LocalServer.Start();
        using var run = SeededRole.LogIn(server);
        run.Ui.Click(Page + "GateSelectPage/paihuang");
        var dialog = Assert.IsType<RankDlg>(run.Layer!.dlgMgr.Peek());
        run.RunUntil(() => dialog.ownerMaxLayer is not null);
        Settle(run);
        Assert.Equal(0, dialog.rankItemRq!.ChildCount);
        Assert.Equal(RankDlg.EmptyText, run.Ui.Text(dialog.Transform.GetPath() + "/Image222/kong"));
    }

    [Fact]
    public void Ranking_numbers_a_place_beyond_the_podium()
    {
        // Sixteen roles at stage 9 stand ahead of the player's stage 2, which makes the player's
        // place 17. The three podium marks must then give way to the plain number.
        for (var i = 0; i < 16; i++)
            SeededRole.Create(Server, role => role.Progress = new RankProgress { Gate = 9, Layer = 1, ReachedAt = 1 });
        using var run = SeededRole.LogIn(Server, role => role.Progress = new RankProgress { Gate = 2, Layer = 4, ReachedAt = 2 });

        run.Ui.Click(Page + "GateSelectPage/paihuang");
        var dialog = Assert.IsType<RankDlg>(run.Layer!.dlgMgr.Peek());
        run.RunUntil(() => dialog.ownerMaxLayer is not null);
        var own = dialog.Transform.Find("Image222/xiangxi")!;
        Assert.Equal(["shu"], ShownMarks(own));
        Assert.Equal("17", own.FindText("shu")!.Value);
    }

    [Fact]
    public void A_finished_task_shows_its_claim_and_the_badge_and_claiming_it_shows_the_reward_and_redraws_the_list()
    {
        // The task needs 300, so it can be claimed from the moment of login and the badge is
        // already on before the page opens.
        using var run = SeededRole.LogIn(Server, role => role.Tasks.Tasks[1].Count = 300);
        Assert.True(run.IsShown(Town + "renwu/tishi"));

        run.Ui.Click(Town + "renwu");
        var page = (run.Layer as MainUIContr)!.mTaskPage!;
        Settle(run);
        var first = Rows(page)[0];
        Assert.Equal(1, first.mTaskID);
        Assert.Equal(["lingqu"], ShownButtons(first));
        Assert.Equal("300/300", first.taskTxt!.Value);
        Assert.Equal("10", first.sortNOTxt!.Value);
        Assert.Equal("冒险中获得300金币", first.nameTxt!.Value);
        Assert.Equal(1f, first.taskSlider!.Value);

        run.Ui.Click(first.Transform.GetPath() + "/xiangxi/lingqu");
        // The reward dialog opens only after the server has answered the claim, so it also marks
        // the point from which the list can be read again.
        run.RunUntil(() => run.Layer!.dlgMgr.Count == 1);
        Settle(run);
        var reward = Assert.IsType<GongXiHuoDeDlg>(run.Layer!.dlgMgr.Peek());
        Assert.Equal("10", reward.Transform.FindText("xingxiang/ItemUnit/dengji")!.Value);
        Assert.NotNull(reward.Transform.Find("xingxiang/ItemUnit/tubiao/picture1151"));

        // The list is rebuilt after a claim, so the row held in first is out of date and has to be
        // looked up anew. A claimed task moves from the top to the end.
        var claimed = Rows(page).Single(r => r.mTaskID == 1);
        Assert.NotSame(first, claimed);
        Assert.Equal(["wancheng"], ShownButtons(claimed));
        Assert.Same(claimed, Rows(page)[^1]);
        Assert.Equal("10", page.scoreTxt!.Value);
        // The score is now 10 and the first chest needs 20, so nothing is left to claim and the
        // badge goes out.
        Assert.False(run.IsShown(Town + "renwu/tishi"));

        run.Ui.Click(reward.Transform.GetPath() + "/guanbi");
        Settle(run);
        Assert.Empty(run.Layer!.dlgMgr);
    }

    [Fact]
    public void A_refused_claim_says_so_and_gives_the_row_its_button_back()
    {
        using var run = SeededRole.LogIn(Server);
        run.Ui.Click(Town + "renwu");
        var page = (run.Layer as MainUIContr)!.mTaskPage!;
        Settle(run);
        var row = Rows(page)[0];
        // The row offers only its go button, so there is no claim button to click and the test
        // calls the row's handler itself.
        Assert.Equal(["qianwang"], ShownButtons(row));

        // A view that went stale: the server no longer agrees the task can be claimed.
        row.OnLingqu();
        run.RunUntil(() => run.Tips().Contains(TaskDlg.CannotClaim));
        // A refusal leaves the list alone: the same row object is still there, unlike after a
        // granted claim, which rebuilds the rows.
        Assert.Same(row, Rows(page)[0]);
        Assert.Equal(["qianwang"], ShownButtons(row));
        Assert.Empty(run.Layer!.dlgMgr);
    }

    [Theory]
    [InlineData(5, TownPages.GateSelectPageID)] // merging: the barracks is in the adventure
    [InlineData(9, TownPages.EquipPageID)]
    public void A_go_button_opens_the_page_where_the_task_is_done(int taskID, int page)
    {
        // Earlier tasks already claimed, so this one heads the list.
        using var run = SeededRole.LogIn(Server, role =>
        {
            // Claimed tasks sink to the end of the list. For task 5, tasks 1 to 4 are marked as
            // claimed, which leaves 5 as the first open one.
            foreach (var (id, task) in role.Tasks.Tasks.Where(t => t.Key < taskID)) task.AwardTaken = true;
        });
        run.Ui.Click(Town + "renwu");
        var town = (MainUIContr)run.Layer!;
        Settle(run);
        var row = Rows(town.mTaskPage!)[0];
        Assert.Equal(taskID, row.mTaskID);
        run.Ui.Click(row.Transform.GetPath() + "/xiangxi/qianwang");
        Settle(run);
        // The tab is compared by page id, and the missing tip shows that the button led to a page
        // that is open.
        Assert.Equal(page, town.mCurTabResID);
        Assert.DoesNotContain(MainUIContr.NotOpenYet, run.Tips());
    }

    [Fact]
    public void Score_chests_follow_the_score_and_take_one_request_at_a_time()
    {
        using var run = SeededRole.LogIn(Server, role =>
        {
            // A score of 60 reaches the chests at 20 and 50 but not those at 90, 140 and 200. With
            // no boxes owned, the equipment tab starts without a badge, so a badge seen later must
            // come from the chest.
            role.Tasks.WeekGrade = 60;
            role.Equipment.BoxCount = 0;
        });
        Assert.True(run.IsShown(Town + "renwu/tishi"));
        Assert.False(run.IsShown(Town + "zhuangbei/tishi"));
        run.Ui.Click(Town + "renwu");
        var page = (run.Layer as MainUIContr)!.mTaskPage!;
        Settle(run);
        Assert.Equal(["tu2", "tu2", "tu1", "tu1", "tu1"], ChestPictures(page));
        // The bar is filled in proportion to the last chest: 60 of 200 is 0.3.
        Assert.Equal(0.3f, page.taskSlider!.Value, 3);

        var chests = Page + "TaskPage/diban/baoxiang";
        Assert.Equal(["20", "50", "90", "140", "200"], Enumerable.Range(1, 5).Select(k => run.Ui.Text(chests + k + "/fenshu")));
        run.Ui.Click(chests + "1");
        Assert.True(page.bGetAward);
        // Chest 2 is within reach at 50 points, so what turns it down is the request for chest 1
        // that is still unanswered, as bGetAward shows.
        run.Ui.Click(chests + "2");
        Assert.Contains(TaskDlg.CannotClaim, run.Tips());

        run.RunUntil(() => run.Layer!.dlgMgr.Count == 1);
        Settle(run);
        var reward = Assert.IsType<GongXiHuoDeDlg>(run.Layer!.dlgMgr.Peek());
        Assert.Equal("1", reward.Transform.FindText("xingxiang/ItemUnit/dengji")!.Value);
        Assert.NotNull(reward.Transform.Find("xingxiang/ItemUnit/tubiao/picture1152"));
        Assert.Equal(GongXiHuoDeDlg.BoxName, reward.Transform.FindText("mingzi")!.Value);
        // The pictures stand for the chest's state: tu1 not reached, tu2 ready to claim, tu3
        // claimed. Only the first chest changes.
        Assert.Equal(["tu3", "tu2", "tu1", "tu1", "tu1"], ChestPictures(page));
        Assert.True(run.IsShown(Town + "zhuangbei/tishi"), "the chest's box opening shows on the equipment tab");
        run.Ui.Click(reward.Transform.GetPath() + "/guanbi");
        // The same CannotClaim text is looked for again below, so these two seconds put time
        // between the earlier tip and the new one.
        run.Host.RunFor(2f);

        run.Ui.Click(chests + "1");
        Assert.Contains(TaskDlg.AlreadyClaimed, run.Tips());
        // Chest 3 needs 90 and the score is 60. Neither this tap nor the one on the claimed chest
        // may leave a request pending, or later claims would be blocked.
        run.Ui.Click(chests + "3");
        Assert.Contains(TaskDlg.CannotClaim, run.Tips());
        Assert.False(page.bGetAward);
    }

    [Fact]
    public void Genealogy_from_the_town_starts_on_race_1_and_switches_races_with_its_buttons()
    {
        using var run = SeededRole.LogIn(Server, role =>
        {
            // Three soldiers of kind 201 are enough for a merge, while kind 101 stays below three.
            // The two races' top cards therefore differ in their merge mark.
            for (var i = 0; i < 3; i++) role.Soldiers.Add(new OwnedSoldier(100 + i, 201, 1));
        });
        run.Ui.Click(Town + "zupu");
        Settle(run);
        var dialog = Assert.IsType<ZupuDlg>(run.Layer!.dlgMgr.Peek());
        Settle(run);
        Assert.Equal("獭族", dialog.raceNameTxt!.Value);
        // The button of the race on display is disabled and the others stay usable, so the
        // disabled one tells which race is chosen.
        Assert.False(dialog.raceBtns[0]!.Interactable);
        Assert.All(dialog.raceBtns.Skip(1), b => Assert.True(b!.Interactable));
        var top = Card(dialog.oneCengRq!);
        Assert.Equal(101, top.mConf!.id);
        Assert.Equal(SBUnit.TierColour(1), top.Transform.FindText("allui/mingziTXT")!.Color);
        Assert.Equal(SBUnit.TierColour(2), Card(dialog.twoCengRqs[0]!).Transform.FindText("allui/mingziTXT")!.Color);
        // The third tier is held in groups, flattened here in order, so the kinds must run from
        // 104 to 107 across the group borders.
        Assert.Equal([104, 105, 106, 107], dialog.threeCengRqs.SelectMany(g => g).Select(p => Card(p!).mConf!.id));
        Assert.False(top.Transform.Find("allui/hecheng")!.GameObject.ActiveSelf);
        Assert.False(top.Transform.Find("allui/gaikuo")!.GameObject.ActiveSelf, "the tree's cards are too small for the summary");

        run.Ui.Click(dialog.Transform.GetPath() + "/mao");
        Settle(run);
        Assert.Equal("猫族", dialog.raceNameTxt!.Value);
        Assert.False(dialog.raceBtns[1]!.Interactable);
        var cat = Card(dialog.oneCengRq!);
        Assert.Equal(201, cat.mConf!.id);
        // Three owned: the card marks that they can be merged.
        Assert.True(cat.Transform.Find("allui/hecheng")!.GameObject.ActiveSelf);

        // A plain card opens the details without the way to the merge, even with three owned.
        run.Ui.Click(cat.Transform.GetPath() + "/xuankuang");
        Settle(run);
        var details = Assert.IsType<SBDetailDlg>(run.Layer!.dlgMgr.Peek());
        Settle(run);
        Assert.Equal(201, details.mConf!.id);
        Assert.False(details.jinjieBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Genealogy_opened_for_one_race_hides_the_race_buttons()
    {
        using var run = SeededRole.LogIn(Server);
        // Race 3 is passed in with the flag that fixes the dialog to it, so there is nothing to
        // switch and the buttons are hidden.
        var dialog = ScreenUi.OpenDialog<ZupuDlg>(ZupuDlg.DialogID, d => d.Init(3, true))!;
        Settle(run);
        Assert.Equal("犬族", dialog.raceNameTxt!.Value);
        Assert.Equal(301, Card(dialog.oneCengRq!).mConf!.id);
        Assert.All(dialog.raceBtns, b => Assert.False(b!.GameObject.ActiveSelf));
    }

    /// <summary>
    /// Kind 101 is owned twice and 201 three times. The first case fails on the count, the last on
    /// the missing opener, and only the middle one meets both conditions.
    /// </summary>
    [Theory]
    [InlineData(101, true, false)]
    [InlineData(201, true, true)]
    [InlineData(201, false, false)]
    public void Unit_details_offer_the_advancement_only_with_three_owned_and_an_opener_to_refresh(int kind, bool withOpener, bool shown)
    {
        using var run = SeededRole.LogIn(Server, role =>
        {
            role.Soldiers.Clear();
            role.Formation.Clear();
            foreach (var k in new[] { 101, 101, 201, 201, 201 }) role.Soldiers.Add(new OwnedSoldier(role.Soldiers.Count + 1, k, 1));
        });
        var details = OpenDetails(run, kind, withOpener ? new Opener() : null);
        Assert.Equal(shown, details.jinjieBtn!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Unit_details_split_base_and_equipment_parts_and_open_skill_tips()
    {
        using var run = SeededRole.LogIn(Server);
        var details = OpenDetails(run, 103, null);
        var kind = Main.mConfig.getShibingConfig(103)!;
        const string body = "diban/juese1/";
        // The role wears no equipment, so the power shown must equal the kind's own value with
        // nothing added.
        Assert.Equal(kind.GetZhanLi().ToString(), details.Transform.FindText("diban/zhandouli/shuzhi")!.Value);
        Assert.Equal(KelpMoa.Rules.GameNumbers.ToLabel(kind.GetBaojiValB()) + "%", details.Transform.FindText(body + "baoji/shuzhi")!.Value);
        // Nothing is worn: every equipment part is a single space.
        Assert.All(SBDetailDlg.Attributes, a => Assert.Equal(" ", details.Transform.FindText(body + a.group + "/shuzhi2")!.Value));
        Assert.Equal(kind.GetMiaoshuText2(), details.mGongjiTypeTxt!.Value);
        Assert.Equal(kind.GetMiaoshuText1(), details.mJIaosha!.Value);
        // The dialog has a fixed set of skill places, and only as many as the kind has skills may
        // be active.
        Assert.Equal(kind.skillIDs.Count, details.skills!.skillUnits.Count(s => s!.ActiveSelf));
        Assert.NotNull(details.modelPos!.GetComponentInChildren<SBUnit>());

        var skill = Main.mConfig.getSkillConfig(kind.skillIDs[0])!;
        Assert.Equal(skill.name, details.skills!.skillNames[0]!.Value);
        run.Ui.Click(details.Transform.GetPath() + "/" + body + "jineng/jineng1/tupian");
        Settle(run);
        var tip = Assert.IsType<ItemSkillTip>(run.Layer!.dlgMgr.Peek());
        Settle(run);
        Assert.Equal(skill.name, tip.Transform.FindText("mingzi")!.Value);
        Assert.Equal(skill.miaoshu, tip.Transform.FindText("miaoshu")!.Value);
    }

    [Fact]
    public void Unit_details_close_on_a_tap_on_the_blank_part_of_their_panel()
    {
        using var run = SeededRole.LogIn(Server);
        var details = OpenDetails(run, 103, null);

        // The tap goes to a point on the screen rather than to a named button, so whatever lies
        // under that point has to pass it on and close the dialog.
        run.Ui.TapAt(run.Ui.ScreenCentre(details.Transform.GetPath() + "/" + SBDetailDlg.Body + "hint"));
        Settle(run);

        Assert.DoesNotContain(details, run.Layer!.dlgMgr);
    }

    [Fact]
    public void Bond_tip_marks_only_the_thresholds_the_count_reaches()
    {
        using var run = SeededRole.LogIn(Server);
        // Bond 1 is opened with a count of 3. Its thresholds are 2, 4 and 6, so only the first
        // line may carry the activated suffix.
        var tip = ScreenUi.OpenDialog<JiBanInfo>(JiBanInfo.DialogID, t => t.Init(1, 3))!;
        Settle(run);
        var bond = Main.mConfig.getJiBanConfig(1)!;
        Assert.Equal([2, 4, 6], bond.buffCounts);
        Assert.Equal(bond.name, tip.Transform.FindText("mingzi")!.Value);
        Assert.Equal("增加5%攻击(已激活)", tip.Transform.FindText("piaozi1/miaoshu1")!.Value);
        Assert.Equal("增加12%攻击", tip.Transform.FindText("piaozi2/miaoshu1")!.Value);
        Assert.Equal("增加20%攻击", tip.Transform.FindText("piaozi3/miaoshu1")!.Value);
        // The threshold number is the text on the line's own object, while the description sits in
        // a child.
        Assert.Equal("2", tip.Transform.Find("piaozi1")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Hero_dialog_shows_the_worn_items_in_their_places_and_the_totals()
    {
        // Worn places are numbered from 1 but equipRqs from 0, so the item in place 1 appears at
        // index 0 and the remaining places stay empty.
        using var run = SeededRole.LogIn(Server, role =>
            role.Equipment.Worn[1] = new EquipItem(101, 3, [new EquipItemEntry(1001, 10)]));
        var hero = ScreenUi.OpenDialog<HeroDlg>(HeroDlg.DialogID)!;
        Settle(run);

        Assert.NotNull(hero.equipRqs[0]!.GetComponentInChildren<EquipUnit>());
        Assert.All(hero.equipRqs.Skip(1), place => Assert.Null(place!.GetComponentInChildren<EquipUnit>()));
        var attack = KelpMoa.Rules.EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK;
        // Ruling out zero first matters: the next comparison would also hold if the item were
        // ignored on both sides.
        Assert.NotEqual("0", hero.totalTxts[attack]!.Value);
        Assert.Equal(KelpMoa.Rules.GameNumbers.ToLabel(EquipDatas.Instance.GetEquipAddVal(attack)), hero.totalTxts[attack]!.Value);
        // Totals the item does not raise still show a zero, with a percent sign for the critical
        // rate and without one for speed.
        Assert.Equal("0%", hero.totalTxts[KelpMoa.Rules.EquipEntryDefine.EFFECT_ATTRIBUTE_CRIT]!.Value);
        Assert.Equal("0", hero.totalTxts[KelpMoa.Rules.EquipEntryDefine.EFFECT_ATTRIBUTE_SPEED]!.Value);

        run.Ui.Click(hero.Transform.GetPath() + "/guanbi");
        Settle(run);
        Assert.Empty(run.Layer!.dlgMgr);
    }

    /// <summary>
    /// Opens the details of a kind, owned or not, and lets them start before returning. A null
    /// opener means that no list can be refreshed afterwards, which also hides the advancement
    /// button.
    /// </summary>
    private static SBDetailDlg OpenDetails(ClientRun run, int kind, IFlushSodier? opener)
    {
        var details = ScreenUi.OpenDialog<SBDetailDlg>(SBDetailDlg.DialogID, d => d.Init(Main.mConfig.getShibingConfig(kind)!, opener))!;
        Settle(run);
        return details;
    }

    /// <summary>A page or dialog starts the frame after it is added, and the cards in it the frame after that.</summary>
    private static void Settle(ClientRun run) => run.Host.RunFor(0.1f);

    /// <summary>
    /// Finds the role through the id the client saved on the device and reads the name from the
    /// server's store, so the expected value does not come from the client's own player data.
    /// </summary>
    private string PlayerNameOnServer(ClientRun run) =>
        Server.LoadRole(uint.Parse(run.StoredSettings().GetString("roleid"))).NickName;

    /// <summary>
    /// The card is added when its dialog starts, so call this only after Settle; before that the
    /// lookup finds nothing.
    /// </summary>
    private static SBUnit Card(Transform place) => place.GetComponentInChildren<SBUnit>()!;

    /// <summary>
    /// Gives the rows in display order as they are at this moment. Call it again after a claim,
    /// because the redraw replaces the row objects.
    /// </summary>
    private static List<TaskItem> Rows(TaskDlg page) =>
        page.taskItemRq!.Children.Select(c => c.GameObject.GetComponent<TaskItem>()!).ToList();

    /// <summary>
    /// The names come back in this fixed order, so comparing with a one-item list also proves that
    /// the other buttons are hidden.
    /// </summary>
    private static List<string> ShownButtons(TaskItem row) =>
        new[] { "lingqu", "qianwang", "wancheng" }.Where(n => row.Transform.Find("xiangxi/" + n)!.GameObject.ActiveSelf).ToList();

    private static List<string> ShownMarks(Transform entry) =>
        new[] { "no1", "no2", "no3", "weishangbang", "shu" }.Where(n => entry.Find(n)!.GameObject.ActiveSelf).ToList();

    /// <summary>
    /// Single throws unless exactly one picture is active, so a chest showing none or two fails
    /// here and not in the comparison.
    /// </summary>
    private static List<string> ChestPictures(TaskDlg page) =>
        page.itemIcons.Select(c => new[] { "tu1", "tu2", "tu3" }.Single(n => c.Transform.Find(n)!.GameObject.ActiveSelf)).ToList();

    /// <summary>
    /// Stands in for a list that could be refreshed. The details only need an opener to be present,
    /// so the refresh does nothing.
    /// </summary>
    private sealed class Opener : IFlushSodier
    {
        public void FlushList() { }
    }
}
