using System.Numerics;
using System.Runtime.CompilerServices;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// What a graphic or renderer needs to draw itself: the mapping from its local space to window pixels,
/// the inherited alpha and clip rectangle, and the renderer to emit to.
/// </summary>
public sealed class DrawContext
{
    internal DrawContext(IRenderer renderer, int windowWidth, int windowHeight) => Start(renderer, windowWidth, windowHeight);

    public IRenderer Renderer { get; private set; }

    public int WindowWidth { get; private set; }

    public int WindowHeight { get; private set; }

    private Matrix4x4 _localToScreen;

    /// <summary>Local space of the object being drawn to screen space (pixels, origin bottom-left, y up).</summary>
    public Matrix4x4 LocalToScreen
    {
        get => _localToScreen;
        internal set => _localToScreen = value;
    }

    /// <summary>Product of the alphas of the enclosing canvas groups.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Window-pixel clip from enclosing masks, if any.</summary>
    public Rect? Clip { get; internal set; }

    /// <summary>Where the quads emitted now are also kept (see <see cref="KeptQuads"/>), if anywhere.</summary>
    internal List<Quad>? Keeping { get; set; }

    /// <summary>What a canvas graphic drawn now is drawn from, given its mesh and what it draws with.</summary>
    internal DrawnFrom DrawnFrom(long placedStamp, int meshVersion, object? drawnWith) =>
        new(placedStamp, meshVersion, drawnWith, Alpha, Clip, WindowHeight);

    /// <summary>Readies the context for a new frame, so the scene renderer keeps one instead of making one a frame.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Renderer))]
    internal void Start(IRenderer renderer, int windowWidth, int windowHeight)
    {
        Renderer = renderer;
        WindowWidth = windowWidth;
        WindowHeight = windowHeight;
        LocalToScreen = Matrix4x4.Identity;
        Alpha = 1f;
        Clip = null;
        Keeping = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector2 ToWindow(Vector3 local)
    {
        var screen = Vector3.Transform(local, _localToScreen);
        return new Vector2(screen.X, WindowHeight - screen.Y);
    }

    /// <summary>Window-pixel bounding box of a local rectangle.</summary>
    public Rect ToWindowBounds(Rect local)
    {
        var a = ToWindow(new Vector3(local.XMin, local.YMin, 0));
        var b = ToWindow(new Vector3(local.XMax, local.YMax, 0));
        var c = ToWindow(new Vector3(local.XMin, local.YMax, 0));
        var d = ToWindow(new Vector3(local.XMax, local.YMin, 0));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min, max - min);
    }

    /// <summary>Emits a quad given by local-space vertices (bottom-left, top-left, top-right, bottom-right).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void EmitQuad(Texture? texture, in UIVertex bottomLeft, in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight)
    {
        var quad = new Quad
        {
            Texture = texture,
            BottomLeft = ToWindow(bottomLeft.Position),
            TopLeft = ToWindow(topLeft.Position),
            TopRight = ToWindow(topRight.Position),
            BottomRight = ToWindow(bottomRight.Position),
            UvBottomLeft = bottomLeft.Uv0,
            UvTopLeft = topLeft.Uv0,
            UvTopRight = topRight.Uv0,
            UvBottomRight = bottomRight.Uv0,
            Color = bottomLeft.Color with { A = bottomLeft.Color.A * Alpha },
            Clip = Clip,
        };
        if (!(quad.Color.A > 0f)) return;
        Renderer.DrawQuad(quad);
        Keeping?.Add(quad);
    }

    /// <summary>Emits a picture over four local-space corners (top-left, top-right, bottom-right, bottom-left), tinted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EmitPicture(Sprite sprite, ReadOnlySpan<Vector3> corners, Color color)
    {
        var alpha = color.A * Alpha;
        if (!(alpha > 0f)) return;
        var uv = sprite.CornerUvs;
        Renderer.DrawQuad(new Quad
        {
            Texture = sprite.Texture,
            BottomLeft = ToWindow(corners[3]),
            TopLeft = ToWindow(corners[0]),
            TopRight = ToWindow(corners[1]),
            BottomRight = ToWindow(corners[2]),
            UvBottomLeft = uv.BottomLeft,
            UvTopLeft = uv.TopLeft,
            UvTopRight = uv.TopRight,
            UvBottomRight = uv.BottomRight,
            Color = color with { A = alpha },
            Clip = Clip,
        });
    }

    public void EmitText(TextRun run)
    {
        if (FinishText(ref run)) Renderer.DrawText(run);
    }

    /// <summary>Gives a run the inherited alpha and clip; false when nothing of it would show.</summary>
    internal bool FinishText(ref TextRun run)
    {
        run.Color = run.Color with { A = run.Color.A * Alpha };
        run.OutlineColor = run.OutlineColor with { A = run.OutlineColor.A * Alpha };
        run.Clip = Clip;
        return run.Color.A > 0f && !string.IsNullOrEmpty(run.Text);
    }
}
