using System.Collections;

namespace KelpMoa.Engine;

/// <summary>Yield this from a routine to resume after the frame's late updates.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield this from a routine to resume once the given seconds of game time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A running routine; yield it from another routine to wait for its end.</summary>
public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new(2);

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsFinished { get; private set; }

    internal WaitKind Waiting { get; private set; }

    internal double ResumeAt { get; private set; }

    internal long SteppedFrame { get; private set; }

    private Coroutine? _waitingFor;
    private List<Coroutine>? _waiters;

    public void Stop() => IsFinished = true;

    internal bool ReadyFor(WaitKind phase, double now, long frame)
    {
        if (IsFinished) return false;
        return Waiting switch
        {
            WaitKind.NextFrame => phase == WaitKind.NextFrame && frame > SteppedFrame,
            WaitKind.Seconds => phase == WaitKind.NextFrame && now + TimeEpsilon >= ResumeAt,
            WaitKind.Routine => phase == WaitKind.NextFrame && _waitingFor!.IsFinished && frame > SteppedFrame,
            WaitKind.EndOfFrame => phase == WaitKind.EndOfFrame,
            _ => false,
        };
    }

    // Game time is a sum of float steps; this keeps "wait 0.5 s" at exactly 30 steps of 1/60 s.
    private const double TimeEpsilon = 1e-6;

    /// <summary>A routine that waits for this one resumes in the same frame this one ends.</summary>
    private void Finish(double now, long frame)
    {
        IsFinished = true;
        if (_waiters is null) return;
        foreach (var waiter in _waiters)
            if (!waiter.IsFinished && !waiter.Owner.IsDestroyed) waiter.Step(now, frame);
        _waiters = null;
    }

    /// <summary>Advances the routine to its next yield, entering and leaving nested iterators.</summary>
    internal void Step(double now, long frame)
    {
        SteppedFrame = frame;
        while (!IsFinished)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                IsFinished = true;
                Owner.GameObject.World?.ReportFailure(Owner, ex);
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0) Finish(now, frame);
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds wait:
                    Waiting = WaitKind.Seconds;
                    ResumeAt = now + wait.Seconds;
                    return;
                case WaitForEndOfFrame:
                    Waiting = WaitKind.EndOfFrame;
                    return;
                case Coroutine { IsFinished: true }:
                    continue;
                case Coroutine other:
                    Waiting = WaitKind.Routine;
                    _waitingFor = other;
                    (other._waiters ??= []).Add(this);
                    return;
                default:
                    Waiting = WaitKind.NextFrame;
                    return;
            }
        }
    }
}

internal enum WaitKind
{
    NextFrame,
    Seconds,
    EndOfFrame,
    Routine,
}

/// <summary>All routines of one world, stepped by the world's frame.</summary>
internal sealed class RoutineRunner(World world)
{
    private readonly List<Coroutine> _routines = [];

    public int Count => _routines.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var coroutine = new Coroutine(owner, routine);
        _routines.Add(coroutine);
        coroutine.Step(world.Clock.Elapsed, world.Clock.FrameCount);
        return coroutine;
    }

    /// <summary>Resumes every routine waiting for <paramref name="phase"/>; routines started meanwhile wait their turn.</summary>
    public void Run(WaitKind phase)
    {
        var now = world.Clock.Elapsed;
        var frame = world.Clock.FrameCount;
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.Owner.IsDestroyed) r.Stop();
            else if (r.ReadyFor(phase, now, frame)) r.Step(now, frame);
        }
        _routines.RemoveAll(static r => r.IsFinished);
    }
}
