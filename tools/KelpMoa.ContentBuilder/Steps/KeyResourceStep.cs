using KelpMoa.Tables;

namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// Packs the two text resources that the table key derives from, byte for byte, where the client's
/// text-resource loader reads them.
/// </summary>
public sealed class KeyResourceStep : IContentStep
{
    public string Name => "key resources";

    public void Run(ContentBuildContext context)
    {
        foreach (string resource in new[] { XmlManager.KeyResourceName, XmlManager.IvResourceName })
        {
            string fileName = resource + PackagedLayout.TextResourceExtension;
            string source = context.SourcePath(PackagedLayout.TextResourcesFolder, fileName);
            if (!File.Exists(source))
                throw new ContentBuildException($"{source}: missing; the table key is derived from it");
            string target = PackagedLayout.TextResourcePath(context.OutputRoot, resource);
            if (context.WriteIfChanged(target, File.ReadAllBytes(source)))
                context.Log.WriteLine($"  {Path.GetRelativePath(context.OutputRoot, target)}");
        }
    }
}
