using System.Numerics;
using System.Runtime.CompilerServices;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Benchmarks.Engine;

/// <summary>
/// The ceiling of a render walk: one frame's quads and text runs, taken down once, then handed to a renderer
/// again from flat arrays, each corner moved through a matrix as a walk would place it. No tree, no
/// components, no layout: the least a walk emitting the same drawing can do.
/// </summary>
public sealed class FlatFrame : IRenderer
{
    private readonly List<Quad> _quads = [];
    private readonly List<TextRun> _texts = [];
    private readonly List<int> _order = [];
    private (int Width, int Height, Color Clear) _begin;

    public int QuadCount => _quads.Count;

    public void Begin(int windowWidth, int windowHeight, Color clearColor)
    {
        _quads.Clear();
        _texts.Clear();
        _order.Clear();
        _begin = (windowWidth, windowHeight, clearColor);
    }

    public void DrawQuad(in Quad quad)
    {
        _order.Add(_quads.Count);
        _quads.Add(quad);
    }

    public void DrawText(in TextRun run)
    {
        _order.Add(~_texts.Count);
        _texts.Add(run);
    }

    public void End() { }

    /// <summary>Emits the frame taken down to <paramref name="renderer"/>, its corners through <paramref name="place"/>.</summary>
    // Compiled fully from the first call, as the engine's walk is, so neither is measured half-compiled.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Replay(IRenderer renderer, Matrix3x2 place)
    {
        renderer.Begin(_begin.Width, _begin.Height, _begin.Clear);
        foreach (var entry in _order)
        {
            if (entry < 0)
            {
                renderer.DrawText(_texts[~entry]);
                continue;
            }
            var quad = _quads[entry];
            quad.TopLeft = Vector2.Transform(quad.TopLeft, place);
            quad.TopRight = Vector2.Transform(quad.TopRight, place);
            quad.BottomRight = Vector2.Transform(quad.BottomRight, place);
            quad.BottomLeft = Vector2.Transform(quad.BottomLeft, place);
            renderer.DrawQuad(quad);
        }
        renderer.End();
    }
}
