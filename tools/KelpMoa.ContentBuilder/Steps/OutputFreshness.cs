namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// When a generated file must be made again: it is missing, or older than its source or than the builder
/// itself, so a changed rasteriser or synthesiser remakes its outputs instead of keeping stale ones.
/// </summary>
public static class OutputFreshness
{
    private static readonly DateTime _builderTime = File.GetLastWriteTimeUtc(typeof(OutputFreshness).Assembly.Location);

    public static bool IsStale(string output, string source)
    {
        if (!File.Exists(output))
        {
            return true;
        }

        var made = File.GetLastWriteTimeUtc(output);
        return made < File.GetLastWriteTimeUtc(source) || made < _builderTime;
    }
}
