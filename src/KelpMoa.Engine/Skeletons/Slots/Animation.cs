namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>A named event at a time inside an animation.</summary>
public sealed record SkeletonEvent(string Name, float Time);

/// <summary>What a curve drives: a bone's rotation (degrees added to the setup), translation (added), scale (multiplied), or a slot's colour (set).</summary>
public enum TimelineProperty : byte
{
    Rotate,
    Translate,
    Scale,
    Color,
}

/// <summary>One animated property of one bone or slot.</summary>
public sealed record PropertyTimeline(TimelineProperty Property, int Target, KeyframeCurve Curve)
{
    public static int ChannelsOf(TimelineProperty property) => property switch
    {
        TimelineProperty.Rotate => 1,
        TimelineProperty.Translate or TimelineProperty.Scale => 2,
        _ => 4,
    };
}

/// <summary>A slot's shown attachment switched at key times (null: nothing shown).</summary>
public sealed record AttachmentTimeline(int Slot, float[] Times, string?[] Names)
{
    public string? NameAt(float time)
    {
        var index = Array.BinarySearch(Times, time);
        if (index < 0) index = ~index - 1;
        else while (index + 1 < Times.Length && Times[index + 1] == time) index++;
        return Names[Math.Max(index, 0)];
    }
}

/// <summary>A named animation: property and attachment timelines plus frame events, <see cref="Duration"/> seconds long.</summary>
public sealed class Animation
{
    public Animation(string name, float duration, IReadOnlyList<PropertyTimeline> properties,
        IReadOnlyList<AttachmentTimeline> attachments, IReadOnlyList<SkeletonEvent> events)
    {
        if (duration < 0) throw new ArgumentOutOfRangeException(nameof(duration));
        Name = name;
        Duration = duration;
        Properties = properties;
        Attachments = attachments;
        Events = events.OrderBy(e => e.Time).ToArray();
    }

    public string Name { get; }

    public float Duration { get; }

    public IReadOnlyList<PropertyTimeline> Properties { get; }

    public IReadOnlyList<AttachmentTimeline> Attachments { get; }

    /// <summary>Ordered by time.</summary>
    public IReadOnlyList<SkeletonEvent> Events { get; }

    /// <summary>Poses <paramref name="skeleton"/> at <paramref name="time"/> on top of what it holds (normally the setup pose).</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        Span<float> value = stackalloc float[4];
        for (var i = 0; i < Properties.Count; i++)
        {
            var timeline = Properties[i];
            timeline.Curve.Sample(time, value);
            switch (timeline.Property)
            {
                case TimelineProperty.Rotate:
                    skeleton.Bones[timeline.Target].Rotation += value[0];
                    break;
                case TimelineProperty.Translate:
                    skeleton.Bones[timeline.Target].X += value[0];
                    skeleton.Bones[timeline.Target].Y += value[1];
                    break;
                case TimelineProperty.Scale:
                    skeleton.Bones[timeline.Target].ScaleX *= value[0];
                    skeleton.Bones[timeline.Target].ScaleY *= value[1];
                    break;
                case TimelineProperty.Color:
                    skeleton.Slots[timeline.Target].Color = new Color(value[0], value[1], value[2], value[3]);
                    break;
            }
        }
        for (var i = 0; i < Attachments.Count; i++)
        {
            var timeline = Attachments[i];
            var name = timeline.NameAt(time);
            skeleton.Slots[timeline.Slot].Attachment = name is null ? null : skeleton.GetAttachment(timeline.Slot, name);
        }
    }


    /// <summary>An empty stand-in for a name the skeleton lacks: it completes at once.</summary>
    internal static Animation Missing(string name) => new(name, 0, [], [], []);
}
