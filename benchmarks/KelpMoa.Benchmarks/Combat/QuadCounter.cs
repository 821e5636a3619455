using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Benchmarks.Combat;

/// <summary>Counts the quads a frame draws, a text as one quad per glyph and outline copy, as a batch would.</summary>
public sealed class QuadCounter : IRenderer
{
    private long _quads;
    private long _frames;

    public double QuadsPerFrame => _frames == 0 ? 0 : (double)_quads / _frames;

    public void Begin(int windowWidth, int windowHeight, Color clearColor) => _frames++;

    public void DrawQuad(in Quad quad) => _quads++;

    public void DrawText(in TextRun run) => _quads += run.Text.Length * (run.OutlineWidth > 0 ? 9 : 1);

    public void End() { }
}
