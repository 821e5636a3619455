/*
 * Checks when coroutines resume, in frame numbers, and when they end. StartCoroutine runs the
 * routine at once up to its first yield, so that part happens in frame 0, before any Tick. Each
 * later step is taken by the world during a Tick.
 */
using System.Collections;
using KelpMoa.Engine;

namespace KelpMoa.Engine.Tests.Core;

public sealed class RoutineTests
{
    private const float Step = 1f / 60f;

    private sealed class Owner : Component;

    /// <summary>
    /// At 60 frames a second, 0.5 s is 30 frames, 1.1 s is 66 and 0.05 s is 3; resuming a frame
    /// early or late fails.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]
    [InlineData(1.1f, 66)]
    [InlineData(0.05f, 3)]
    public void Wait_for_seconds_resumes_on_the_frame_the_game_time_is_reached(float seconds, int frames)
    {
        var world = new World();
        var owner = new GameObject("o").AddComponent<Owner>();
        long resumedAt = -1;
        owner.StartCoroutine(Wait());

        // The five extra frames let a late resume record its frame number, instead of leaving -1.
        for (var i = 0; i < frames + 5; i++) world.Tick(Step);
        Assert.Equal(frames, resumedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = Time.FrameCount;
        }
    }

    [Fact]
    public void Yields_null_end_of_frame_and_nested_routines_resume_in_order()
    {
        var world = new World();
        var owner = new GameObject("o").AddComponent<Owner>();
        var trace = new List<string>();
        owner.StartCoroutine(Outer());
        Assert.Equal(["outer@0"], trace);

        world.Tick(Step);
        world.Tick(Step);
        world.Tick(Step);
        // The end-of-frame wait resumes within frame 1. Inner starts there, so its two null yields
        // last until frame 3, and Outer goes on in that same frame rather than one later.
        Assert.Equal(["outer@0", "null@1", "eof@1", "inner@2", "innerDone@3", "outerDone@3"], trace);

        IEnumerator Outer()
        {
            trace.Add($"outer@{world.Clock.FrameCount}");
            yield return null;
            trace.Add($"null@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            trace.Add($"eof@{Time.FrameCount}");
            yield return owner.StartCoroutine(Inner());
            trace.Add($"outerDone@{Time.FrameCount}");
        }

        IEnumerator Inner()
        {
            yield return null;
            trace.Add($"inner@{Time.FrameCount}");
            yield return null;
            trace.Add($"innerDone@{Time.FrameCount}");
        }
    }

    [Fact]
    public void Routines_stop_when_their_owner_is_destroyed_or_stopped()
    {
        var world = new World();
        var owner = new GameObject("o").AddComponent<Owner>();
        int ticksA = 0, ticksB = 0;
        owner.StartCoroutine(Count(() => ticksA++));
        var b = owner.StartCoroutine(Count(() => ticksB++));

        world.Tick(Step);
        owner.StopCoroutine(b);
        world.Tick(Step);
        EngineObject.Destroy(owner.GameObject);
        world.Tick(Step);
        world.Tick(Step);
        world.Tick(Step);

        Assert.Equal(4, ticksA); // the start, then frames 1 to 3 (destroyed at the end of frame 3)
        // Two counts: the start and frame 1. It was stopped before frame 2.
        Assert.Equal(2, ticksB);
        Assert.Equal(0, world.RoutineCount);

        // Never finishes by itself, so the zero routine count can only come from stopping and
        // destroying.
        static IEnumerator Count(Action tick)
        {
            while (true)
            {
                tick();
                yield return null;
            }
        }
    }
}
