using KelpMoa.Protocol;

namespace KelpMoa.Protocol.Tests;

/// <summary>Collects protocol log lines written by the current test's flow only, so parallel tests don't mix.</summary>
internal static class CapturedLog
{
    private static readonly AsyncLocal<List<string>?> _current = new();

    static CapturedLog()
    {
        ProtocolLog.Sink = line => _current.Value?.Add(line);
    }

    public static List<string> Begin()
    {
        var lines = new List<string>();
        _current.Value = lines;
        return lines;
    }
}
