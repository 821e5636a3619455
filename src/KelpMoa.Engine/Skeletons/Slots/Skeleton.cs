using System.Numerics;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>A bone of a posed skeleton: its current local values and its world matrix in skeleton space.</summary>
public sealed class Bone(BoneData data, Bone? parent)
{
    public BoneData Data { get; } = data;

    public Bone? Parent { get; } = parent;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;

    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    internal void SetToSetupPose()
    {
        (X, Y, Rotation, ScaleX, ScaleY) = Data.Setup;
    }

    internal void UpdateWorld()
    {
        var local = new BoneTransform(X, Y, Rotation, ScaleX, ScaleY).ToMatrix();
        WorldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
    }
}

/// <summary>A slot of a posed skeleton: the attachment it shows now (null: nothing) and its tint.</summary>
public sealed class Slot(SlotData data, Bone bone)
{
    public SlotData Data { get; } = data;

    public Bone Bone { get; } = bone;

    public Attachment? Attachment { get; set; }

    public Color Color { get; set; } = data.Color;
}

/// <summary>
/// One posable instance of a <see cref="SkeletonData"/>: bones, slots in draw order, and the current skin
/// (null: none, attachments then come from the "default" skin).
/// </summary>
public sealed class Skeleton
{
    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        for (var i = 0; i < bones.Length; i++)
            bones[i] = new Bone(data.Bones[i], data.Bones[i].Parent < 0 ? null : bones[data.Bones[i].Parent]);
        Bones = bones;
        _slots = data.Slots.Select(s => new Slot(s, bones[s.Bone])).ToArray();
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    public IReadOnlyList<Bone> Bones { get; }

    private readonly Slot[] _slots;

    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>The slots in draw order, for drawing every frame without going through the list interface.</summary>
    internal ReadOnlySpan<Slot> DrawOrder => _slots;

    public Skin? Skin { get; private set; }

    /// <summary>The attachment under (slot, name) in the current skin, else in the "default" skin.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin.GetAttachment(slotIndex, name);

    /// <summary>
    /// Changes the skin. From no skin, every slot with a setup attachment shows the new skin's attachment of
    /// that name, where it has one. From another skin, every slot showing an attachment of the old skin shows
    /// the new skin's attachment of the same name, where it has one. Null removes the skin and keeps what is shown.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (skin is not null)
        {
            for (var i = 0; i < Slots.Count; i++)
            {
                var slot = Slots[i];
                if (Skin is null)
                {
                    if (slot.Data.AttachmentName is { } setup && skin.GetAttachment(i, setup) is { } fresh)
                        slot.Attachment = fresh;
                }
                else if (slot.Attachment is { } shown && Skin.GetAttachment(i, shown.Name) == shown &&
                         skin.GetAttachment(i, shown.Name) is { } replacement)
                    slot.Attachment = replacement;
            }
        }
        Skin = skin;
    }

    public void SetBonesToSetupPose()
    {
        for (var i = 0; i < Bones.Count; i++) Bones[i].SetToSetupPose();
    }

    /// <summary>Every slot back to its setup attachment and colour.</summary>
    public void SetSlotsToSetupPose()
    {
        for (var i = 0; i < Slots.Count; i++) SetSlotToSetupAttachment(i);
        SetSlotColorsToSetup();
    }

    public void SetSlotColorsToSetup()
    {
        for (var i = 0; i < Slots.Count; i++) Slots[i].Color = Slots[i].Data.Color;
    }

    public void SetSlotToSetupAttachment(int slotIndex)
    {
        var name = Slots[slotIndex].Data.AttachmentName;
        Slots[slotIndex].Attachment = name is null ? null : GetAttachment(slotIndex, name);
    }

    public void UpdateWorldTransform()
    {
        for (var i = 0; i < Bones.Count; i++) Bones[i].UpdateWorld();
    }

    /// <summary>Skeleton-space box around every shown attachment that is not fully transparent; null when nothing shows.</summary>
    public Rect? ComputeBounds()
    {
        var bounds = new BoundsAccumulator();
        for (var i = 0; i < Slots.Count; i++)
        {
            var slot = Slots[i];
            if (slot.Attachment is not { } attachment || slot.Color.A <= 0) continue;
            bounds.Add(attachment, slot.Bone.WorldMatrix);
        }
        return bounds.Result;
    }
}
