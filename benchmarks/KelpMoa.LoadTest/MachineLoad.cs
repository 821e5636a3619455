namespace KelpMoa.LoadTest;

/// <summary>
/// How busy the whole (shared) machine was during a phase: the cores in use from /proc/stat and the
/// one-minute load average at its start and end, so each figure can be read beside what else ran.
/// </summary>
public sealed class MachineLoad
{
    // Every core of the machine, not only those this process may run on.
    private static readonly int _cores = File.Exists("/proc/stat")
        ? File.ReadLines("/proc/stat").Count(line => line.StartsWith("cpu", StringComparison.Ordinal) && char.IsDigit(line[3]))
        : Environment.ProcessorCount;

    private readonly (long Busy, long Total) _start = CpuTicks();
    private readonly string _loadAtStart = LoadAverage();

    public string Line()
    {
        var (busy, total) = CpuTicks();
        double share = total == _start.Total ? 0 : (double)(busy - _start.Busy) / (total - _start.Total);
        return $"machine: {share * _cores:F1} of {_cores} cores busy, " +
               $"load average {_loadAtStart} at the start, {LoadAverage()} at the end";
    }

    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    // The first line of /proc/stat: user nice system idle iowait irq softirq steal, in clock ticks.
    private static (long Busy, long Total) CpuTicks()
    {
        if (!File.Exists("/proc/stat"))
        {
            return (0, 0);
        }

        var fields = File.ReadLines("/proc/stat").First().Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).Take(8)
            .Select(long.Parse).ToArray();
        long idle = fields[3] + fields[4];
        return (fields.Sum() - idle, fields.Sum());
    }
}
