using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Desktop.Rendering;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Benchmarks.Desktop;

/// <summary>
/// Where one frame's quads lie in the window (top-left, top-right and bottom-left corner of each), so the
/// ceiling draws quads of the same places and sizes: on a software renderer the pixels covered weigh as
/// much as the count. A text run stands for its glyphs' boxes as the real font lays them out on one line
/// (nine of each with an outline).
/// </summary>
internal sealed class QuadPlaces(FontLibrary fonts) : IRenderer
{
    private readonly List<(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft)> _quads = [];

    public int Count => _quads.Count;

    public IReadOnlyList<(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft)> Quads => _quads;

    public void Begin(int windowWidth, int windowHeight, Color clearColor)
    {
        _quads.Clear();
        _quads.Add((Vector2.Zero, new Vector2(windowWidth, 0), new Vector2(0, windowHeight)));
    }

    public void DrawQuad(in Quad quad) => _quads.Add((quad.TopLeft, quad.TopRight, quad.BottomLeft));

    public void DrawText(in TextRun run)
    {
        var copies = run.OutlineWidth > 0 ? 9 : 1;
        var glyphs = fonts.Get(run.FontSize).GetGlyphs(run.Text.Replace('\n', ' '), new Microsoft.Xna.Framework.Vector2(run.Bounds.X, run.Bounds.Y));
        foreach (var glyph in glyphs.Select(g => g.Bounds))
        {
            if (glyph.Width <= 0 || glyph.Height <= 0) continue;
            var at = new Vector2(glyph.X, glyph.Y);
            for (var copy = 0; copy < copies; copy++) _quads.Add((at, at + new Vector2(glyph.Width, 0), at + new Vector2(0, glyph.Height)));
        }
    }

    public void End() { }

    public void Save(string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(_quads.Count);
        foreach (var (a, b, c) in _quads)
            foreach (var v in new[] { a, b, c })
            {
                writer.Write(v.X);
                writer.Write(v.Y);
            }
    }

    public static List<(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomLeft)> Load(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        var quads = new List<(Vector2, Vector2, Vector2)>(reader.ReadInt32());
        for (var i = quads.Capacity; i > 0; i--)
            quads.Add((new Vector2(reader.ReadSingle(), reader.ReadSingle()), new Vector2(reader.ReadSingle(), reader.ReadSingle()),
                new Vector2(reader.ReadSingle(), reader.ReadSingle())));
        return quads;
    }
}
