using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>
/// A slot-and-skin skeleton on the canvas, drawn in tree order with the UI (one skeleton unit per reference
/// pixel, scaled by <see cref="Scale"/>), hit-tested over its rectangle like any graphic. Its animation state
/// advances every frame, drawn or not.
/// </summary>
public sealed class SkeletonGraphic : Graphic, ISkeletonComponent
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

    public string? StartAnimation { get; set; }

    public bool StartLoop { get; set; } = true;

    /// <summary>Reference pixels per skeleton unit.</summary>
    public float Scale { get; set; } = 1f;

    public Skeleton Skeleton => Pose.Skeleton;

    public AnimationState AnimationState => Pose.State;

    private SkeletonPose Pose => _pose ??= SkeletonPose.Create(SkeletonData, GameObject, StartAnimation, StartLoop);

    /// <summary>Box of what shows, in the graphic's local units; empty when nothing shows.</summary>
    public Rect Bounds => _data is not null && Skeleton.ComputeBounds() is { } box ? SkeletonDrawing.Scale(box, Scale) : default;

    // Code that adds the component sets the data afterwards; the pose is then made on first use.
    protected override void Awake()
    {
        if (_data is not null) _pose ??= SkeletonPose.Create(SkeletonData, GameObject, StartAnimation, StartLoop);
    }

    // A copy must pose itself, not share the original's pose.
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _pose = null;
    }

    protected override void Update()
    {
        if (_data is not null) Pose.Advance(Time.DeltaTime);
    }

    // The pictures come from several textures, so the graphic draws them itself rather than through one mesh.
    protected override void OnPopulateMesh(VertexHelper vh, Rect rect) { }

    protected internal override void Draw(DrawContext ctx)
    {
        if (_data is not null) Pose.Draw(ctx, Scale, Color);
    }
}
