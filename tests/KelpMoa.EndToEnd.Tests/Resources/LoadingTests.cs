/*
 * Exercises the loading screen in two ways. Some tests go through a real login with a packaged
 * file missing or a server that withholds the role data, and read the message and percentage
 * shown. Others call the resource manager's preload directly with a ProgressProbe in place of the
 * screen, which records the shares, completions and failures it is told of. Both rely on the
 * static Main, so a ClientRun must be started first.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Tables;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.EndToEnd.Tests.Resources;

/// <summary>What the loading screen does when a step cannot finish, and the steps that need no work.</summary>
public sealed class LoadingTests
{
    private const string Screen = "UICanvas/LodingPanel/";

    [Fact]
    public async Task A_table_that_cannot_be_read_is_named_on_screen_with_a_way_back_to_login()
    {
        await using var server = LocalServer.Start();
        using var run = LogInUntilLoadingFails(server, "configdata", "shibing.xml");

        Assert.Equal("配置表读取失败：shibing.xml", run.Ui.Text(Screen + "TextTip"));
        Assert.NotEqual("100", run.Ui.Text(Screen + "TextJindu"));
        run.Ui.Click(Screen + "fanhui");
        run.Host.Step();
        Assert.IsType<LoginUILayer>(run.Layer);
        // Going back must also drop the connection made at login, so that the next login starts
        // from a clean one.
        Assert.False(Main.mNetMgr.net.IsConnected);
    }

    [Fact]
    public void Role_data_that_never_comes_ends_the_wait_with_a_message()
    {
        using var server = new SilentRoleServer();
        // The clock stands still unless advanced, so the timeout cannot expire while the client is
        // still logging in.
        var wallClock = new FakeTimeProvider();
        using var run = ClientRun.Start(server.Port, wallClock: wallClock);
        run.Agree();
        run.Ui.Click("UICanvas/LoginUI/logo/Button");
        // Waits until loading has moved past its first item without failing, which is where it is
        // left waiting for the role data.
        run.RunUntil(() => run.Layer is LoadingLayer { mFailure: null, loadingItemInd: > 0 });

        wallClock.Advance(TimeSpan.FromSeconds(LoadingLayer.RoleInfoTimeoutSeconds - 1));
        run.Host.Step();
        Assert.Null(((LoadingLayer)run.Layer!).mFailure);
        // Brackets the limit: one second short of it nothing has failed, and two more seconds put
        // the wait one second past it.
        wallClock.Advance(TimeSpan.FromSeconds(2));
        run.Host.Step();

        Assert.Equal("角色数据接收超时，请检查网络后重新登录", run.Ui.Text(Screen + "TextTip"));
        Assert.Equal("10", run.Ui.Text(Screen + "TextJindu"));
        Assert.True(run.IsShown(Screen + "fanhui"));
    }

    [Fact]
    public void Going_to_town_with_its_resources_cached_opens_the_town_at_once_with_a_full_bar()
    {
        using var run = ClientRun.Start(serverPort: 1);
        Main.mConfig.LoadAll(PackagedLayout.DefaultPackagedFolder);
        // With every main resource already cached, the preload below has nothing left to load.
        foreach (var id in ResouceMgr.MainResIDs) Main.mResMgr.getResByID(id);

        var loading = new ProgressProbe();
        Main.mResMgr.LoadAllMainRes(Main.mConfig, loading, 80);
        // No frame has run since the call, so the step must have been completed inside it, once
        // and without adding progress.
        Assert.Equal((0f, 1), (loading.Added, loading.Next));
    }

    [Fact]
    public void Preloading_shares_its_part_among_the_ids_it_still_has_to_load()
    {
        using var run = ClientRun.Start(serverPort: 1);
        Main.mConfig.LoadAll(PackagedLayout.DefaultPackagedFolder);
        // Caches one of the ids beforehand, so it must not receive a share.
        Main.mResMgr.getResByID(ResouceMgr.BlockFullPanelID);

        var loading = new ProgressProbe();
        Main.mResMgr.LoadAllMainRes(Main.mConfig, loading, 80);
        run.Host.RunUntil(() => loading.Next == 1, 2f);
        // The remaining id takes the whole 80 in one call; divided between two ids it would arrive
        // as 40 and 40.
        Assert.Equal([80f], loading.Shares);
        Assert.NotNull(Main.mResMgr.mResTables[ResouceMgr.MainUIPanelID]);
    }

    [Fact]
    public void A_preload_that_takes_over_one_under_way_gets_every_resource_and_the_replaced_listener_hears_no_more()
    {
        using var run = ClientRun.Start(serverPort: 1);
        Main.mConfig.LoadAll(PackagedLayout.DefaultPackagedFolder);

        var replaced = new ProgressProbe();
        var current = new ProgressProbe();
        Main.mResMgr.LoadAllMaoxianRes(Main.mConfig, 1, replaced, 90);
        // One frame gets the first preload under way, so the second call really interrupts it.
        run.Host.Step();
        Main.mResMgr.LoadAllMaoxianRes(Main.mConfig, 1, current, 90);
        // Stops on a failure too, so that the assertion on Failed reports the ids instead of the
        // wait running out.
        run.Host.RunUntil(() => current.Next == 1 || current.Failed.Count > 0, 5f);
        // Gives the replaced preload further frames in which a late completion would show up.
        run.Host.Step(10);

        Assert.Empty(current.Failed);
        Assert.Equal(1, current.Next);
        Assert.All(ResouceMgr.MaoxianResIDs, id => Assert.NotNull(Main.mResMgr.mResTables[id]));
        Assert.Equal(0, replaced.Next);
    }

    [Fact]
    public async Task A_town_resource_whose_bundle_is_missing_stops_the_load_and_says_so()
    {
        await using var server = LocalServer.Start();
        using var run = LogInUntilLoadingFails(server, "ui", "mainuipanel");

        Assert.Equal("资源加载失败：1000", run.Ui.Text(Screen + "TextTip"));
        Assert.Equal("20", run.Ui.Text(Screen + "TextJindu"));
        Assert.True(run.IsShown(Screen + "fanhui"));
    }

    [Fact]
    public void The_bar_never_passes_100()
    {
        using var run = ClientRun.Start(serverPort: 1);
        var layer = Main.mLayerMgr.CreateNewLayer<LoadingLayer>(Main.mResMgr.TryLoadLoadingPanel()!, LoadingLayer.LayerName);
        layer.SetLoadingType(-1, isLoginLoading: true);
        layer.AddPer(70);
        // The sum would be 140, so the second call must be cut off at 100.
        layer.AddPer(70);
        Assert.Equal(100f, layer.curPer);
    }

    /// <summary>Logs in with one packaged file gone and waits for the loading screen to give up.</summary>
    private static ClientRun LogInUntilLoadingFails(LocalServer server, params string[] missingFile)
    {
        // The file is deleted from a copy, which leaves the packaged folder used by other tests
        // intact.
        var packaged = PackagedCopy.Create();
        File.Delete(Path.Combine([packaged, .. missingFile]));
        var run = ClientRun.Start(server.Port, packagedFolder: packaged);
        // On success the caller owns the run and disposes it. If a step throws, the caller never
        // receives it, so it is disposed here before the exception goes on.
        try
        {
            run.Agree();
            run.Ui.Click("UICanvas/LoginUI/logo/Button");
            run.RunUntil(() => run.Layer is LoadingLayer { mFailure: not null });
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    private sealed class ProgressProbe : IPreloadListener
    {
        public List<float> Shares { get; } = [];

        public float Added => Shares.Sum();

        public int Next { get; private set; }

        public List<int> Failed { get; } = [];

        public void AddPer(float oneTaskPer) => Shares.Add(oneTaskPer);

        public void NextLoadItem() => Next++;

        public void OnPreloadFailed(int resID) => Failed.Add(resID);
    }
}
