/*
 * Works out where a skeleton's bones and pictures stand, from pixel positions on the rig or on the
 * parts. The constructor does it all in a fixed order: origin, pivots, bones, then attachments,
 * each step reading what the earlier ones stored. Afterwards the compiler looks things up by
 * index. Slot indices follow the order of the parts, while bone indices follow the order in which
 * parents could be placed, so the two must not be mixed.
 */
using System.Numerics;
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.ContentBuilder.Skeletons;

/// <summary>Bones, slots and attachments placed in skeleton space (y up, origin at the model's feet).</summary>
internal sealed class SkeletonLayout
{
    private const string RootBone = "root";

    private readonly SkeletonSource _source;
    private readonly RigFile? _rig;
    private readonly Vector2 _origin;
    private readonly Dictionary<string, Vector2> _pivots = [];
    private readonly List<List<Attachment>> _attachmentsBySlot = [];

    public SkeletonLayout(SkeletonSource source, RigFile? rig)
    {
        _source = source;
        _rig = rig;
        // Slot names key the pivots and name the bones, so a repeated one would overwrite its
        // namesake's pivot.
        if (source.Parts.Select(p => p.Slot).Distinct().Count() != source.Parts.Count)
            throw new ContentBuildException($"{source.SourcePath}: a slot is listed twice");
        var boxes = source.Parts.Select(BoxOf).OfType<float[]>().ToArray();
        // With a model size of 256 and a lowest box edge at y 250, the origin is (128, 250). Skin
        // parts do not count, so adding a skin leaves the model where it stood.
        _origin = source.Origin is { } origin
            ? new Vector2(origin[0], origin[1])
            : new Vector2(source.ModelSize / 2, boxes.Length == 0 ? source.ModelSize : boxes.Max(b => b[1] + b[3]));
        Slots = source.Parts.Select(p => (Part: p, Parent: p.Parent ?? rig?.Find(p.Image ?? "")?.Parent)).ToArray();
        // Fills in all pivots before the bones are ordered, because a bone's offset needs its
        // parent's pivot and the parent may be listed later.
        foreach (var (part, _) in Slots)
            _pivots[part.Slot] = PivotOf(part) ?? throw new ContentBuildException($"{source.SourcePath}: slot {part.Slot} needs an image on the rig, or a pivot");
        Bones = OrderBones();
        for (var i = 0; i < Slots.Count; i++)
        {
            _attachmentsBySlot.Add([]);
            if (Slots[i].Part.Image is not null) DefaultAttachments.Add((i, Slots[i].Part.AttachmentName, Place(Slots[i].Part)));
        }
        foreach (var (attachmentSlot, _, attachment) in DefaultAttachments) _attachmentsBySlot[attachmentSlot].Add(attachment);
        foreach (var (skin, parts) in source.Skins)
        {
            var placed = parts.Select(p =>
            {
                var slot = SlotIndex(p.Slot) ?? throw new ContentBuildException($"{source.SourcePath}: skin {skin} names slot {p.Slot}, which does not exist");
                var attachment = Place(p);
                _attachmentsBySlot[slot].Add(attachment);
                return (slot, p.AttachmentName, attachment);
            }).ToList();
            // Parts of a "default" skin element join the default skin: extra pictures a slot can switch to.
            if (skin == SkeletonData.DefaultSkinName) DefaultAttachments.AddRange(placed);
            else SkinAttachments.Add((skin, placed));
        }
    }

    public IReadOnlyList<(PartSource Part, string? Parent)> Slots { get; }

    public IReadOnlyList<BoneData> Bones { get; }

    public List<(int Slot, string Name, Attachment Attachment)> DefaultAttachments { get; } = [];

    public List<(string Skin, List<(int Slot, string Name, Attachment Attachment)> Parts)> SkinAttachments { get; } = [];

    public IReadOnlyList<string> Images => _attachmentsBySlot.SelectMany(a => a).Select(a => a.ImageName).Distinct().ToArray();

    public IReadOnlyList<Attachment> AttachmentsOf(int slot) => _attachmentsBySlot[slot];

    public bool HasAttachment(int slot, string name) => _attachmentsBySlot[slot].Any(a => a.Name == name);

    public int? SlotIndex(string name)
    {
        for (var i = 0; i < Slots.Count; i++)
            if (Slots[i].Part.Slot == name) return i;
        return null;
    }

    public int? BoneIndexOrNull(string name)
    {
        for (var i = 0; i < Bones.Count; i++)
            if (Bones[i].Name == name) return i;
        return null;
    }

    public int BoneIndex(string name) => BoneIndexOrNull(name) ?? throw new ContentBuildException($"{_source.SourcePath}: no bone {name}");

    /// <summary>
    /// Flips y: with the origin at (128, 250), pixel (128, 70) becomes (0, 180).
    /// </summary>
    private Vector2 ToSkeleton(float x, float y) => new(x - _origin.X, _origin.Y - y);

    private float[]? BoxOf(PartSource part) =>
        part.Box ?? (_rig?.Find(part.Image ?? "") is { } r ? [r.X, r.Y, r.Width, r.Height] : null);

    /// <summary>
    /// The part's own pivot wins, then the rig's, then the middle of the box. That last case needs
    /// a box written on the part, as the rig has already been tried.
    /// </summary>
    private Vector2? PivotOf(PartSource part)
    {
        if (part.Pivot is { } p) return ToSkeleton(p[0], p[1]);
        if (_rig?.Find(part.Image ?? "") is { } r) return ToSkeleton(r.PivotX, r.PivotY);
        return BoxOf(part) is { } b ? ToSkeleton(b[0] + b[2] / 2, b[1] + b[3] / 2) : null;
    }

    private Attachment Place(PartSource part)
    {
        var box = BoxOf(part) ?? throw new ContentBuildException($"{_source.SourcePath}: {part.Image} is not on the rig and has no box");
        // The offset is measured from the pivot of the slot's default part, so a pivot written on
        // a skin part has no effect. With origin (128, 250) and pivot (128, 70), the box
        // 100,30,56,40 has its centre at (0, 200) and is offset by (0, 20).
        var centre = ToSkeleton(box[0] + box[2] / 2, box[1] + box[3] / 2) - _pivots[part.Slot];
        return new Attachment(part.AttachmentName, part.Image!, new BoneTransform(centre.X, centre.Y, 0), box[2], box[3]);
    }

    /// <summary>"root" at the origin, then every slot's bone after its parent.</summary>
    private BoneData[] OrderBones()
    {
        var bones = new List<BoneData> { new(RootBone, -1, BoneTransform.Identity) };
        var placed = new Dictionary<string, int> { [RootBone] = 0 };
        var pending = Slots.ToList();
        while (pending.Count > 0)
        {
            // Takes the first part whose parent already has a bone. If body hangs from legs but is
            // listed first, the bones come out as root, legs, body.
            var ready = pending.FirstOrDefault(s => s.Parent is null || placed.ContainsKey(s.Parent));
            // FirstOrDefault yields an empty tuple when nothing is ready, so a null part means no
            // further progress is possible.
            if (ready.Part is null)
                throw new ContentBuildException($"{_source.SourcePath}: slots {string.Join(", ", pending.Select(p => p.Part.Slot))} hang from missing or circular parents");
            pending.Remove(ready);
            var parent = ready.Parent ?? RootBone;
            // Setup bones carry no rotation or scale, so subtracting the parent's pivot is enough.
            var local = _pivots[ready.Part.Slot] - (parent == RootBone ? Vector2.Zero : _pivots[parent]);
            placed[ready.Part.Slot] = bones.Count;
            bones.Add(new BoneData(ready.Part.Slot, placed[parent], new BoneTransform(local.X, local.Y, 0)));
        }
        return bones.ToArray();
    }
}
