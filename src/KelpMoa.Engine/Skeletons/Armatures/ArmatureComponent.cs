using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Armatures;

/// <summary>
/// An armature in the world (or on the canvas, in tree order there): it advances its animation every frame,
/// drawn or not, and draws <see cref="PixelsPerUnit"/> armature units per local unit.
/// </summary>
public sealed class ArmatureComponent : Renderer
{
    private Armature? _armature;
    private ArmatureData? _data;

    /// <summary>What to show; setting it later starts over with the new data on the next use.</summary>
    public ArmatureData? ArmatureData
    {
        get => _data;
        set
        {
            _data = value;
            _armature = null;
        }
    }

    /// <summary>Played as soon as the object joins a world, with its own play count; none when null.</summary>
    public string? StartAnimation { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    public Color Color { get; set; } = Color.White;

    public Armature Armature => _armature ??= Create();

    public ArmatureAnimation Animation => Armature.Animation;

    public ArmatureEventDispatcher EventDispatcher => Armature.EventDispatcher;

    public override Rect Bounds => WorldBounds(_data is not null && Armature.ComputeBounds() is { } box
        ? SkeletonDrawing.Scale(box, 1f / PixelsPerUnit)
        : default);

    // Code that adds the component sets the data afterwards; the pose is then made on first use.
    protected override void Awake()
    {
        if (_data is not null) _armature ??= Create();
    }

    // A copy must pose itself, not share the original's pose.
    protected internal override void OnCloned() => _armature = null;

    protected override void Update()
    {
        if (_data is not null) Armature.AdvanceTime(Time.DeltaTime);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Draw(DrawContext ctx)
    {
        if (_data is null) return;
        foreach (var slot in Armature.DrawOrder)
        {
            if (slot.Display is { } display)
                SkeletonDrawing.EmitImage(ctx, display, slot.Bone.WorldMatrix, 1f / PixelsPerUnit, Color.WithAlpha(Color.A * slot.Alpha));
        }
    }

    private Armature Create()
    {
        var data = ArmatureData ?? throw new InvalidOperationException($"{GameObject} has an armature component without armature data.");
        var armature = new Armature(data);
        if (StartAnimation is not null) armature.Animation.Play(StartAnimation);
        return armature;
    }
}
