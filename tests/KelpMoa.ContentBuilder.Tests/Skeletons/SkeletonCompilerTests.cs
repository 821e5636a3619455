/*
 * Compiles short skeleton sources against one fixed rig and one fixed animation set, then reads
 * the compiled bytes back with the engine's formats and checks what the game would see. Compile
 * writes the three files to a temporary folder and hands the compiler two loaders for the rig and
 * the set. Slots reads the result of a source with no format attribute, while the armature test
 * reads its own with ArmatureDataFormat. Broken sources must end in a ContentBuildException that
 * gives the reason.
 */
using KelpMoa.ContentBuilder.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.ContentBuilder.Tests.Skeletons;

public sealed class SkeletonCompilerTests : IDisposable
{
    // Body 56 x 50 turning about (128, 200), head 40 x 50 about (128, 150) hanging from the body: the model
    // stands on y 200, the bottom of its lowest part.
    private const string Rig = """
        { "modelSize": 256, "models": {}, "parts": [
          { "file": "m/body", "slot": "body", "box": [100, 150, 56, 50], "pivot": [128, 200], "parent": null },
          { "file": "m/head", "slot": "head", "box": [108, 100, 40, 50], "pivot": [128, 150], "parent": "body" } ] }
        """;

    /// <summary>
    /// The gongji here carries an event called old, so a test can tell whether a file's own gongji
    /// replaced it or was merged with it.
    /// </summary>
    private const string Set = """
        <animations>
          <animation name="daiji" duration="1"><bone name="body"><translate time="0" x="0" y="0"/><translate time="1" x="0" y="4"/></bone></animation>
          <animation name="gongji" duration="0.5"><event time="0.2" name="old"/></animation>
        </animations>
        """;

    private readonly string _folder = Directory.CreateTempSubdirectory("kelpmoa-skeleton-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The source goes through a file because the parser takes a path. Both loaders ignore the name
    /// they are asked for, so whatever a source writes in its rig or animations attribute, it gets
    /// the rig and the set above.
    /// </summary>
    private CompiledSkeleton Compile(string source)
    {
        var path = Path.Combine(_folder, "model.xml");
        File.WriteAllText(path, source);
        File.WriteAllText(Path.Combine(_folder, "rig.json"), Rig);
        File.WriteAllText(Path.Combine(_folder, "set.xml"), Set);
        return SkeletonCompiler.Compile(SkeletonSource.Parse(path),
            _ => RigFile.Read(Path.Combine(_folder, "rig.json")),
            _ => SkeletonSource.ParseAnimationSet(Path.Combine(_folder, "set.xml")));
    }

    /// <summary>
    /// Pictures resolve to null, which is enough here because the tests look at names, bones and
    /// boxes and not at pixels.
    /// </summary>
    private static SkeletonData Slots(CompiledSkeleton compiled) => SkeletonDataFormat.Read(new MemoryStream(compiled.Data), _ => null);

    [Fact]
    public void Parts_hang_on_bones_at_their_rig_pivots_with_the_origin_at_the_models_feet()
    {
        // Body and head take their pivot, box and parent from the rig. The hat is not on the rig,
        // so it states its own pivot and parent, and it has a picture only in the gold skin.
        var compiled = Compile("""
            <skeleton name="m" rig="rig.json" animations="set">
              <part slot="body" image="m/body"/>
              <part slot="head" image="m/head"/>
              <part slot="hat" pivot="128,100" parent="head"/>
              <skin name="gold"><part slot="hat" image="parts/hat" box="118,80,20,20"/></skin>
            </skeleton>
            """);
        var skeleton = new Skeleton(Slots(compiled));

        Assert.Equal(["root", "body", "head", "hat"], skeleton.Data.Bones.Select(b => b.Name));
        // Rig y runs down and skeleton y runs up: the head turns at y 150 and its parent at 200,
        // so the head sits 200 - 150 = 50 above the body, and both at x 128 gives 0.
        Assert.Equal((0f, 50f), (skeleton.Data.Bones[2].Setup.X, skeleton.Data.Bones[2].Setup.Y));
        // The body spans x 100 to 156, which is -28 to 28 about 128. From the feet at y 200 to the
        // top of the head at y 100 makes the height 100.
        Assert.Equal(new Engine.Rect(-28, 0, 56, 100), skeleton.ComputeBounds());
        // The slot names its attachment even though the default skin has none, so it stays empty
        // until a skin supplies one under that name.
        Assert.Equal("hat", skeleton.Data.Slots[2].AttachmentName);
        Assert.Null(skeleton.Slots[2].Attachment);
        skeleton.SetSkin(skeleton.Data.FindSkin("gold"));
        // The hat's box begins at y 80, so the top rises to 200 - 80 = 120; its 20 units of width
        // lie inside the body's.
        Assert.Equal(new Engine.Rect(-28, 0, 56, 120), skeleton.ComputeBounds());
        Assert.Equal(["m/body", "m/head", "parts/hat"], compiled.Images);
    }

    [Fact]
    public void A_files_own_animations_replace_those_of_its_set()
    {
        var compiled = Compile("""
            <skeleton name="m" rig="rig.json" animations="set">
              <part slot="body" image="m/body"/>
              <animation name="gongji" duration="0.6">
                <bone name="wing"><rotate time="0" angle="10"/></bone>
                <event time="0.3" name="gongji"/>
              </animation>
            </skeleton>
            """);

        Assert.Equal(["daiji", "gongji"], compiled.AnimationNames);
        // The set's event old is gone, so a file's animation takes the place of the whole one in
        // the set and inherits none of its events.
        Assert.Equal(["gongji"], compiled.EventNames);
        var gongji = Slots(compiled).FindAnimation("gongji")!;
        Assert.Equal(0.6f, gongji.Duration);
        // The only bone track is for wing, which is no bone of this skeleton. Such a track is
        // dropped without an error, and the animation then changes no property.
        Assert.Empty(gongji.Properties);
    }

    [Fact]
    public void An_armature_keys_whole_frames_and_switches_displays_by_index()
    {
        var compiled = Compile("""
            <skeleton name="m" format="armature" rig="rig.json" frameRate="30">
              <part slot="body" image="m/body"/>
              <skin name="default"><part slot="body" attachment="hurt" image="m/head"/></skin>
              <animation name="gongji" duration="0.6">
                <bone name="body"><rotate time="0" angle="0"/><rotate time="0.6" angle="30"/><translate time="0.3" x="5" y="0"/></bone>
                <slot name="body"><attachment time="0.2" name="hurt"/></slot>
                <event time="0.3" name="gongji"/>
              </animation>
            </skeleton>
            """);
        var armature = ArmatureDataFormat.Read(new MemoryStream(compiled.Data), _ => null);
        var gongji = armature.FindAnimation("gongji")!;

        // Times become frames by the frame rate: 0.6 s at 30 per second is frame 18, and the event
        // at 0.3 s is frame 9.
        Assert.Equal(18, gongji.Duration);
        Assert.Equal([new FrameEventData(9, "gongji")], gongji.Events);
        // Rotation has keys at 0 and 18 and translation at 9, and they merge into one list of
        // frames. A frame with no rotation key of its own gets the value between its neighbours,
        // so frame 9 holds 15 of the 30 degrees.
        Assert.Equal([0, 9, 18], gongji.Bones.Single().Frames.Select(f => f.Frame));
        Assert.Equal(15f, gongji.Bones.Single().Frames[1].Offset.Rotation, 3);
        Assert.Equal(5f, gongji.Bones.Single().Frames[1].Offset.X);
        // The slot's displays are its own picture followed by the hurt attachment from the skin,
        // so the key that switches to hurt carries index 1.
        Assert.Equal(["m/body", "m/head"], armature.Slots[0].Displays.Select(d => d.ImageName));
        Assert.Equal(1, gongji.Slots.Single().Frames.Single().DisplayIndex);
    }

    /// <summary>
    /// Each case breaks one rule and gives a fragment of the message expected for it, for example
    /// an event at 2 s in an animation that lasts 1 s, or two parts that are each other's parent.
    /// </summary>
    [Theory]
    [InlineData("""<part slot="body" image="m/nowhere"/>""", "needs an image on the rig")]
    [InlineData("""<part slot="body" image="m/body"/><part slot="body" image="m/head"/>""", "listed twice")]
    [InlineData("""<part slot="body" image="m/body"/><skin name="s"><part slot="cape" image="m/head"/></skin>""", "slot cape")]
    [InlineData("""<part slot="body" image="m/body"/><animation name="a" duration="1"><slot name="body"><attachment time="0" name="x"/></slot></animation>""", "does not hold")]
    [InlineData("""<part slot="body" image="m/body"/><animation name="a" duration="1"><event time="2" name="x"/></animation>""", "after the end")]
    [InlineData("""<part slot="body" image="m/body"/><animation name="a"/>""", "duration")]
    [InlineData("""<part slot="a" pivot="0,0" parent="b"/><part slot="b" pivot="0,0" parent="a"/>""", "circular")]
    public void A_broken_source_is_refused_with_its_reason(string body, string reason)
    {
        var error = Assert.Throws<ContentBuildException>(() => Compile($"""<skeleton name="m" rig="rig.json">{body}</skeleton>"""));

        Assert.Contains(reason, error.Message);
    }
}
