using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>
/// A slot-and-skin skeleton in the world: it advances its animation state every frame (drawn or not) and
/// draws by <see cref="Renderer.SortingOrder"/>, <see cref="PixelsPerUnit"/> skeleton units per world unit.
/// </summary>
public sealed class SkeletonAnimation : Renderer, ISkeletonComponent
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

    public float PixelsPerUnit { get; set; } = 100f;

    public Color Color { get; set; } = Color.White;

    public Skeleton Skeleton => _player.Skeleton;

    public AnimationState AnimationState => _player.State;

    public override Rect Bounds => WorldBounds(_player.LocalBounds(1f / PixelsPerUnit));

    protected override void Awake() => _player.Prepare();

    // A copy poses itself rather than sharing the original's pose.
    protected internal override void OnCloned() => _player = _player.Copy();

    protected override void Update() => _player.Advance(Time.DeltaTime);

    protected internal override void Draw(DrawContext ctx) => _player.Draw(ctx, 1f / PixelsPerUnit, Color);
}
