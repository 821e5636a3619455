namespace KelpMoa.Engine.Tweening;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
}

public enum LoopType
{
    Restart,
    Yoyo,
}

/// <summary>
/// Something that changes over game time: a tweener (one value from its start to an end) or a sequence of
/// them. A tween starts on the frame after it is created, runs on its world's clock and is killed, without
/// its completion callback, once a target it animates is destroyed.
/// </summary>
public abstract class Tween
{
    /// <summary>The easing every tween uses unless told otherwise.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Game time is a sum of float steps; ends within this of a frame's time count as reached on that frame.
    internal const double Epsilon = 1e-6;

    private Action? _onComplete;
    private Action? _onStart;
    private int _loops = 1;
    private LoopType _loopType;
    private double _elapsed;
    private EngineObject? _link;

    protected Tween()
    {
        CreatedFrame = World.CurrentOrNull?.Clock.FrameCount ?? 0;
        World.CurrentOrNull?.Tweens().Add(this);
    }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = DefaultEase;

    public bool IsComplete { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsPlaying => !IsComplete && !IsKilled;

    internal bool IsNested { get; set; }

    internal long CreatedFrame { get; }

    /// <summary>Delay plus every loop; infinite loops never end.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : Delay + Duration * _loops;

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        _onStart += callback;
        return this;
    }

    /// <summary>Ties the tween to an object besides its targets: it is killed when that object is destroyed.</summary>
    public Tween SetLink(EngineObject owner)
    {
        _link = owner;
        return this;
    }

    /// <summary>Whether its targets and its linked object still exist.</summary>
    internal bool IsAlive => (_link is null || _link) && TargetsAlive();

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever); a yoyo tweener runs back on every other loop, a sequence replays forward.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops == 0 ? 1 : loops;
        _loopType = type;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and fires its callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsPlaying) return;
        if (complete && _loops > 0) Complete();
        IsKilled = true;
    }

    /// <summary>Whether everything this tween animates still exists.</summary>
    internal abstract bool TargetsAlive();

    internal abstract bool Animates(EngineObject target);

    /// <summary>Advances a free-standing tween by one frame's game time.</summary>
    internal void Advance(float deltaTime)
    {
        _elapsed += deltaTime;
        GoTo(_elapsed);
    }

    /// <summary>Shows the state at <paramref name="elapsed"/> seconds since the tween began (delay included).</summary>
    internal void GoTo(double elapsed)
    {
        if (!IsPlaying) return;
        var time = elapsed - Delay;
        if (time < -Epsilon) return;
        if (!Started)
        {
            Started = true;
            _onStart?.Invoke();
            Begin();
        }
        if (_loops > 0 && time + Epsilon >= Duration * _loops)
        {
            Complete();
            return;
        }
        var loop = Duration > 0 ? (int)Math.Floor(time / Duration) : 0;
        var local = Duration > 0 ? (float)(time - loop * (double)Duration) : 0f;
        if (loop > LoopIndex)
        {
            // Finish the loop that was left (its last steps may fall between frames), then begin the next.
            Render(IsReversedLoop(LoopIndex) ? 0f : 1f, Duration);
            LoopIndex = loop;
            Restart();
        }
        var progress = Duration > 0 ? Math.Clamp(local / Duration, 0f, 1f) : 1f;
        if (IsReversedLoop(loop)) progress = 1f - progress;
        Render(progress, local);
    }

    private bool Started { get; set; }

    private int LoopIndex { get; set; }

    /// <summary>Lets a finished tween inside a looping sequence play again from its captured start.</summary>
    internal void Rewind()
    {
        if (IsKilled) return;
        IsComplete = false;
        LoopIndex = 0;
    }

    private bool IsReversedLoop(int loop) => _loopType == LoopType.Yoyo && loop % 2 == 1;

    private void Complete()
    {
        Render(IsReversedLoop(_loops - 1) ? 0f : 1f, Duration);
        IsComplete = true;
        _onComplete?.Invoke();
    }

    /// <summary>Called once when the tween's delay has passed; tweeners capture their start value here.</summary>
    protected abstract void Begin();

    /// <summary>Called when a new loop begins.</summary>
    protected virtual void Restart() { }

    /// <summary>Applies the state at a 0..1 share of one loop (<paramref name="localTime"/> seconds into it).</summary>
    protected abstract void Render(float progress, float localTime);

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Tweens any value through a getter and a setter.</summary>
    public static Tweener<T> To<T>(EngineObject target, Func<T> getter, Action<T> setter, T end, float duration,
        Func<T, T, float, T> lerp) =>
        new(target, getter, setter, _ => end, duration, lerp);

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => t * (2f - t),
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t,
        _ => t,
    };

    /// <summary>Kills every tween of the current world that animates <paramref name="target"/>.</summary>
    public static int KillAll(EngineObject target, bool complete = false) =>
        World.Current.Tweens().KillAll(target, complete);
}
