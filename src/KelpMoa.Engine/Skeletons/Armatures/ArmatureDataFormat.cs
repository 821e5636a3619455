/*
 * Saves an armature to a binary stream and rebuilds it from one. The layout holds no field names
 * or offsets, so Write and Read must touch the same fields in the same order, list by list. Bones,
 * slots and animations refer to each other by list index, which makes the order of the lists part
 * of the data. Read leaves checking parents, targets and frame order to the ArmatureData
 * constructor and reports its refusals as a damaged file.
 */
using System.Text;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons.Armatures;

/// <summary>
/// The packaged file of an armature ("KMAR"): frame rate, bones, slots with their display lists, and
/// frame-keyed animations with play counts and frame events. Images are referenced by name.
/// </summary>
public static class ArmatureDataFormat
{
    public const string FileExtension = ".arm";
    /// <summary>
    /// ReadHeader accepts this exact number only, so a change to the layout needs a new value, or
    /// files of the earlier layout would be misread field by field.
    /// </summary>
    private const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "KMAR"u8;

    public static void Write(ArmatureData data, Stream output)
    {
        // Disposing the writer flushes it, while leaveOpen keeps the stream usable for the caller,
        // who still owns it.
        using var w = new BinaryWriter(output, Encoding.UTF8, leaveOpen: true);
        w.WriteHeader(Magic, Version);
        w.Write(data.Name);
        w.Write(data.FrameRate);
        w.WriteList(data.Bones, static (w, b) => { w.Write(b.Name); w.Write(b.Parent); w.Write(b.Rest); });
        w.WriteList(data.Slots, static (w, s) =>
        {
            w.Write(s.Name);
            w.Write(s.Bone);
            w.Write(s.DisplayIndex);
            w.WriteList(s.Displays, static (w, d) => { w.Write(d.ImageName); w.Write(d.Placement); w.Write(d.Width); w.Write(d.Height); });
        });
        w.WriteList(data.Animations, static (w, a) =>
        {
            w.Write(a.Name);
            w.Write(a.Duration);
            w.Write(a.PlayTimes);
            w.WriteList(a.Bones, static (w, t) =>
            {
                w.Write(t.Bone);
                w.WriteList(t.Frames, static (w, f) => { w.Write(f.Frame); w.Write(f.Offset); });
            });
            w.WriteList(a.Slots, static (w, t) =>
            {
                w.Write(t.Slot);
                w.WriteList(t.Frames, static (w, f) => { w.Write(f.Frame); w.Write(f.DisplayIndex); w.Write(f.Alpha); });
            });
            w.WriteList(a.Events, static (w, e) => { w.Write(e.Frame); w.Write(e.Name); });
        });
    }

    /// <summary>Reads an armature; each display's picture comes from <paramref name="images"/> by image name (null: left empty).</summary>
    public static ArmatureData Read(Stream input, Func<string, Sprite?> images)
    {
        using var r = new BinaryReader(input, Encoding.UTF8, leaveOpen: true);
        try
        {
            r.ReadHeader(Magic, Version, "armature");
            var name = r.ReadString();
            var frameRate = r.ReadInt32();
            var bones = r.ReadList(static r => new ArmatureBoneData(r.ReadString(), r.ReadInt32(), r.ReadTransform()));
            // Not static, unlike its neighbours, because it captures the images callback. That
            // callback runs once per display, so a name used by three displays is looked up three
            // times.
            var slots = r.ReadList(r =>
            {
                var slotName = r.ReadString();
                var bone = r.ReadInt32();
                var displayIndex = r.ReadInt32();
                var displays = r.ReadList(r => new ArmatureDisplayData(r.ReadString(), r.ReadTransform(), r.ReadSingle(), r.ReadSingle()));
                foreach (var display in displays) display.Image = images(display.ImageName);
                return new ArmatureSlotData(slotName, bone, displayIndex, displays);
            });
            // C# evaluates constructor arguments from left to right, so the nested reads consume
            // the stream in the order Write filled it. Reordering a record's parameters would
            // change what is read.
            var animations = r.ReadList(static r => new ArmatureAnimationData(r.ReadString(), r.ReadInt32(), r.ReadInt32(),
                r.ReadList(static r => new BoneTimelineData(r.ReadInt32(), r.ReadList(static r => new BoneFrame(r.ReadInt32(), r.ReadTransform())))),
                r.ReadList(static r => new SlotTimelineData(r.ReadInt32(),
                    r.ReadList(static r => new SlotFrame(r.ReadInt32(), r.ReadInt32(), r.ReadSingle())))),
                r.ReadList(static r => new FrameEventData(r.ReadInt32(), r.ReadString()))));
            // The constructor throws ArgumentException on bad content, such as a bone listed
            // before its parent or two animations sharing a name, so this call has to stay inside
            // the try.
            return new ArmatureData(name, frameRate, bones, slots, animations);
        }
        catch (Exception ex) when (ex is EndOfStreamException or ArgumentException)
        {
            throw new InvalidDataException($"Damaged armature file: {ex.Message}", ex);
        }
    }
}
