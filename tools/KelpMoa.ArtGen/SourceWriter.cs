namespace KelpMoa.ArtGen;

/// <summary>
/// Writes the SVG sources of a catalogue into the art folder. Unchanged files are left alone so their
/// time stamps keep the rasteriser incremental; generated files no family draws any more are removed.
/// Hand-made files (anything under a folder named "extra", and non-SVG files) are never touched.
/// </summary>
public sealed class SourceWriter(string artFolder)
{
    public const string HandMadeFolder = "extra";

    public WriteResult Write(IReadOnlyList<ArtPiece> pieces)
    {
        var written = 0;
        var unchanged = 0;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var piece in pieces)
        {
            var file = Path.GetFullPath(Path.Combine(artFolder, piece.Path + piece.Extension));
            if (!wanted.Add(file))
            {
                throw new InvalidOperationException($"two pictures share the path {piece.Path}");
            }

            var text = piece.Draw();
            if (File.Exists(file) && File.ReadAllText(file) == text)
            {
                unchanged++;
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
            written++;
        }

        var removed = 0;
        if (Directory.Exists(artFolder))
        {
            foreach (var file in Directory.EnumerateFiles(artFolder, "*.svg", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(artFolder, file).Replace('\\', '/');
                if (!relative.StartsWith(HandMadeFolder + "/", StringComparison.Ordinal) && !wanted.Contains(Path.GetFullPath(file)))
                {
                    File.Delete(file);
                    removed++;
                }
            }
        }

        return new WriteResult(written, unchanged, removed);
    }
}

public readonly record struct WriteResult(int Written, int Unchanged, int Removed);
