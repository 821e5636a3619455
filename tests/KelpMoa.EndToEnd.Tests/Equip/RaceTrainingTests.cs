/*
 * Trains a race on the town's training tab and checks price, level, gains and gold on screen, and
 * in two tests the level the server stored. OpenTab reaches the page and confirms that it is the
 * selected tab; LiveupTips collects the floating gain texts alive at that moment. Training is
 * settled by an answer, so each test taps the button and then waits for a visible result: a new
 * level, a gain text or a tip.
 */
using KelpMoa.Client.Presentation;
using KelpMoa.Client.Town;
using KelpMoa.Engine;

namespace KelpMoa.EndToEnd.Tests.Equip;

public sealed class RaceTrainingTests : LocalServerTests
{
    [Fact]
    public void Training_pays_the_level_and_too_little_gold_is_told_and_changes_nothing()
    {
        using var run = TownVisit.LogIn(Server);
        var page = OpenTab(run);
        var path = page.Transform.GetPath();
        Assert.Equal(1, page.curIndex);
        Assert.Equal("獭族士兵", run.Ui.Text(path + "/xiangxi/shuxing/zhongzuming"));
        Assert.Equal("150", run.Ui.Text(path + "/jinbi/txjjsjs"));
        // The chosen race's own button is off. Choosing another race turns it on again, and the
        // test then returns to the first race, whose level it reads from here on.
        Assert.False(page.raceBtns[0]!.Interactable);

        run.Ui.Click(path + "/zhongzu/mao");
        Assert.Equal(2, page.curIndex);
        Assert.True(page.raceBtns[0]!.Interactable);
        run.Ui.Click(path + "/zhongzu/ta");

        run.Ui.Click(path + "/shengji");
        run.RunUntil(() => run.Ui.Text(path + "/zhongzu/ta/dengji1") == "2");
        Assert.Equal("40", run.Ui.Text(path + "/xiangxi/shengming/shuzhi"));
        // The level cost the 150 shown before, and the 150 gold left is less than the next price
        // of 170, so the second attempt below must fail.
        Assert.Equal("170", run.Ui.Text(path + "/jinbi/txjjsjs"));
        Assert.Equal("150", run.Ui.Text(TownVisit.MainScreen + "/Imagedfsadffdssfd/jinbi/shu1"));
        Assert.Equal("生命+40", Assert.Single(LiveupTips(run)).mZiTxt);
        Assert.NotNull(page.curLifeTxt!.GameObject.GetComponentInChildren<SpineUIEffect>());
        // Two seconds are enough for the gain text and the effect to end. The list has to be empty
        // here, or the check after the refused attempt could not tell an old text from a new one.
        run.Host.RunFor(2f);
        Assert.Empty(LiveupTips(run));
        Assert.Null(page.curLifeTxt.GameObject.GetComponentInChildren<SpineUIEffect>());

        run.Ui.Click(path + "/shengji");
        run.RunUntil(() => run.Tips().Contains(SodierXunlian.NotEnoughGold));
        Assert.Equal("2", run.Ui.Text(path + "/zhongzu/ta/dengji1"));
        Assert.Equal("170", run.Ui.Text(path + "/jinbi/txjjsjs"));
        Assert.Empty(LiveupTips(run));
        Assert.Equal(2, Server.LoadRole(run.RoleId()).RaceLevels[1]);
    }

    [Fact]
    public void A_level_that_gains_only_speed_shows_speed_and_flashes_the_speed_row()
    {
        using var run = TownVisit.LogIn(Server, role =>
        {
            // Going from level 6 to 7 costs 300, so 1000 gold becomes 700.
            role.RaceLevels[1] = 6;
            role.Gold = 1000;
        });
        var page = OpenTab(run);
        var path = page.Transform.GetPath();
        Assert.Equal("300", run.Ui.Text(path + "/jinbi/txjjsjs"));

        run.Ui.Click(path + "/shengji");
        run.RunUntil(() => LiveupTips(run).Count > 0);

        // Exactly one gain text may appear: a level that adds no life must not announce a life
        // gain beside the speed, nor flash the life row.
        Assert.Equal("速度+2", Assert.Single(LiveupTips(run)).mZiTxt);
        Assert.Equal("2", run.Ui.Text(path + "/xiangxi/sudu/shuzhi"));
        Assert.Equal("7", run.Ui.Text(path + "/xiangxi/shuxing/dengji"));
        Assert.NotNull(page.curSpeedTxt!.GameObject.GetComponentInChildren<SpineUIEffect>());
        Assert.Null(page.curLifeTxt!.GameObject.GetComponentInChildren<SpineUIEffect>());
        Assert.Equal("700", run.Ui.Text(TownVisit.MainScreen + "/Imagedfsadffdssfd/jinbi/shu1"));
    }

    [Fact]
    public void The_highest_level_is_told_and_leaving_the_tab_lets_the_answers_go()
    {
        using var run = TownVisit.LogIn(Server, role =>
        {
            // Gold is plentiful, so only the level can stop the training. The tip must come with
            // gold and level unchanged, and without a "refused" line in the server's log.
            role.RaceLevels[1] = 30;
            role.Gold = 1000;
        });
        var page = OpenTab(run);
        run.Ui.Click(page.Transform.GetPath() + "/shengji");
        run.RunUntil(() => run.Tips().Contains(SodierXunlian.HighestLevel));
        Assert.Equal("1000", run.Ui.Text(TownVisit.MainScreen + "/Imagedfsadffdssfd/jinbi/shu1"));
        Assert.Equal(30, Server.LoadRole(run.RoleId()).RaceLevels[1]);
        Assert.Empty(Server.Refusals());

        run.Ui.Click(TownVisit.MainScreen + "/maoxian");
        // Leaving drops the page, and the adventure tab's control takes its place.
        Assert.Null(run.MainUI().mXunlianPage);
        Assert.NotNull(run.MainUI().mGateControl);
    }

    /// <summary>The town's 训练 tab, through its button.</summary>
    private static SodierXunlian OpenTab(ClientRun run)
    {
        // The tab is ready after two steps. Its button is off while it is open, and the checks
        // here make a failed switch show up before the test's own.
        run.Ui.Click(TownVisit.MainScreen + "/xuanlian");
        run.Host.Step(2);
        var main = run.MainUI();
        Assert.Equal(TownPages.XunlianPageID, main.mCurTabResID);
        Assert.False(main.mXunlianBtn!.Interactable);
        return Assert.IsType<SodierXunlian>(main.mXunlianPage);
    }

    /// <summary>
    /// Searches the whole canvas, so the texts are found wherever they hang. A text that has ended
    /// is no longer in the result.
    /// </summary>
    private static List<RaceLiveupTip> LiveupTips(ClientRun run) =>
        run.Require("UICanvas").GetComponentsInChildren<RaceLiveupTip>();
}
