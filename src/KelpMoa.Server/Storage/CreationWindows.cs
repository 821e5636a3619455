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
/// The statements both stores count new accounts with, in the database, so every server on it sees the
/// same counts. A window starts with the first creation (or refusal) of its scope and lasts one window
/// length; ended windows are deleted as the next count begins. The caller runs it in one transaction
/// that no other count runs beside.
/// </summary>
internal static class CreationWindows
{
    /// <summary>The scope of the whole game's count; never an address.</summary>
    public const string ServerScope = "*";

    private const string Expire = "DELETE FROM creation_windows WHERE started_at <= @expired";

    private const string Read = "SELECT scope, started_at, taken, refused FROM creation_windows WHERE scope = @address OR scope = @server";

    private const string Upsert = "INSERT INTO creation_windows (scope, started_at, taken, refused) VALUES ";

    private const string Take =
        Upsert + "(@address, @now, 1, 0) ON CONFLICT (scope) DO UPDATE SET taken = creation_windows.taken + 1;" +
        Upsert + "(@server, @now, 1, 0) ON CONFLICT (scope) DO UPDATE SET taken = creation_windows.taken + 1";

    private const string Refuse = Upsert + "(@address, @now, 0, 1) ON CONFLICT (scope) DO UPDATE SET refused = 1";

    /// <summary>
    /// Counts inside <paramref name="transaction"/>; <paramref name="first"/> (statements of the caller's,
    /// such as taking its turn) runs in the same round trip as the first statement.
    /// </summary>
    public static async Task<CreationCount> CountAsync(DbTransaction transaction, string address, CreationLimits limits, DateTimeOffset now, string first = "")
    {
        long at = now.ToUnixTimeMilliseconds();
        var connection = transaction.Connection!;
        using (var expire = RoleQueries.Command(connection, transaction, first + Expire, ("@expired", at - (long)limits.Window.TotalMilliseconds)))
        {
            await expire.ExecuteNonQueryAsync();
        }

        (long Start, int Taken, bool Refused) own = (at, 0, false), server = (at, 0, false);
        using (var read = RoleQueries.Command(connection, transaction, Read, ("@address", address), ("@server", ServerScope)))
        using (var rows = await read.ExecuteReaderAsync())
        {
            while (await rows.ReadAsync())
            {
                var window = (Convert.ToInt64(rows.GetValue(1)), Convert.ToInt32(rows.GetValue(2)), Convert.ToInt32(rows.GetValue(3)) != 0);
                if (rows.GetString(0) == ServerScope)
                {
                    server = window;
                }
                else
                {
                    own = window;
                }
            }
        }

        var reached = own.Taken >= limits.PerAddress ? CreationLimit.PerAddress
            : server.Taken >= limits.Overall ? CreationLimit.Overall
            : CreationLimit.None;
        using var write = RoleQueries.Command(connection, transaction, reached == CreationLimit.None ? Take : Refuse,
            ("@address", address), ("@server", ServerScope), ("@now", at));
        await write.ExecuteNonQueryAsync();
        if (reached == CreationLimit.None)
        {
            return new CreationCount(reached);
        }

        long refusingStart = reached == CreationLimit.PerAddress ? own.Start : server.Start;
        return new CreationCount(reached, own.Refused, DateTimeOffset.FromUnixTimeMilliseconds(refusingStart) + limits.Window);
    }
}
