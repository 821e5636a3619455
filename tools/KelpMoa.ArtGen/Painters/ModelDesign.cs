using KelpMoa.ArtGen.Svg;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// A skeletal model drawn as named parts in one model space. Parts are added back to front; each part's
/// picture is its own drawing cropped to the box it covers, and the whole model is all parts in order.
/// </summary>
public sealed class ModelDesign(string name, string folder, int modelSize = 256, double scale = 1)
{
    private readonly List<PartDrawing> _parts = [];

    public string Name { get; } = name;

    public int ModelSize { get; } = modelSize;

    public IReadOnlyList<string> SlotOrder => _parts.Select(p => p.Slot).ToList();

    public ModelDesign Part(string slot, (double X, double Y) pivot, string? parent, Action<SvgCanvas> draw)
    {
        if (_parts.Any(p => p.Slot == slot))
        {
            throw new ArgumentException($"{Name} already has a part {slot}");
        }

        _parts.Add(new PartDrawing(slot, $"{folder}/{slot}", Scaled(pivot), parent, Scaled(draw), ModelSize));
        return this;
    }

    /// <summary>Bigger (or smaller) kinds reuse a drawing scaled about the middle of the ground line.</summary>
    private (double X, double Y) Scaled((double X, double Y) point) =>
        (ModelSize / 2.0 + (point.X - ModelSize / 2.0) * scale, Ground + (point.Y - Ground) * scale);

    private Action<SvgCanvas> Scaled(Action<SvgCanvas> draw) => scale == 1
        ? draw
        : svg => svg.Group($"translate({ModelSize / 2} {Ground}) scale({SvgCanvas.N(scale)}) translate({-ModelSize / 2} {-Ground})", draw);

    private double Ground => ModelSize - 16;

    public IEnumerable<ArtPiece> PartPieces() => _parts.Select(p => p.Piece());

    public IEnumerable<RigPart> Rig() => _parts.Select(p => p.Rig());

    /// <summary>
    /// The assembled model at <paramref name="pixels"/> square, on a ground shadow. The shadow is not a part:
    /// battle units stand on a shadow of their own that does not move with the body.
    /// </summary>
    public string WholeSvg(int pixels)
    {
        var svg = new SvgCanvas(pixels, pixels, new Box(0, 0, ModelSize, ModelSize));
        Shapes.GroundShadow(svg, ModelSize / 2.0, Ground, ModelSize * 0.24);
        DrawWhole(svg);
        return svg.ToSvg();
    }

    public void DrawWhole(SvgCanvas svg)
    {
        foreach (var part in _parts)
        {
            part.Draw(svg);
        }
    }
}

/// <summary>One part's drawing in model space; its box is measured once, on first use.</summary>
public sealed class PartDrawing(string slot, string file, (double X, double Y) pivot, string? parent, Action<SvgCanvas> draw, int modelSize)
{
    private Box? _box;

    public string Slot { get; } = slot;

    public Action<SvgCanvas> Draw { get; } = draw;

    public Box Box => _box ??= PartBounds.Measure(modelSize, Draw);

    public ArtPiece Piece() => new(file, () =>
    {
        var svg = new SvgCanvas((int)Box.Width, (int)Box.Height, Box);
        Draw(svg);
        return svg.ToSvg();
    });

    public RigPart Rig() => new(Slot, file, Box, pivot, parent);
}
