/*
 * Turns one parsed skeleton source into the bytes its runtime loads. Compile fetches the rig, has
 * SkeletonLayout place bones, slots and attachments, and merges shared animations with the file's
 * own. BuildSlots then keeps the keys as curves, one per channel, while BuildArmature resamples
 * them onto whole frames. Both refer to bones and slots by their index in the layout, so it must
 * be complete before either runs. Both also drop channels whose bone or slot the model lacks,
 * which lets one animation set serve different models.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.ContentBuilder.Skeletons;

/// <summary>A skeleton ready to package: its file for the runtime, the pictures it shows, and how templates place it.</summary>
public sealed record CompiledSkeleton(
    SkeletonSource Source,
    byte[] Data,
    IReadOnlyList<string> Images,
    IReadOnlyList<string> AnimationNames,
    IReadOnlyList<string> EventNames)
{
    public string Name => Source.Name;

    public string FileName => Name + (Source.Format == SkeletonFormat.Slots ? SkeletonDataFormat.FileExtension : ArmatureDataFormat.FileExtension);
}

/// <summary>Lays a skeleton source out on its rig and writes it in the packaged format of its runtime.</summary>
public static class SkeletonCompiler
{
    /// <param name="rigs">Reads a rig file by its path under content/art.</param>
    /// <param name="animationSets">Reads an animation set by name.</param>
    public static CompiledSkeleton Compile(SkeletonSource source, Func<string, RigFile> rigs,
        Func<string, IReadOnlyList<AnimationSource>> animationSets)
    {
        // Without a rig the layout has only what the parts state themselves, so a part with an
        // image then needs its own box.
        var rig = source.Rig is null ? null : rigs(source.Rig);
        var layout = new SkeletonLayout(source, rig);
        var animations = MergeAnimations(source, animationSets);
        var stream = new MemoryStream();
        try
        {
            if (source.Format == SkeletonFormat.Slots)
                SkeletonDataFormat.Write(BuildSlots(source, layout, animations), stream);
            else
                ArmatureDataFormat.Write(BuildArmature(source, layout, animations), stream);
        }
        catch (ArgumentException e)
        {
            throw new ContentBuildException($"{source.SourcePath}: {e.Message}");
        }
        return new CompiledSkeleton(source, stream.ToArray(), layout.Images,
            animations.Select(a => a.Name).ToArray(), animations.SelectMany(a => a.Events).Select(e => e.Name).Distinct().ToArray());
    }

    private static List<AnimationSource> MergeAnimations(SkeletonSource source, Func<string, IReadOnlyList<AnimationSource>> sets)
    {
        // Copies into a new list because the library hands the same cached set to other skeletons;
        // removing entries from that one would change their animations too.
        var merged = new List<AnimationSource>(source.AnimationSet is null ? [] : sets(source.AnimationSet));
        foreach (var own in source.Animations)
        {
            // A replacement moves to the end: a set of idle and run with an own idle gives run,
            // idle. Callers must not rely on an animation keeping its place.
            merged.RemoveAll(a => a.Name == own.Name);
            merged.Add(own);
        }
        return merged;
    }

    private static SkeletonData BuildSlots(SkeletonSource source, SkeletonLayout layout, List<AnimationSource> animations)
    {
        var skins = new List<Skin>();
        var defaultSkin = new Skin(SkeletonData.DefaultSkinName);
        foreach (var (slot, name, attachment) in layout.DefaultAttachments) defaultSkin.SetAttachment(slot, name, attachment);
        skins.Add(defaultSkin);
        foreach (var (skinName, parts) in layout.SkinAttachments)
        {
            var skin = new Skin(skinName);
            foreach (var (slot, name, attachment) in parts) skin.SetAttachment(slot, name, attachment);
            skins.Add(skin);
        }
        // The layout makes a bone for each slot under the slot's name, so the slot name finds its
        // bone. The attachment name is written even when the part has no image, so a skin can
        // supply that picture later.
        var slots = layout.Slots.Select(s => new SlotData(s.Part.Slot, layout.BoneIndex(s.Part.Slot), s.Part.AttachmentName, s.Part.Color)).ToArray();
        return new SkeletonData(source.Name, layout.Bones, slots, skins,
            animations.Select(a => BuildAnimation(source, layout, a)).ToArray());
    }

    private static Animation BuildAnimation(SkeletonSource source, SkeletonLayout layout, AnimationSource a)
    {
        var properties = new List<PropertyTimeline>();
        var attachments = new List<AttachmentTimeline>();
        foreach (var channel in a.Channels)
        {
            if (channel.Channel == "attachment")
            {
                if (layout.SlotIndex(channel.Target) is not { } slot) continue;
                // A key without a name passes, since it means showing nothing. A name is accepted
                // if the slot holds it in the default skin or in another one.
                foreach (var key in channel.Keys)
                    if (key.Name is not null && !layout.HasAttachment(slot, key.Name))
                        throw new ContentBuildException($"{source.SourcePath}: animation {a.Name} shows \"{key.Name}\", which slot {channel.Target} does not hold");
                attachments.Add(new AttachmentTimeline(slot, channel.Keys.Select(k => k.Time).ToArray(), channel.Keys.Select(k => k.Name).ToArray()));
                continue;
            }
            // The parser admits five channel names and "attachment" was handled above, so the last
            // arm can only be "color". It looks up a slot, the others a bone.
            var (property, target) = channel.Channel switch
            {
                "rotate" => (TimelineProperty.Rotate, layout.BoneIndexOrNull(channel.Target)),
                "translate" => (TimelineProperty.Translate, layout.BoneIndexOrNull(channel.Target)),
                "scale" => (TimelineProperty.Scale, layout.BoneIndexOrNull(channel.Target)),
                _ => (TimelineProperty.Color, layout.SlotIndex(channel.Target)),
            };
            if (target is not { } index) continue;
            properties.Add(new PropertyTimeline(property, index, Curve(channel)));
        }
        return new Animation(a.Name, a.Duration, properties, attachments, a.Events.Select(e => new SkeletonEvent(e.Name, e.Time)).ToArray());
    }

    /// <summary>
    /// Flattens the keys into one value array whose stride is the first key's value count: two
    /// translate keys become times t0, t1 and values x0, y0, x1, y1. Needs at least one key, which
    /// holds because the parser builds a channel from a group of existing elements.
    /// </summary>
    private static KeyframeCurve Curve(ChannelSource channel) =>
        new(channel.Keys[0].Values.Length, channel.Keys.Select(k => k.Time).ToArray(), channel.Keys.SelectMany(k => k.Values).ToArray());

    private static ArmatureData BuildArmature(SkeletonSource source, SkeletonLayout layout, List<AnimationSource> animations)
    {
        var fps = source.FrameRate;
        var bones = layout.Bones.Select(b => new ArmatureBoneData(b.Name, b.Parent, b.Setup)).ToArray();
        var slots = layout.Slots.Select((s, i) =>
        {
            var displays = layout.AttachmentsOf(i).Select(a => new ArmatureDisplayData(a.ImageName, a.Placement, a.Width, a.Height)).ToArray();
            // The index points into the displays built above, so both must follow the order of
            // AttachmentsOf. The image test keeps a slot without a default picture at -1 even when
            // a skin brings an attachment of the same name.
            var shown = Array.FindIndex(layout.AttachmentsOf(i).ToArray(), a => a.Name == s.Part.AttachmentName && s.Part.Image is not null);
            return new ArmatureSlotData(s.Part.Slot, layout.BoneIndex(s.Part.Slot), shown, displays);
        }).ToArray();
        var result = animations.Select(a =>
        {
            // Rounds to the nearest frame, halves to the even one: at 30 frames per second 0.25 s
            // is 7.5 and gives 8, while 0.75 s is 22.5 and gives 22.
            int Frame(float time) => (int)MathF.Round(time * fps);
            // A bone frame carries the whole transform, so the key frames of the bone's channels
            // are joined and each channel is sampled at every one. With rotate keys at 0 and 0.5 s
            // and a scale key at 0.2 s, 30 frames per second gives frames 0, 6 and 15. Distinct
            // keeps two keys that round to the same frame from producing it twice.
            var boneTimelines = a.Channels.Where(c => c.Channel is "rotate" or "translate" or "scale")
                .GroupBy(c => c.Target)
                .Where(g => layout.BoneIndexOrNull(g.Key) is not null)
                .Select(g => new BoneTimelineData(layout.BoneIndex(g.Key), g.SelectMany(c => c.Keys).Select(k => Frame(k.Time)).Distinct().Order()
                    .Select(f => new BoneFrame(f, SampleBone(g, f / (float)fps))).ToArray()))
                .ToArray();
            var slotTimelines = a.Channels.Where(c => c.Channel is "color" or "attachment")
                .GroupBy(c => c.Target)
                .Where(g => layout.SlotIndex(g.Key) is not null)
                .Select(g =>
                {
                    var slot = layout.SlotIndex(g.Key)!.Value;
                    return new SlotTimelineData(slot, g.SelectMany(c => c.Keys).Select(k => Frame(k.Time)).Distinct().Order()
                        .Select(f => SampleSlot(g, f / (float)fps, slots[slot], layout.AttachmentsOf(slot), f)).ToArray());
                })
                .ToArray();
            var events = a.Events.Select(e => new FrameEventData(Frame(e.Time), e.Name)).OrderBy(e => e.Frame).ToArray();
            // A very short animation still lasts one frame: 0.01 s at 30 frames per second rounds
            // to 0 and is raised to 1.
            return new ArmatureAnimationData(a.Name, Math.Max(Frame(a.Duration), 1), 1, boneTimelines, slotTimelines, events);
        }).ToArray();
        return new ArmatureData(source.Name, fps, bones, slots, result);
    }

    private static BoneTransform SampleBone(IEnumerable<ChannelSource> channels, float time)
    {
        Span<float> v = stackalloc float[2];
        // Starts from the identity transform, so a bone with only rotate keys keeps offset 0 and
        // scale 1.
        float x = 0, y = 0, rotation = 0, sx = 1, sy = 1;
        foreach (var c in channels)
        {
            Curve(c).Sample(time, v);
            switch (c.Channel)
            {
                case "rotate": rotation = v[0]; break;
                case "translate": (x, y) = (v[0], v[1]); break;
                default: (sx, sy) = (v[0], v[1]); break;
            }
        }
        return new BoneTransform(x, y, rotation, sx, sy);
    }

    private static SlotFrame SampleSlot(IEnumerable<ChannelSource> channels, float time, ArmatureSlotData slot, IReadOnlyList<Attachment> displays, int frame)
    {
        // Without attachment keys the slot keeps its setup display, and without color keys it
        // stays opaque.
        var display = slot.DisplayIndex;
        var alpha = 1f;
        Span<float> v = stackalloc float[4];
        foreach (var c in channels)
        {
            if (c.Channel == "color")
            {
                Curve(c).Sample(time, v);
                // Color values are stored as R, G, B, A; the frame takes only the fourth.
                alpha = v[3];
            }
            else
            {
                var name = new AttachmentTimeline(0, c.Keys.Select(k => k.Time).ToArray(), c.Keys.Select(k => k.Name).ToArray()).NameAt(time);
                display = name is null ? -1 : displays.ToList().FindIndex(d => d.Name == name);
            }
        }
        return new SlotFrame(frame, display, alpha);
    }
}
