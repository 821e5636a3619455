/*
 * Checks that World.Current belongs to the flow of execution that made the world, not to the
 * process. A Counter kept as a system of each world serves as a marker: GetSystem makes it on the
 * first call and returns the same one later, so its value tells which world was reached.
 */
using KelpMoa.Engine;

namespace KelpMoa.Engine.Tests.Core;

/// <summary>The current world follows the flow of execution, so games run side by side in one process.</summary>
public sealed class CurrentWorldTests
{
    private sealed class Counter
    {
        public int Value;
    }

    [Fact]
    public async Task A_world_stays_current_across_awaits_and_in_the_threads_it_starts()
    {
        var world = new World();
        world.GetSystem(static _ => new Counter()).Value = 7;

        await Task.Yield();
        Assert.Same(world, World.Current);
        World? seenByThread = null;
        var thread = new Thread(() => seenByThread = World.CurrentOrNull);
        thread.Start();
        thread.Join();

        Assert.Same(world, seenByThread);
        Assert.Equal(7, World.Current.GetSystem(static _ => new Counter()).Value);
    }

    [Fact]
    public async Task Worlds_made_in_flows_side_by_side_keep_their_own_services()
    {
        // Holds both flows until each has made its world; with one current world shared by the
        // process, both would then see the same one.
        using var bothMade = new Barrier(2);
        async Task<(World Made, World Seen, int Value)> Play(int value)
        {
            var world = new World();
            world.GetSystem(static _ => new Counter()).Value = value;
            bothMade.SignalAndWait();
            await Task.Yield();
            return (world, World.Current, World.Current.GetSystem(static _ => new Counter()).Value);
        }

        var results = await Task.WhenAll(Task.Run(() => Play(1)), Task.Run(() => Play(2)));

        Assert.All(results, r => Assert.Same(r.Made, r.Seen));
        // WhenAll returns results in the order of its tasks, whichever flow ends first.
        Assert.Equal([1, 2], results.Select(r => r.Value));
        Assert.NotSame(results[0].Made, results[1].Made);
    }
}
