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
    private SkeletonPlayer _player = new();

    public SkeletonData? SkeletonData
    {
        get => _player.Data;
        set => _player.Data = value;
    }

    public string? StartAnimation
    {
        get => _player.StartAnimation;
        set => _player.StartAnimation = value;
    }

    public bool StartLoop
    {
        get => _player.StartLoop;
        set => _player.StartLoop = value;
    }

    /// <summary>Reference pixels per skeleton unit.</summary>
    public float Scale { get; set; } = 1f;

    public Skeleton Skeleton => _player.Skeleton;

    public AnimationState AnimationState => _player.State;

    /// <summary>Box of what shows, in the graphic's local units; empty when nothing shows.</summary>
    public Rect Bounds => _player.LocalBounds(Scale);

    protected override void Awake() => _player.Prepare();

    // A copy poses itself rather than sharing the original's pose.
    protected internal override void OnCloned()
    {
        base.OnCloned();
        _player = _player.Copy();
    }

    protected override void Update() => _player.Advance(Time.DeltaTime);

    // The pictures come from several textures, so the graphic draws them itself rather than through one mesh.
    protected override void OnPopulateMesh(VertexHelper vh, Rect rect) { }

    protected internal override void Draw(DrawContext ctx) => _player.Draw(ctx, Scale, Color);
}
