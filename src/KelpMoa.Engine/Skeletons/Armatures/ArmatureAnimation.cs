namespace KelpMoa.Engine.Skeletons.Armatures;

/// <summary>
/// Plays one animation of an armature a number of times (0: endless) at <see cref="TimeScale"/>, raising
/// "frameEvent", "loopComplete" and "complete" through the armature's dispatcher.
/// </summary>
public sealed class ArmatureAnimation
{
    private readonly Armature _armature;
    private bool _fresh;
    private int _playTimes;
    private int _loopsDone;
    private int _generation;

    internal ArmatureAnimation(Armature armature) => _armature = armature;

    public float TimeScale { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>The last play of a counted animation has ended; the armature holds its final pose.</summary>
    public bool IsCompleted { get; private set; }

    public string? LastAnimationName => Current?.Name;

    /// <summary>Seconds into the current play.</summary>
    public float CurrentTime { get; private set; }

    internal ArmatureAnimationData? Current { get; private set; }

    /// <summary>
    /// Plays <paramref name="name"/> from its start, <paramref name="playTimes"/> times (0: endless, negative:
    /// the animation's own count), replacing whatever plays. A name the armature lacks logs a warning and
    /// plays as an empty animation, so a counted play still completes.
    /// </summary>
    public void Play(string name, int playTimes = -1)
    {
        var animation = _armature.Data.FindAnimation(name);
        if (animation is null)
        {
            Log.Warning($"Armature {_armature.Data.Name} has no animation \"{name}\".");
            animation = new ArmatureAnimationData(name, 0, 1, [], [], []);
        }
        Current = animation;
        _generation++;
        _playTimes = playTimes < 0 ? animation.PlayTimes : playTimes;
        _loopsDone = 0;
        _fresh = true;
        CurrentTime = 0;
        IsPlaying = true;
        IsCompleted = false;
    }

    /// <summary>Stops where it is; the pose holds.</summary>
    public void Stop() => IsPlaying = false;

    internal void Advance(float seconds)
    {
        if (!IsPlaying || Current is not { } animation) return;
        var generation = _generation;
        var duration = animation.Duration / (float)_armature.Data.FrameRate;
        var from = CurrentTime;
        var remaining = seconds * TimeScale;
        var includeFrom = _fresh;
        _fresh = false;
        while (true)
        {
            var to = from + remaining;
            if (to < duration)
            {
                CurrentTime = to;
                RaiseFrameEvents(animation, from, to, includeFrom, generation);
                return;
            }
            if (!RaiseFrameEvents(animation, from, duration, includeFrom, generation)) return;
            _loopsDone++;
            if (_playTimes > 0 && _loopsDone >= _playTimes)
            {
                CurrentTime = duration;
                IsPlaying = false;
                IsCompleted = true;
                Dispatch(ArmatureEventType.LoopComplete, animation, null);
                if (generation == _generation) Dispatch(ArmatureEventType.Complete, animation, null);
                return;
            }
            CurrentTime = 0;
            Dispatch(ArmatureEventType.LoopComplete, animation, null);
            if (generation != _generation || !IsPlaying || duration <= 0) return;
            remaining = to - duration;
            from = 0;
            includeFrom = true;
        }
    }

    /// <summary>Frame events in (from, to] seconds (or [from, to]); false when a listener started or stopped playing.</summary>
    private bool RaiseFrameEvents(ArmatureAnimationData animation, float from, float to, bool includeFrom, int generation)
    {
        var rate = (float)_armature.Data.FrameRate;
        for (var i = 0; i < animation.Events.Count; i++)
        {
            var e = animation.Events[i];
            var time = e.Frame / rate;
            if (time > to || time < from || (time == from && !includeFrom)) continue;
            Dispatch(ArmatureEventType.FrameEvent, animation, e.Name);
            if (generation != _generation || !IsPlaying) return false;
        }
        return true;
    }

    private void Dispatch(string type, ArmatureAnimationData animation, string? name) =>
        _armature.EventDispatcher.Dispatch(new ArmatureEventObject(type, animation.Name, name));
}
