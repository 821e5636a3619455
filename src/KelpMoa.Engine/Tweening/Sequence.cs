namespace KelpMoa.Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid out on one timeline: appended one after another, or inserted at an absolute
/// time. Steps that were passed in one frame run in timeline order.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Step> _steps = [];
    private float _cursor;
    private float _lastAppendAt;
    private bool _sorted = true;

    private sealed class Step(float at, Tween? tween, Action? callback)
    {
        public float At { get; } = at;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Fired { get; set; }
    }

    internal Sequence()
    {
    }

    /// <summary>Adds a tween after everything appended so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendAt = _cursor;
        Insert(_cursor, tween);
        _cursor += tween.FullDuration;
        return this;
    }

    /// <summary>Adds a tween starting at the same time as the last appended one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendAt, tween);

    /// <summary>Adds a tween starting <paramref name="atSeconds"/> after the sequence starts.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (tween.IsNested) throw new InvalidOperationException("A tween can belong to one sequence only.");
        tween.IsNested = true;
        AddStep(new Step(atSeconds, tween, null), atSeconds + tween.FullDuration);
        return this;
    }

    /// <summary>Waits before whatever is appended next.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _cursor += seconds;
        Duration = Math.Max(Duration, _cursor);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_cursor, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        AddStep(new Step(atSeconds, null, callback), atSeconds);
        return this;
    }

    private void AddStep(Step step, float end)
    {
        if (_steps.Count > 0 && step.At < _steps[^1].At) _sorted = false;
        _steps.Add(step);
        Duration = Math.Max(Duration, end);
    }

    internal override bool TargetsAlive()
    {
        foreach (var step in _steps)
            if (step.Tween is { } t && !t.TargetsAlive()) return false;
        return true;
    }

    internal override bool Animates(EngineObject target)
    {
        foreach (var step in _steps)
            if (step.Tween is { } t && t.Animates(target)) return true;
        return false;
    }

    protected override void Begin()
    {
        if (_sorted) return;
        var ordered = _steps.OrderBy(s => s.At).ToList();
        _steps.Clear();
        _steps.AddRange(ordered);
        _sorted = true;
    }

    protected override void Restart()
    {
        foreach (var step in _steps)
        {
            step.Fired = false;
            step.Tween?.Rewind();
        }
    }

    protected override void Render(float progress, float localTime)
    {
        foreach (var step in _steps)
        {
            var local = localTime - step.At;
            if (local < -Epsilon) continue;
            if (step.Tween is { } tween) tween.GoTo(local);
            else if (!step.Fired)
            {
                step.Fired = true;
                step.Callback!.Invoke();
            }
        }
    }
}
