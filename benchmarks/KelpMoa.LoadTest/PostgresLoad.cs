using Npgsql;

namespace KelpMoa.LoadTest;

/// <summary>
/// What the shared PostgreSQL did during a phase: commits of the database from its statistics view, and the
/// CPU time of its postmaster and every process it started (the backends serving the nodes), read from /proc.
/// </summary>
public sealed class PostgresLoad
{
    private static readonly double _ticksPerSecond = 100; // USER_HZ on Linux

    private readonly string _connection;
    private readonly int _postmaster;
    private readonly long _commitsAtStart;
    private readonly long _ticksAtStart;
    private readonly DateTime _startedAt = DateTime.UtcNow;

    private PostgresLoad(string connection, int postmaster, long commits)
    {
        _connection = connection;
        _postmaster = postmaster;
        _commitsAtStart = commits;
        _ticksAtStart = FamilyTicks(postmaster);
    }

    public static async Task<PostgresLoad> StartAsync(string connection)
    {
        await using var db = new NpgsqlConnection(connection);
        await db.OpenAsync();
        await using var pid = new NpgsqlCommand("SELECT pg_backend_pid()", db);
        int backend = (int)(await pid.ExecuteScalarAsync())!;
        return new PostgresLoad(connection, ParentOf(backend), await CommitsAsync(db));
    }

    public async Task<string> LineAsync()
    {
        await using var db = new NpgsqlConnection(_connection);
        await db.OpenAsync();
        long commits = await CommitsAsync(db) - _commitsAtStart;
        double seconds = (DateTime.UtcNow - _startedAt).TotalSeconds;
        double cpu = (FamilyTicks(_postmaster) - _ticksAtStart) / _ticksPerSecond;
        return $"postgresql: {commits / seconds:F0} commits/s, {cpu / seconds:F2} cores busy ({cpu:F1} CPU s over {seconds:F1} s)";
    }

    private static async Task<long> CommitsAsync(NpgsqlConnection db)
    {
        // The statistics snapshot is per transaction; clearing it reads the counters as they stand.
        await using var clear = new NpgsqlCommand("SELECT pg_stat_clear_snapshot()", db);
        await clear.ExecuteNonQueryAsync();
        await using var read = new NpgsqlCommand("SELECT xact_commit FROM pg_stat_database WHERE datname = current_database()", db);
        return (long)(await read.ExecuteScalarAsync())!;
    }

    /// <summary>User and system ticks of the postmaster and its children (backends, writers, the WAL writer).</summary>
    private static long FamilyTicks(int postmaster)
    {
        long ticks = 0;
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out int pid) || Stat(pid) is not { } fields)
            {
                continue;
            }

            if (pid == postmaster || int.Parse(fields[1]) == postmaster)
            {
                ticks += long.Parse(fields[11]) + long.Parse(fields[12]);
            }
        }

        return ticks;
    }

    private static int ParentOf(int pid) =>
        Stat(pid) is { } fields ? int.Parse(fields[1]) : throw new InvalidOperationException("PostgreSQL is not on this machine");

    /// <summary>The fields of /proc/PID/stat after the command name (state first), or null when the process is gone.</summary>
    private static string[]? Stat(int pid)
    {
        try
        {
            string line = File.ReadAllText("/proc/" + pid + "/stat");
            return line[(line.LastIndexOf(')') + 2)..].Split(' ');
        }
        catch (IOException)
        {
            return null;
        }
    }
}
