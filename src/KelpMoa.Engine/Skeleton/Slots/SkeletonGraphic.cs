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

    public SkeletonData? SkeletonData { get; set; }

    public string? StartAnimation { get; set; }

    public bool StartLoop { get; set; } = true;

    /// <summary>Reference pixels per skeleton unit.</summary>
    public float Scale { get; set; } = 1f;

    public Skeleton Skeleton => Pose.Skeleton;

    public AnimationState AnimationState => Pose.State;

    private SkeletonPose Pose => _pose ??= SkeletonPose.Create(SkeletonData, GameObject, StartAnimation, StartLoop);

    /// <summary>Box of what shows, in the graphic's local units; empty when nothing shows.</summary>
    public Rect Bounds => Skeleton.ComputeBounds() is { } box ? SkeletonDrawing.Scale(box, Scale) : default;

    protected override void Awake() => _pose = SkeletonPose.Create(SkeletonData, GameObject, StartAnimation, StartLoop);

    protected override void Update() => Pose.Advance(Time.DeltaTime);

    // The pictures come from several textures, so the graphic draws them itself rather than through one mesh.
    protected override void OnPopulateMesh(VertexHelper vh, Rect rect) { }

    protected internal override void Draw(DrawContext ctx) => Pose.Draw(ctx, Scale, Color);
}
