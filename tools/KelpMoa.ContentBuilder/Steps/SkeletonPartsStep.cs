using KelpMoa.ContentBuilder.Art;
using KelpMoa.ContentBuilder.Skeletons;

namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// Rasterises the skeletons' own pictures (content/skeletons/parts/*.svg: effect shapes and the parts the art
/// does not draw) to skeletons/parts/&lt;name&gt;.png under the work folder. Skeleton sources name them "parts/&lt;name&gt;".
/// </summary>
public sealed class SkeletonPartsStep : IContentStep
{
    public string Name => "skeleton parts";

    /// <summary>The picture file of a skeleton image name: "parts/x" from this step, anything else from the art.</summary>
    public static string PicturePath(ContentBuildContext context, string image) =>
        image.StartsWith(SkeletonLibrary.PartsFolder + "/", StringComparison.Ordinal)
            ? context.WorkPath(SkeletonLibrary.SourceFolder, image + ".png")
            : RasterizeArtStep.PicturePath(context, image);

    public void Run(ContentBuildContext context)
    {
        var folder = context.SourcePath(SkeletonLibrary.SourceFolder, SkeletonLibrary.PartsFolder);
        var sources = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.svg") : [];
        var written = 0;
        foreach (var source in sources)
        {
            var target = PicturePath(context, SkeletonLibrary.PartsFolder + "/" + Path.GetFileNameWithoutExtension(source));
            if (File.Exists(target) && File.GetLastWriteTimeUtc(target) >= File.GetLastWriteTimeUtc(source)) continue;
            try
            {
                context.WriteIfChanged(target, SvgRasterizer.RenderPng(File.ReadAllText(source)));
                written++;
            }
            catch (Exception e) when (e is InvalidDataException or System.Xml.XmlException or ArgumentException)
            {
                throw new ContentBuildException($"{source}: {e.Message}");
            }
        }
        context.Log.WriteLine($"  {sources.Length} pictures, {written} rasterised");
    }
}
