/*
 * Checks writing asset bundles to disk, opening them and loading assets from them. Each test
 * writes what it needs into a temporary folder through Write or WriteModelBundles, then goes
 * through AssetBundle.LoadFromFile and LoadAsset. Open bundles are kept in a static list, which
 * lets one bundle find images in another and also means every test has to leave that list empty.
 */
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.Tests.Skeletons;

namespace KelpMoa.Engine.Tests.Assets;

public sealed class AssetBundleTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kelpmoa-bundles").FullName;

    public AssetBundleTests() => _ = new World();

    public void Dispose()
    {
        // The list of open bundles outlives the test instance, so a bundle left open here would
        // still be found by later tests.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
        Directory.Delete(_folder, recursive: true);
    }

    private string Write(AssetBundleWriter writer)
    {
        // A bundle name such as ui/uicommon contains a slash, so the file lands in a subfolder
        // that WriteTo has to create.
        var path = Path.Combine(_folder, writer.BundleName);
        writer.WriteTo(path);
        return path;
    }

    /// <summary>
    /// Writes two bundles but returns only the path of models/fixture. The skeleton's body image is
    /// in that bundle, while its head image is in ui/uicommon, which a test must open itself.
    /// </summary>
    private string WriteModelBundles()
    {
        var pictures = new AssetBundleWriter("ui/uicommon");
        pictures.Add("head", AssetKind.Sprite, TestFiles.Png(10, 12), SliceBorder.All(3));
        Write(pictures);
        var model = new AssetBundleWriter("models/fixture");
        var skeleton = new MemoryStream();
        SkeletonDataFormat.Write(SlotSkeletonFixture.Create(), skeleton);
        model.Add("fixture", AssetKind.Skeleton, skeleton.ToArray());
        model.Add("body", AssetKind.Sprite, TestFiles.Png(40, 20));
        model.Add("hit", AssetKind.AudioClip, TestFiles.Wav(0.5f));
        return Write(model);
    }

    [Fact]
    public void Assets_load_by_name_and_kind_once_each()
    {
        var bundle = AssetBundle.LoadFromFile(WriteModelBundles())!;

        Assert.Equal("models/fixture", bundle.Name);
        Assert.Equal(["fixture", "body", "hit"], bundle.GetAllAssetNames());
        var sprite = bundle.LoadAsset<Sprite>("body");
        Assert.Equal((40f, 20f), (sprite!.Width, sprite.Height));
        Assert.Same(sprite, bundle.LoadAsset("body", AssetKind.Sprite));
        Assert.Equal(0.5f, bundle.LoadAsset<AudioClip>("hit")!.Duration, 3);
        // Name and kind must both match: "body" exists, but as a sprite.
        Assert.Null(bundle.LoadAsset("body", AssetKind.AudioClip));
        Assert.Null(bundle.LoadAsset<Sprite>("missing"));
    }

    [Fact]
    public void Skeleton_images_resolve_in_the_bundle_then_in_open_dependencies()
    {
        var modelPath = WriteModelBundles();
        var model = AssetBundle.LoadFromFile(modelPath)!;
        Assert.Null(model.LoadAsset<SkeletonData>("fixture")!.DefaultSkin.GetAttachment(SlotSkeletonFixture.HeadSlot, "head")!.Image);
        // The skeleton was loaded while ui/uicommon was closed, so its head has no image. Closing
        // the bundle makes the next LoadFromFile open a new one, whose skeleton is resolved
        // afresh.
        model.Unload(false);

        var common = AssetBundle.LoadFromFile(Path.Combine(_folder, "ui/uicommon"))!;
        var skeleton = AssetBundle.LoadFromFile(modelPath)!.LoadAsset<SkeletonData>("fixture")!;

        Assert.Equal(40f, skeleton.DefaultSkin.GetAttachment(SlotSkeletonFixture.BodySlot, "body")!.Image!.Width);
        var head = skeleton.DefaultSkin.GetAttachment(SlotSkeletonFixture.HeadSlot, "head")!.Image!;
        Assert.Same(common.LoadAsset<Sprite>("head"), head);
        Assert.Equal(SliceBorder.All(3), head.Border);
    }

    [Fact]
    public void Opening_an_open_bundle_gives_the_same_one_and_unloading_closes_it()
    {
        var path = WriteModelBundles();
        var first = AssetBundle.LoadFromFile(path)!;

        Assert.Same(first, AssetBundle.LoadFromFile(path));
        first.Unload(false);
        Assert.DoesNotContain(first, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Throws<InvalidOperationException>(() => first.LoadAsset<Sprite>("body"));
        Assert.NotSame(first, AssetBundle.LoadFromFile(path));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not-a-zip")]
    [InlineData("zip-without-index")]
    public void A_file_that_is_no_bundle_logs_and_gives_null(string kind)
    {
        var path = Path.Combine(_folder, kind);
        if (kind == "not-a-zip") File.WriteAllText(path, "hello");
        if (kind == "zip-without-index")
        {
            // The archive is disposed at the end of this block, so it is complete on disk before
            // LoadFromFile reads it.
            using var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
            zip.CreateEntry("other.txt");
        }

        Assert.Null(AssetBundle.LoadFromFile(path));
    }

    [Fact]
    public void A_damaged_asset_logs_and_gives_null_while_the_rest_still_loads()
    {
        var writer = new AssetBundleWriter("bad");
        // Three bytes are no picture, but the bundle still opens, because the damage only shows
        // when this asset is loaded.
        writer.Add("broken", AssetKind.Sprite, [1, 2, 3]);
        writer.Add("fine", AssetKind.Sprite, TestFiles.Png(2, 2));
        var bundle = AssetBundle.LoadFromFile(Write(writer))!;

        Assert.Null(bundle.LoadAsset<Sprite>("broken"));
        Assert.NotNull(bundle.LoadAsset<Sprite>("fine"));
    }
}
