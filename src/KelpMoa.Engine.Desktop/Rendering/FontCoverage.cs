using System.Text;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>Answers which characters the bundled fonts can draw, so content checks can find text that would show as boxes.</summary>
public sealed class FontCoverage
{
    private readonly IFontSource[] _sources;

    public FontCoverage(IEnumerable<byte[]> fontFiles)
    {
        var loader = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
        _sources = fontFiles.Select(loader.Load).ToArray();
    }

    public static FontCoverage LoadBundled() => new(FontLibrary.ReadBundledFiles());

    public bool Covers(int codepoint) => _sources.Any(source => source.GetGlyphId(codepoint) is not null);

    /// <summary>The distinct characters of <paramref name="text"/> that no font has, line breaks and other controls aside.</summary>
    public IReadOnlyList<Rune> Missing(string text) =>
        text.EnumerateRunes().Where(rune => !Rune.IsControl(rune) && !Covers(rune.Value)).Distinct().ToArray();
}
