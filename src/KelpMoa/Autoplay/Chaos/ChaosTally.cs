using System.Globalization;

namespace KelpMoa.Autoplay.Chaos;

/// <summary>
/// What the interruptions met, by the screen or dialog open at each: how many there were, and the stuck
/// and refused that followed one before the next. Refusals before the first count as "quiet play".
/// </summary>
public sealed class ChaosTally
{
    public const string QuietPlay = "quiet play";

    private readonly SortedDictionary<string, Counts> _byScreen = new(StringComparer.Ordinal);
    private string _last = QuietPlay;

    public int Interruptions { get; private set; }

    public int Restarts { get; private set; }

    public int Stuck { get; private set; }

    public int Refused { get; private set; }

    public int Survived => Interruptions - Stuck;

    public IReadOnlyDictionary<string, Counts> ByScreen => _byScreen;

    public void Interrupted(string screen, InterruptionKind kind)
    {
        Interruptions++;
        if (kind == InterruptionKind.Restart) Restarts++;
        _last = screen;
        At(screen).Interruptions++;
    }

    public void Refusals(int count)
    {
        Refused += count;
        At(_last).Refused += count;
    }

    /// <summary>The run stopped moving: the last interruption (or quiet play) did not end well.</summary>
    public void StuckNow()
    {
        Stuck++;
        At(_last).Stuck++;
    }

    public IEnumerable<string> Lines()
    {
        yield return string.Create(CultureInfo.InvariantCulture,
            $"chaos: {Interruptions} interruptions ({Restarts} restarts, {Interruptions - Restarts} cuts), {Survived} survived, {Stuck} stuck, {Refused} refused");
        foreach (var (screen, counts) in _byScreen)
            yield return string.Create(CultureInfo.InvariantCulture,
                $"chaos:   {screen}: {counts.Interruptions} interruptions, {counts.Stuck} stuck, {counts.Refused} refused");
    }

    private Counts At(string screen)
    {
        if (!_byScreen.TryGetValue(screen, out var counts)) _byScreen[screen] = counts = new Counts();
        return counts;
    }

    public sealed class Counts
    {
        public int Interruptions { get; set; }

        public int Stuck { get; set; }

        public int Refused { get; set; }
    }
}
