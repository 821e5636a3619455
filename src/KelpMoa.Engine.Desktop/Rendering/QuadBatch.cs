using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>
/// Collects textured, coloured quads with free corners (so rotated and skewed sprites need no special case)
/// and draws them in as few calls as the texture changes allow. FontStashSharp hands its glyphs here too,
/// so text and sprites keep their relative order; with both on the same atlas page they share one call.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    // 16-bit indices address at most 65,536 vertices: 16,384 quads of 4.
    private const int MaxQuadsPerDraw = 16_384;

    private static readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly BasicEffect _effect;
    private readonly short[] _indices;
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[4 * 256];
    private Texture2D? _texture;
    private Rectangle? _scissor;
    private int _quadCount;

    public QuadBatch(GraphicsDevice graphicsDevice)
    {
        GraphicsDevice = graphicsDevice;
        _effect = new BasicEffect(graphicsDevice) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _indices = new short[MaxQuadsPerDraw * 6];
        for (int quad = 0, i = 0; quad < MaxQuadsPerDraw; quad++)
        {
            var first = (short)(quad * 4);
            // Corners arrive as top-left, top-right, bottom-left, bottom-right.
            _indices[i++] = first;
            _indices[i++] = (short)(first + 1);
            _indices[i++] = (short)(first + 2);
            _indices[i++] = (short)(first + 1);
            _indices[i++] = (short)(first + 3);
            _indices[i++] = (short)(first + 2);
        }
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>The texture of the quads waiting to be drawn (or of the last call), null at the start of a frame.</summary>
    public Texture2D? Texture => _texture;

    /// <summary>Where the quads drawn now are also kept (a text run's glyphs), if anywhere.</summary>
    public List<GlyphQuad>? Keeping { get; set; }

    /// <summary>Draw calls issued since <see cref="Begin"/>; the benchmark prints it.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame whose coordinates are pixels of a screen this big, origin at the top-left.</summary>
    public void Begin(int screenWidth, int screenHeight)
    {
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, screenWidth, screenHeight, 0, 0, 1);
        _effect.View = Matrix.Identity;
        _effect.World = Matrix.Identity;
        _quadCount = 0;
        _texture = null;
        _scissor = null;
        DrawCalls = 0;
    }

    /// <summary>Limits the following quads to a rectangle of screen pixels (null: no limit).</summary>
    public void SetClip(KelpMoa.Engine.Rect? clip)
    {
        var scissor = clip is { } rect ? ToScissor(rect) : (Rectangle?)null;
        if (scissor == _scissor) return;
        Flush();
        _scissor = scissor;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (!ReferenceEquals(texture, _texture) || _quadCount == MaxQuadsPerDraw)
        {
            Flush();
            _texture = texture;
        }

        var first = _quadCount * 4;
        if (first + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[first] = topLeft;
        _vertices[first + 1] = topRight;
        _vertices[first + 2] = bottomLeft;
        _vertices[first + 3] = bottomRight;
        _quadCount++;
        Keeping?.Add(new GlyphQuad(texture, topLeft, topRight, bottomLeft, bottomRight));
    }

    /// <summary>Draws quads kept before, as they were drawn.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawKept(List<GlyphQuad> quads)
    {
        foreach (var q in CollectionsMarshal.AsSpan(quads))
        {
            var (topLeft, topRight, bottomLeft, bottomRight) = (q.TopLeft, q.TopRight, q.BottomLeft, q.BottomRight);
            DrawQuad(q.Texture, ref topLeft, ref topRight, ref bottomLeft, ref bottomRight);
        }
    }

    public void Flush()
    {
        if (_quadCount == 0 || _texture is null) return;

        var device = GraphicsDevice;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = _scissor is null ? RasterizerState.CullNone : _clipped;
        if (_scissor is { } scissor) device.ScissorRectangle = scissor;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quadCount * 4, _indices, 0, _quadCount * 2);
        }

        DrawCalls++;
        _quadCount = 0;
    }

    public void Dispose() => _effect.Dispose();

    /// <summary>Scissor rectangles are in render-target pixels, so the letterbox offset is added.</summary>
    private Rectangle ToScissor(KelpMoa.Engine.Rect clip)
    {
        var viewport = GraphicsDevice.Viewport;
        var left = (int)MathF.Floor(clip.X);
        var top = (int)MathF.Floor(clip.Y);
        var right = (int)MathF.Ceiling(clip.XMax);
        var bottom = (int)MathF.Ceiling(clip.YMax);
        return new Rectangle(viewport.X + left, viewport.Y + top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }
}
