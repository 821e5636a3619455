using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.EndToEnd.Tests.Town;
using KelpMoa.Server.Game;

namespace KelpMoa.EndToEnd.Tests.Adventure;

/// <summary>A role standing inside stage 1 when it logs in, so the map opens straight from the loading screen.</summary>
internal static class MapVisit
{
    public const string Map = "UICanvas/MaoxianUIPanel/";

    /// <summary>Seeds the run at <paramref name="layerIndex"/> (adjusted by <paramref name="change"/>), logs in and waits for the map's cells.</summary>
    public static ClientRun LogInInside(LocalServer server, int layerIndex, Action<RoleState>? change = null, string? packagedFolder = null, ushort? port = null,
        TimeProvider? wallClock = null)
    {
        var run = SeededRole.StartOnDevice(server, role =>
        {
            role.Run = new StagePlanner(SeededRole.Content, new RandomSource(layerIndex)).Start(role, role.GateRecode)!;
            role.Run.LayerIndex = layerIndex;
            change?.Invoke(role);
        }, packagedFolder, port, wallClock);
        try
        {
            run.Ui.Click("UICanvas/LoginUI/logo/Button");
            run.RunUntil(() => run.Layer is MaoxianUIContr { mCurDige: not null }, 30);
            Settle(run);
            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    public static MaoxianUIContr MapOf(this ClientRun run) => Assert.IsType<MaoxianUIContr>(run.Layer);

    /// <summary>Lets tweens and the reports of the last step finish.</summary>
    public static void Settle(ClientRun run) => run.Host.RunFor(0.6f);

    /// <summary>Throws <paramref name="face"/> with the remote-control die, through its face-choice dialog.</summary>
    public static void ThrowRemote(this ClientRun run, int face)
    {
        run.Ui.Click(Map + "yaokong");
        var chooser = Assert.IsType<ShaiziSelectDlg>(run.Layer!.dlgMgr.Peek());
        run.Host.Step();
        run.Ui.Click(chooser.Transform.GetPath() + "/dian" + face);
    }

    /// <summary>Runs until the top dialog of the map is a <typeparamref name="T"/>.</summary>
    public static T WaitForDialog<T>(this ClientRun run) where T : BaseDialog
    {
        run.RunUntil(() => run.Layer is { dlgMgr.Count: > 0 } layer && layer.dlgMgr.Peek() is T);
        run.Host.Step();
        return (T)run.Layer!.dlgMgr.Peek();
    }

    /// <summary>Runs until the roll (or challenge) button works again with no dialog open.</summary>
    public static void WaitForDice(this ClientRun run)
    {
        var map = run.MapOf();
        run.RunUntil(() => map.dlgMgr.Count == 0 && (map.normBtn!.Interactable && map.normBtn.GameObject.ActiveSelf ||
                                                     map.tiaozhanBtn!.Interactable && map.tiaozhanBtn.GameObject.ActiveSelf));
    }
}
