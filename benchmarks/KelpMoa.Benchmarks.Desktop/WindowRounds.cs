using System.Diagnostics;
using System.Globalization;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Runs a measured window and its ceiling (<see cref="CeilingWindow"/>) turn by turn, each as this program
/// again (MonoGame runs one game window per process), so both meet the same machine load, and prints
/// every round's ratio and the median: on a shared machine one pair alone says little.
/// </summary>
internal static class WindowRounds
{
    public const int Rounds = 5;
    private const string Mark = "window-mean-ms";

    /// <summary>The measured window's last line: its mean frame time and processor time per frame, read by the parent.</summary>
    public static void ReportMean(FrameTimes times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Mark} {times.Summary().Mean:0.000} {times.CpuMillisecondsPerFrame:0.000} {times.LoopMillisecondsPerFrame:0.000}"));

    /// <param name="windowCommand">The command line that makes this program run the measured window (and <see cref="ReportMean"/>).</param>
    public static void Run(string what, string windowCommand, QuadPlaces frame, int frames, double goal)
    {
        var places = Path.GetTempFileName();
        frame.Save(places);
        var ratios = new List<double>();
        var cpuRatios = new List<double>();
        var loopRatios = new List<double>();
        try
        {
            for (var round = 1; round <= Rounds; round++)
            {
                Console.WriteLine($"round {round}:");
                var mean = Child(windowCommand, line => Console.WriteLine(line));
                var ceiling = Child($"{CeilingWindow.Command} {places} {frames}",
                    line => Console.WriteLine(line.Replace(CeilingWindow.Mark, "  plain MonoGame, same quads, one batch:")));
                if (mean is null || ceiling is null)
                {
                    Console.WriteLine("  a window did not report");
                    continue;
                }
                ratios.Add(mean.Value.Wall / ceiling.Value.Wall);
                cpuRatios.Add(mean.Value.Cpu / ceiling.Value.Cpu);
                loopRatios.Add(mean.Value.Loop / ceiling.Value.Loop);
                Console.WriteLine($"  {what} / ceiling (mean): {ratios[^1]:0.00}; processor time per frame: {cpuRatios[^1]:0.00}, of the game loop's thread: {loopRatios[^1]:0.00}");
            }
        }
        finally
        {
            File.Delete(places);
        }
        if (ratios.Count > 0)
            Console.WriteLine($"{what} / ceiling, median of {ratios.Count} rounds: {Median(ratios):0.00}  (goal <= {goal}); " +
                $"processor time per frame: {Median(cpuRatios):0.00}, of the game loop's thread: {Median(loopRatios):0.00}");
    }

    /// <summary>Runs this program with <paramref name="arguments"/>, shows its figure lines and returns the means it reported.</summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    private static (double Wall, double Cpu, double Loop)? Child(string arguments, Action<string> show)
    {
        // Started as "dotnet <dll>", this process is the host, and the program has to be named to it again.
        var program = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? $"\"{typeof(WindowRounds).Assembly.Location}\" " : "";
        using var child = Process.Start(new ProcessStartInfo(Environment.ProcessPath!, program + arguments) { RedirectStandardOutput = true })!;
        (double, double, double)? mean = null;
        foreach (var line in child.StandardOutput.ReadToEnd().Split('\n'))
        {
            var mark = line.StartsWith(Mark, StringComparison.Ordinal) ? Mark : line.StartsWith(CeilingWindow.Mark, StringComparison.Ordinal) ? CeilingWindow.Mark : null;
            if (mark is null)
            {
                if (line.StartsWith("  ", StringComparison.Ordinal) || line.Contains("window", StringComparison.Ordinal)) show(line);
                continue;
            }
            var fields = line.Split(' ');
            if (fields.Length > 3 && double.TryParse(fields[1], CultureInfo.InvariantCulture, out var wall) &&
                double.TryParse(fields[2], CultureInfo.InvariantCulture, out var cpu) &&
                double.TryParse(fields[3], CultureInfo.InvariantCulture, out var loop))
                mean = (wall, cpu, loop);
            if (mark == CeilingWindow.Mark) show(line);
        }
        child.WaitForExit();
        return mean;
    }
}
