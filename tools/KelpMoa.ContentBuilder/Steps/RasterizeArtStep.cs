using KelpMoa.ContentBuilder.Art;

namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// Rasterises every content/art/**/*.svg into a PNG of the size the SVG declares, at the same relative
/// path under the work folder (art/&lt;path&gt;.png), where the bundle step picks pictures up. A PNG newer than
/// its SVG (and the builder) is kept, so an unchanged picture costs nothing; PNGs whose SVG is gone are removed.
/// </summary>
public sealed class RasterizeArtStep : IContentStep
{
    public const string SourceFolder = "art";
    public const string WorkFolder = "art";

    public string Name => "art";

    /// <summary>The rasterised picture of an art path such as "dice/dice1" (no extension).</summary>
    public static string PicturePath(ContentBuildContext context, string artPath) =>
        context.WorkPath(WorkFolder, artPath + ".png");

    public void Run(ContentBuildContext context)
    {
        var sourceFolder = context.SourcePath(SourceFolder);
        var sources = Directory.Exists(sourceFolder)
            ? Directory.GetFiles(sourceFolder, "*.svg", SearchOption.AllDirectories)
            : [];
        var stale = sources.Where(source => OutputFreshness.IsStale(PngFor(context, sourceFolder, source), source)).ToList();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(stale, source =>
        {
            try
            {
                var png = SvgRasterizer.RenderPng(File.ReadAllText(source));
                var target = PngFor(context, sourceFolder, source);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.WriteAllBytes(target, png);
            }
            catch (Exception e) when (e is InvalidDataException or System.Xml.XmlException or ArgumentException)
            {
                failures.Add($"{source}: {e.Message}");
            }
        });
        if (!failures.IsEmpty)
        {
            throw new ContentBuildException(string.Join(Environment.NewLine, failures.Order(StringComparer.Ordinal)));
        }

        var removed = RemoveOrphans(context, sourceFolder, sources);
        context.Log.WriteLine($"  {sources.Length} pictures, {stale.Count} rasterised, {removed} removed");
    }

    private static string PngFor(ContentBuildContext context, string sourceFolder, string source)
    {
        var relative = Path.GetRelativePath(sourceFolder, source);
        return context.WorkPath(WorkFolder, Path.ChangeExtension(relative, ".png"));
    }

    private static int RemoveOrphans(ContentBuildContext context, string sourceFolder, string[] sources)
    {
        var workFolder = context.WorkPath(WorkFolder);
        if (!Directory.Exists(workFolder))
        {
            return 0;
        }

        var kept = sources.Select(s => Path.GetFullPath(PngFor(context, sourceFolder, s))).ToHashSet(StringComparer.Ordinal);
        var removed = 0;
        foreach (var png in Directory.EnumerateFiles(workFolder, "*.png", SearchOption.AllDirectories))
        {
            if (!kept.Contains(Path.GetFullPath(png)))
            {
                File.Delete(png);
                removed++;
            }
        }

        return removed;
    }
}
