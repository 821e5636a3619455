using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>
/// What the world and the canvas skeleton components share: the data to show, the animation to start with,
/// and the posed skeleton with its animation state. The pose is made when the component joins a world, or
/// on first use when code sets the data after adding the component; new data starts over.
/// </summary>
internal sealed class SkeletonPlayer
{
    private SkeletonData? _data;
    private Skeleton? _skeleton;
    private AnimationState? _state;

    public SkeletonData? Data
    {
        get => _data;
        set
        {
            _data = value;
            _skeleton = null;
            _state = null;
        }
    }

    public string? StartAnimation { get; set; }

    public bool StartLoop { get; set; } = true;

    public Skeleton Skeleton
    {
        get
        {
            Prepare();
            return _skeleton ?? throw new InvalidOperationException("A skeleton component has no skeleton data.");
        }
    }

    public AnimationState State
    {
        get
        {
            Prepare();
            return _state ?? throw new InvalidOperationException("A skeleton component has no skeleton data.");
        }
    }

    /// <summary>Makes the pose if there is data and no pose yet.</summary>
    public void Prepare()
    {
        if (_data is null || _skeleton is not null) return;
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data);
        if (StartAnimation is not null) _state.SetAnimation(0, StartAnimation, StartLoop);
        _state.Apply(_skeleton);
    }

    /// <summary>The same settings without the pose, for a copied component.</summary>
    public SkeletonPlayer Copy() => new() { _data = _data, StartAnimation = StartAnimation, StartLoop = StartLoop };

    public void Advance(float deltaSeconds)
    {
        if (_data is null) return;
        State.Update(deltaSeconds);
        State.Apply(Skeleton);
    }

    /// <summary>Box of what shows in the component's local units; empty without data or when nothing shows.</summary>
    public Rect LocalBounds(float unitsPerSkeletonUnit) =>
        _data is not null && Skeleton.ComputeBounds() is { } box ? SkeletonDrawing.Scale(box, unitsPerSkeletonUnit) : default;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(DrawContext ctx, float unitsPerSkeletonUnit, Color tint)
    {
        if (_data is null) return;
        foreach (var slot in Skeleton.DrawOrder)
        {
            if (slot.Attachment is { } attachment)
                SkeletonDrawing.EmitImage(ctx, attachment, slot.Bone.WorldMatrix, unitsPerSkeletonUnit, slot.Color * tint);
        }
    }
}
