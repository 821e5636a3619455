using System.Diagnostics;

namespace KelpMoa.Server.Tests;

/// <summary>The server program as an operator starts it, from the folder the build put it in.</summary>
public sealed class ServerProgramTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_lists_every_option_with_its_variable_and_default_and_exits_0(string flag)
    {
        var (code, output) = await RunAsync(flag);

        Assert.Equal(0, code);
        Assert.Contains("  --metrics-bind                  KELPMOA_METRICS_BIND, default 127.0.0.1\n", output);
        Assert.Contains("  --port                          KELPMOA_PORT, default 9910\n", output);
        Assert.Contains("  --pg                            KELPMOA_PG, default none\n", output);
        var options = output.Split('\n').Where(line => line.StartsWith("  --", StringComparison.Ordinal)).Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.True(options.Count > 20);
        Assert.All(options, option => Assert.Equal("KELPMOA_" + option[0][2..].ToUpperInvariant().Replace('-', '_') + ",", option[1]));
    }

    [Fact]
    public async Task Version_prints_the_program_and_its_version_and_a_wrong_option_points_to_help()
    {
        Assert.Matches(@"^KelpMoa\.Server \d+\.\d+\.\d+\S*\n$", (await RunAsync("--version")).Output);

        var (code, output) = await RunAsync("--colour", "blue");
        Assert.Equal((2, "unknown option --colour\nKelpMoa.Server --help lists the options\n"), (code, output));
    }

    /// <summary>Runs the program with <paramref name="args"/>; standard output and error together.</summary>
    internal static async Task<(int Code, string Output)> RunAsync(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "KelpMoa.Server.exe" : "KelpMoa.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        foreach (string arg in args)
            start.ArgumentList.Add(arg);

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(bound.Token);
        return (process.ExitCode, (await output) + (await error));
    }
}
