namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>An animation playing on a track: where it is within the current loop and whether it has finished.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int trackIndex, Animation animation, bool loop)
    {
        TrackIndex = trackIndex;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }

    public Animation Animation { get; }

    public string AnimationName => Animation.Name;

    public bool Loop { get; }

    /// <summary>Seconds into the current loop (held at the end once a one-shot animation has finished).</summary>
    public float AnimationTime { get; internal set; }

    /// <summary>A one-shot animation that reached its end; it holds its last pose.</summary>
    public bool IsFinished { get; internal set; }

    internal bool Fresh { get; set; } = true;
}

/// <summary>
/// Plays animations of one skeleton on numbered tracks. Setting an animation replaces the track's current one
/// at once. While time advances it raises <see cref="Event"/> for every frame event passed and
/// <see cref="Complete"/> whenever an animation reaches its end: once for a one-shot animation, at the end of
/// every loop for a looping one.
/// </summary>
public sealed class AnimationState(SkeletonData data)
{
    private readonly List<TrackEntry?> _tracks = [];

    public SkeletonData Data { get; } = data;

    public float TimeScale { get; set; } = 1f;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex < _tracks.Count ? _tracks[trackIndex] : null;

    /// <summary>
    /// Plays <paramref name="name"/> on the track from its start. A name the skeleton lacks logs a warning and
    /// plays as an empty animation that completes on the next update, so nobody waits forever on it.
    /// </summary>
    public TrackEntry SetAnimation(int trackIndex, string name, bool loop)
    {
        var animation = Data.FindAnimation(name);
        if (animation is null)
        {
            Log.Warning($"Skeleton {Data.Name} has no animation \"{name}\".");
            animation = Animation.Missing(name);
        }
        while (_tracks.Count <= trackIndex) _tracks.Add(null);
        var entry = new TrackEntry(trackIndex, animation, loop);
        _tracks[trackIndex] = entry;
        return entry;
    }

    /// <summary>Advances every track by <paramref name="deltaSeconds"/> × <see cref="TimeScale"/>, raising the notifications on the way.</summary>
    public void Update(float deltaSeconds)
    {
        var delta = deltaSeconds * TimeScale;
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i] is { } entry) Advance(entry, delta);
        }
    }

    private void Advance(TrackEntry entry, float delta)
    {
        if (entry.IsFinished) return;
        var duration = entry.Animation.Duration;
        var from = entry.AnimationTime;
        var includeFrom = entry.Fresh;
        entry.Fresh = false;
        var remaining = delta;
        while (true)
        {
            var to = from + remaining;
            if (to < duration)
            {
                entry.AnimationTime = to;
                RaiseEvents(entry, from, to, includeFrom);
                return;
            }
            entry.AnimationTime = entry.Loop ? 0 : duration;
            if (!RaiseEvents(entry, from, duration, includeFrom)) return;
            if (!entry.Loop) entry.IsFinished = true;
            Complete?.Invoke(entry);
            if (!entry.Loop || !IsCurrent(entry) || duration <= 0) return;
            remaining = to - duration;
            from = 0;
            includeFrom = true;
        }
    }

    /// <summary>Raises the events in (from, to] (or [from, to]); false when a handler replaced the entry.</summary>
    private bool RaiseEvents(TrackEntry entry, float from, float to, bool includeFrom)
    {
        var events = entry.Animation.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !includeFrom)) continue;
            Event?.Invoke(entry, e);
            if (!IsCurrent(entry)) return false;
        }
        return IsCurrent(entry);
    }

    private bool IsCurrent(TrackEntry entry) => GetCurrent(entry.TrackIndex) == entry;

    /// <summary>
    /// Poses the skeleton: bones and colours from the setup pose, then every track's animation at its time;
    /// world transforms are updated. Attachments an animation switched stay until something switches them again.
    /// </summary>
    public void Apply(Skeleton skeleton)
    {
        skeleton.SetBonesToSetupPose();
        skeleton.SetSlotColorsToSetup();
        foreach (var entry in _tracks)
            entry?.Animation.Apply(skeleton, entry.AnimationTime);
        skeleton.UpdateWorldTransform();
    }
}
