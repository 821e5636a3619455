namespace KelpMoa.Server.Game;

/// <summary>The server's notion of now; tests set it to cross a week boundary.</summary>
public interface IClock
{
    DateTimeOffset UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
}
