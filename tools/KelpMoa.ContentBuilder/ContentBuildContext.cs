namespace KelpMoa.ContentBuilder;

/// <summary>The source and output folders of one build, and file helpers that keep the output incremental.</summary>
public sealed class ContentBuildContext
{
    public ContentBuildContext(string contentRoot, string outputRoot, TextWriter log)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        OutputRoot = Path.GetFullPath(outputRoot);
        Log = log;
    }

    /// <summary>The readable sources (content/).</summary>
    public string ContentRoot { get; }

    /// <summary>The packaged folder being written (StreamingAssets).</summary>
    public string OutputRoot { get; }

    public TextWriter Log { get; }

    /// <summary>
    /// Intermediate files that later steps pack into bundles (rasterised pictures, synthesised sounds):
    /// beside the packaged folder, so they survive between builds but are not packaged themselves.
    /// </summary>
    public string WorkRoot => Path.Combine(Path.GetDirectoryName(OutputRoot.TrimEnd(Path.DirectorySeparatorChar))!, "content-work");

    public string WorkPath(params string[] parts) => Path.Combine([WorkRoot, .. parts]);

    public string SourcePath(params string[] parts) => Path.Combine([ContentRoot, .. parts]);

    public string OutputPath(params string[] parts) => Path.Combine([OutputRoot, .. parts]);

    /// <summary>
    /// Writes the file only when its bytes change, so an unchanged output keeps its time stamp and later
    /// copies skip it. Returns whether it wrote.
    /// </summary>
    public bool WriteIfChanged(string path, byte[] bytes)
    {
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return true;
    }

    /// <summary>Deletes files in an output folder that no longer have a source.</summary>
    public void DeleteOrphans(string outputFolder, string searchPattern, IReadOnlySet<string> keptFileNames)
    {
        if (!Directory.Exists(outputFolder))
            return;
        foreach (string file in Directory.EnumerateFiles(outputFolder, searchPattern))
        {
            if (!keptFileNames.Contains(Path.GetFileName(file)))
            {
                File.Delete(file);
                Log.WriteLine($"  removed {Path.GetRelativePath(OutputRoot, file)} (its source is gone)");
            }
        }
    }
}
