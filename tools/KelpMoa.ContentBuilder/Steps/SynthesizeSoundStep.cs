using KelpMoa.ContentBuilder.Sound;

namespace KelpMoa.ContentBuilder.Steps;

/// <summary>
/// Synthesises every content/sounds/&lt;name&gt;.xml into sounds/&lt;name&gt;.wav under the work folder, where the
/// bundle step picks sounds up. A WAV newer than its source (and the builder) is kept; WAVs whose source is
/// gone are removed.
/// </summary>
public sealed class SynthesizeSoundStep : IContentStep
{
    public const string SourceFolder = "sounds";
    public const string WorkFolder = "sounds";

    public string Name => "sounds";

    /// <summary>The synthesised sound of a source name such as "music_map" (no extension).</summary>
    public static string SoundPath(ContentBuildContext context, string name) => context.WorkPath(WorkFolder, name + ".wav");

    public void Run(ContentBuildContext context)
    {
        var sourceFolder = context.SourcePath(SourceFolder);
        var sources = Directory.Exists(sourceFolder) ? Directory.GetFiles(sourceFolder, "*.xml") : [];
        var ids = new Dictionary<int, string>();
        var written = 0;
        foreach (var source in sources.Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(source);
            var target = SoundPath(context, name);
            var sound = SoundSource.Parse(File.ReadAllText(source), source);
            if (!ids.TryAdd(sound.Id, name))
            {
                throw new ContentBuildException($"{source}: sound id {sound.Id} is already used by {ids[sound.Id]}");
            }

            if (!OutputFreshness.IsStale(target, source))
            {
                continue;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, WavFile.Encode(Synthesizer.Render(sound), Synthesizer.SampleRate));
            written++;
        }

        context.DeleteOrphans(context.WorkPath(WorkFolder), "*.wav",
            sources.Select(s => Path.GetFileNameWithoutExtension(s) + ".wav").ToHashSet());
        context.Log.WriteLine($"  {sources.Length} sounds, {written} synthesised");
    }
}
