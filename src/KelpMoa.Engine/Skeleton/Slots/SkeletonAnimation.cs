using System.Numerics;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>
/// A slot-and-skin skeleton in the world: it advances its animation state every frame (drawn or not) and
/// draws by <see cref="Renderer.SortingOrder"/>, <see cref="PixelsPerUnit"/> skeleton units per world unit.
/// </summary>
public sealed class SkeletonAnimation : Renderer, ISkeletonComponent
{
    private SkeletonPose? _pose;
    private SkeletonData? _data;

    /// <summary>What to show; setting it later starts over with the new data on the next use.</summary>
    public SkeletonData? SkeletonData
    {
        get => _data;
        set
        {
            _data = value;
            _pose = null;
        }
    }

    /// <summary>Played on track 0 as soon as the object joins a world; none when null.</summary>
    public string? StartAnimation { get; set; }

    public bool StartLoop { get; set; } = true;

    public float PixelsPerUnit { get; set; } = 100f;

    public Color Color { get; set; } = Color.White;

    public Skeleton Skeleton => Pose.Skeleton;

    public AnimationState AnimationState => Pose.State;

    private SkeletonPose Pose => _pose ??= SkeletonPose.Create(SkeletonData, GameObject, StartAnimation, StartLoop);

    public override Rect Bounds => WorldBounds(_data is not null && Skeleton.ComputeBounds() is { } box
        ? SkeletonDrawing.Scale(box, 1f / PixelsPerUnit)
        : default);

    // Code that adds the component sets the data afterwards; the pose is then made on first use.
    protected override void Awake()
    {
        if (_data is not null) _pose ??= SkeletonPose.Create(SkeletonData, GameObject, StartAnimation, StartLoop);
    }

    // A copy must pose itself, not share the original's pose.
    protected internal override void OnCloned() => _pose = null;

    protected override void Update()
    {
        if (_data is not null) Pose.Advance(Time.DeltaTime);
    }

    protected internal override void Draw(DrawContext ctx)
    {
        if (_data is not null) Pose.Draw(ctx, 1f / PixelsPerUnit, Color);
    }
}

/// <summary>The posed skeleton and animation state behind a skeleton component.</summary>
internal sealed class SkeletonPose(Skeleton skeleton, AnimationState state)
{
    public Skeleton Skeleton { get; } = skeleton;

    public AnimationState State { get; } = state;

    public static SkeletonPose Create(SkeletonData? data, GameObject owner, string? startAnimation, bool loop)
    {
        if (data is null) throw new InvalidOperationException($"{owner} has a skeleton component without skeleton data.");
        var pose = new SkeletonPose(new Skeleton(data), new AnimationState(data));
        if (startAnimation is not null) pose.State.SetAnimation(0, startAnimation, loop);
        pose.State.Apply(pose.Skeleton);
        return pose;
    }

    public void Advance(float deltaSeconds)
    {
        State.Update(deltaSeconds);
        State.Apply(Skeleton);
    }

    public void Draw(DrawContext ctx, float unitsPerSkeletonUnit, Color tint)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var slot in Skeleton.Slots)
        {
            if (slot.Attachment?.Image is not { } image) continue;
            Skeleton.GetCorners(slot, corners);
            SkeletonDrawing.EmitImage(ctx, image, corners, unitsPerSkeletonUnit, slot.Color * tint);
        }
    }
}
