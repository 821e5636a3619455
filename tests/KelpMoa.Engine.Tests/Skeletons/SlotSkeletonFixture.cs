using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Engine.Tests.Skeletons;

/// <summary>
/// A small rig: root → body → arm; slots "body", "head" and "weapon" (no setup attachment); a "default" skin
/// and a "pirate" skin with another head; animations "walk" (1 s, events "step" at 0 and 0.5, body turns 0 → 90),
/// "attack" (0.6 s, events "gongji" at 0.3 and "hit2" at 0.4, shows "sword" on "weapon" from 0.1) and "idle" (0.5 s).
/// </summary>
internal static class SlotSkeletonFixture
{
    public const int BodySlot = 0, HeadSlot = 1, WeaponSlot = 2;

    public static SkeletonData Create()
    {
        var bones = new[]
        {
            new BoneData("root", -1, BoneTransform.Identity),
            new BoneData("body", 0, new BoneTransform(0, 10, 0)),
            new BoneData("arm", 1, new BoneTransform(20, 0, 0)),
        };
        var slots = new[]
        {
            new SlotData("body", 1, "body", Color.White),
            new SlotData("head", 1, "head", Color.White),
            new SlotData("weapon", 2, null, Color.White),
        };
        var defaultSkin = new Skin(SkeletonData.DefaultSkinName);
        defaultSkin.SetAttachment(BodySlot, "body", Region("body", 40, 20));
        defaultSkin.SetAttachment(HeadSlot, "head", Region("head", 10, 10, y: 15));
        defaultSkin.SetAttachment(WeaponSlot, "sword", Region("sword", 4, 30));
        var pirate = new Skin("pirate");
        pirate.SetAttachment(HeadSlot, "head", Region("head", 12, 14, y: 16, image: "pirate_head"));
        var walk = new Animation("walk", 1f,
            [new PropertyTimeline(TimelineProperty.Rotate, 1, new KeyframeCurve(1, [0f, 1f], [0f, 90f]))],
            [], [new SkeletonEvent("step", 0f), new SkeletonEvent("step", 0.5f)]);
        var attack = new Animation("attack", 0.6f, [],
            [new AttachmentTimeline(WeaponSlot, [0.1f], ["sword"])],
            [new SkeletonEvent("gongji", 0.3f), new SkeletonEvent("hit2", 0.4f)]);
        var idle = new Animation("idle", 0.5f, [], [], []);
        return new SkeletonData("fixture", bones, slots, [defaultSkin, pirate], [walk, attack, idle]);
    }

    public static Attachment Region(string name, float width, float height, float y = 0, string? image = null) =>
        new(name, image ?? name, new BoneTransform(0, y, 0), width, height);
}
