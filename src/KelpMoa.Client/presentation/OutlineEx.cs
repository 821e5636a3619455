using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// Outlines a screen text (or any graphic of textured triangles) through the "UI/Outline" shader: whenever
/// the graphic's triangles are rebuilt, every triangle grows outward by the outline width, its texture
/// coordinates grow to match, and spare channels carry the glyph's own texture rectangle (uv1, uv2), the
/// outline colour (uv3 = r, g; tangent z, w = b, a) and the width (normal z).
/// </summary>
public sealed class OutlineEx : Component, IMeshModifier
{
    private List<UIVertex> _vertexCache = [];
    private Color _outlineColor = Color.White;
    private int _outlineWidth = 1;
    private Graphic? _graphic;

    public Color OutlineColor
    {
        get => _outlineColor;
        set
        {
            _outlineColor = value;
            _graphic?.SetVerticesDirty();
        }
    }

    public int OutlineWidth
    {
        get => _outlineWidth;
        set
        {
            _outlineWidth = value;
            _graphic?.SetVerticesDirty();
        }
    }

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        if (_graphic is not null && _graphic.Material?.ShaderName != Material.OutlineShader)
            _graphic.Material = new Material(Material.OutlineShader);
        RefreshOutline();
    }

    protected override void OnCloned() => _vertexCache = [];

    /// <summary>Makes the graphic's canvas pass the channels the shader reads.</summary>
    public void RefreshOutline()
    {
        if (_graphic?.Canvas is not { } canvas) return;
        canvas.AdditionalShaderChannels |= AdditionalCanvasShaderChannels.TexCoord1 | AdditionalCanvasShaderChannels.TexCoord2 |
                                           AdditionalCanvasShaderChannels.TexCoord3 | AdditionalCanvasShaderChannels.Normal |
                                           AdditionalCanvasShaderChannels.Tangent;
    }

    public void ModifyMesh(VertexHelper vh)
    {
        vh.GetUIVertexStream(_vertexCache);
        ApplyOutline(_vertexCache);
        vh.Clear();
        vh.AddUIVertexTriangleStream(_vertexCache);
        _vertexCache.Clear();
    }

    /// <summary>Grows each whole triangle of the list in place; trailing vertices that make no triangle stay as they are.</summary>
    public void ApplyOutline(List<UIVertex> vertices)
    {
        for (var i = 0; i <= vertices.Count - 3; i += 3)
        {
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 2];
            var min = Min(Xy(a.Position), Xy(b.Position), Xy(c.Position));
            var max = Max(Xy(a.Position), Xy(b.Position), Xy(c.Position));
            var centre = (min + max) / 2f;

            var e1 = Xy(b.Position) - Xy(a.Position);
            var e2 = Xy(c.Position) - Xy(b.Position);
            Vector2 triX, triY, uvX, uvY;
            if (MathF.Abs(Vector2.Normalize(e1).X) > MathF.Abs(Vector2.Normalize(e2).X))
                (triX, triY, uvX, uvY) = (e1, e2, b.Uv0 - a.Uv0, c.Uv0 - b.Uv0);
            else
                (triX, triY, uvX, uvY) = (e2, e1, c.Uv0 - b.Uv0, b.Uv0 - a.Uv0);
            var uvMin = Min(a.Uv0, b.Uv0, c.Uv0);
            var uvMax = Max(a.Uv0, b.Uv0, c.Uv0);
            var frame = new TriangleFrame(centre, triX, triY, uvX, uvY, uvMin, uvMax);

            vertices[i] = SetNewPosAndUV(a, frame);
            vertices[i + 1] = SetNewPosAndUV(b, frame);
            vertices[i + 2] = SetNewPosAndUV(c, frame);
        }
    }

    private readonly record struct TriangleFrame(Vector2 Centre, Vector2 TriX, Vector2 TriY, Vector2 UvX, Vector2 UvY, Vector2 UvMin, Vector2 UvMax);

    private UIVertex SetNewPosAndUV(UIVertex v, in TriangleFrame f)
    {
        float w = _outlineWidth;
        var dx = v.Position.X > f.Centre.X ? w : -w;
        var dy = v.Position.Y > f.Centre.Y ? w : -w;
        v.Position += new Vector3(dx, dy, 0);
        var sx = f.TriX.X > 0 ? 1f : -1f;
        var sy = f.TriY.Y > 0 ? 1f : -1f;
        v.Uv0 += UvPerUnit(f.UvX, f.TriX) * dx * sx + UvPerUnit(f.UvY, f.TriY) * dy * sy;
        v.Uv1 = f.UvMin;
        v.Uv2 = f.UvMax;
        v.Uv3 = new Vector2(_outlineColor.R, _outlineColor.G);
        v.Tangent = new Vector4(0, 0, _outlineColor.B, _outlineColor.A);
        v.Normal = new Vector3(0, 0, w);
        return v;
    }

    // A zero-length edge has no texture direction; it contributes nothing rather than NaN.
    private static Vector2 UvPerUnit(Vector2 uvEdge, Vector2 edge)
    {
        var length = edge.Length();
        return length > 0 ? uvEdge / length : Vector2.Zero;
    }

    private static Vector2 Xy(Vector3 p) => new(p.X, p.Y);

    public static float Min(float a, float b, float c) => MathF.Min(MathF.Min(a, b), c);

    public static float Max(float a, float b, float c) => MathF.Max(MathF.Max(a, b), c);

    public static Vector2 Min(Vector2 a, Vector2 b, Vector2 c) => new(Min(a.X, b.X, c.X), Min(a.Y, b.Y, c.Y));

    public static Vector2 Max(Vector2 a, Vector2 b, Vector2 c) => new(Max(a.X, b.X, c.X), Max(a.Y, b.Y, c.Y));
}
