using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Armatures;

/// <summary>A bone in its rest placement; <see cref="Parent"/> is an earlier bone's index, or -1.</summary>
public sealed record ArmatureBoneData(string Name, int Parent, BoneTransform Rest);

/// <summary>One picture a slot can show.</summary>
public sealed class ArmatureDisplayData(string imageName, BoneTransform placement, float width, float height)
    : BoneImage(imageName, placement, width, height);

/// <summary>A slot drawn in list order on a bone, showing display <see cref="DisplayIndex"/> of its list at rest (-1: none).</summary>
public sealed record ArmatureSlotData(string Name, int Bone, int DisplayIndex, IReadOnlyList<ArmatureDisplayData> Displays);

/// <summary>A bone key: offsets from rest (translation and rotation added, scale multiplied) reached at <see cref="Frame"/>.</summary>
public sealed record BoneFrame(int Frame, BoneTransform Offset);

/// <summary>A slot key: from <see cref="Frame"/> on the slot shows <see cref="DisplayIndex"/>; <see cref="Alpha"/> blends linearly to the next key.</summary>
public sealed record SlotFrame(int Frame, int DisplayIndex, float Alpha);

public sealed record BoneTimelineData(int Bone, IReadOnlyList<BoneFrame> Frames);

public sealed record SlotTimelineData(int Slot, IReadOnlyList<SlotFrame> Frames);

/// <summary>A named event raised when playback passes <see cref="Frame"/>.</summary>
public sealed record FrameEventData(int Frame, string Name);

/// <summary>A named animation, <see cref="Duration"/> frames long, played <see cref="PlayTimes"/> times by default (0: endless).</summary>
public sealed record ArmatureAnimationData(string Name, int Duration, int PlayTimes, IReadOnlyList<BoneTimelineData> Bones,
    IReadOnlyList<SlotTimelineData> Slots, IReadOnlyList<FrameEventData> Events);

/// <summary>An armature: bones, slots with display lists, and frame-based animations at <see cref="FrameRate"/> frames a second.</summary>
public sealed class ArmatureData
{
    private readonly Dictionary<string, ArmatureAnimationData> _animations;

    public ArmatureData(string name, int frameRate, IReadOnlyList<ArmatureBoneData> bones, IReadOnlyList<ArmatureSlotData> slots,
        IReadOnlyList<ArmatureAnimationData> animations)
    {
        if (frameRate <= 0) throw new ArgumentException("The frame rate must be positive.", nameof(frameRate));
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].Parent >= i) throw new ArgumentException($"Bone {bones[i].Name} must come after its parent.");
        foreach (var slot in slots)
            if (slot.Bone < 0 || slot.Bone >= bones.Count) throw new ArgumentException($"Slot {slot.Name} has no bone.");
        foreach (var animation in animations)
        {
            if (animation.Duration < 0 || animation.PlayTimes < 0)
                throw new ArgumentException($"Animation {animation.Name} has a negative length or play count.");
            if (animation.Bones.Any(t => t.Bone < 0 || t.Bone >= bones.Count || t.Frames.Count == 0) ||
                animation.Slots.Any(t => t.Slot < 0 || t.Slot >= slots.Count || t.Frames.Count == 0))
                throw new ArgumentException($"Animation {animation.Name} has a timeline without target or keys.");
            if (!IsAscending(animation.Events.Select(e => e.Frame)) ||
                animation.Bones.Any(t => !IsAscending(t.Frames.Select(f => f.Frame))) ||
                animation.Slots.Any(t => !IsAscending(t.Frames.Select(f => f.Frame))))
                throw new ArgumentException($"Animation {animation.Name} has keys or events out of frame order.");
        }
        Name = name;
        FrameRate = frameRate;
        Bones = bones;
        Slots = slots;
        Animations = animations;
        _animations = animations.ToDictionary(a => a.Name);
    }

    public string Name { get; }

    public int FrameRate { get; }

    public IReadOnlyList<ArmatureBoneData> Bones { get; }

    public IReadOnlyList<ArmatureSlotData> Slots { get; }

    public IReadOnlyList<ArmatureAnimationData> Animations { get; }

    public IEnumerable<string> EventNames => Animations.SelectMany(a => a.Events).Select(e => e.Name).Distinct();

    public ArmatureAnimationData? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    private static bool IsAscending(IEnumerable<int> frames)
    {
        var previous = int.MinValue;
        foreach (var frame in frames)
        {
            if (frame < previous) return false;
            previous = frame;
        }
        return true;
    }
}
