/*
 * Stands still at the given time until a test assigns UtcNow.
 */
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Tests.Support;

public sealed class SettableClock(DateTimeOffset start) : IClock
{
    public DateTimeOffset UtcNow { get; set; } = start;
}
