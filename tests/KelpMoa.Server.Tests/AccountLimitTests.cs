/*
 * Drives a test server through client logins to check the limits on new accounts. A login without
 * an account name asks for a new account, and one beyond a limit gets E_Login_Gateway_Full. The
 * fake clock stands still until a test advances it, so all attempts before that fall into one
 * window, and one minute's advance opens the next. The second test also changes the counters in
 * the database behind the server's back, to show where a repeated refusal comes from.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests;

/// <summary>New accounts are limited per address and for the whole server; existing accounts always log in.</summary>
public sealed class AccountLimitTests
{
    /// <summary>
    /// The limit not under test is set to 600, so six attempts can only run into the one set to 3.
    /// </summary>
    [Theory]
    [InlineData(3, 600)]
    [InlineData(600, 3)]
    public async Task New_accounts_beyond_a_limit_get_the_full_server_answer_and_the_limit_is_logged_once(int perAddress, int perMinute)
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 21, 12, 0, 0, TimeSpan.Zero));
        await using var server = TestServer.Start(s => s with { MaxNewAccountsPerAddress = perAddress, MaxNewAccountsPerMinute = perMinute }, time);
        var accounts = new List<string>();
        for (int attempt = 0; attempt < 6; attempt++)
        {
            await using var client = await server.ConnectAsync();
            var answer = await client.LoginAsync();
            // Attempts 0 to 2 create accounts; 3 to 5 are refused.
            Assert.Equal(attempt < 3 ? 0 : (int)eLogin_Error_Info.E_Login_Gateway_Full, answer.result);
            accounts.Add(answer.account);
        }

        await using (var returning = await server.ConnectAsync())
        {
            // The clock has not moved and the limit is still reached, but this account already
            // exists.
            Assert.Equal(0, (await returning.LoginAsync(accounts[0])).result);
        }

        // Three refusals were sent, yet only one line may be logged.
        Assert.Single(server.LogText.Split('\n'), line => line.Contains("refusing new accounts"));

        time.Advance(TimeSpan.FromMinutes(1));
        await using var later = await server.ConnectAsync();
        Assert.Equal(0, (await later.LoginAsync()).result);
    }

    [Fact]
    public async Task A_client_that_keeps_asking_after_a_refusal_is_answered_from_memory_until_the_window_ends()
    {
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 21, 12, 0, 0, TimeSpan.Zero));
        await using var server = TestServer.Start(s => s with { MaxNewAccountsPerAddress = 1 }, time);
        await using (var first = await server.ConnectAsync())
        {
            Assert.Equal(0, (await first.LoginAsync()).result);
        }

        await using var client = await server.ConnectAsync();
        Assert.Equal((int)eLogin_Error_Info.E_Login_Gateway_Full, (await client.LoginAsync()).result);

        // Were the database asked again, it would now allow one more.
        using (var database = new SqliteConnection("Data Source=" + server.DatabasePath + ";Pooling=False"))
        {
            database.Open();
            using var reset = new SqliteCommand("UPDATE creation_windows SET taken = 0", database);
            // Two rows must change; otherwise the counters would not have been reset and the
            // refusals below would prove nothing.
            Assert.Equal(2, reset.ExecuteNonQuery());
        }

        for (int attempt = 0; attempt < 20; attempt++)
        {
            // Goes over the same connection each time, so a refusal must also leave it open.
            Assert.Equal((int)eLogin_Error_Info.E_Login_Gateway_Full, (await client.LoginAsync()).result);
        }

        // The minute also passes that connection's login deadline, so a new one asks.
        time.Advance(TimeSpan.FromMinutes(1));
        await using var later = await server.ConnectAsync();
        Assert.Equal(0, (await later.LoginAsync()).result);
    }
}
