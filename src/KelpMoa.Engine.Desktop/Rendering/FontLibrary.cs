using FontStashSharp;

namespace KelpMoa.Engine.Desktop.Rendering;

/// <summary>
/// The game's one typeface: the bundled TrueType files in order (each glyph comes from the first file that has
/// it), rasterised on demand. Sizes are em sizes, as the game gives them: a Chinese glyph at size 40 is 40 pixels wide.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    /// <summary>Where the desktop project copies the bundled fonts, relative to the application folder.</summary>
    public const string BundledFontFolder = "fonts";

    /// <summary>The bundled files: Latin first so digits and letters keep their own shapes, then Chinese, then symbols.</summary>
    public static readonly IReadOnlyList<string> BundledFontFiles = ["OpenSans-Regular.ttf", "DroidSansFallbackFull.ttf", "DejaVuSans.ttf"];

    // A glyph that is exactly one em wide in the fallback font, to convert em sizes into the rasteriser's sizes.
    private const string EmProbe = "国";
    private const float ProbeSize = 100f;

    private readonly FontSystem _fonts;
    private readonly float _emToRasterSize;

    public FontLibrary(IEnumerable<byte[]> fontFiles)
    {
        _fonts = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        foreach (var file in fontFiles) _fonts.AddFont(file);
        var probeWidth = _fonts.GetFont(ProbeSize).MeasureString(EmProbe).X;
        _emToRasterSize = probeWidth > 0 ? ProbeSize / probeWidth : 1f;
    }

    /// <summary>The bundled fonts from the application folder.</summary>
    public static FontLibrary LoadBundled() => new(ReadBundledFiles());

    internal static IEnumerable<byte[]> ReadBundledFiles()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, BundledFontFolder);
        return BundledFontFiles.Select(name => File.ReadAllBytes(Path.Combine(folder, name)));
    }

    /// <summary>
    /// Rasterises glyphs into blocks the renderer hands out on its shared pages instead of into textures of the
    /// font's own, taking the next block whenever one is full, so text and pictures share a batch.
    /// </summary>
    internal void PlaceGlyphsIn(Func<FontAtlas> nextBlock)
    {
        _fonts.CurrentAtlasFull += (_, _) => _fonts.SetFontAtlas(nextBlock());
        _fonts.SetFontAtlas(nextBlock());
    }

    /// <summary>The font for an em size; sizes are rounded to whole pixels so a resized window does not fill the atlas.</summary>
    public SpriteFontBase Get(float emSize) => _fonts.GetFont(MathF.Max(1f, MathF.Round(emSize)) * _emToRasterSize);

    public void Dispose() => _fonts.Dispose();
}
