/*
 * Runs a server on a PostgreSQL test database, creates an account, then starts a second server on
 * the same database and logs in with that account. In between it checks the log.
 */
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Storage;

public sealed class PostgresServerTests
{
    [PostgresFact]
    public async Task A_server_on_postgres_keeps_a_role_and_logs_where_it_stores_it_and_what_Npgsql_says_without_the_password()
    {
        using var database = new TestPostgres();
        // The password is a recognisable text, so the log can be searched for it.
        string connection = database.ConnectionString + ";Password=never-in-the-log";
        string account;
        await using (var server = TestServer.Start(s => s with { PostgresConnection = connection }))
        {
            await using var client = await TestClient.ConnectAsync(server.Endpoint);
            await client.LoginAsync();
            account = client.Account;
            Assert.Contains("database postgresql://", server.LogText);
            Assert.Contains(" Npgsql: ", server.LogText);
            Assert.DoesNotContain("never-in-the-log", server.LogText);
        }

        // The first server is gone by now, so a successful login can rest only on what the
        // database kept.
        await using var restarted = TestServer.Start(s => s with { PostgresConnection = connection });
        await using var again = await TestClient.ConnectAsync(restarted.Endpoint);
        Assert.Equal(0, (await again.LoginAsync(account)).result);
    }
}
