using System.Data.Common;

namespace KelpMoa.Server.Storage;

/// <summary>How many new accounts one address and the whole game may make within one window.</summary>
public sealed record CreationLimits(int PerAddress, int Overall, TimeSpan Window);

public enum CreationLimit
{
    None,
    PerAddress,
    Overall,
}

/// <summary>
/// What counting one new account found: <see cref="CreationLimit.None"/> when it was counted, else the
/// limit reached, whether this address was refused before in its window, and when the window that
/// refused it ends.
/// </summary>
public readonly record struct CreationCount(CreationLimit Reached, bool RefusedBefore = false, DateTimeOffset RefusedUntil = default)
{
    public bool Allowed => Reached == CreationLimit.None;
}

/// <summary>
/// How both stores count new accounts, in the database, so every server on it sees the same counts. A
/// window starts with the first creation (or refusal) of its scope and lasts one window length. Each
/// take is one statement that adds one only while the window has room (or starts the window anew), so
/// counts made at once on any number of servers never pass a limit; a take of the address that the
/// whole game's window then refuses is given back. Ended windows are deleted once the whole game's
/// window starts anew.
/// </summary>
internal static class CreationWindows
{
    /// <summary>The scope of the whole game's count; never an address.</summary>
    public const string ServerScope = "*";

    private const string Ended = "creation_windows.started_at <= @expired";

    // No row comes back when the window is full.
    private const string Take =
        "INSERT INTO creation_windows (scope, started_at, taken, refused) SELECT @scope, @now, 1, 0 WHERE @limit > 0 " +
        "ON CONFLICT (scope) DO UPDATE SET " +
        "started_at = CASE WHEN " + Ended + " THEN @now ELSE creation_windows.started_at END, " +
        "taken = CASE WHEN " + Ended + " THEN 1 ELSE creation_windows.taken + 1 END, " +
        "refused = CASE WHEN " + Ended + " THEN 0 ELSE creation_windows.refused END " +
        "WHERE " + Ended + " OR creation_windows.taken < @limit RETURNING taken";

    private const string GiveBack = "UPDATE creation_windows SET taken = taken - 1 WHERE scope = @scope";

    private const string Read = "SELECT scope, started_at, refused FROM creation_windows WHERE scope = @address OR scope = @server";

    private const string MarkRefused =
        "INSERT INTO creation_windows (scope, started_at, taken, refused) VALUES (@address, @now, 0, 1) " +
        "ON CONFLICT (scope) DO UPDATE SET refused = 1";

    private const string Sweep = "DELETE FROM creation_windows WHERE started_at <= @expired";

    /// <summary>Counts in a transaction of its own on <paramref name="connection"/>, which nothing else uses meanwhile.</summary>
    public static async Task<CreationCount> CountAsync(DbConnection connection, string address, CreationLimits limits, DateTimeOffset now)
    {
        long at = now.ToUnixTimeMilliseconds();
        long expired = at - (long)limits.Window.TotalMilliseconds;
        CreationCount count;
        bool gameWindowStarted = false;
        await using (var transaction = await connection.BeginTransactionAsync())
        {
            long? own = await TakeAsync(transaction, address, limits.PerAddress, at, expired);
            long? all = own is null ? null : await TakeAsync(transaction, ServerScope, limits.Overall, at, expired);
            if (all is not null)
            {
                count = new CreationCount(CreationLimit.None);
                gameWindowStarted = all == 1;
            }
            else
            {
                if (own is not null)
                {
                    await RunAsync(transaction, GiveBack, ("@scope", address));
                }

                count = await RefuseAsync(transaction, address, own is null ? CreationLimit.PerAddress : CreationLimit.Overall, limits, at);
            }

            await transaction.CommitAsync();
        }

        if (gameWindowStarted)
        {
            // Outside the count's transaction, so it waits for no take that holds the whole game's row.
            using var sweep = RoleQueries.Command(connection, null, Sweep, ("@expired", expired));
            await sweep.ExecuteNonQueryAsync();
        }

        return count;
    }

    private static async Task<long?> TakeAsync(DbTransaction transaction, string scope, int limit, long now, long expired)
    {
        using var command = RoleQueries.Command(transaction.Connection!, transaction, Take,
            ("@scope", scope), ("@now", now), ("@expired", expired), ("@limit", limit));
        return await command.ExecuteScalarAsync() is { } taken ? Convert.ToInt64(taken) : null;
    }

    private static async Task<CreationCount> RefuseAsync(DbTransaction transaction, string address, CreationLimit reached, CreationLimits limits, long now)
    {
        bool refusedBefore = false;
        long refusingStart = now;
        string refusing = reached == CreationLimit.PerAddress ? address : ServerScope;
        using (var read = RoleQueries.Command(transaction.Connection!, transaction, Read, ("@address", address), ("@server", ServerScope)))
        using (var rows = await read.ExecuteReaderAsync())
        {
            while (await rows.ReadAsync())
            {
                string scope = rows.GetString(0);
                refusedBefore |= scope == address && Convert.ToInt32(rows.GetValue(2)) != 0;
                refusingStart = scope == refusing ? Convert.ToInt64(rows.GetValue(1)) : refusingStart;
            }
        }

        await RunAsync(transaction, MarkRefused, ("@address", address), ("@now", now));
        return new CreationCount(reached, refusedBefore, DateTimeOffset.FromUnixTimeMilliseconds(refusingStart) + limits.Window);
    }

    private static async Task RunAsync(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = RoleQueries.Command(transaction.Connection!, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }
}
