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
/// from its bundles. Run: dotnet run -c Release --project benchmarks/KelpMoa.Benchmarks -- --filter '*Skeleton*'
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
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
            var data = Open<SkeletonData>($"otter_{i % 7 + 1}");
            var state = new AnimationState(data);
            state.SetAnimation(0, "gongji", loop: true);
            _skeletons.Add((new Skeleton(data), state));
        }
        for (var i = 0; i < 10; i++)
        {
            var data = Open<SkeletonData>($"monster_{i * 2 % 24 + 1}");
            var state = new AnimationState(data);
            state.SetAnimation(0, "daiji", loop: true);
            _skeletons.Add((new Skeleton(data), state));
            var armature = new Armature(Open<ArmatureData>($"monster_{i * 2 % 24 + 2}"));
            armature.Animation.Play("daiji", 0);
            _armatures.Add(armature);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
    }

    [Benchmark]
    public void AdvanceBattleField()
    {
        foreach (var (skeleton, state) in _skeletons)
        {
            state.Update(1f / 60f);
            state.Apply(skeleton);
        }
        foreach (var armature in _armatures) armature.AdvanceTime(1f / 60f);
    }

    [Benchmark]
    public Rect? BoundsOfBattleField()
    {
        Rect? last = null;
        foreach (var (skeleton, _) in _skeletons) last = skeleton.ComputeBounds();
        foreach (var armature in _armatures) last = armature.ComputeBounds();
        return last;
    }

    [Benchmark]
    public GameObject? OpenBattleModel()
    {
        var skeleton = AssetBundle.LoadFromFile(Path.Combine(_packaged, "skeletons/cat_5"))!;
        var model = AssetBundle.LoadFromFile(Path.Combine(_packaged, "models/model_cat_5"))!;
        var template = model.LoadAsset<GameObject>("cat_5");
        model.Unload(true);
        skeleton.Unload(true);
        return template;
    }

    private T Open<T>(string name) where T : class
    {
        var bundle = AssetBundle.LoadFromFile(Path.Combine(_packaged, "skeletons", name))!;
        return bundle.LoadAsset<T>(name) ?? throw new InvalidOperationException($"{name} is not a {typeof(T).Name}");
    }
}
