using System.Numerics;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// A textured (or plain, when <see cref="Texture"/> is null) quadrilateral in window pixels (origin top-left,
/// y down). Corners go clockwise on screen: top-left, top-right, bottom-right, bottom-left; each has its
/// texture coordinate (0..1, v down). The colour tints the texture (premultiply it by alpha if you need to).
/// </summary>
public struct Quad
{
    public Texture? Texture;
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public Vector2 UvTopLeft, UvTopRight, UvBottomRight, UvBottomLeft;
    public Color Color;

    /// <summary>When set, only the part inside this window-pixel rectangle is drawn (scroll lists).</summary>
    public Rect? Clip;
}

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A run of text to lay out inside <see cref="Bounds"/> (window pixels, top-left origin): wrapped at the
/// bounds' width when <see cref="Wrap"/> is set, aligned inside them, drawn at <see cref="FontSize"/> pixels.
/// An outline of <see cref="OutlineWidth"/> pixels in <see cref="OutlineColor"/> is drawn around the glyphs when the width is positive.
/// </summary>
public struct TextRun
{
    public string Text;
    public Rect Bounds;
    public float FontSize;
    public Color Color;
    public TextAlignment Alignment;
    public bool Wrap;
    public float LineSpacing;
    public Color OutlineColor;
    public float OutlineWidth;

    /// <summary>When set, only the part inside this window-pixel rectangle is drawn (scroll lists).</summary>
    public Rect? Clip;
}

/// <summary>
/// The drawing seam. Each frame the engine calls <see cref="Begin"/>, then quads and text runs in painter's
/// order (world objects by sorting order, then the UI canvas in tree order; later calls draw over earlier
/// ones), then <see cref="End"/>. The backend need not sort.
/// </summary>
public interface IRenderer
{
    void Begin(int windowWidth, int windowHeight, Color clearColor);

    void DrawQuad(in Quad quad);

    void DrawText(in TextRun run);

    void End();
}
