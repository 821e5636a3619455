using System.Text;

namespace KelpMoa.Autoplay.Chaos;

/// <summary>The server's log on its way out, counting the lines where it refused a request (each one a bug on one side).</summary>
public sealed class RefusalCounter(TextWriter inner) : TextWriter
{
    private int _refused;

    public int Refused => Volatile.Read(ref _refused);

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(value);

    public override void WriteLine(string? value)
    {
        if (value is not null && value.Contains(" refused ", StringComparison.Ordinal)) Interlocked.Increment(ref _refused);
        inner.WriteLine(value);
    }

    public override void Flush() => inner.Flush();
}
