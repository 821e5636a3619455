using KelpMoa.Engine.Settings;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Hosting;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests.Town;

/// <summary>
/// A role written into the server's database before the client first logs in, with the device already
/// holding its account: the town then opens on exactly the state a test needs.
/// </summary>
public static class SeededRole
{
    private static readonly Lazy<GameContent> _content = new(() =>
        GameContent.Load(PackagedLayout.DefaultPackagedFolder, GameServer.DefaultTuningFolder));

    /// <summary>Creates an account whose new role <paramref name="change"/> adjusts; returns the account name and role.</summary>
    public static (string Account, RoleState Role) Create(LocalServer server, Action<RoleState>? change = null)
    {
        var account = AccountKeys.NewAccountName();
        var role = server.Store.CreateAccountAsync(AccountKeys.KeyOf(account), id =>
        {
            var created = new RoleFactory(_content.Value).Create(id, TimeProvider.System.GetUtcNow());
            change?.Invoke(created);
            return created;
        }).GetAwaiter().GetResult();
        return (account, role);
    }

    /// <summary>Starts the game on a device that already agreed and knows the seeded account, and logs in to the town.</summary>
    /// <param name="port">Where the client connects, when not straight to the server (a <see cref="WireTap"/>).</param>
    public static ClientRun LogIn(LocalServer server, Action<RoleState>? change = null, ushort? port = null)
    {
        var run = StartOnDevice(server, change, port: port);
        run.LogInToTown();
        run.Host.RunFor(0.1f);
        return run;
    }

    /// <summary>Creates the role and starts the game on a device that already agreed and knows its account, up to the login screen.</summary>
    public static ClientRun StartOnDevice(LocalServer server, Action<RoleState>? change = null, string? packagedFolder = null, ushort? port = null,
        TimeProvider? wallClock = null)
    {
        var (account, role) = Create(server, change);
        var device = ClientRun.NewDevice();
        var settings = new SettingsStore(Path.Combine(device, SettingsStore.FileName));
        settings.SetString("yinsiflag", "1");
        settings.SetString("unName", account);
        settings.SetString("roleid", role.RoleId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        settings.Flush();
        return ClientRun.Start(port ?? server.Port, device, packagedFolder, wallClock: wallClock);
    }

    /// <summary>The game's content as the server reads it, for seeding roles the way the server builds them.</summary>
    public static GameContent Content => _content.Value;
}
