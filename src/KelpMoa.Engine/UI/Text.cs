using System.Numerics;
using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.UI;

/// <summary>
/// A text label laid out inside its rectangle. Its mesh is one quad over the laid-out text block, so mesh
/// modifiers can act on it; with the "UI/Outline" material the outline width (normal z) and colour
/// (uv3 x y, tangent z w) they write are handed to the backend with the text.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private int _fontSize = 28;
    private TextAlignment _alignment = TextAlignment.UpperLeft;
    private bool _wrap = true;
    private float _lineSpacing = 1f;

    // The run drawn last frame (null: nothing showed), with what it was made from.
    private (DrawnFrom From, TextRun? Run)? _kept;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set => SetAndDirty(ref _text, value ?? "");
    }

    public int FontSize
    {
        get => _fontSize;
        set => SetAndDirty(ref _fontSize, value);
    }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetAndDirty(ref _alignment, value);
    }

    /// <summary>Wrap lines at the rectangle's width; otherwise they run past it.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => SetAndDirty(ref _wrap, value);
    }

    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetAndDirty(ref _lineSpacing, value);
    }

    private ITextMeasurer Measurer => GameObject.World?.TextMeasurer ?? ApproximateTextMeasurer.Instance;

    protected override void OnPopulateMesh(VertexHelper vh, Rect rect)
    {
        if (_text.Length == 0) return;
        var size = Measurer.Measure(_text, _fontSize, _wrap ? rect.Width : null, _lineSpacing);
        var (h, v) = AlignmentFactors(_alignment);
        var x = rect.XMin + (rect.Width - size.X) * h;
        var y = rect.YMin + (rect.Height - size.Y) * v;
        var color = VertexColor;
        vh.AddQuad(
            Vertex(x, y, new Vector2(0, 1), color),
            Vertex(x, y + size.Y, new Vector2(0, 0), color),
            Vertex(x + size.X, y + size.Y, new Vector2(1, 0), color),
            Vertex(x + size.X, y, new Vector2(1, 1), color));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Draw(DrawContext ctx)
    {
        var rect = Rect.PlacedRect;
        var mesh = GetMesh(rect);
        if (mesh.CurrentVertCount == 0) return;
        var from = ctx.DrawnFrom(Transform.PlacedStamp, MeshVersion, Material);
        if (_kept is { } kept && kept.From.Matches(from))
        {
            if (kept.Run is { } keptRun) ctx.Renderer.DrawText(keptRun);
            return;
        }
        var bounds = ctx.ToWindowBounds(rect);
        var scale = MathF.Abs(Vector3.TransformNormal(Vector3.UnitY, ctx.LocalToScreen).Y);
        var run = new TextRun
        {
            Text = _text,
            Bounds = bounds,
            FontSize = _fontSize * scale,
            Color = VertexColor,
            Alignment = _alignment,
            Wrap = _wrap,
            LineSpacing = _lineSpacing,
        };
        if (Material?.ShaderName == Material.OutlineShader)
        {
            var first = mesh.IsStream ? mesh.Stream[0] : mesh.Quads[0];
            run.OutlineWidth = first.Normal.Z * scale;
            run.OutlineColor = new Color(first.Uv3.X, first.Uv3.Y, first.Tangent.Z, first.Tangent.W);
        }
        var shows = ctx.FinishText(ref run);
        _kept = (from, shows ? run : null);
        if (shows) ctx.Renderer.DrawText(run);
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _kept = null;
    }

    /// <summary>Horizontal and vertical placement factors (0 = left/bottom, 1 = right/top).</summary>
    private static (float H, float V) AlignmentFactors(TextAlignment alignment)
    {
        var index = (int)alignment;
        var h = (index % 3) / 2f;
        var v = 1f - (index / 3) / 2f;
        return (h, v);
    }
}
