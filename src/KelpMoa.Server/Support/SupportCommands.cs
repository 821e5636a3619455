/*
 * Runs one support command from the command line and returns its exit code. RunAsync splits off
 * the operand, hands the other arguments to ServerOptions.Parse, then dispatches on the command
 * name. The two role commands read through a SupportReader that lives for one command, while
 * backup goes to SqliteBackup by path. Results go to output and complaints to error, so a
 * redirected listing holds data only.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using KelpMoa.Server.Common;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace KelpMoa.Server.Support;

/// <summary>
/// The program's commands for support, on the database the server options name (<c>--db</c> or
/// <c>--pg</c>, or their variables). They only read, so they run beside a live server.
/// </summary>
public static class SupportCommands
{
    /// <summary>
    /// RunAsync does not check its command against this set, so callers must do so first.
    /// </summary>
    public static readonly IReadOnlySet<string> Names = new HashSet<string> { "show-role", "list-roles", "backup" };

    private static readonly JsonSerializerOptions _readable = new()
    {
        WriteIndented = true,
        // Nicknames stay readable; control characters are still escaped, so none reaches the terminal.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = RoleJson.Default,
    };

    /// <returns>The exit code: 0 done, 1 nothing found or the database cannot be read, 2 a wrong command line.</returns>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, Func<string, string?> environment, TextWriter output, TextWriter error)
    {
        string command = args[0];
        // An argument starting with "--" is an option, never the operand: "backup --db x" has no
        // operand and ends with 2. list-roles takes none, so a stray word after it goes on to the
        // option parser.
        string? operand = command == "list-roles" ? null : args.Count > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : null;
        if (command != "list-roles" && operand is null)
        {
            error.WriteLine(command + (command == "backup" ? " needs the file to write" : " needs a role id") + "; KelpMoa.Server --help shows how");
            return 2;
        }

        ServerSettings settings;
        try
        {
            // Skips the command, and the operand if there is one: "show-role 10001 --db x" leaves
            // "--db x".
            settings = ServerOptions.Parse([.. args.Skip(operand is null ? 1 : 2)], environment);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return 2;
        }

        try
        {
            // Any name other than the first two runs Backup, so a new command needs its own arm
            // here as well as an entry in Names.
            return command switch
            {
                "show-role" => await ShowRoleAsync(settings, operand!, output, error),
                "list-roles" => await ListRolesAsync(settings, output),
                _ => Backup(settings, operand!, output, error),
            };
        }
        catch (Exception e) when (e is InvalidOperationException or SqliteException or NpgsqlException or InvalidDataException)
        {
            error.WriteLine(command + ": " + e.Message);
            return 1;
        }
    }

    private static async Task<int> ShowRoleAsync(ServerSettings settings, string id, TextWriter output, TextWriter error)
    {
        // NumberStyles.None takes digits alone, so "+10001", " 10001" and "10,001" are refused, as
        // is anything above 4294967295, before a database is opened.
        if (!uint.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out uint roleId))
        {
            error.WriteLine("show-role needs a role id such as 10001, not " + id);
            return 2;
        }

        await using var reader = await OpenAsync(settings);
        if (await reader.ReadRoleAsync(roleId) is not { } role)
        {
            error.WriteLine("show-role: no role " + roleId);
            return 1;
        }

        output.WriteLine(JsonSerializer.Serialize(role, _readable.GetTypeInfo(typeof(RoleState))));
        return 0;
    }

    /// <summary>
    /// Rows are written as they are read, so a failure midway leaves a partial listing and exit
    /// code 1. A database without roles gives the header alone and 0.
    /// </summary>
    private static async Task<int> ListRolesAsync(ServerSettings settings, TextWriter output)
    {
        await using var reader = await OpenAsync(settings);
        output.WriteLine("role_id\tname\tstage\tlayer\tfurthest_reached_utc\tlast_seen_utc");
        await foreach (var role in reader.ListRolesAsync())
        {
            output.WriteLine(string.Join('\t', role.RoleId.ToString(CultureInfo.InvariantCulture), Printable(role.NickName),
                role.Gate.ToString(CultureInfo.InvariantCulture), role.Layer.ToString(CultureInfo.InvariantCulture), Time(role.ReachedAt), Time(role.LastSeen)));
        }

        return 0;
    }

    private static int Backup(ServerSettings settings, string target, TextWriter output, TextWriter error)
    {
        if (settings.PostgresConnection is not null)
        {
            error.WriteLine("backup copies a SQLite database; back up PostgreSQL with pg_dump (see the README's \"Support and backups\")");
            return 2;
        }

        // Throws when the source is missing or the target exists; RunAsync turns that into exit
        // code 1.
        SqliteBackup.Copy(settings.DatabasePath, target);
        output.WriteLine("backed up " + Path.GetFullPath(settings.DatabasePath) + " to " + Path.GetFullPath(target));
        return 0;
    }

    private static Task<SupportReader> OpenAsync(ServerSettings settings) =>
        settings.PostgresConnection is string connection ? SupportReader.OpenPostgresAsync(connection) : SupportReader.OpenSqliteAsync(settings.DatabasePath);

    /// <summary>
    /// Zero means never and shows as "-"; 86400 gives 1970-01-02T00:00:00Z.
    /// </summary>
    private static string Time(long unixSeconds) =>
        unixSeconds <= 0 ? "-" : DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);

    // A nickname is the player's text: no tab, line break or terminal escape may reach the listing.
    private static string Printable(string text) => string.Concat(text.Select(c => char.IsControl(c) ? '?' : c));
}
