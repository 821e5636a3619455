/*
 * Measures three jobs, advancing a field of models, computing their bounds and opening one model
 * from its bundles, each against a baseline doing the bare minimum of the same work. Setup opens
 * the packaged models and fills parallel lists: the engine's skeletons and armatures on one side,
 * one FlatPose for each of them on the other. The advance benchmarks change that shared state on
 * each call, so playback runs on from one invocation to the next. The opening benchmarks use none
 * of these lists and go to the packaged files themselves.
 */
using BenchmarkDotNet.Attributes;
using KelpMoa.Engine;
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Tables;

namespace KelpMoa.Benchmarks.Assets;

/// <summary>
/// The packaged skeletons at battle scale: one frame of a full field (20 soldiers attacking, 10 slot-and-skin
/// and 10 armature monsters idling) advanced and posed, the same field drawn, and opening one battle model
/// from its bundles, each beside its ceiling in the same run (the Ratio column): the same bones and keys posed
/// from flat arrays (<see cref="FlatPose"/>), and for opening, reading and inflating every entry of the two
/// bundle files. Run: dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- --filter '*Skeleton*'
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class SkeletonBenchmarks
{
    /// <summary>
    /// The category ties a benchmark to its baseline, so a new one needs the same constant on both
    /// for its ratio to mean anything.
    /// </summary>
    private const string Advance = "advance", Bounds = "bounds", Opening = "open";
    /// <summary>
    /// Holds 40 poses, 20 for the soldiers and 20 for the monsters. Each model added to the other
    /// lists needs its counterpart here, or the two sides do unequal work.
    /// </summary>
    private readonly List<FlatPose> _flat = [];
    private readonly List<(Skeleton Skeleton, AnimationState State)> _skeletons = [];
    private readonly List<Armature> _armatures = [];
    private World _world = null!;
    private string _packaged = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        _packaged = PackagedLayout.DefaultPackagedFolder;
        for (var i = 0; i < 20; i++)
        {
            // Twenty soldiers share seven models: i = 6 opens otter_7 and i = 7 comes back to
            // otter_1.
            var data = Open<SkeletonData>($"otter_{i % 7 + 1}");
            var state = new AnimationState(data);
            state.SetAnimation(0, "gongji", loop: true);
            _skeletons.Add((new Skeleton(data), state));
            _flat.Add(FlatPose.Of(data, "gongji"));
        }
        for (var i = 0; i < 10; i++)
        {
            // Odd numbers are opened as slot skeletons and even ones as armatures: i = 0 takes
            // monster_1 and monster_2, i = 9 takes monster_19 and monster_20.
            var data = Open<SkeletonData>($"monster_{i * 2 % 24 + 1}");
            var state = new AnimationState(data);
            state.SetAnimation(0, "daiji", loop: true);
            _skeletons.Add((new Skeleton(data), state));
            _flat.Add(FlatPose.Of(data, "daiji"));
            var armatureData = Open<ArmatureData>($"monster_{i * 2 % 24 + 2}");
            var armature = new Armature(armatureData);
            armature.Animation.Play("daiji", 0);
            _armatures.Add(armature);
            _flat.Add(FlatPose.Of(armatureData, "daiji"));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Open leaves its bundles loaded, so they are released here.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
    }

    [Benchmark(Baseline = true), BenchmarkCategory(Advance)]
    public void AdvanceBattleFieldCeiling()
    {
        foreach (var pose in _flat) pose.Advance(1f / 60f);
    }

    [Benchmark, BenchmarkCategory(Advance)]
    public void AdvanceBattleField()
    {
        foreach (var (skeleton, state) in _skeletons)
        {
            // Update moves the track's time and Apply then writes the pose at that time, so the
            // order matters.
            state.Update(1f / 60f);
            state.Apply(skeleton);
        }
        foreach (var armature in _armatures) armature.AdvanceTime(1f / 60f);
    }

    [Benchmark(Baseline = true), BenchmarkCategory(Bounds)]
    public Rect? BoundsOfBattleFieldCeiling()
    {
        // Returning a result keeps the computation from being optimised away. It is the last
        // model's box, not a union of them all.
        Rect? last = null;
        foreach (var pose in _flat) last = pose.Bounds();
        return last;
    }

    [Benchmark, BenchmarkCategory(Bounds)]
    public Rect? BoundsOfBattleField()
    {
        Rect? last = null;
        foreach (var (skeleton, _) in _skeletons) last = skeleton.ComputeBounds();
        foreach (var armature in _armatures) last = armature.ComputeBounds();
        return last;
    }

    [Benchmark(Baseline = true), BenchmarkCategory(Opening)]
    public long OpenBattleModelCeiling()
    {
        long bytes = 0;
        foreach (var file in new[] { "skeletons/cat_5", "models/model_cat_5" })
        {
            using var archive = System.IO.Compression.ZipFile.OpenRead(Path.Combine(_packaged, file));
            // Opening the archive does not inflate its entries; that happens as each stream is
            // read to its end.
            foreach (var entry in archive.Entries)
            {
                using var stream = entry.Open();
                bytes += stream.CopyToCount();
            }
        }
        return bytes;
    }

    [Benchmark, BenchmarkCategory(Opening)]
    public GameObject? OpenBattleModel()
    {
        var skeleton = AssetBundle.LoadFromFile(Path.Combine(_packaged, "skeletons/cat_5"))!;
        var model = AssetBundle.LoadFromFile(Path.Combine(_packaged, "models/model_cat_5"))!;
        var template = model.LoadAsset<GameObject>("cat_5");
        // Both bundles stay loaded until the asset has been fetched. Unloading is part of the
        // measured time, and it keeps an invocation from leaving its bundles to the next.
        model.Unload(true);
        skeleton.Unload(true);
        return template;
    }

    private T Open<T>(string name) where T : class
    {
        // The bundle file and the asset inside it share one name. An asset that is missing or of
        // another type stops the setup here, with the name in the message.
        var bundle = AssetBundle.LoadFromFile(Path.Combine(_packaged, "skeletons", name))!;
        return bundle.LoadAsset<T>(name) ?? throw new InvalidOperationException($"{name} is not a {typeof(T).Name}");
    }
}

internal static class StreamCounting
{
    /// <summary>
    /// Allocated once, so the buffer does not count towards the memory reported for each call. Its
    /// contents are overwritten and never read.
    /// </summary>
    private static readonly byte[] _sink = new byte[64 * 1024];

    /// <summary>Reads the stream to its end, returning how many bytes it gave.</summary>
    public static long CopyToCount(this Stream stream)
    {
        long total = 0;
        // A read may give fewer bytes than the buffer holds, so the total adds what was returned,
        // and only 0 marks the end.
        int read;
        while ((read = stream.Read(_sink)) > 0) total += read;
        return total;
    }
}
