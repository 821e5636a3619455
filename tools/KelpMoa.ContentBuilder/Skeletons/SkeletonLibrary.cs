/*
 * Compiles the skeleton files of the content tree and offers them by name. Load walks the folder
 * once, parses each file outside the animations folder and passes it to SkeletonCompiler along
 * with two local functions that read rigs and animation sets on demand. Their caches live only for
 * that call, and the finished library is just a lookup.
 */
namespace KelpMoa.ContentBuilder.Skeletons;

/// <summary>
/// Every skeleton source under content/skeletons, compiled: model and effect files anywhere below it,
/// animation sets in animations/, placeholder pictures in parts/ (rasterised by <see cref="Steps.SkeletonPartsStep"/>).
/// </summary>
public sealed class SkeletonLibrary
{
    public const string SourceFolder = "skeletons";
    public const string AnimationsFolder = "animations";
    public const string PartsFolder = "parts";

    private readonly Dictionary<string, CompiledSkeleton> _skeletons;

    private SkeletonLibrary(Dictionary<string, CompiledSkeleton> skeletons) => _skeletons = skeletons;

    public IReadOnlyCollection<CompiledSkeleton> All => _skeletons.Values;

    public CompiledSkeleton? Find(string name) => _skeletons.GetValueOrDefault(name);

    public static SkeletonLibrary Load(ContentBuildContext context)
    {
        var folder = context.SourcePath(SourceFolder);
        var skeletons = new Dictionary<string, CompiledSkeleton>();
        // A project without a skeletons folder gets an empty library, not an error.
        if (!Directory.Exists(folder)) return new SkeletonLibrary(skeletons);
        var rigs = new Dictionary<string, RigFile>();
        var sets = new Dictionary<string, IReadOnlyList<AnimationSource>>();
        RigFile Rig(string path) => rigs.TryGetValue(path, out var rig) ? rig : rigs[path] = RigFile.Read(context.SourcePath("art", path));
        IReadOnlyList<AnimationSource> Set(string name)
        {
            if (sets.TryGetValue(name, out var set)) return set;
            var path = Path.Combine(folder, AnimationsFolder, name + ".xml");
            if (!File.Exists(path)) throw new ContentBuildException($"animation set {name} ({path}) does not exist");
            return sets[name] = SkeletonSource.ParseAnimationSet(path);
        }

        // Ordinal order keeps the result, and which file of a duplicate pair is reported,
        // independent of the file system.
        foreach (var path in Directory.GetFiles(folder, "*.xml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Forward slashes let the prefix test below work on Windows as well.
            var relative = Path.GetRelativePath(folder, path).Replace('\\', '/');
            if (relative.StartsWith(AnimationsFolder + "/", StringComparison.Ordinal)) continue;
            var compiled = SkeletonCompiler.Compile(SkeletonSource.Parse(path), Rig, Set);
            // The key is the name attribute, not the file name, so files in different subfolders
            // can still clash.
            if (!skeletons.TryAdd(compiled.Name, compiled))
                throw new ContentBuildException($"{path}: skeleton {compiled.Name} is also defined in {skeletons[compiled.Name].Source.SourcePath}");
        }
        return new SkeletonLibrary(skeletons);
    }
}
