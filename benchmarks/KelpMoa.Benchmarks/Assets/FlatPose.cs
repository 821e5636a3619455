/*
 * Plays one looping bone animation over preallocated arrays, as a lower bound to hold a real
 * skeleton runtime against. Either Of overload turns its source format into the same parents,
 * setup poses and key channels. Advance then rebuilds the local poses from the setup, applies the
 * channels and fills the world matrices, which Bounds reads. Advance must therefore run before
 * Bounds, as the matrices start as all zeros. The buffers and the channels' cursors change in
 * place, so an instance serves one caller at a time.
 */
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Benchmarks.Assets;

/// <summary>
/// The ceiling of posing a skeleton: the same bones and the same keys of the same animation, copied once into
/// flat arrays, then each frame every key pair found and interpolated linearly and every bone's world matrix
/// composed from its parent's. No runtime objects, tracks, mixing, events or attachment switching.
/// </summary>
internal sealed class FlatPose
{
    /// <summary>
    /// Index of each bone's parent, negative for a root; a parent must come before its children.
    /// </summary>
    private readonly int[] _parents;
    private readonly BoneTransform[] _setup;
    private readonly BoneTransform[] _local;
    private readonly Matrix3x2[] _world;
    private readonly Channel[] _channels;
    private readonly float _duration;
    private readonly (int Bone, float Width, float Height)[] _boxes;
    private float _time;

    private FlatPose(int[] parents, BoneTransform[] setup, Channel[] channels, float duration, (int, float, float)[] boxes)
    {
        _parents = parents;
        _setup = setup;
        _local = new BoneTransform[setup.Length];
        _world = new Matrix3x2[setup.Length];
        _channels = channels;
        // Keeps the remainder in Advance defined: a zero duration would turn the time into NaN.
        _duration = Math.Max(duration, 1e-3f);
        _boxes = boxes;
    }

    /// <summary>A slot skeleton's bones, its animation's bone curves and one box per slot.</summary>
    public static FlatPose Of(SkeletonData data, string animation)
    {
        var clip = data.FindAnimation(animation)!;
        // Colour curves move no bone and are dropped; what is neither rotation nor translation is
        // taken as scale.
        var channels = clip.Properties.Where(p => p.Property != TimelineProperty.Color)
            .Select(p => new Channel(p.Target, p.Property switch
            {
                TimelineProperty.Rotate => Field.Rotation,
                TimelineProperty.Translate => Field.Translation,
                _ => Field.Scale,
            }, [.. p.Curve.Times], [.. p.Curve.Values]))
            .ToArray();
        return new FlatPose([.. data.Bones.Select(b => b.Parent)], [.. data.Bones.Select(b => b.Setup)], channels, clip.Duration,
            [.. data.Slots.Select(s => (s.Bone, 1f, 1f))]);
    }

    /// <summary>An armature's bones, its animation's bone frames (as times) and one box per slot.</summary>
    public static FlatPose Of(ArmatureData data, string animation)
    {
        var clip = data.FindAnimation(animation)!;
        // Key times and the duration are counted in frames here, so both are divided by the rate:
        // at 24 frames a second, frame 12 becomes 0.5 s.
        var rate = (float)data.FrameRate;
        // Five values per key, in the order the last case of Advance reads them.
        var channels = clip.Bones.Select(t => new Channel(t.Bone, Field.Offset,
                [.. t.Frames.Select(f => f.Frame / rate)],
                [.. t.Frames.SelectMany(f => new[] { f.Offset.X, f.Offset.Y, f.Offset.Rotation, f.Offset.ScaleX, f.Offset.ScaleY })]))
            .ToArray();
        return new FlatPose([.. data.Bones.Select(b => b.Parent)], [.. data.Bones.Select(b => b.Rest)], channels, clip.Duration / rate,
            [.. data.Slots.Select(s => (s.Bone, 1f, 1f))]);
    }

    public void Advance(float seconds)
    {
        _time = (_time + seconds) % _duration;
        // Channels add to or multiply what is in the pose, so without this reset every frame would
        // pile onto the last.
        _setup.CopyTo(_local, 0);
        // Shared by all channels: a narrower one leaves old values behind its own, so each case
        // below reads only its channel's width.
        Span<float> sample = stackalloc float[5];
        foreach (var channel in _channels)
        {
            channel.Sample(_time, sample);
            ref var bone = ref _local[channel.Bone];
            bone = channel.Field switch
            {
                Field.Rotation => bone with { Rotation = bone.Rotation + sample[0] },
                Field.Translation => bone with { X = bone.X + sample[0], Y = bone.Y + sample[1] },
                Field.Scale => bone with { ScaleX = bone.ScaleX * sample[0], ScaleY = bone.ScaleY * sample[1] },
                _ => new BoneTransform(bone.X + sample[0], bone.Y + sample[1], bone.Rotation + sample[2], bone.ScaleX * sample[3], bone.ScaleY * sample[4]),
            };
        }
        for (var i = 0; i < _local.Length; i++)
        {
            var local = _local[i].ToMatrix();
            // Row-vector order, local first and then the parent, whose matrix is already this
            // frame's because parents come first.
            _world[i] = _parents[i] < 0 ? local : local * _world[_parents[i]];
        }
    }

    public Rect Bounds()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // All four corners are needed, since a rotated box can have its extremes at any of them.
        foreach (var (bone, width, height) in _boxes)
        {
            var m = _world[bone];
            foreach (var corner in (ReadOnlySpan<Vector2>)[new(0, 0), new(width, 0), new(width, height), new(0, height)])
            {
                var p = Vector2.Transform(corner, m);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return new Rect(min, max - min);
    }

    private enum Field : byte { Rotation, Translation, Scale, Offset }

    private sealed class Channel(int bone, Field kind, float[] times, float[] values)
    {
        /// <summary>
        /// Values per key: 10 values over 2 times give 5.
        /// </summary>
        private readonly int _width = values.Length / Math.Max(times.Length, 1);
        private int _cursor;

        public int Bone => bone;

        public Field Field => kind;

        /// <summary>Linear between the two keys around <paramref name="time"/>, found from the last frame's pair.</summary>
        public void Sample(float time, Span<float> result)
        {
            // Time has wrapped to the start of the loop, so the forward search begins again.
            if (_cursor >= times.Length || times[_cursor] > time) _cursor = 0;
            while (_cursor + 1 < times.Length && times[_cursor + 1] <= time) _cursor++;
            var next = Math.Min(_cursor + 1, times.Length - 1);
            var span = times[next] - times[_cursor];
            // With keys at 0, 0.5 and 1, time 0.6 gives 0.2 between the last two. Before the first
            // key the clamp holds its value; on the last key the span is 0 and that key's value
            // stays.
            var t = span > 0 ? Math.Clamp((time - times[_cursor]) / span, 0f, 1f) : 0f;
            for (var c = 0; c < _width; c++)
                result[c] = values[_cursor * _width + c] + (values[next * _width + c] - values[_cursor * _width + c]) * t;
        }
    }
}
