using KelpMoa.Server.Hosting;

namespace KelpMoa.Server.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Flags_win_over_the_environment_which_wins_over_the_defaults()
    {
        var environment = new Dictionary<string, string> { ["KELPMOA_PORT"] = "7000", ["KELPMOA_DB"] = "/env/game.db", ["KELPMOA_LOGIN_PASSWORD"] = "135" };

        var settings = ServerSettings.Parse(["--port", "9911", "--bind", "0.0.0.0"], environment.GetValueOrDefault);

        Assert.Equal((9911, "0.0.0.0", "/env/game.db", "135"), (settings.Port, settings.Bind, settings.DatabasePath, settings.LoginPassword));
        Assert.Equal(new ServerSettings().MaxFrameLength, settings.MaxFrameLength);
        Assert.Equal(ServerSettings.DefaultLoginPassword, ServerSettings.Parse([], _ => null).LoginPassword);
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "many")]
    [InlineData("--colour", "blue")]
    [InlineData("--db-sync", "sometimes")]
    [InlineData("--max-frame", "4")]
    public void Bad_options_are_reported_not_guessed(string flag, string value)
    {
        Assert.Throws<ArgumentException>(() => ServerSettings.Parse([flag, value], _ => null));
    }
}
