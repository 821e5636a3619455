/*
 * Starts the built server executable as a child process and judges it by exit code, output, files
 * and systemd messages. Most tests go through RunAsync, which builds the start information, runs
 * the program to its end and returns the code with both output streams. The systemd test instead
 * keeps the process running and listens on a Unix datagram socket for its notices. Across these
 * tests 0 means success, 1 a command or start that failed, and 2 a wrong command line.
 */
using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using KelpMoa.Protocol;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>The server program as an operator starts it, from the folder the build put it in.</summary>
public sealed class ServerProgramTests
{
    /// <summary>
    /// Besides three exact lines, each listed option is checked against the naming rule:
    /// --metrics-bind must come with KELPMOA_METRICS_BIND. An option added without its matching
    /// variable name fails here.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_lists_every_option_with_its_variable_and_default_and_exits_0(string flag)
    {
        var (code, output) = await RunAsync(flag);

        Assert.Equal(0, code);
        Assert.Contains("  --metrics-bind                  KELPMOA_METRICS_BIND, default 127.0.0.1\n", output);
        Assert.Contains("  --port                          KELPMOA_PORT, default 9910\n", output);
        Assert.Contains("  --pg                            KELPMOA_PG, default none\n", output);
        var options = output.Split('\n').Where(line => line.StartsWith("  --", StringComparison.Ordinal)).Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        // Assert.All passes on an empty list, so this count makes sure the filter found the
        // options.
        Assert.True(options.Count > 20);
        // The help puts a comma right behind the variable, and splitting on spaces leaves it on
        // the name.
        Assert.All(options, option => Assert.Equal("KELPMOA_" + option[0][2..].ToUpperInvariant().Replace('-', '_') + ",", option[1]));
    }

    [Fact]
    public async Task Version_prints_the_program_and_its_version_and_a_wrong_option_points_to_help()
    {
        // The \S* admits a suffix behind the three numbers, such as a pre-release label.
        Assert.Matches(@"^KelpMoa\.Server \d+\.\d+\.\d+\S*\n$", (await RunAsync("--version")).Output);

        var (code, output) = await RunAsync("--colour", "blue");
        Assert.Equal((2, "unknown option --colour\nKelpMoa.Server --help lists the options\n"), (code, output));
    }

    /// <summary>
    /// The commands run in processes of their own while the test server holds the same database
    /// open. Entering stage one first gives the role a stage and layer of 1 to find in the list.
    /// </summary>
    [Fact]
    public async Task Support_commands_read_a_live_servers_database_beside_it_and_the_server_goes_on()
    {
        await using var server = TestServer.Start();
        var (client, _) = await server.NewPlayerAsync();
        await using var _c = client;
        await StageOne.EnterAsync(client);
        string id = client.RoleId.ToString();

        var (code, list) = await RunAsync("list-roles", "--db", server.DatabasePath);
        Assert.Equal(0, code);
        var lines = list.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("role_id\tname\tstage\tlayer\tfurthest_reached_utc\tlast_seen_utc", lines[0]);
        // The new database has one player, so exactly one row may follow the heading.
        var row = Assert.Single(lines[1..]).Split('\t');
        Assert.Equal((id, "1", "1"), (row[0], row[2], row[3]));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", row[4]);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\dZ$", row[5]);

        (code, string json) = await RunAsync("show-role", id, "--db", server.DatabasePath);
        Assert.Equal(0, code);
        var shown = JsonDocument.Parse(json).RootElement;
        // Both commands must agree on the name: row[1] comes from the list, NickName from the
        // JSON.
        Assert.Equal((client.RoleId, row[1]), (shown.GetProperty("RoleId").GetUInt32(), shown.GetProperty("NickName").GetString()));
        Assert.Equal((1, "show-role: no role 99999\n"), await RunAsync("show-role", "99999", "--db", server.DatabasePath));

        string backup = Path.Combine(server.Folder, "backup.db");
        Assert.Equal(0, (await RunAsync("backup", backup, "--db", server.DatabasePath)).Code);
        // The same target a second time must fail, so an existing backup is not overwritten.
        Assert.Equal(1, (await RunAsync("backup", backup, "--db", server.DatabasePath)).Code);

        // The server took no notice: its role still answers, and the copy holds what it had acknowledged.
        await client.SendAsync(new C2S_Update_Shiqi_Num { shiqiNum = 25 });
        await client.NextAsync<S2CD_Update_Role_Map_Info>();
        // Opening the copy through the server's own store shows that the backup is a usable
        // database and not just a file.
        using var copy = new SqliteGameStore(backup);
        Assert.Equal(1, (await copy.LoadRoleAsync(client.RoleId))!.Progress.Gate);
    }

    /// <summary>
    /// Opening a SQLite path can create the file, so a mistyped --db could leave an empty database
    /// behind. The command must report the path instead, and the file must still be absent
    /// afterwards.
    /// </summary>
    [Fact]
    public async Task Support_commands_create_no_database_where_there_is_none_and_send_PostgreSQL_backups_to_pg_dump()
    {
        string missing = Path.Combine(Path.GetTempPath(), "kelpmoa-none-" + Guid.NewGuid().ToString("N") + ".db");

        var (code, output) = await RunAsync("list-roles", "--db", missing);
        Assert.Equal((1, "list-roles: no database at " + missing + "\n"), (code, output));
        Assert.False(File.Exists(missing));
        Assert.Contains("pg_dump", (await RunAsync("backup", "copy.sql", "--pg", "Host=localhost;Database=kelpmoa")).Output);
        // show-role without a role id is a usage error, so it gives 2 and not 1.
        Assert.Equal(2, (await RunAsync("show-role")).Code);
    }

    /// <summary>
    /// Plays systemd's part: it owns the socket, names it in the child's environment, and expects
    /// one notice at the start and one after SIGTERM. The exit code must then be 0, so a drain
    /// counts as a normal end.
    /// </summary>
    [Fact]
    public async Task Under_systemd_the_program_says_ready_once_listening_and_stopping_when_it_drains()
    {
        string folder = Directory.CreateTempSubdirectory("kelpmoa-notify-").FullName;
        using var systemd = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        // Bound before the program starts, because a datagram sent to a path with no socket is
        // lost.
        systemd.Bind(new UnixDomainSocketEndPoint(Path.Combine(folder, "notify")));
        // Port 0 lets the system choose a free port, which is why only the start of the READY text
        // is compared.
        var start = Start("--port", "0", "--db", Path.Combine(folder, "game.db"));
        start.Environment[SystemdNotifier.Variable] = Path.Combine(folder, "notify");
        using var server = Process.Start(start)!;
        try
        {
            Assert.StartsWith("READY=1\nSTATUS=listening on 127.0.0.1:", await ReceiveAsync(systemd));
            using (var terminate = Process.Start("kill", ["-TERM", server.Id.ToString()]))
                await terminate.WaitForExitAsync();

            Assert.StartsWith("STOPPING=1\n", await ReceiveAsync(systemd));
            await server.WaitForExitAsync(new CancellationTokenSource(TimeSpan.FromSeconds(30)).Token);
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            // Reached with the process still running when an assertion failed or a wait ran out.
            // It must not outlive the test.
            if (!server.HasExited)
                server.Kill();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_damaged_or_denied_database_stops_the_program_with_the_cause_and_leaves_the_file_be()
    {
        // On Unix, CreateTempSubdirectory gives access to the current user alone, which is what
        // denies the folder to the other user in the second half.
        string folder = Directory.CreateTempSubdirectory("kelpmoa-faulty-").FullName;
        try
        {
            string garbled = Path.Combine(folder, "garbled.db");
            File.WriteAllText(garbled, new string('x', 8192));
            var (code, output) = await RunAsync("--port", "0", "--db", garbled);
            Assert.Equal(1, code);
            Assert.Contains("cannot start: the database " + garbled + " is damaged", output);
            // Stack trace lines begin this way, so the operator must get the cause without a
            // trace.
            Assert.DoesNotContain("   at ", output);
            // A start that fails must not repair, replace or empty the file, which may be the
            // operator's only copy.
            Assert.Equal(new string('x', 8192), File.ReadAllText(garbled));

            // Root may write anywhere: the folder is denied to another user.
            if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return;
            (code, output) = await RunProgramAsync("runuser", "-u", "nobody", "--", ServerProgram, "--port", "0", "--db", Path.Combine(folder, "game.db"));
            Assert.Equal(1, code);
            Assert.Contains("cannot start: this user may not write " + folder, output);
            // Lack of permission must not be reported as a database held by another process.
            Assert.DoesNotContain("in use", output);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Notify returns null when there is nothing to report and a text when sending failed, so a
    /// missing systemd does not throw. The leading @ stands for the zero byte that begins an
    /// abstract socket name on Linux.
    /// </summary>
    [Fact]
    public void The_notifier_reaches_an_abstract_socket_and_without_one_sends_nothing()
    {
        string name = "kelpmoa-notify-" + Guid.NewGuid().ToString("N");
        using var systemd = new Socket(AddressFamily.Unix, SocketType.Dgram, ProtocolType.Unspecified);
        systemd.Bind(new UnixDomainSocketEndPoint("\0" + name));

        Assert.Null(new SystemdNotifier("@" + name).Notify("READY=1", "two\nlines"));
        var received = new byte[256];
        // Newlines separate the fields of a notice, so the one inside the status must become a
        // space or "lines" would be read as a field of its own.
        Assert.Equal("READY=1\nSTATUS=two lines", Encoding.UTF8.GetString(received, 0, systemd.Receive(received)));
        Assert.Null(new SystemdNotifier(null).Notify("READY=1", "nowhere"));
        Assert.Contains("not sent", new SystemdNotifier("/nonexistent/notify").Notify("READY=1", "nowhere"));
    }

    /// <summary>
    /// One receive returns one datagram, so a notice is neither split nor joined to the next. A
    /// notice that does not come ends in a TimeoutException after 60 s.
    /// </summary>
    private static async Task<string> ReceiveAsync(Socket socket)
    {
        var received = new byte[512];
        int length = await socket.ReceiveAsync(received).WaitAsync(TimeSpan.FromSeconds(60));
        return Encoding.UTF8.GetString(received, 0, length);
    }

    private static string ServerProgram => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KelpMoa.Server.exe" : "KelpMoa.Server");

    private static ProcessStartInfo Start(params string[] args) => StartProgram(ServerProgram, args);

    private static ProcessStartInfo StartProgram(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        // ArgumentList takes each argument whole, so paths with spaces need no quoting.
        foreach (string arg in args)
            start.ArgumentList.Add(arg);

        return start;
    }

    /// <summary>Runs the program with <paramref name="args"/>; standard output and error together.</summary>
    internal static Task<(int Code, string Output)> RunAsync(params string[] args) => RunAsync(Start(args));

    private static Task<(int Code, string Output)> RunProgramAsync(string program, params string[] args) => RunAsync(StartProgram(program, args));

    /// <summary>
    /// Waits for the program to end by itself, so it suits commands and failed starts. A program
    /// that runs past 60 s makes the wait throw.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(ProcessStartInfo start)
    {
        using var process = Process.Start(start)!;
        // Closing the input gives a program that reads it an immediate end instead of a wait.
        process.StandardInput.Close();
        // Both streams are read while the program runs. Waiting for the exit first could hang,
        // since a full pipe blocks the writer.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(bound.Token);
        // Standard output comes first and standard error after it, whatever the order in which
        // they were written.
        return (process.ExitCode, (await output) + (await error));
    }
}
