using KelpMoa.Engine;
using KelpMoa.Engine.Settings;
using KelpMoa.Server.Common;
using KelpMoa.Server.Hosting;
using KelpMoa.Server.Storage;

namespace KelpMoa;

/// <summary>
/// The game's own server: the standalone server's defaults, but on a free loopback port with its database in
/// the data folder's "server" folder. A database it cannot use is reported, never moved, until the player
/// chooses to set a damaged one aside.
/// </summary>
public sealed class EmbeddedServer(ServerSettings settings) : IAsyncDisposable
{
    public const string FolderName = "server";
    public const string FileName = "kelpmoa.db";

    public EmbeddedServer(string dataFolder, int? seed = null) : this(SettingsFor(dataFolder, seed))
    {
    }

    public string DatabasePath => settings.DatabasePath;

    /// <summary>The standalone server's defaults, on a free port, reading every page of the database at start.</summary>
    public static ServerSettings SettingsFor(string dataFolder, int? seed) =>
        new() { Port = 0, DatabasePath = Path.Combine(dataFolder, FolderName, FileName), Seed = seed, VerifyDatabase = true };

    public GameServer? Running { get; private set; }

    public ServerLogin? Login => Running is { } server ? new ServerLogin(new ServerAddress("127.0.0.1", (ushort)server.Endpoint.Port), server.Settings.LoginPassword) : null;

    /// <summary>Starts the server unless it runs; the reason it cannot, or null once it runs.</summary>
    public DataFolderException? TryStart()
    {
        if (Running is not null) return null;
        try
        {
            Running = GameServer.Start(settings);
            return null;
        }
        catch (DataFolderException e)
        {
            Log.Error(DataFolderAlert.ConsoleText(e));
            return e;
        }
    }

    /// <summary>Moves the damaged database and its journal aside (kept as "*.damaged-…"); false when the disk refused.</summary>
    public bool SetAsideDamaged()
    {
        if (Running is not null) return false;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        bool moved = true;
        foreach (var file in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm" })
        {
            if (!File.Exists(file)) continue;
            var target = AtomicFile.SetAside(file, TimeProvider.System);
            moved &= target is not null;
            if (target is not null) Log.Warning("damaged database file set aside as " + target);
        }
        return moved;
    }

    public async ValueTask DisposeAsync()
    {
        if (Running is { } server) await server.DisposeAsync();
    }
}
