/*
 * Checks the box that SkeletonEnvelope.Of computes for a skeleton, which has to hold the setup
 * pose and the reach of its animations. The same small scene is built once for each of the two
 * skeleton formats, and both must give the same rectangle. A skeleton that never shows anything
 * gives null.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Gallery;

namespace KelpMoa.Tests.Gallery;

/// <summary>
/// Framing covers every animation: a 10 x 10 spark, shown by neither setup pose, flies 100 units right in
/// "fly" (1 s) while the body of 20 x 20 stays at the origin.
/// </summary>
public sealed class SkeletonEnvelopeTests
{
    [Fact]
    public void A_slot_skeleton_box_spans_the_setup_pose_and_where_its_animations_take_it()
    {
        var skin = new Skin(SkeletonData.DefaultSkinName);
        skin.SetAttachment(0, "body", new Attachment("body", "body", BoneTransform.Identity, 20, 20));
        skin.SetAttachment(1, "spark", new Attachment("spark", "spark", BoneTransform.Identity, 10, 10));
        // The curve has two values per key: (0, 0) at time 0 and (100, 0) at time 1. The
        // attachment timeline is needed too, because without it the moving spark would stay hidden
        // and add nothing to the box.
        var fly = new Animation("fly", 1f,
            [new PropertyTimeline(TimelineProperty.Translate, 1, new KeyframeCurve(2, [0f, 1f], [0, 0, 100, 0]))],
            [new AttachmentTimeline(1, [0f], ["spark"])], []);
        // The spark slot has a null attachment, so the setup pose alone would give only the body.
        // The idle animation has no timelines and must not disturb the result.
        var data = new SkeletonData("effect",
            [new BoneData("body", -1, BoneTransform.Identity), new BoneData("spark", 0, BoneTransform.Identity)],
            [new SlotData("body", 0, "body", Color.White), new SlotData("spark", 1, null, Color.White)],
            [skin], [new Animation("idle", 0.5f, [], [], []), fly]);

        // The body covers -10 to 10 both ways. The spark's half width is 5, so it reaches x = 105
        // at the end of its flight. Together that is x from -10 to 105, a width of 115, with the
        // height still 20.
        Assert.Equal(new Rect(-10, -10, 115, 20), SkeletonEnvelope.Of(data));
    }

    [Fact]
    public void An_armature_box_spans_its_animations_and_a_skeleton_that_never_shows_has_none()
    {
        // The same scene in armature terms: display index -1 hides the spark at rest, its slot
        // timeline switches to display 0 at frame 0, and the bone travels from frame 0 to frame
        // 10.
        var data = new ArmatureData("effect", 10,
            [new ArmatureBoneData("body", -1, BoneTransform.Identity), new ArmatureBoneData("spark", 0, BoneTransform.Identity)],
            [
                new ArmatureSlotData("body", 0, 0, [new ArmatureDisplayData("body", BoneTransform.Identity, 20, 20)]),
                new ArmatureSlotData("spark", 1, -1, [new ArmatureDisplayData("spark", BoneTransform.Identity, 10, 10)]),
            ],
            [
                new ArmatureAnimationData("fly", 10, 1,
                    [new BoneTimelineData(1, [new BoneFrame(0, BoneTransform.Identity), new BoneFrame(10, new BoneTransform(100, 0, 0))])],
                    [new SlotTimelineData(1, [new SlotFrame(0, 0, 1f)])], []),
            ]);
        // It has a bone but no slots, so there is nothing to measure and the answer is null rather
        // than an empty rectangle.
        var empty = new ArmatureData("nothing", 10, [new ArmatureBoneData("root", -1, BoneTransform.Identity)], [], []);

        Assert.Equal(new Rect(-10, -10, 115, 20), SkeletonEnvelope.Of(data));
        Assert.Null(SkeletonEnvelope.Of(empty));
    }
}
