/*
 * Drives the whole gallery as a user would: tests click buttons by their path in the UI tree, let
 * the host run frames and then read the screen objects. The constructor builds the gallery and
 * loads the tables a second time on its own, so that expected ids come from the data and not from
 * the gallery. Because xUnit constructs the class for each test, each starts with a new host and
 * an untouched screen. Where a test needs a certain model, it calls Show on the stage directly and
 * steps the host before clicking on.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;
using KelpMoa.Gallery;
using KelpMoa.Tables;

namespace KelpMoa.Tests.Gallery;

/// <summary>The gallery over the real packaged content in the headless host, played through hit testing.</summary>
public sealed class GalleryScreenTests
{
    /// <summary>
    /// The node that the clicked and queried paths start from; renaming a node below it breaks the
    /// tests that name it.
    /// </summary>
    private const string Root = "UICanvas/Gallery";

    private readonly HeadlessHost _host = new();
    private readonly UiDriver _ui;
    private readonly GalleryScreen _gallery;
    private readonly List<Config.Image_Info> _rows;

    /// <summary>
    /// The order matters: the canvas comes from the host, the gallery is built on it, and one frame
    /// runs before a test clicks anything.
    /// </summary>
    public GalleryScreenTests()
    {
        _ui = new UiDriver(_host);
        _gallery = GalleryScreen.Build(_host.Canvas);
        _host.Step();
        var tables = new Config();
        tables.LoadAll(PackagedLayout.DefaultPackagedFolder);
        // Tables are keyed by file name, so the extension is part of the key.
        _rows = tables.mTables[Config.ImageTable + PackagedLayout.TableExtension].Values.Cast<Config.Image_Info>().ToList();
    }

    /// <summary>
    /// Gives the ids of the rows with one of the given types, merged into one ascending list. Tests
    /// compare it as a sequence, so a gallery page must also keep that order and hold no
    /// duplicates.
    /// </summary>
    private IEnumerable<int> RowIds(params int[] resTypes) => _rows.Where(r => resTypes.Contains(r.nType)).Select(r => r.id).Order();

    [Fact]
    public void Every_picture_row_has_a_tile_showing_its_picture_id_and_path()
    {
        var tiles = _gallery.Pictures.Tiles;

        Assert.Equal(RowIds(2), tiles.Select(t => int.Parse(t.Name)));
        Assert.All(tiles, tile =>
        {
            Assert.NotNull(tile.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Sprite);
            // A tile is named after its row id, which links it back to the table. Single also
            // fails if two rows share the id.
            var row = _rows.Single(r => r.id.ToString() == tile.Name);
            Assert.Equal(PicturePage.TwoLinePath(row.path), tile.Transform.Find("Path")!.GameObject.GetComponent<Text>()!.Value);
        });
    }

    [Fact]
    public void Pages_show_sixteen_tiles_at_a_time_and_wrap_around()
    {
        var pictures = _gallery.Pictures;
        // The first page must be full, so this relies on the content having at least one page of
        // pictures.
        Assert.Equal(PicturePage.PerPage, pictures.Tiles.Count(t => t.ActiveSelf));

        // Going back from page 0 has to land on the last page.
        _ui.Click($"{Root}/Body/pictures/Pager/Prev");

        Assert.Equal(pictures.PageCount - 1, pictures.Page);
        var lastPage = pictures.Tiles.Where(t => t.ActiveSelf).ToList();
        Assert.Equal(pictures.Tiles[^1], lastPage[^1]);
        // The last page holds what the full pages leave over: 35 tiles at 16 a page make 3 pages,
        // with 35 - 2 * 16 = 3 on the last.
        Assert.Equal(pictures.Tiles.Count - (pictures.PageCount - 1) * PicturePage.PerPage, lastPage.Count);
        _ui.Click($"{Root}/Body/pictures/Pager/Next");
        Assert.Equal(0, pictures.Page);
    }

    [Fact]
    public void Every_skeleton_row_is_on_the_models_or_effects_stage_and_template_only_skeletons_follow_the_effects()
    {
        Assert.Equal(RowIds(3, 4, 5, 6), _gallery.Models.Entries.Select(e => e.Id));
        // The effects page also holds entries that come from no table row; these are filtered out
        // before the ids are compared.
        Assert.Equal(RowIds(7), _gallery.Effects.Entries.Where(e => e.IsRow).Select(e => e.Id));
        // The reward burst is shown only inside the value-reward dialogs, so no row names it.
        Assert.Contains(_gallery.Effects.Entries, e => e is { IsRow: false, Path: "skeletons/jiangli" });
        Assert.Equal(RowIds(8), _gallery.Sounds.Entries.Select(e => e.Id));
    }

    /// <summary>
    /// Each case is a resource type with the component that must play it. A null leaves the
    /// component unchecked.
    /// </summary>
    [Theory]
    [InlineData(3, typeof(SkeletonAnimation))]
    [InlineData(4, typeof(ArmatureComponent))]
    [InlineData(5, typeof(SkeletonGraphic))]
    [InlineData(6, typeof(ArmatureComponent))]
    [InlineData(7, null)]
    [InlineData(GalleryEntry.TemplateSkeleton, null)]
    public void Stepping_to_a_model_and_pressing_an_animation_button_loops_that_animation(int resType, Type? component)
    {
        var tab = resType is >= 3 and <= 6 ? "models" : "effects";
        _ui.Click($"{Root}/Tabs/{tab}");
        var stage = tab == "models" ? _gallery.Models : _gallery.Effects;
        var index = stage.Entries.ToList().FindIndex(e => e.ResType == resType);
        // Shows the entry before the wanted one so that the click on Next lands on it. For index 0
        // that is the last entry, which makes the click test the wrap-around as well.
        stage.Show(index == 0 ? stage.Entries.Count - 1 : index - 1);
        _host.Step();

        _ui.Click($"{Root}/Body/{tab}/Header/Next");

        Assert.Equal(index, stage.Index);
        var model = stage.Current!;
        // Compares exact types, so a derived component would not pass.
        if (component is not null) Assert.Contains(model.Model.GameObject.Components, c => c.GetType() == component);
        // Remembered so that a different animation can be chosen where there is one; otherwise the
        // press might change nothing visible.
        var before = model.CurrentAnimation;
        // A skeleton with a single animation already loops it; pressing its button starts it over.
        var chosen = (model.Animations.LastOrDefault(a => a.Name != before) ?? model.Animations[^1]).Name;
        _ui.Click($"{Root}/Body/{tab}/Animations/Content/{chosen}");
        Assert.Equal(chosen, model.CurrentAnimation);
        // The name is read from the playing component as well, since the wrapper could report an
        // animation that it never started.
        Assert.Equal(chosen, StateName(model.Model.GameObject));
        Assert.Equal(model.Animations.Select(a => a.Name), stage.AnimationButtons.Keys);
    }

    [Fact]
    public void A_frame_event_is_flashed_every_time_it_fires_while_the_animation_loops()
    {
        _ui.Click($"{Root}/Tabs/models");
        var stage = _gallery.Models;
        stage.Show(stage.Entries.ToList().FindIndex(e => e.ResType == 4));
        _host.Step();
        var heard = new List<string>();
        // The test listens beside the stage, so its count shows when events fire and the texts
        // below show what the stage made of them.
        stage.Current!.FrameEventFired += heard.Add;
        var attack = stage.Current.Animations.Single(a => a.Name == "gongji");
        // This attack carries a single event named like the animation, which is why the same word
        // appears in the flash text.
        Assert.Equal(["gongji"], attack.Events);

        _ui.Click($"{Root}/Body/models/Animations/Content/gongji");
        // Stopping at the first event lets the flash be checked while it is still nearly opaque.
        _host.RunUntil(() => heard.Count == 1, 5f);

        Assert.Equal("事件 gongji", _ui.Text($"{Root}/Body/models/Stage/Flash/Text"));
        Assert.True(_ui.Find($"{Root}/Body/models/Stage/Flash")!.GetComponent<CanvasGroup>()!.Alpha > 0.9f);
        Assert.Contains("最近事件 gongji", _ui.Text($"{Root}/Body/models/Status"));
        // The game's wrappers report a frame event once per subscription; the stage keeps listening.
        _host.RunUntil(() => heard.Count == 3, 10f);
    }

    [Fact]
    public void A_skin_button_dresses_a_soldier_in_that_skin_and_the_default_one_takes_it_off()
    {
        _ui.Click($"{Root}/Tabs/models");
        var stage = _gallery.Models;
        stage.Show(stage.Entries.ToList().FindIndex(e => e.Path == "models/otter_4"));
        _host.Step();
        var skeleton = stage.Current!.Model.GameObject.GetComponent<SkeletonAnimation>()!.Skeleton;
        // The slot index is valid for both the skeleton data and the live skeleton, so it serves
        // to look up the skin's attachment and the one now worn.
        var crown = skeleton.Data.Slots.ToList().FindIndex(s => s.Name == "guan");
        Assert.Equal(["default", "jin", "yin"], stage.SkinButtons.Keys.Order());

        _ui.Click($"{Root}/Body/models/Stage/Skins/jin");
        // Same asks for the very attachment object of the skin, not one that looks equal.
        Assert.Same(skeleton.Data.FindSkin("jin")!.GetAttachment(crown, "guan"), skeleton.Slots[crown].Attachment);
        Assert.Equal("jin", stage.Current.CurrentSkin);

        _ui.Click($"{Root}/Body/models/Stage/Skins/default");
        // The expected value is whatever the default skin holds for the slot; the comparison also
        // passes if both sides are null.
        Assert.Equal(skeleton.Data.DefaultSkin.GetAttachment(crown, "guan"), skeleton.Slots[crown].Attachment);
    }

    [Fact]
    public void A_sound_button_plays_its_sound_and_a_second_press_stops_it()
    {
        _ui.Click($"{Root}/Tabs/sounds");
        var music = _gallery.Sounds.Entries.First(e => e.Path.Contains("music"));
        var button = $"{Root}/Body/sounds/Sounds/Content/{music.Id}";

        _ui.Click(button);
        // The pattern fails on null too, so it checks both that something plays and that it loops.
        Assert.True(_gallery.Sounds.Playing is { Loop: true });
        // Still playing after this run shows that the sound was not merely started for a frame.
        _host.RunFor(1f);
        Assert.NotNull(_gallery.Sounds.Playing);

        _ui.Click(button);
        Assert.Null(_gallery.Sounds.Playing);
    }

    [Fact]
    public void Tabs_show_one_page_and_escape_quits()
    {
        _ui.Click($"{Root}/Tabs/effects");

        // The effects tab has index 2.
        Assert.Equal(2, _gallery.ActiveTab);
        Assert.False(_ui.Exists($"{Root}/Body/pictures"));
        Assert.True(_ui.Exists($"{Root}/Body/effects/Stage"));
        // The key is only fed to the input here; the step that follows lets the gallery react to
        // it.
        _host.World.Input.FeedKeyDown(KeyCode.Escape);
        _host.Step();
        Assert.True(_host.World.App.QuitRequested);
    }

    /// <summary>
    /// Asks the runtime what is playing: the animation on track 0 of a slot skeleton, or else the
    /// last one an armature started. Null means that neither component has an answer.
    /// </summary>
    private static string? StateName(GameObject model) =>
        model.GetComponent<ISkeletonComponent>()?.AnimationState.GetCurrent(0)?.AnimationName
        ?? model.GetComponent<ArmatureComponent>()?.Animation.LastAnimationName;
}
