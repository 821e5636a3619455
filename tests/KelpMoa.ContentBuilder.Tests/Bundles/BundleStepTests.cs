/*
 * Builds a small content tree in a temporary folder, runs the bundle step on it, and checks the
 * bundles, the manifest and the file index it leaves in the output folder. The constructor writes
 * the sources, the pictures and sounds in the work folder, and the image table whose rows name the
 * bundles. A test may then replace that table with Rows before it runs the step again on the same
 * context. Results are read back with the engine's own AssetBundle loader, so the tests see what
 * the game would load. Dispose unloads the bundles before it deletes the folder.
 */
using KelpMoa.ContentBuilder.Bundles;
using KelpMoa.ContentBuilder.Steps;
using KelpMoa.Engine;
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.Audio;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.ContentBuilder.Tests.Bundles;

public sealed class BundleStepTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kelpmoa-bundles-").FullName;
    /// <summary>
    /// Holds the content, output and work paths; the helpers and each run of the step in a test go
    /// through this one context, so a second run meets the files of the first.
    /// </summary>
    private readonly ContentBuildContext _context;

    public BundleStepTests()
    {
        _context = new ContentBuildContext(Path.Combine(_root, "content"), Path.Combine(_root, "StreamingAssets"), new StringWriter());
        Source("skeletons/effects/spark.xml", """
            <skeleton name="spark" space="world"><part slot="fx" image="parts/dot" box="0,0,10,10"/>
              <animation name="animation" duration="0.5"/></skeleton>
            """);
        Source("skeletons/models/otter_1.xml", """
            <skeleton name="otter_1"><part slot="body" image="models/body" box="0,0,20,40"/>
              <animation name="daiji" duration="1"/></skeleton>
            """);
        Source("templates/ui/MainUIPanel.xml", """
            <template name="MainUIPanel"><object name="bg"><image sprite="ui/bg"/></object></template>
            """);
        Source("sounds/dice.xml", """<sound id="6000" loop="false" tempo="120" beats="1"><voice wave="sine" notes="C5"/></sound>""");
        // Only the bundle step runs here, so the pictures and the sound it reads are put in the
        // work folder by hand. The sizes fit the part boxes above: 10 x 10 for spark, 20 x 40 for
        // otter_1.
        Work("skeletons/parts/dot.png", Png(10, 10));
        Work("art/models/body.png", Png(20, 40));
        Work("art/ui/bg.png", Png(8, 8));
        Work("art/icon_dice/shaizi_1.png", Png(6, 6));
        Work("sounds/dice.wav", Wav());
        // Row 6000 shares its number with the sound source, not its name: the path says dice_roll
        // and the source file is dice, which the loading test relies on.
        Rows(("1000", "ui/MainUIPanel", "MainUIPanel", "1"), ("1128", "icon_dice/shaizi_1", "icon_dice", "2"),
            ("5101", "models/otter_1", "model_otter_1", "3"), ("2203", "effects/spark", "effect_spark", "7"), ("6000", "sound/dice_roll", "sound", "8"));
    }

    public void Dispose()
    {
        // The list of loaded bundles is static and outlives this instance, so bundles left open
        // would still be loaded when the next test starts.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void Rows_become_bundles_in_a_manifest_with_their_dependencies_and_files_txt_lists_them()
    {
        new BundleStep().Run(_context);

        var manifest = Open(AssetBundleManifest.BundleName).LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;
        // Five rows give eight bundles: one for each row, one for each of the two skeletons, and
        // ui/uicommon for the panel's background picture.
        Assert.Equal(["effects/effect_spark", "icon_dice/icon_dice", "models/model_otter_1", "skeletons/otter_1", "skeletons/spark",
            "sound/sound", "ui/mainuipanel", "ui/uicommon"], manifest.GetAllAssetBundles());
        Assert.Equal(["ui/uicommon"], manifest.GetDirectDependencies("ui/mainuipanel"));
        Assert.Equal(["skeletons/otter_1"], manifest.GetDirectDependencies("models/model_otter_1"));
        Assert.Equal(["skeletons/spark"], manifest.GetDirectDependencies("effects/effect_spark"));
        var files = File.ReadAllLines(_context.OutputPath(PackagedFileIndex.FileName)).Select(PackagedFileIndex.RelativePathOf);
        // The index also lists the manifest's own bundle, which the manifest does not name, and is
        // sorted by ordinal comparison with it included.
        Assert.Equal(manifest.GetAllAssetBundles().Append(AssetBundleManifest.BundleName).Order(StringComparer.Ordinal), files);
    }

    [Fact]
    public void Built_templates_load_with_their_pictures_skeletons_and_clips()
    {
        new BundleStep().Run(_context);
        _ = new World();
        // The bundles the templates depend on are opened first, so that the picture and skeleton
        // references can be resolved when the templates load.
        foreach (var name in new[] { "ui/uicommon", "skeletons/otter_1", "skeletons/spark" }) Open(name);

        var panel = Open("ui/mainuipanel").LoadAsset<GameObject>("MainUIPanel")!;
        // The width 8 is that of the background picture written by the constructor, which shows
        // that the sprite came through from the other bundle.
        Assert.Equal(8f, panel.Transform.Find("bg")!.GameObject.GetComponent<Engine.UI.Image>()!.Sprite!.Width);
        var model = Open("models/model_otter_1").LoadAsset<GameObject>("otter_1")!.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("daiji", model.StartAnimation);
        Assert.NotNull(model.SkeletonData!.DefaultSkin.GetAttachment(0, "body")!.Image);
        Assert.NotNull(Open("effects/effect_spark").LoadAsset<GameObject>("spark")!.GetComponent<SkeletonAnimation>());
        var sound = Open("sound/sound").LoadAsset<GameObject>("dice_roll")!.GetComponent<AudioSource>()!;
        // A clip name may carry a folder, so only the text after the last slash is compared; with
        // no slash LastIndexOf gives -1 and the whole name is taken.
        Assert.Equal(("dice", false), (sound.Clip!.Name[(sound.Clip.Name.LastIndexOf('/') + 1)..], sound.Loop));
        Assert.NotNull(Open("icon_dice/icon_dice").LoadAsset<Engine.Rendering.Sprite>("shaizi_1"));
    }

    [Fact]
    public void An_unchanged_build_rewrites_nothing_and_a_dropped_row_loses_its_bundle()
    {
        new BundleStep().Run(_context);
        var bundle = _context.OutputPath("models/model_otter_1");
        // Any rewrite would set the present time, so a date long past that survives the second run
        // proves the file was left alone.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(bundle, stamp);

        new BundleStep().Run(_context);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(bundle));

        // Rows replaces the whole table, so the otter's row is gone and only the dice icon still
        // has a bundle to keep.
        Rows(("1128", "icon_dice/shaizi_1", "icon_dice", "2"));
        new BundleStep().Run(_context);
        Assert.False(File.Exists(bundle));
        Assert.True(File.Exists(_context.OutputPath("icon_dice/icon_dice")));
    }

    [Fact]
    public void Two_bundles_the_game_cannot_tell_apart_stop_the_build()
    {
        // The two rows give different full names, icon_a/icons and icon_b/icons, but the same
        // abname, and that alone must stop the build.
        Work("art/icon_a/x.png", Png(2, 2));
        Work("art/icon_b/y.png", Png(2, 2));
        Rows(("1", "icon_a/x", "icons", "2"), ("2", "icon_b/y", "icons", "2"));

        var error = Assert.Throws<ContentBuildException>(() => new BundleStep().Run(_context));
        Assert.Contains("icon_a/icons and icon_b/icons", error.Message);
    }

    /// <summary>
    /// The folder is the part of the path before the slash, or res when there is none. An abname of
    /// 0 gives way to the last part of the path, so 0 with ui/LoginPanel becomes ui/loginpanel.
    /// </summary>
    [Theory]
    [InlineData("LoginPanel", "ui/LoginPanel", "ui/loginpanel")]
    [InlineData("0", "ui/LoginPanel", "ui/loginpanel")]
    [InlineData("SoundMgr", "SoundMgr", "res/soundmgr")]
    [InlineData("icon_dice", "icon_dice/shaizi_1", "icon_dice/icon_dice")]
    public void Bundle_names_are_a_folder_and_the_lower_case_abname(string abName, string path, string expected) =>
        Assert.Equal(expected, BundleNaming.FullName(abName, path));

    private AssetBundle Open(string name) => AssetBundle.LoadFromFile(_context.OutputPath(name))!;

    /// <summary>
    /// Writes the complete table on each call. The values go into the attributes unescaped, so they
    /// must not hold quotes, ampersands or angle brackets.
    /// </summary>
    private void Rows(params (string Id, string Path, string AbName, string Type)[] rows) =>
        Source("tables/image.xml", "<root>" + string.Concat(rows.Select(r =>
            $"""<row ID="{r.Id}" lujing="{r.Path}" abname="{r.AbName}" resType="{r.Type}" />""")) + "</root>");

    private void Source(string path, string text)
    {
        var full = _context.SourcePath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private void Work(string path, byte[] bytes) => _context.WriteIfChanged(_context.WorkPath(path), bytes);

    /// <summary>
    /// Makes only the start of a PNG: 8 bytes of signature and the 25 of an IHDR chunk, with the
    /// width at offset 16 and the height at 20, both big-endian. There is no pixel data, so it
    /// serves only code that reads the size.
    /// </summary>
    private static byte[] Png(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>
    /// Makes a 44-byte header and 16 bytes of silence. At the 16000 bytes per second written at
    /// offset 28, that lasts one millisecond; header fields not set here stay zero.
    /// </summary>
    private static byte[] Wav()
    {
        var wav = new byte[44 + 16];
        "RIFF"u8.CopyTo(wav);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.GetBytes(16).CopyTo(wav, 16);
        BitConverter.GetBytes(16000).CopyTo(wav, 28);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.GetBytes(16).CopyTo(wav, 40);
        return wav;
    }
}
