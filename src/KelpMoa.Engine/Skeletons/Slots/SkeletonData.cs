using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>A bone of the setup pose; <see cref="Parent"/> is the index of an earlier bone, or -1 for a root.</summary>
public sealed record BoneData(string Name, int Parent, BoneTransform Setup);

/// <summary>A slot: drawn in list order, attached to a bone, showing <see cref="AttachmentName"/> in the setup pose (null: nothing).</summary>
public sealed record SlotData(string Name, int Bone, string? AttachmentName, Color Color);

/// <summary>A picture a skin puts on a slot, found there under <see cref="Name"/>.</summary>
public sealed class Attachment(string name, string imageName, BoneTransform placement, float width, float height)
    : BoneImage(imageName, placement, width, height)
{
    public string Name { get; } = name;
}

/// <summary>
/// Everything a slot-and-skin skeleton is made of: bones, ordered slots, skins (one of them "default"),
/// animations and the names of its events. Shared by every <see cref="Skeleton"/> made from it.
/// </summary>
public sealed class SkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, Skin> _skins;
    private readonly Dictionary<string, Animation> _animations;

    public SkeletonData(string name, IReadOnlyList<BoneData> bones, IReadOnlyList<SlotData> slots,
        IReadOnlyList<Skin> skins, IReadOnlyList<Animation> animations)
    {
        for (var i = 0; i < bones.Count; i++)
            if (bones[i].Parent >= i) throw new ArgumentException($"Bone {bones[i].Name} must come after its parent.");
        foreach (var slot in slots)
            if (slot.Bone < 0 || slot.Bone >= bones.Count) throw new ArgumentException($"Slot {slot.Name} has no bone.");
        foreach (var skin in skins)
            foreach (var entry in skin.Entries)
                if (entry.Key.Slot < 0 || entry.Key.Slot >= slots.Count)
                    throw new ArgumentException($"Skin {skin.Name} names slot {entry.Key.Slot}, which does not exist.");
        foreach (var animation in animations) CheckTargets(animation, bones.Count, slots.Count);
        Name = name;
        Bones = bones;
        Slots = slots;
        _skins = skins.ToDictionary(s => s.Name);
        _animations = animations.ToDictionary(a => a.Name);
        DefaultSkin = FindSkin(DefaultSkinName) ?? new Skin(DefaultSkinName);
        Skins = skins;
        Animations = animations;
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public IReadOnlyList<SlotData> Slots { get; }

    public IReadOnlyList<Skin> Skins { get; }

    public Skin DefaultSkin { get; }

    public IReadOnlyList<Animation> Animations { get; }

    public Skin? FindSkin(string name) => _skins.GetValueOrDefault(name);

    public Animation? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    private static void CheckTargets(Animation animation, int boneCount, int slotCount)
    {
        foreach (var t in animation.Properties)
        {
            var limit = t.Property == TimelineProperty.Color ? slotCount : boneCount;
            if (t.Target < 0 || t.Target >= limit || t.Curve.Channels != PropertyTimeline.ChannelsOf(t.Property))
                throw new ArgumentException($"Animation {animation.Name} has a bad {t.Property} timeline.");
        }
        foreach (var t in animation.Attachments)
            if (t.Slot < 0 || t.Slot >= slotCount || t.Times.Length == 0 || t.Times.Length != t.Names.Length)
                throw new ArgumentException($"Animation {animation.Name} has a bad attachment timeline.");
    }
}
