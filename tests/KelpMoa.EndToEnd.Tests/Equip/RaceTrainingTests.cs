using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Client.Town;
using KelpMoa.Engine;

namespace KelpMoa.EndToEnd.Tests.Equip;

public sealed class RaceTrainingTests : LocalServerTests
{
    private const int TrainingPageID = 1145;

    [Fact]
    public void Training_pays_the_level_and_too_little_gold_is_told_and_changes_nothing()
    {
        using var run = TownVisit.LogIn(Server);
        var page = PlaceInTabs(run);
        var path = page.Transform.GetPath();
        Assert.Equal(1, page.curIndex);
        Assert.Equal("獭族士兵", run.Ui.Text(path + "/xiangxi/shuxing/zhongzuming"));
        Assert.Equal("150", run.Ui.Text(path + "/jinbi/txjjsjs"));
        Assert.False(page.raceBtns[0]!.Interactable);

        run.Ui.Click(path + "/zhongzu/mao");
        Assert.Equal(2, page.curIndex);
        Assert.True(page.raceBtns[0]!.Interactable);
        run.Ui.Click(path + "/zhongzu/ta");

        run.Ui.Click(path + "/shengji");
        run.RunUntil(() => run.Ui.Text(path + "/zhongzu/ta/dengji1") == "2");
        Assert.Equal("40", run.Ui.Text(path + "/xiangxi/shengming/shuzhi"));
        Assert.Equal("170", run.Ui.Text(path + "/jinbi/txjjsjs"));
        Assert.Equal("150", run.Ui.Text(TownVisit.MainScreen + "/Imagedfsadffdssfd/jinbi/shu1"));
        Assert.Equal("生命+40", Assert.Single(LiveupTips(run)).mZiTxt);
        Assert.NotNull(page.curLifeTxt!.GameObject.GetComponentInChildren<SpineUIEffect>());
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
            role.RaceLevels[1] = 6;
            role.Gold = 1000;
        });
        var page = PlaceInTabs(run);
        var path = page.Transform.GetPath();
        Assert.Equal("300", run.Ui.Text(path + "/jinbi/txjjsjs"));

        run.Ui.Click(path + "/shengji");
        run.RunUntil(() => LiveupTips(run).Count > 0);

        Assert.Equal("速度+2", Assert.Single(LiveupTips(run)).mZiTxt);
        Assert.Equal("2", run.Ui.Text(path + "/xiangxi/sudu/shuzhi"));
        Assert.Equal("7", run.Ui.Text(path + "/xiangxi/shuxing/dengji"));
        Assert.NotNull(page.curSpeedTxt!.GameObject.GetComponentInChildren<SpineUIEffect>());
        Assert.Null(page.curLifeTxt!.GameObject.GetComponentInChildren<SpineUIEffect>());
        Assert.Equal("700", run.Ui.Text(TownVisit.MainScreen + "/Imagedfsadffdssfd/jinbi/shu1"));
    }

    /// <summary>Places the training page in the main screen's tab container the way a host would.</summary>
    private static SodierXunlian PlaceInTabs(ClientRun run)
    {
        var main = run.MainUI();
        main.ClearCurTabPage();
        var page = EngineObject.Instantiate((GameObject)Main.mResMgr.getResByID(TrainingPageID)!, main.mtabRQ!).AddComponent<SodierXunlian>();
        main.mXunlianPage = page;
        run.Host.Step(2);
        return page;
    }

    private static List<RaceLiveupTip> LiveupTips(ClientRun run) =>
        run.Require("UICanvas").GetComponentsInChildren<RaceLiveupTip>();
}
