/*
 * Takes skeleton and armature components through the whole chain: data is written to a bundle,
 * loaded, instantiated from a template, ticked by a World and drawn. Bundle builds and loads the
 * package, Tick advances the world by frames, and RecordingRenderer keeps the quads so that
 * positions can be compared in pixels. Expected timings and sizes come from SlotSkeletonFixture
 * and ArmatureTests.Data. Other tests set components up in code or feed broken templates to the
 * loader.
 */
using System.Numerics;
using System.Text;
using KelpMoa.Engine.Assets;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.Skeletons;

/// <summary>Skeleton components as the game meets them: in a template of a bundle, instantiated, ticked and drawn.</summary>
public sealed class SkeletonComponentTests : IDisposable
{
    /// <summary>
    /// The data attributes must match the asset names that Bundle writes, and the tests find the
    /// three objects by their names.
    /// </summary>
    private const string ModelTemplate = """
        <template name="fixture_model">
          <object name="model">
            <skeleton data="fixture" animation="attack" loop="false" sortingOrder="7"/>
          </object>
          <object name="portrait" size="100,100">
            <skeletonGraphic data="fixture" animation="walk" raycast="false"/>
          </object>
          <object name="boss"><armature data="monster" animation="gongji" sortingOrder="3"/></object>
        </template>
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("kelpmoa-skeletons").FullName;
    private readonly World _world = new();

    public void Dispose()
    {
        // Loaded bundles are listed statically, so one left behind would carry over into other
        // tests. They are unloaded before the folder holding their files is deleted.
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles()) bundle.Unload(true);
        Directory.Delete(_folder, recursive: true);
    }

    private AssetBundle Bundle(string template)
    {
        // The bundle's name becomes the prefix of the texture names checked below, as in
        // "models/fixture/body".
        var writer = new AssetBundleWriter("models/fixture");
        var skeleton = new MemoryStream();
        SkeletonDataFormat.Write(SlotSkeletonFixture.Create(), skeleton);
        writer.Add("fixture", AssetKind.Skeleton, skeleton.ToArray());
        var armature = new MemoryStream();
        ArmatureDataFormat.Write(ArmatureTests.Data(), armature);
        writer.Add("monster", AssetKind.Armature, armature.ToArray());
        // This is the one picture in the bundle. The head, the sword and the clubs have none, so
        // they count towards bounds but draw no quad.
        writer.Add("body", AssetKind.Sprite, TestFiles.Png(40, 20));
        writer.Add("fixture_model", AssetKind.Template, Encoding.UTF8.GetBytes(template));
        var path = Path.Combine(_folder, "fixture");
        writer.WriteTo(path);
        return AssetBundle.LoadFromFile(path)!;
    }

    private void Tick(int frames)
    {
        for (var i = 0; i < frames; i++) _world.Tick(1f / 60f);
    }

    [Fact]
    public void A_world_skeleton_from_a_template_plays_raises_events_and_draws_by_sorting_order()
    {
        var template = Bundle(ModelTemplate).LoadAsset<GameObject>("fixture_model")!;
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var model = EngineObject.Instantiate(template).Transform.Find("model")!.GameObject.GetComponent<SkeletonAnimation>()!;
        var heard = new List<string>();
        // Listeners are attached before the first tick, so nothing raised during playback is
        // missed.
        model.AnimationState.Event += (_, e) => heard.Add(e.Name);
        model.AnimationState.Complete += e => heard.Add("complete:" + e.AnimationName);

        // One second is longer than the 0.6 s attack, so it has completed and the sword it showed
        // is still there.
        Tick(60);

        Assert.Equal(["gongji", "hit2", "complete:attack"], heard);
        Assert.Equal(7, model.SortingOrder);
        // Body 40 x 20 around (0, 10), head 10 x 10 around (0, 25) and the sword the attack showed, 4 x 30
        // around the arm at (20, 10); 100 skeleton units per world unit.
        var bounds = model.Bounds;
        // The union runs from x -20 to 22 and y -5 to 30: the sword sets the right and lower
        // edges, the head the top. That is 42 x 35 units, divided by 100.
        Assert.Equal(new Vector4(-0.2f, -0.05f, 0.42f, 0.35f), new Vector4(bounds.X, bounds.Y, bounds.Width, bounds.Height), new Vector4Comparer(1e-5f));

        var renderer = new RecordingRenderer();
        _world.Render(renderer);
        // The armature (order 3) draws before the skeleton (order 7); only parts with pictures draw.
        Assert.Equal(["models/fixture/body", "models/fixture/body"], renderer.Quads.Select(q => q.Texture!.Name));
        var skeletonBody = renderer.Quads[1];
        // 1280 px over 12.8 world units: 100 px per unit, so the body spans 40 x 20 px above the screen centre.
        Assert.Equal(new Vector2(360 - 20, 640 - 20), skeletonBody.TopLeft);
        Assert.Equal(new Vector2(360 + 20, 640), skeletonBody.BottomRight);
    }

    [Fact]
    public void Screen_skeletons_and_armatures_advance_in_a_headless_world()
    {
        var template = Bundle(ModelTemplate).LoadAsset<GameObject>("fixture_model")!;
        var copy = EngineObject.Instantiate(template);
        var portrait = copy.Transform.Find("portrait")!.GameObject.GetComponent<SkeletonGraphic>()!;
        var boss = copy.Transform.Find("boss")!.GameObject.GetComponent<ArmatureComponent>()!;
        var armatureEvents = new List<string>();
        boss.EventDispatcher.AddEventListener(ArmatureEventType.Complete, e => armatureEvents.Add(e.AnimationName));

        // 90 frames are 1.5 s: the one-second walk has looped and stands at 0.5 s, and the
        // armature's single one-second play has completed once. Nothing is rendered, so playback
        // must not depend on drawing.
        Tick(90);

        Assert.False(portrait.RaycastTarget);
        Assert.Equal("walk", portrait.AnimationState.GetCurrent(0)!.AnimationName);
        Assert.Equal(0.5f, portrait.AnimationState.GetCurrent(0)!.AnimationTime, 2);
        Assert.Equal(["gongji"], armatureEvents);
        Assert.Equal(3, boss.SortingOrder);
    }

    [Fact]
    public void A_canvas_skeleton_draws_in_reference_pixels_under_the_canvas()
    {
        var canvas = Canvas.Create(_world);
        var go = GameObject.CreateUI("portrait");
        go.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var graphic = go.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = Bundle(ModelTemplate).LoadAsset<SkeletonData>("fixture");
        graphic.Scale = 2f;
        var renderer = new RecordingRenderer();

        // No tick comes first: rendering alone must already show the skeleton in its initial pose.
        _world.Render(renderer);

        // The body, 40 x 20 around (0, 10) skeleton units, at twice its size around the canvas centre.
        var body = Assert.Single(renderer.Quads);
        Assert.Equal(new Vector2(360 - 40, 640 - 40), body.TopLeft);
        Assert.Equal(new Vector2(360 + 40, 640), body.BottomRight);
        // Bounds include the head, which has no picture: its top at 30 units, doubled, gives the
        // height of 60. No attack has run, so the sword does not widen them.
        Assert.Equal(new Rect(-40, 0, 80, 60), graphic.Bounds);
    }

    [Fact]
    public void Components_added_by_code_take_their_data_afterwards_and_copies_pose_themselves()
    {
        var failures = new List<Exception>();
        // Collects what the world reports about failing components, so the Empty check below
        // catches a failure that Tick itself did not throw.
        _world.ComponentFailed += (_, ex) => failures.Add(ex);
        var go = new GameObject("made in code");
        var bare = go.AddComponent<SkeletonAnimation>();
        // A component without data must get through ticks quietly and have empty bounds.
        Tick(2);
        Assert.Equal(default, bare.Bounds);
        // Playback counts from here, so the two earlier ticks do not appear in the expected time.
        bare.SkeletonData = SlotSkeletonFixture.Create();
        bare.StartAnimation = "walk";
        var armature = go.AddComponent<ArmatureComponent>();
        armature.ArmatureData = ArmatureTests.Data();

        Tick(30);
        var copy = EngineObject.Instantiate(go).GetComponent<SkeletonAnimation>()!;
        // The original has now run 30 + 1 frames and the copy one: a copy starts its animation
        // afresh with its own state instead of sharing or continuing the original's.
        Tick(1);

        Assert.Empty(failures);
        Assert.Equal(31f / 60f, bare.AnimationState.GetCurrent(0)!.AnimationTime, 3);
        Assert.NotSame(bare.AnimationState, copy.AnimationState);
        Assert.Equal(1f / 60f, copy.AnimationState.GetCurrent(0)!.AnimationTime, 3);
    }

    /// <summary>
    /// The cases are a misspelt attribute, data missing from the bundle, no data attribute, and a
    /// loop value that is not a boolean, the last inside a nested object.
    /// </summary>
    [Theory]
    [InlineData("""<template name="fixture_model"><skeleton data="fixture" animaton="x"/></template>""")]
    [InlineData("""<template name="fixture_model"><skeleton data="no-such"/></template>""")]
    [InlineData("""<template name="fixture_model"><armature animation="x"/></template>""")]
    [InlineData("""<template name="fixture_model"><object name="a"><skeleton data="fixture" loop="yes"/></object></template>""")]
    public void A_broken_skeleton_element_makes_the_template_unloadable(string template)
    {
        // The loader answers null for the whole template; it neither throws nor returns an object
        // without the broken component.
        Assert.Null(Bundle(template).LoadAsset<GameObject>("fixture_model"));
    }

    private sealed class RecordingRenderer : IRenderer
    {
        public List<Quad> Quads { get; } = [];
        /// <summary>
        /// Clearing here means Quads holds the latest frame alone, even if a test renders more than
        /// once.
        /// </summary>
        public void Begin(int windowWidth, int windowHeight, Color clearColor) => Quads.Clear();
        public void DrawQuad(in Quad quad) => Quads.Add(quad);
        public void DrawText(in TextRun run) { }
        public void End() { }
    }

    private sealed class Vector4Comparer(float tolerance) : IEqualityComparer<Vector4>
    {
        /// <summary>
        /// The tolerance applies to the distance over all four components together, not to each one
        /// separately.
        /// </summary>
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that compare equal must share a hash, and with a tolerance a constant is the
        /// simple way to guarantee that.
        /// </summary>
        public int GetHashCode(Vector4 v) => 0;
    }
}
