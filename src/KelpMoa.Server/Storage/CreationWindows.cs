using System.Data.Common;

namespace KelpMoa.Server.Storage;

/// <summary>How many new accounts one address and the whole game may make within one window.</summary>
public sealed record CreationLimits(int PerAddress, int PerServer, TimeSpan Window);

public enum CreationLimit
{
    None,
    PerAddress,
    PerServer,
}

/// <summary>What counting one new account found: <see cref="CreationLimit.None"/> when it was counted, else the limit reached and whether this address was refused before in its window.</summary>
public readonly record struct CreationCount(CreationLimit Reached, bool RefusedBefore)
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

    private const string Read = "SELECT taken, refused FROM creation_windows WHERE scope = @scope";

    private const string Take =
        "INSERT INTO creation_windows (scope, started_at, taken, refused) VALUES (@scope, @now, 1, 0) " +
        "ON CONFLICT (scope) DO UPDATE SET taken = creation_windows.taken + 1";

    private const string Refuse =
        "INSERT INTO creation_windows (scope, started_at, taken, refused) VALUES (@scope, @now, 0, 1) " +
        "ON CONFLICT (scope) DO UPDATE SET refused = 1";

    public static async Task<CreationCount> CountAsync(DbTransaction transaction, string address, CreationLimits limits, DateTimeOffset now)
    {
        long at = now.ToUnixTimeMilliseconds();
        await RunAsync(transaction, Expire, ("@expired", at - (long)limits.Window.TotalMilliseconds));
        var own = await ReadAsync(transaction, address);
        var server = await ReadAsync(transaction, ServerScope);
        var reached = own.Taken >= limits.PerAddress ? CreationLimit.PerAddress
            : server.Taken >= limits.PerServer ? CreationLimit.PerServer
            : CreationLimit.None;
        if (reached == CreationLimit.None)
        {
            await RunAsync(transaction, Take, ("@scope", address), ("@now", at));
            await RunAsync(transaction, Take, ("@scope", ServerScope), ("@now", at));
            return new CreationCount(reached, false);
        }

        await RunAsync(transaction, Refuse, ("@scope", address), ("@now", at));
        return new CreationCount(reached, own.Refused);
    }

    private static async Task<(int Taken, bool Refused)> ReadAsync(DbTransaction transaction, string scope)
    {
        using var command = RoleQueries.Command(transaction.Connection!, transaction, Read, ("@scope", scope));
        using var reader = await command.ExecuteReaderAsync();
        return await reader.ReadAsync() ? (Convert.ToInt32(reader.GetValue(0)), Convert.ToInt32(reader.GetValue(1)) != 0) : (0, false);
    }

    private static async Task RunAsync(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        using var command = RoleQueries.Command(transaction.Connection!, transaction, sql, parameters);
        await command.ExecuteNonQueryAsync();
    }
}
