/*
 * Puts the game's own server in front of a database or folder it cannot use and follows the alert
 * the player gets. TryStart returns the problem, StartWithOwnServer passes it to the client, and
 * ShownAlert waits for the dialog, whose first button tries again and whose second quits. The two
 * tests that recover finish with a login to town, which proves that the server really runs. The
 * last test uses a separate server on a small mounted disk and fills it during play.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Reconnect;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.EndToEnd.Tests.App;

/// <summary>
/// A data folder the game's own server cannot use is explained over the login screen, naming the folder;
/// nothing is moved until the player chooses it, and a fixed folder lets the game go on without a restart.
/// </summary>
public sealed class DataFolderAlertTests
{
    [Fact]
    public async Task A_damaged_database_is_set_aside_only_when_the_player_chooses_and_a_new_role_starts()
    {
        var device = ClientRun.NewDevice();
        await using var embedded = new EmbeddedServer(device);
        // The server has not run yet, so the test makes the folder itself before it can write the
        // file.
        Directory.CreateDirectory(Path.GetDirectoryName(embedded.DatabasePath)!);
        // The known bytes let the test prove later that the file was kept unchanged, not merely
        // that some file exists.
        var garbled = Enumerable.Repeat((byte)0x5A, 8192).ToArray();
        File.WriteAllBytes(embedded.DatabasePath, garbled);

        var problem = embedded.TryStart();
        Assert.Equal(DataFolderFault.Damaged, problem?.Fault);
        using var run = ClientRun.StartWithOwnServer(embedded, device, problem);
        var dialog = ShownAlert(run);
        Assert.Contains(embedded.DatabasePath, run.InWorld(() => dialog.FindText("bg/question")!.Value));
        // Starting the server and showing the alert must leave the damaged file as it was.
        Assert.Equal(garbled, File.ReadAllBytes(embedded.DatabasePath));

        run.Ui.Click(dialog.Find("button1")!.GameObject);
        run.Host.Step();

        Assert.False(run.IsShown(DataFolderAlert.ObjectName));
        // The old database stays in the same folder under a new name, and exactly one such copy is
        // expected.
        var kept = Directory.GetFiles(Path.GetDirectoryName(embedded.DatabasePath)!, EmbeddedServer.FileName + ".damaged-*");
        Assert.Equal(garbled, File.ReadAllBytes(Assert.Single(kept)));
        run.Agree();
        run.LogInToTown();
    }

    [Fact]
    public async Task A_folder_that_cannot_be_used_is_named_and_retrying_after_the_fix_goes_on()
    {
        var device = ClientRun.NewDevice();
        await using var embedded = new EmbeddedServer(device);
        string serverFolder = Path.GetDirectoryName(embedded.DatabasePath)!;
        // A plain file at this path keeps the folder from being created, so the server cannot
        // start.
        File.WriteAllText(serverFolder, "a file where the folder belongs");

        using var run = ClientRun.StartWithOwnServer(embedded, device, embedded.TryStart());
        var dialog = ShownAlert(run);
        Assert.Contains(serverFolder, run.InWorld(() => dialog.FindText("bg/question")!.Value));

        // Not fixed yet: the question comes back.
        run.Ui.Click(dialog.Find("button1")!.GameObject);
        // The alert is looked up again after the failed retry, so the next click goes to the
        // dialog now on screen.
        dialog = ShownAlert(run);

        File.Delete(serverFolder);
        run.Ui.Click(dialog.Find("button1")!.GameObject);
        run.Host.Step();
        Assert.False(run.IsShown(DataFolderAlert.ObjectName));
        // The retry itself started the server; the client was never restarted.
        Assert.NotNull(embedded.Running);
        run.Agree();
        run.LogInToTown();
    }

    [Fact]
    public async Task Quitting_from_the_alert_ends_the_game()
    {
        var device = ClientRun.NewDevice();
        await using var embedded = new EmbeddedServer(device);
        File.WriteAllText(Path.GetDirectoryName(embedded.DatabasePath)!, "a file where the folder belongs");

        using var run = ClientRun.StartWithOwnServer(embedded, device, embedded.TryStart());
        run.Ui.Click(ShownAlert(run).Find("button2")!.GameObject);

        Assert.True(run.Host.World.App.QuitRequested);
    }

    [Fact]
    public async Task A_full_disk_in_play_leads_to_the_login_screen_with_the_cause_and_no_reconnect_loop()
    {
        using var mount = ScratchMount.TryMount("size=8m");
        if (mount is null) return; // mounting needs privileges this machine does not give
        string database = Path.Combine(mount.Path, "game.db");
        // Port 0 lets the system pick a free port, which the client then reads from the endpoint.
        await using var server = GameServer.Start(new ServerSettings { Port = 0, DatabasePath = database });
        using var run = ClientRun.Start((ushort)server.Endpoint.Port);
        run.Agree();
        run.LogInToTown();
        // The disk is filled only after the login, whose own writes still need space.
        var full = mount.FillUpUnderJournal(database);

        run.InWorld(() => Main.mNetMgr).SendMsg(new C2S_Request_Liveup_Race { raceID = 3 }, SnLen.SMALL_MSG_LEN);

        run.RunUntil(() => run.Layer is LoginUILayer && run.Tips().Contains(ServerNotice.StorageFaultText));
        var reconnect = run.InWorld(() => Main.mNetMgr).GetComponent<ReconnectMgr>()!;
        // Three seconds of real time pass while frames keep running, so a reconnect that starts
        // late would be caught as well.
        var until = TimeProvider.System.GetUtcNow().AddSeconds(3);
        run.RunUntil(() => TimeProvider.System.GetUtcNow() > until);
        Assert.False(reconnect.IsReconnecting);
        Assert.Equal(0, reconnect.mAttempt);

        // Releasing the space is enough: the same server accepts the login without a restart.
        full.Dispose();
        run.LogInToTown();
    }

    private static Transform ShownAlert(ClientRun run)
    {
        Transform? dialog = null;
        // The object, its component and its dialog may each be missing in the first frames, and a
        // null at any point just means waiting on. The last value found is kept in the captured
        // variable.
        run.RunUntil(() => (dialog = run.InWorld(() => GameObject.Find(DataFolderAlert.ObjectName)?.GetComponent<DataFolderAlert>()?.mDialog?.Transform)) is not null);
        // One more frame runs before the caller reads or clicks the dialog.
        run.Host.Step();
        return dialog!;
    }
}
