using System.Runtime.CompilerServices;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Benchmarks.Combat;

/// <summary>
/// Counts the quads a frame draws, a text as one quad per glyph and outline copy, as a batch would. Compiled
/// fully from the first call, so the walk and its ceiling hand their quads to the same code.
/// </summary>
public sealed class QuadCounter : IRenderer
{
    private long _quads;
    private long _frames;

    public double QuadsPerFrame => _frames == 0 ? 0 : (double)_quads / _frames;

    /// <summary>Quads and text runs handed over so far, each counted once.</summary>
    public long Calls { get; private set; }

    public void Begin(int windowWidth, int windowHeight, Color clearColor) => _frames++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawQuad(in Quad quad)
    {
        _quads++;
        Calls++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DrawText(in TextRun run)
    {
        _quads += run.Text.Length * (run.OutlineWidth > 0 ? 9 : 1);
        Calls++;
    }

    public void End() { }
}
