/*
 * Stands in as the writer for log output: WriteLine counts each line with an interlocked add and
 * keeps matching error lines under a lock, so several threads may log while another reads Lines or
 * Errors.
 */
using System.Text;

namespace KelpMoa.Fuzz;

/// <summary>Counts the server's log lines and keeps its error lines.</summary>
public sealed class LogCounter : TextWriter
{
    private readonly List<string> _errors = [];
    private long _lines;

    public override Encoding Encoding => Encoding.UTF8;

    public long Lines => Interlocked.Read(ref _lines);

    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_errors)
            {
                // A copy, so the caller can enumerate it while logging goes on.
                return [.. _errors];
            }
        }
    }

    public override void WriteLine(string? value)
    {
        Interlocked.Increment(ref _lines);
        if (value is not null && value.Contains(" ERROR ", StringComparison.Ordinal))
        {
            lock (_errors)
            {
                // Only the first 20 error lines are kept; later ones still count in Lines.
                if (_errors.Count < 20)
                {
                    _errors.Add(value);
                }
            }
        }
    }
}
