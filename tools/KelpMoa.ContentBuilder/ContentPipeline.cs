using KelpMoa.ContentBuilder.Steps;

namespace KelpMoa.ContentBuilder;

/// <summary>The build steps, in the order they run. A new kind of content adds its step here.</summary>
public static class ContentPipeline
{
    public static IReadOnlyList<IContentStep> Steps { get; } =
    [
        new KeyResourceStep(),
        new TableEncryptStep(),
        new RasterizeArtStep(),
        new SynthesizeSoundStep(),
        new SkeletonPartsStep(),
        new BundleStep(),
    ];

    public static void Run(ContentBuildContext context)
    {
        Directory.CreateDirectory(context.OutputRoot);
        foreach (IContentStep step in Steps)
        {
            context.Log.WriteLine($"[{step.Name}]");
            step.Run(context);
        }
    }
}
