/*
 * Converts a SkeletonData to and from a binary stream. Write and Read mirror each other: the
 * stream carries no field names, so a value is known only by its position, and a change on one
 * side needs the same change on the other. Read builds skins through ReadSkin and animations
 * through ReadAnimation, then leaves the checks on indices, timeline lengths and duplicate names
 * to the SkeletonData constructor. Pictures are not stored, only their names, which the caller's
 * lookup turns into sprites.
 */
using System.Text;

namespace KelpMoa.Engine.Skeletons.Slots;

/// <summary>
/// The packaged file of a slot-and-skin skeleton ("KMSK"): bones, slots, skins with their attachments,
/// animations with their timelines and events. Images are referenced by name and resolved on reading.
/// </summary>
public static class SkeletonDataFormat
{
    public const string FileExtension = ".skel";
    private const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "KMSK"u8;

    public static void Write(SkeletonData data, Stream output)
    {
        using var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        w.WriteHeader(Magic, Version);
        w.Write(data.Name);
        w.WriteList(data.Bones, static (w, b) => { w.Write(b.Name); w.Write(b.Parent); w.Write(b.Setup); });
        w.WriteList(data.Slots, static (w, s) => { w.Write(s.Name); w.Write(s.Bone); w.WriteOptional(s.AttachmentName); w.Write(s.Color); });
        // A "default" skin that SkeletonData made up itself is not in Skins, so it is not written;
        // the constructor makes an empty one again on reading.
        w.WriteList(data.Skins, static (w, skin) =>
        {
            w.Write(skin.Name);
            w.WriteList(skin.Entries.ToArray(), static (w, e) =>
            {
                w.Write(e.Key.Slot);
                // The key's name and the attachment's own name are both stored because a skin may
                // hold an attachment under a key that differs from its Name.
                w.Write(e.Key.Name);
                w.Write(e.Value.Name);
                w.Write(e.Value.ImageName);
                w.Write(e.Value.Placement);
                w.Write(e.Value.Width);
                w.Write(e.Value.Height);
            });
        });
        w.WriteList(data.Animations, static (w, a) =>
        {
            w.Write(a.Name);
            w.Write(a.Duration);
            // The property is stored as its numeric value, so renumbering TimelineProperty changes
            // the meaning of existing files.
            w.WriteList(a.Properties, static (w, t) => { w.Write((byte)t.Property); w.Write(t.Target); w.Write(t.Curve); });
            w.WriteList(a.Attachments, static (w, t) =>
            {
                w.Write(t.Slot);
                w.Write(t.Times.Length);
                // One count serves both arrays, since SkeletonData accepts only timelines with as
                // many names as times. A null name is a key that shows nothing.
                for (var i = 0; i < t.Times.Length; i++) { w.Write(t.Times[i]); w.WriteOptional(t.Names[i]); }
            });
            w.WriteList(a.Events, static (w, e) => { w.Write(e.Name); w.Write(e.Time); });
        });
    }

    /// <summary>Reads a skeleton; each attachment's picture comes from <paramref name="images"/> by image name (null: left empty).</summary>
    public static SkeletonData Read(Stream input, Func<string, Rendering.Sprite?> images)
    {
        using var r = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        try
        {
            r.ReadHeader(Magic, Version, "skeleton");
            var name = r.ReadString();
            var bones = r.ReadList(static r => new BoneData(r.ReadString(), r.ReadInt32(), r.ReadTransform()));
            var slots = r.ReadList(static r => new SlotData(r.ReadString(), r.ReadInt32(), r.ReadOptional(), r.ReadColor()));
            var skins = r.ReadList(r => ReadSkin(r, images));
            var animations = r.ReadList(ReadAnimation);
            return new SkeletonData(name, bones, slots, skins, animations);
        }
        catch (Exception ex) when (ex is EndOfStreamException or ArgumentException)
        {
            // Truncated input and data the SkeletonData constructor rejects, such as a bone placed
            // before its parent, reach the caller as one exception type with the cause kept
            // inside.
            throw new InvalidDataException($"Damaged skeleton file: {ex.Message}", ex);
        }
    }

    private static Skin ReadSkin(BinaryReader r, Func<string, Rendering.Sprite?> images)
    {
        var skin = new Skin(r.ReadString());
        var count = r.ReadCount();
        for (var i = 0; i < count; i++)
        {
            var slot = r.ReadInt32();
            var key = r.ReadString();
            // Arguments are evaluated left to right, so their order here is the order of the
            // fields in the stream.
            var attachment = new Attachment(r.ReadString(), r.ReadString(), r.ReadTransform(), r.ReadSingle(), r.ReadSingle());
            attachment.Image = images(attachment.ImageName);
            // A repeated (slot, key) pair replaces the earlier entry. The slot index is checked
            // only later, by the SkeletonData constructor.
            skin.SetAttachment(slot, key, attachment);
        }
        return skin;
    }

    private static Animation ReadAnimation(BinaryReader r)
    {
        var name = r.ReadString();
        var duration = r.ReadSingle();
        var properties = r.ReadList(static r =>
        {
            var property = (TimelineProperty)r.ReadByte();
            var target = r.ReadInt32();
            return new PropertyTimeline(property, target, r.ReadCurve());
        });
        var attachments = r.ReadList(static r =>
        {
            var slot = r.ReadInt32();
            var count = r.ReadCount();
            var times = new float[count];
            var names = new string?[count];
            // Times and names alternate in the stream, so both arrays must be filled in the same
            // loop.
            for (var i = 0; i < count; i++) { times[i] = r.ReadSingle(); names[i] = r.ReadOptional(); }
            return new AttachmentTimeline(slot, times, names);
        });
        var events = r.ReadList(static r => new SkeletonEvent(r.ReadString(), r.ReadSingle()));
        return new Animation(name, duration, properties, attachments, events);
    }
}
