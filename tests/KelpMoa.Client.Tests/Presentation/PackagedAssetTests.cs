/*
 * Compares the built content with the game's tables and with the animation names written out
 * below. The constructor loads the tables and the manifest for each test. Load turns an image row
 * into an asset by way of OpenWithDependencies, and Describe reduces a skeleton of either runtime
 * to its animation names and an event lookup. The tests that walk tables gather problems as text
 * and assert once at the end, so one run reports them together. The packaged folder must have been
 * built beforehand.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Tables;

namespace KelpMoa.Client.Tests.Presentation;

/// <summary>
/// The packaged folder the build made, opened the way the game opens it: through the manifest, a bundle by its
/// short name after its dependencies. Every row of the image table must give an asset of the kind the code
/// expects, and every skeleton must have the animations and events the code plays on it.
/// </summary>
public sealed class PackagedAssetTests : IDisposable
{
    private static readonly string _packaged = PackagedLayout.DefaultPackagedFolder;
    private readonly World _world = new();
    private readonly Config _config = new();
    private readonly AssetBundleManifest _manifest;

    public PackagedAssetTests()
    {
        // The game's template elements (the text outline) register when the game's code first runs.
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(Client.Presentation.OutlineEx).Module.ModuleHandle);
        _config.LoadAll(_packaged);
        // The manifest is an asset inside a bundle of its own. Bundle names and dependencies are
        // looked up through it, so it has to be open before Load can be used.
        var manifestBundle = AssetBundle.LoadFromFile(Path.Combine(_packaged, AssetBundleManifest.BundleName))!;
        _manifest = manifestBundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
    }

    public void Dispose()
    {
        // AssetBundle tracks open bundles statically, so they outlive this instance. xUnit makes a
        // new instance for each test, and unloading here lets the next one start without them.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
    }

    [Fact]
    public void The_manifest_lists_every_bundle_file_and_only_listed_dependencies()
    {
        // What is left after the filter counts as a bundle: the file index, the manifest bundle,
        // the tables and the text resources are taken out. Backslashes become slashes so that
        // Windows paths compare equal to manifest names.
        var files = Directory.EnumerateFiles(_packaged, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_packaged, f).Replace('\\', '/'))
            .Where(f => f != PackagedFileIndex.FileName && f != AssetBundleManifest.BundleName &&
                        !f.StartsWith(PackagedLayout.TablesFolder + "/") && !f.StartsWith(PackagedLayout.TextResourcesFolder + "/"))
            .Order(StringComparer.Ordinal);
        var listed = _manifest.GetAllAssetBundles();

        Assert.Equal(files, listed.Order(StringComparer.Ordinal));
        Assert.All(listed, name =>
        {
            Assert.All(_manifest.GetDirectDependencies(name), d => Assert.Contains(d, listed));
            // Short names, the part after the last slash, must be unique because
            // OpenWithDependencies takes the first bundle that matches one. A name without a slash
            // gives -1 + 1 = 0 and is kept whole.
            Assert.Equal(listed.Length, listed.Select(n => n[(n.LastIndexOf('/') + 1)..]).Distinct().Count());
        });
        var indexed = File.ReadAllLines(Path.Combine(_packaged, PackagedFileIndex.FileName)).Select(PackagedFileIndex.RelativePathOf);
        // The index must hold at least the listed bundles and the manifest bundle. It may hold
        // more, so further entries do not fail here.
        Assert.Superset(listed.Append(AssetBundleManifest.BundleName).ToHashSet(), indexed.ToHashSet());
    }

    [Fact]
    public void Every_image_row_resolves_to_an_asset_of_the_kind_the_code_expects()
    {
        var failures = new List<string>();
        foreach (var row in _config.mTables["image.xml"].Values.Cast<Config.Image_Info>())
        {
            // Rows of type 1 are checked only when their template exists in the source tree; the
            // others are passed over instead of being reported.
            if (row.nType == 1 && !TemplateSourceExists(row.path)) continue;
            var asset = Load(row);
            // The first arm that fits decides, so the order counts: null is caught first, then
            // type 2 must be a sprite, then whatever is not a template fails. The later arms can
            // therefore take the asset as a GameObject, and a type without an arm of its own, such
            // as 1, passes once it is one.
            var problem = (row.nType, asset) switch
            {
                (_, null) => "does not load",
                (2, Sprite) => null,
                (2, _) => "is not a picture",
                (_, not GameObject) => "is not a template",
                (3, GameObject go) when go.GetComponent<SkeletonAnimation>() is null => "has no world skeleton on its root",
                (4, GameObject go) when go.GetComponent<ArmatureComponent>() is null => "has no armature on its root",
                (5, GameObject go) when go.GetComponent<SkeletonGraphic>() is null => "has no screen skeleton on its root",
                (6, GameObject go) when go.GetComponent<ArmatureComponent>() is null => "has no armature on its root",
                (7, GameObject go) when go.GetComponentInChildren<ISkeletonComponent>() is null => "has no skeleton",
                (8, GameObject go) when go.GetComponent<AudioSource>()?.Clip is null => "has no audio player with a clip",
                _ => null,
            };
            if (problem is not null) failures.Add($"{row.id} ({row.abName}, {row.path}) {problem}");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Every_skeleton_has_the_animations_and_events_the_game_plays()
    {
        var failures = new List<string>();
        // Resolves one image id and records what its skeleton lacks. With child set, the skeleton
        // must sit on that named child; otherwise it must be on the root.
        void Expect(int resId, string? child, string[] animations, params (string Animation, string Event)[] events)
        {
            var template = Load(_config.getImageConfig(resId)!) as GameObject;
            var holder = child is null ? template : template?.Transform.Find(child)?.GameObject;
            var (names, eventsOf) = Describe(holder);
            // A missing template, child or skeleton ends up here, because the steps above pass
            // null along. One failure is recorded and the name checks are skipped, as they would
            // only repeat it.
            if (names is null) { failures.Add($"{resId}: no skeleton{(child is null ? "" : $" on \"{child}\"")}"); return; }
            foreach (var name in animations.Where(a => !names.Contains(a))) failures.Add($"{resId}: no animation \"{name}\"");
            // An animation that does not exist has no events, so if an event is expected on it,
            // both its name and its event are reported.
            foreach (var (animation, e) in events.Where(e => !eventsOf(e.Animation).Contains(e.Event)))
                failures.Add($"{resId}: animation \"{animation}\" has no event \"{e}\"");
        }

        // Three animation names come from the soldier's row and two are fixed. The event "gongji"
        // is looked for on the animation that gongjiaim names, which may be called something else.
        foreach (var soldier in _config.mTables["shibing.xml"].Values.Cast<Config.Shibing_Info>())
            Expect(soldier.modelID, null, [soldier.daijiaim, soldier.gongjiaim, soldier.siwangaim, "shoushang", "shifa"], (soldier.gongjiaim, "gongji"));
        foreach (var monster in _config.mTables["monster.xml"].Values.Cast<Config.Monster_Info>())
        {
            // For monsters only shifaaim comes from the row. The head is an image of its own and
            // needs just "daiji".
            Expect(monster.modelID, null, ["daiji", "gongji", "siwang", "shoushang", monster.shifaaim], ("gongji", "gongji"));
            Expect(monster.headID, null, ["daiji"]);
        }
        foreach (var skill in _config.mTables["skill.xml"].Values.Cast<Config.Skill_Info>())
        {
            // An effect id of 0 or below is skipped as no effect. The first effect's skeleton is
            // expected on a child, the second's on the root.
            if (skill.effectid1 > 0) Expect(skill.effectid1, "true_zidan", ["animation"]);
            if (skill.effectid2 > 0) Expect(skill.effectid2, null, ["animation"]);
        }
        // The image ids from here on are written out instead of read from a table, so a change of
        // these ids or their animation names has to be repeated here.
        Expect(2001, null, ["daiji", "1dian", "2dian", "3dian", "4dian", "5dian", "6dian", "xialuo", "xuli", "xunhuan"]);
        Expect(2003, null, ["kaishi", "jieshu"]);
        Expect(2004, null, ["animation"]);
        // Each distinct discount in the shop needs two animations: 85 asks for "8_5zhe_1" and
        // "8_5zhe_2". Without Distinct, rows with the same discount would report the same failure
        // again.
        var stems = _config.mTables["shangdian.xml"].Values.Cast<Config.shop_Item_Info>().Select(s => DiscountStem(s.zhekou)).Distinct();
        Expect(2005, null, stems.SelectMany(s => new[] { s + "_1", s + "_2" }).ToArray());
        foreach (var id in new[] { 2013, 2014, 2201, 2203, 2208, 2209 }) Expect(id, null, ["animation"]);
        Expect(2015, "zhuanchangeff", ["guochang1", "guochang2", "guochang3"]);
        foreach (var id in new[] { 2210, 2211, 2212 }) Expect(id, null, ["1"]);
        Expect(2213, null, ["daiji", "dakai"]);
        Assert.Empty(failures);
    }

    [Fact]
    public void The_reward_burst_fires_its_sound_and_amount_events()
    {
        // The bundle name contains a slash, so it is used as the full name without a search by
        // short name.
        var reward = OpenWithDependencies(Resources.RewardSkeletonBundle)!.LoadAsset<SkeletonData>(Resources.RewardSkeleton)!;

        // Compares the whole list, so the order and number of the events count as well as their
        // names.
        Assert.Equal(["music", "shuliang"], reward.FindAnimation("animation")!.Events.Select(e => e.Name));
    }

    [Fact]
    public void Every_appearance_record_names_a_skin_part_of_every_soldier_skeleton()
    {
        var failures = new List<string>();
        var records = _config.mTables["xingxiang.xml"].Values.Cast<Config.XingXiang_Info>().ToArray();
        foreach (var soldier in _config.mTables["shibing.xml"].Values.Cast<Config.Shibing_Info>())
        {
            var model = (Load(_config.getImageConfig(soldier.modelID)!) as GameObject)?.GetComponent<SkeletonAnimation>();
            // Without a world skeleton on the root there are no skins to search, so the soldier is
            // noted once and its records are skipped.
            if (model is null) { failures.Add($"soldier {soldier.id}: no model"); continue; }
            var data = model.SkeletonData!;
            foreach (var record in records)
            {
                // Skins hold attachments by slot index and name, so the slot is found first
                // through its attachment name. An index of -1 stops the test before GetAttachment
                // is called, and a missing skin gives null, so each lack ends in the same failure.
                // In the wrapper tests a part that no slot uses leaves the plain look.
                var slot = data.Slots.ToList().FindIndex(s => s.AttachmentName == record.partName);
                if (slot < 0 || data.FindSkin(record.skinName)?.GetAttachment(slot, record.partName) is null)
                    failures.Add($"soldier {soldier.id}: skin \"{record.skinName}\" lacks part \"{record.partName}\"");
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// Whole tens drop the second digit: 80 gives "8zhe" and 85 gives "8_5zhe".
    /// </summary>
    private static string DiscountStem(int zhekou) =>
        zhekou % 10 == 0 ? $"{zhekou / 10}zhe" : $"{zhekou / 10}_{zhekou % 10}zhe";

    private static bool TemplateSourceExists(string path)
    {
        // Climbs from the test's output folder to the first folder that holds the solution file
        // and looks for the template below it. If there is no such folder, the answer is false and
        // rows of type 1 are skipped.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
                return File.Exists(Path.Combine(dir.FullName, "content", "templates", path + ".xml"));
        return false;
    }

    /// <summary>The row's asset: bundle by the game's naming, found by its short name, opened after its dependencies.</summary>
    private object? Load(Config.Image_Info row)
    {
        // An abName of "0" means that the path itself names the bundle. With a path "Ui/Tip" the
        // bundle is "ui/tip", while the asset name taken from the path below keeps its case as
        // "Tip".
        var shortName = (row.abName == "0" ? row.path : row.abName).ToLowerInvariant();
        var bundle = OpenWithDependencies(shortName);
        var assetName = row.path[(row.path.LastIndexOf('/') + 1)..];
        return bundle?.LoadAsset(assetName, row.nType == 2 ? AssetKind.Sprite : AssetKind.Template);
    }

    private AssetBundle? OpenWithDependencies(string shortName)
    {
        // A name with a slash is taken as complete and is not compared with the manifest. A bare
        // one is matched with the last part of the listed names, and no match returns null, which
        // Load passes on as a missing asset.
        var full = shortName.Contains('/') ? shortName
            : _manifest.GetAllAssetBundles().FirstOrDefault(b => b[(b.LastIndexOf('/') + 1)..] == shortName);
        if (full is null) return null;
        // Dependencies are opened before the bundle itself, so that what its assets refer to is
        // available when they are loaded.
        foreach (var dependency in _manifest.GetAllDependencies(full)) AssetBundle.LoadFromFile(Path.Combine(_packaged, dependency));
        return AssetBundle.LoadFromFile(Path.Combine(_packaged, full));
    }

    /// <summary>
    /// Tries the slot-and-skin skeleton first, in the world and then on the screen, and an armature
    /// after that. Null names mean that there is no skeleton, which differs from a skeleton with an
    /// empty set, and an unknown animation yields no events instead of an error.
    /// </summary>
    private static (HashSet<string>? Names, Func<string, IEnumerable<string>> EventsOf) Describe(GameObject? holder)
    {
        if ((holder?.GetComponent<SkeletonAnimation>()?.SkeletonData ?? holder?.GetComponent<SkeletonGraphic>()?.SkeletonData) is { } skeleton)
            return (skeleton.Animations.Select(a => a.Name).ToHashSet(),
                name => skeleton.FindAnimation(name)?.Events.Select(e => e.Name) ?? []);
        if (holder?.GetComponent<ArmatureComponent>()?.ArmatureData is { } armature)
            return (armature.Animations.Select(a => a.Name).ToHashSet(),
                name => armature.FindAnimation(name)?.Events.Select(e => e.Name) ?? []);
        return (null, _ => []);
    }

    private static class Resources
    {
        public const string RewardSkeleton = "jiangli";
        public const string RewardSkeletonBundle = "skeletons/jiangli";
    }
}
