/*
 * Builds a live armature from shared data and works out its pose for the current playback time.
 * Advancing moves the animation clock first, then rebuilds the whole pose: bones and slots return
 * to rest, the current animation's timelines are sampled on top, and world matrices follow. Each
 * bone takes its parent's matrix as already updated, so the parent-first bone order that
 * ArmatureData enforces carries both construction and posing. Drawing and bounds only read the
 * result.
 */
using System.Numerics;

namespace KelpMoa.Engine.Skeletons.Armatures;

public sealed class ArmatureBone(ArmatureBoneData data, ArmatureBone? parent)
{
    public ArmatureBoneData Data { get; } = data;

    public ArmatureBone? Parent { get; } = parent;

    /// <summary>
    /// Placement relative to the parent bone; each pose overwrites it, starting again from rest.
    /// </summary>
    public BoneTransform Current { get; internal set; } = data.Rest;

    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    /// <summary>
    /// The local matrix comes first because Matrix3x2 transforms row vectors: a point goes through
    /// this bone, then its parent. The parent must have been updated earlier in the same pass, or
    /// this bone would follow a stale matrix.
    /// </summary>
    internal void UpdateWorld() => WorldMatrix = Parent is null ? Current.ToMatrix() : Current.ToMatrix() * Parent.WorldMatrix;
}

public sealed class ArmatureSlot(ArmatureSlotData data, ArmatureBone bone)
{
    public ArmatureSlotData Data { get; } = data;

    public ArmatureBone Bone { get; } = bone;

    public int DisplayIndex { get; internal set; } = data.DisplayIndex;

    public float Alpha { get; internal set; } = 1f;

    /// <summary>What the slot shows now; null when its display index is outside its list.</summary>
    public ArmatureDisplayData? Display =>
        DisplayIndex >= 0 && DisplayIndex < Data.Displays.Count ? Data.Displays[DisplayIndex] : null;
}

/// <summary>One instance of an <see cref="ArmatureData"/>: posed bones and slots, its animation object and its event dispatcher.</summary>
public sealed class Armature
{
    public Armature(ArmatureData data)
    {
        Data = data;
        var bones = new ArmatureBone[data.Bones.Count];
        // A parent index is below its child's, so the parent object already exists here; any
        // negative index makes a root.
        for (var i = 0; i < bones.Length; i++)
            bones[i] = new ArmatureBone(data.Bones[i], data.Bones[i].Parent < 0 ? null : bones[data.Bones[i].Parent]);
        Bones = bones;
        _slots = data.Slots.Select(s => new ArmatureSlot(s, bones[s.Bone])).ToArray();
        Animation = new ArmatureAnimation(this);
        // Needs the animation object set above. Nothing plays yet, so this gives the rest pose.
        Pose();
    }

    public ArmatureData Data { get; }

    public IReadOnlyList<ArmatureBone> Bones { get; }

    private readonly ArmatureSlot[] _slots;

    public IReadOnlyList<ArmatureSlot> Slots => _slots;

    /// <summary>The slots in draw order, for drawing every frame without going through the list interface.</summary>
    internal ReadOnlySpan<ArmatureSlot> DrawOrder => _slots;

    public ArmatureAnimation Animation { get; }

    public ArmatureEventDispatcher EventDispatcher { get; } = new();

    /// <summary>Advances the animation (raising its events) and poses the armature for the new time.</summary>
    public void AdvanceTime(float seconds)
    {
        // Listeners run in here, before posing, so they still see the previous pose. If one calls
        // Play, the new animation's start is posed by this same call.
        Animation.Advance(seconds);
        Pose();
    }

    private void Pose()
    {
        var animation = Animation.Current;
        var frame = Animation.CurrentTime * Data.FrameRate;
        // An animation need not have a timeline for every bone or slot; without this reset,
        // untouched ones would keep values from an earlier animation.
        for (var i = 0; i < Bones.Count; i++) Bones[i].Current = Bones[i].Data.Rest;
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            slot.DisplayIndex = slot.Data.DisplayIndex;
            slot.Alpha = 1f;
        }
        if (animation is not null)
        {
            for (var i = 0; i < animation.Bones.Count; i++)
            {
                var timeline = animation.Bones[i];
                var bone = Bones[timeline.Bone];
                var offset = FrameSampler.Sample(timeline.Frames, frame);
                var rest = bone.Data.Rest;
                // Built from rest rather than from the current value, so offsets don't pile up
                // over frames: rest X 10 with offset 3 gives 13 every time.
                bone.Current = new BoneTransform(rest.X + offset.X, rest.Y + offset.Y, rest.Rotation + offset.Rotation,
                    rest.ScaleX * offset.ScaleX, rest.ScaleY * offset.ScaleY);
            }
            for (var i = 0; i < animation.Slots.Count; i++)
            {
                var timeline = animation.Slots[i];
                (Slots[timeline.Slot].DisplayIndex, Slots[timeline.Slot].Alpha) = FrameSampler.Sample(timeline.Frames, frame);
            }
        }
        for (var i = 0; i < Bones.Count; i++) Bones[i].UpdateWorld();
    }

    /// <summary>Armature-space box around every shown display that is not fully transparent; null when nothing shows.</summary>
    public Rect? ComputeBounds()
    {
        var bounds = new BoundsAccumulator();
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            if (slot.Display is not { } display || slot.Alpha <= 0) continue;
            bounds.Add(display, slot.Bone.WorldMatrix);
        }
        return bounds.Result;
    }
}

/// <summary>Samples bone and slot keys at a (fractional) frame.</summary>
internal static class FrameSampler
{
    public static BoneTransform Sample(IReadOnlyList<BoneFrame> frames, float frame)
    {
        // ArmatureData rejects timelines without keys, so a first key exists.
        var (before, after, t) = Locate(frames, static f => f.Frame, frame);
        var a = frames[before].Offset;
        var b = frames[after].Offset;
        return new BoneTransform(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t), Lerp(a.Rotation, b.Rotation, t),
            Lerp(a.ScaleX, b.ScaleX, t), Lerp(a.ScaleY, b.ScaleY, t));
    }

    public static (int DisplayIndex, float Alpha) Sample(IReadOnlyList<SlotFrame> frames, float frame)
    {
        var (before, after, t) = Locate(frames, static f => f.Frame, frame);
        // The display switches only on reaching a key, while alpha blends: halfway between alpha 1
        // and 0 the slot shows the earlier key's display at 0.5.
        return (frames[before].DisplayIndex, Lerp(frames[before].Alpha, frames[after].Alpha, t));
    }

    /// <summary>The keys around <paramref name="frame"/> and the blend between them; holds the first and last key outside.</summary>
    private static (int Before, int After, float T) Locate<T>(IReadOnlyList<T> keys, Func<T, int> frameOf, float frame)
    {
        if (frame <= frameOf(keys[0])) return (0, 0, 0);
        for (var i = 1; i < keys.Count; i++)
        {
            // Here the frame is at or past the previous key and before this one, so the divisor is
            // positive even when keys share a frame. With keys at 0, 10, 10 and 20, frame 10
            // starts from the second 10, and frame 15 gives a blend of 0.5.
            if (frame < frameOf(keys[i]))
                return (i - 1, i, (frame - frameOf(keys[i - 1])) / (frameOf(keys[i]) - frameOf(keys[i - 1])));
        }
        return (keys.Count - 1, keys.Count - 1, 0);
    }

    /// <summary>
    /// Rotation goes through this as a plain number too, without wrapping to the shorter turn.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
