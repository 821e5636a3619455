/*
 * Covers the command line parser, LaunchOptions.Parse, which returns the options and hands back an
 * error text through its out parameter. Valid input must leave that error null and set the
 * matching properties; invalid input must give one exact message. The cases cover single flags,
 * values that are missing or out of range, flags that exclude each other and flags that only make
 * sense beside --autoplay.
 */
namespace KelpMoa.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void No_arguments_open_the_window_until_the_game_quits()
    {
        var options = LaunchOptions.Parse([], out var error);

        Assert.Null(error);
        // Compares by value with a default instance, so an option whose default differs from what
        // an empty command line yields fails here.
        Assert.Equal(new LaunchOptions(), options);
        Assert.False(options.Headless);
        Assert.Null(options.Frames);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--version")]
    public void Help_and_version_are_flags_of_their_own(string flag)
    {
        var options = LaunchOptions.Parse([flag], out var error);

        Assert.Null(error);
        // One tuple checks both properties, so a flag that also switched on the other one would
        // fail: --version must give (false, true), the two help spellings (true, false).
        Assert.Equal((flag != "--version", flag == "--version"), (options.ShowHelp, options.ShowVersion));
    }

    [Fact]
    public void Flags_combine_in_any_order()
    {
        var options = LaunchOptions.Parse(["--frames", "120", "--headless"], out var error);

        Assert.Null(error);
        Assert.True(options.Headless);
        Assert.Equal(120, options.Frames);
    }

    /// <summary>
    /// Rows that test a bad value for an autoplay flag also pass a valid --autoplay, because
    /// without it the message about belonging to --autoplay is expected instead: "--seed 5" alone
    /// gives that one, "--autoplay 2 --seed x" gives the number error. In "--frames --headless" the
    /// next flag must not be taken as the frame count. Ports 0 and 70000 lie just below and well
    /// above the allowed range, and ":9910" has a port but no host.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--windowed" }, "unknown argument \"--windowed\"")]
    [InlineData(new[] { "--server" }, "--server needs HOST:PORT with a port from 1 to 65535")]
    [InlineData(new[] { "--server", "example.org" }, "--server needs HOST:PORT with a port from 1 to 65535")]
    [InlineData(new[] { "--server", ":9910" }, "--server needs HOST:PORT with a port from 1 to 65535")]
    [InlineData(new[] { "--server", "example.org:0" }, "--server needs HOST:PORT with a port from 1 to 65535")]
    [InlineData(new[] { "--server", "example.org:70000" }, "--server needs HOST:PORT with a port from 1 to 65535")]
    [InlineData(new[] { "--login-password" }, "--login-password needs the password text")]
    [InlineData(new[] { "--gallery", "--demo" }, "--demo and --gallery show different screens; choose one")]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a positive number of runs")]
    [InlineData(new[] { "--autoplay", "0" }, "--autoplay needs a positive number of runs")]
    [InlineData(new[] { "--autoplay", "2", "--policy", "lazy" }, "--policy needs one of: greedy, random")]
    [InlineData(new[] { "--autoplay", "2", "--seed", "x" }, "--seed needs a whole number")]
    [InlineData(new[] { "--autoplay", "2", "--stage", "0" }, "--stage needs a positive stage number")]
    [InlineData(new[] { "--stage", "2" }, "--stage goes with --autoplay")]
    [InlineData(new[] { "--seed", "5" }, "--seed, --report, --trace, --battle-speed and --chaos go with --autoplay")]
    [InlineData(new[] { "--battle-speed", "4" }, "--seed, --report, --trace, --battle-speed and --chaos go with --autoplay")]
    [InlineData(new[] { "--autoplay", "1", "--battle-speed", "3" }, "--battle-speed needs one of: 1, 2, 4")]
    [InlineData(new[] { "--chaos", "5" }, "--seed, --report, --trace, --battle-speed and --chaos go with --autoplay")]
    [InlineData(new[] { "--autoplay", "1", "--chaos", "x" }, "--chaos needs a whole number")]
    [InlineData(new[] { "--autoplay", "1", "--chaos", "3", "--server", "h:1" }, "--chaos restarts the embedded server; for another server use .ci/chaos-standalone")]
    [InlineData(new[] { "--autoplay", "1", "--frames", "60" }, "--autoplay plays the game until its runs are done; it does not go with --demo, --gallery or --frames")]
    public void Wrong_arguments_are_named_in_the_error(string[] args, string expected)
    {
        // Only the error is compared, and word for word, so rewording a message in the parser
        // means changing its rows here.
        LaunchOptions.Parse(args, out var error);

        Assert.Equal(expected, error);
    }

    [Fact]
    public void The_gallery_runs_headless_too()
    {
        var options = LaunchOptions.Parse(["--gallery", "--headless", "--frames", "10"], out var error);

        Assert.Null(error);
        Assert.True(options is { Gallery: true, Headless: true, Frames: 10, Demo: false });
    }

    [Fact]
    public void A_named_server_replaces_the_embedded_one()
    {
        var options = LaunchOptions.Parse(["--server", "game.example.org:9910", "--login-password", "123"], out var error);

        Assert.Null(error);
        Assert.Equal(new ServerAddress("game.example.org", 9910), options.Server);
        Assert.Equal("123", options.LoginPassword);
        Assert.False(options.Demo);
    }

    [Fact]
    public void Autoplay_takes_its_runs_seed_policy_and_report()
    {
        // The seed is negative on purpose: a value with a leading dash must be read as a number
        // here, not as another flag, whereas --frames rejects -5.
        var options = LaunchOptions.Parse(["--headless", "--autoplay", "3", "--seed", "-42", "--policy", "random", "--report", "runs.json", "--chaos", "7", "--interruptions", "9", "--stage", "2"], out var error);

        Assert.Null(error);
        Assert.True(options is { Headless: true, Autoplay: 3, Seed: -42, Policy: "random", ReportPath: "runs.json", Chaos: 7, Interruptions: 9, Stage: 2 });
    }
}
