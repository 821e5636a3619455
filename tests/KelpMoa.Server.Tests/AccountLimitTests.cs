using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests;

/// <summary>New accounts are limited per address and for the whole server; existing accounts always log in.</summary>
public sealed class AccountLimitTests
{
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
            Assert.Equal(attempt < 3 ? 0 : (int)eLogin_Error_Info.E_Login_Gateway_Full, answer.result);
            accounts.Add(answer.account);
        }

        await using (var returning = await server.ConnectAsync())
        {
            Assert.Equal(0, (await returning.LoginAsync(accounts[0])).result);
        }

        Assert.Single(server.LogText.Split('\n'), line => line.Contains("refusing new accounts"));

        time.Advance(TimeSpan.FromMinutes(1));
        await using var later = await server.ConnectAsync();
        Assert.Equal(0, (await later.LoginAsync()).result);
    }
}
