/*
 * Checks how ServerOptions.Parse turns command line flags and environment values into
 * ServerSettings. The environment comes in as a lookup function, so a test passes a dictionary or
 * a function that returns null and the machine's real variables play no part.
 */
using KelpMoa.Server.Common;

namespace KelpMoa.Server.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Flags_win_over_the_environment_which_wins_over_the_defaults()
    {
        var environment = new Dictionary<string, string> { ["KELPMOA_PORT"] = "7000", ["KELPMOA_DB"] = "/env/game.db", ["KELPMOA_LOGIN_PASSWORD"] = "135" };

        // The port is given twice and the flag's 9911 beats 7000. The database path and the
        // password have no flag, so they come from the dictionary.
        var settings = ServerOptions.Parse(["--port", "9911", "--bind", "0.0.0.0"], environment.GetValueOrDefault);

        Assert.Equal((9911, "0.0.0.0", "/env/game.db", "135"), (settings.Port, settings.Bind, settings.DatabasePath, settings.LoginPassword));
        Assert.Equal(new ServerSettings().MaxFrameLength, settings.MaxFrameLength);
        Assert.Equal(ServerSettings.DefaultLoginPassword, ServerOptions.Parse([], _ => null).LoginPassword);
    }

    [Fact]
    public void Proxy_headers_are_read_only_from_the_listed_balancers_and_from_nobody_by_default()
    {
        var settings = ServerOptions.Parse(["--proxy-protocol-from", "127.0.0.1, 10.1.0.0/16,2001:db8::/32"], _ => null);

        Assert.Equal([true, true, false, true, false], new[] { "127.0.0.1", "10.1.200.3", "10.2.0.1", "2001:db8::5", "127.0.0.2" }
            .Select(address => settings.IsTrustedBalancer(System.Net.IPAddress.Parse(address))));
        Assert.False(new ServerSettings().IsTrustedBalancer(System.Net.IPAddress.Loopback));
    }

    [Theory]
    [InlineData("--proxy-protocol-from", "10.0.0.5/24")]
    [InlineData("--proxy-protocol-from", "balancer.example")]
    [InlineData("--port", "70000")]
    [InlineData("--port", "many")]
    [InlineData("--colour", "blue")]
    [InlineData("--db-sync", "sometimes")]
    [InlineData("--max-frame", "4")]
    public void Bad_options_are_reported_not_guessed(string flag, string value)
    {
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse([flag, value], _ => null));
    }
}
