using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Gallery;

/// <summary>
/// The box a skeleton covers over its setup pose and every frame of every animation, in skeleton units, so a
/// model can be framed once and keep its size while the viewer switches animations. Effects that show
/// nothing until they play still get a box.
/// </summary>
public static class SkeletonEnvelope
{
    /// <summary>Poses sampled per second of animation.</summary>
    public const int SamplesPerSecond = 30;

    public static Rect? Of(SkeletonData data)
    {
        var box = new BoundsAccumulator();
        var skeleton = new Skeleton(data);
        Add(ref box, skeleton.ComputeBounds());
        var state = new AnimationState(data);
        foreach (var animation in data.Animations)
        {
            state.SetAnimation(0, animation.Name, loop: false);
            foreach (var step in Steps(animation.Duration))
            {
                state.Apply(skeleton);
                Add(ref box, skeleton.ComputeBounds());
                state.Update(step);
            }
            state.Apply(skeleton);
            Add(ref box, skeleton.ComputeBounds());
        }
        return box.Result;
    }

    public static Rect? Of(ArmatureData data)
    {
        var box = new BoundsAccumulator();
        var armature = new Armature(data);
        Add(ref box, armature.ComputeBounds());
        foreach (var animation in data.Animations)
        {
            armature.Animation.Play(animation.Name, 1);
            armature.AdvanceTime(0);
            Add(ref box, armature.ComputeBounds());
            foreach (var step in Steps(animation.Duration / (float)data.FrameRate))
            {
                armature.AdvanceTime(step);
                Add(ref box, armature.ComputeBounds());
            }
        }
        return box.Result;
    }

    private static IEnumerable<float> Steps(float duration)
    {
        var count = Math.Max(1, (int)MathF.Ceiling(duration * SamplesPerSecond));
        for (var i = 0; i < count; i++) yield return duration / count;
    }

    private static void Add(ref BoundsAccumulator box, Rect? rect)
    {
        if (rect is not { } r) return;
        box.Add([r.Min, r.Max]);
    }
}
