/*
 * Checks that a second server is refused while a first holds the same database file or port, and
 * that a new one starts once the first is disposed. Both tests keep the same order: start, fail to
 * start, dispose, start again with the same setting.
 */
using System.Net.Sockets;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>One server per database and per port; an embedded server can still stop and start again in one process.</summary>
public sealed class ExclusiveUseTests
{
    [Fact]
    public async Task A_second_server_on_the_same_database_refuses_to_start_until_the_first_is_disposed()
    {
        string folder = Directory.CreateTempSubdirectory("kelpmoa-exclusive-").FullName;
        string database = Path.Combine(folder, "game.db");
        try
        {
            var first = TestServer.Start(s => s with { DatabasePath = database });

            var refused = Assert.Throws<DatabaseInUseException>(() => TestServer.Start(s => s with { DatabasePath = database }));
            Assert.Contains("in use by another server", refused.Message);

            await first.DisposeAsync();
            await using var again = TestServer.Start(s => s with { DatabasePath = database });
            var (client, _) = await again.NewPlayerAsync();
            await client.DisposeAsync();
        }
        finally
        {
            // Pooled SQLite connections can keep game.db open after the servers are gone, and
            // Windows refuses to delete an open file, so the pools are emptied before the folder
            // is removed.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_server_cannot_share_the_port_but_a_restart_binds_it_at_once()
    {
        var first = TestServer.Start();
        int port = first.Endpoint.Port;
        var (client, _) = await first.NewPlayerAsync();

        var refused = Assert.Throws<SocketException>(() => TestServer.Start(s => s with { Port = port }));
        Assert.Equal(SocketError.AddressAlreadyInUse, refused.SocketErrorCode);

        // The server closes its sessions first, leaving their connections in TIME_WAIT on this port.
        await first.DisposeAsync();
        // The client goes after the server on purpose. Disposing it earlier would make the client
        // the side that closes first, and TIME_WAIT would then not be left on the server's port.
        await client.DisposeAsync();
        await using var restarted = TestServer.Start(s => s with { Port = port });
        Assert.Equal(port, restarted.Endpoint.Port);
    }
}
