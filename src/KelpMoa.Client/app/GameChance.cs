using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.App;

/// <summary>The client's chance in one game world: seeded from the host at start-up, so a run can be repeated.</summary>
public sealed class GameChance
{
    private Random _source = new(0);

    /// <summary>The current world's source; a test may put a scripted one in its place.</summary>
    public static Random Source { get => Current._source; set => Current._source = value; }

    /// <summary>Seeds the current world's chance; <see cref="Util.Random"/> draws from the world it runs in.</summary>
    public static void Seed(int seed)
    {
        Source = new Random(seed);
        Util.RandomSource = static () => Source;
    }

    private static GameChance Current => World.Current.GetSystem(static _ => new GameChance());
}
