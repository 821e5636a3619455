using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using KelpMoa.Engine;

namespace KelpMoa.ContentBuilder.Skeletons;

/// <summary>Which runtime a skeleton is packaged for.</summary>
public enum SkeletonFormat
{
    Slots,
    Armature,
}

/// <summary>
/// A picture on a slot. Its place comes from the rig (by image) or from box/pivot/parent written on the part;
/// a part without image only sets up the slot (a slot whose setup attachment the default skin leaves empty).
/// </summary>
public sealed record PartSource(string Slot, string AttachmentName, string? Image, float[]? Box, float[]? Pivot, string? Parent, Color Color);

public sealed record KeySource(float Time, float[] Values, string? Name);

/// <summary>Keys of one bone or slot channel: "rotate" (angle), "translate" (x, y), "scale" (x, y), "color", "attachment" (name).</summary>
public sealed record ChannelSource(string Target, string Channel, IReadOnlyList<KeySource> Keys);

public sealed record AnimationSource(string Name, float Duration, IReadOnlyList<ChannelSource> Channels, IReadOnlyList<(float Time, string Name)> Events);

/// <summary>
/// A skeleton source (content/skeletons/**/&lt;name&gt;.xml):
/// <code>
/// &lt;skeleton name="otter_1" format="slots|armature" rig="models/soldier/rig.json" animations="soldier"
///           space="world|screen" holder="true_zidan" pixelsPerUnit="200" scale="1" frameRate="30"&gt;
///   &lt;part slot="body" image="models/soldier/body_otter_t1"/&gt;                      (draw order = part order)
///   &lt;part slot="guan" attachment="guan" parent="head" pivot="128,70"/&gt;           (slot without a default picture)
///   &lt;skin name="jin"&gt;&lt;part slot="guan" image="parts/crown_gold" box="100,30,56,40"/&gt;&lt;/skin&gt;
///   &lt;animation name="animation" duration="0.5"&gt;
///     &lt;bone name="body"&gt;&lt;scale time="0" x="0.5" y="0.5"/&gt;&lt;scale time="0.5" x="1" y="1"/&gt;&lt;/bone&gt;
///     &lt;slot name="body"&gt;&lt;color time="0.5" value="#ffffff00"/&gt;&lt;attachment time="0.2" name="x"/&gt;&lt;/slot&gt;
///     &lt;event time="0.3" name="gongji"/&gt;
///   &lt;/animation&gt;
/// &lt;/skeleton&gt;
/// </code>
/// Coordinates are pixels of the model picture (y down); the skeleton's origin is the point "origin" names,
/// else the middle of the picture's width at the bottom of its lowest default part, so models stand on their
/// position. A "default" skin element adds pictures to the default skin (pictures a slot switches to).
/// The animations of a named set (content/skeletons/animations/&lt;set&gt;.xml) come first; the file's own
/// replace those of the same name. Channels of bones or slots a model lacks are left out.
/// </summary>
public sealed class SkeletonSource
{
    public required string Name { get; init; }
    public required string SourcePath { get; init; }
    public SkeletonFormat Format { get; init; }
    public string? Rig { get; init; }
    public string? AnimationSet { get; init; }
    public bool Screen { get; init; }
    public string? Holder { get; init; }
    public float PixelsPerUnit { get; init; } = 200f;
    public float Scale { get; init; } = 1f;
    public int FrameRate { get; init; } = 30;
    public float ModelSize { get; init; } = 256f;
    public float[]? Origin { get; init; }
    public required IReadOnlyList<PartSource> Parts { get; init; }
    public required IReadOnlyDictionary<string, IReadOnlyList<PartSource>> Skins { get; init; }
    public required IReadOnlyList<AnimationSource> Animations { get; init; }

    public static SkeletonSource Parse(string path)
    {
        var root = Load(path, "skeleton");
        return new SkeletonSource
        {
            Name = Required(root, "name", path),
            SourcePath = path,
            Format = root.Attribute("format")?.Value switch
            {
                null or "slots" => SkeletonFormat.Slots,
                "armature" => SkeletonFormat.Armature,
                var other => throw Error(path, root, $"format \"{other}\" is neither slots nor armature"),
            },
            Rig = root.Attribute("rig")?.Value,
            AnimationSet = root.Attribute("animations")?.Value,
            Screen = root.Attribute("space")?.Value switch
            {
                null or "world" => false,
                "screen" => true,
                var other => throw Error(path, root, $"space \"{other}\" is neither world nor screen"),
            },
            Holder = root.Attribute("holder")?.Value,
            PixelsPerUnit = Number(root, "pixelsPerUnit", path) ?? 200f,
            Scale = Number(root, "scale", path) ?? 1f,
            FrameRate = (int)(Number(root, "frameRate", path) ?? 30f),
            ModelSize = Number(root, "modelSize", path) ?? 256f,
            Origin = Numbers(root, "origin", 2, path),
            Parts = root.Elements("part").Select(p => ParsePart(p, path)).ToArray(),
            Skins = root.Elements("skin").ToDictionary(
                s => Required(s, "name", path),
                s => (IReadOnlyList<PartSource>)s.Elements("part").Select(p => ParsePart(p, path)).ToArray()),
            Animations = root.Elements("animation").Select(a => ParseAnimation(a, path)).ToArray(),
        };
    }

    /// <summary>An animation set file: &lt;animations&gt; holding &lt;animation&gt; elements.</summary>
    public static IReadOnlyList<AnimationSource> ParseAnimationSet(string path) =>
        Load(path, "animations").Elements("animation").Select(a => ParseAnimation(a, path)).ToArray();

    private static XElement Load(string path, string rootName)
    {
        try
        {
            var root = XDocument.Load(path, LoadOptions.SetLineInfo).Root!;
            if (root.Name.LocalName != rootName) throw Error(path, root, $"expected <{rootName}>");
            return root;
        }
        catch (XmlException e)
        {
            throw new ContentBuildException($"{path}: {e.Message}");
        }
    }

    private static PartSource ParsePart(XElement e, string path)
    {
        var slot = Required(e, "slot", path);
        return new PartSource(slot, e.Attribute("attachment")?.Value ?? slot, e.Attribute("image")?.Value,
            Numbers(e, "box", 4, path), Numbers(e, "pivot", 2, path), e.Attribute("parent")?.Value,
            e.Attribute("color") is { } c ? ParseColor(c.Value, e, path) : Color.White);
    }

    private static AnimationSource ParseAnimation(XElement e, string path)
    {
        var channels = new List<ChannelSource>();
        foreach (var target in e.Elements().Where(t => t.Name.LocalName is "bone" or "slot"))
        {
            var name = Required(target, "name", path);
            foreach (var group in target.Elements().GroupBy(k => k.Name.LocalName))
            {
                var channel = group.Key;
                if (target.Name.LocalName == "bone" && channel is not ("rotate" or "translate" or "scale") ||
                    target.Name.LocalName == "slot" && channel is not ("color" or "attachment"))
                    throw Error(path, group.First(), $"<{channel}> does not belong in <{target.Name.LocalName}>");
                var keys = group.Select(k => ParseKey(k, channel, path)).OrderBy(k => k.Time).ToArray();
                channels.Add(new ChannelSource(name, channel, keys));
            }
        }
        var events = e.Elements("event").Select(ev => (Number(ev, "time", path) ?? 0f, Required(ev, "name", path))).ToArray();
        var duration = Number(e, "duration", path) ?? throw Error(path, e, "an animation needs a duration");
        if (channels.SelectMany(c => c.Keys).Any(k => k.Time > duration) || events.Any(ev => ev.Item1 > duration))
            throw Error(path, e, "a key or event lies after the end of the animation");
        return new AnimationSource(Required(e, "name", path), duration, channels, events);
    }

    private static KeySource ParseKey(XElement k, string channel, string path)
    {
        var time = Number(k, "time", path) ?? throw Error(path, k, "a key needs a time");
        return channel switch
        {
            "rotate" => new KeySource(time, [Number(k, "angle", path) ?? 0f], null),
            "translate" => new KeySource(time, [Number(k, "x", path) ?? 0f, Number(k, "y", path) ?? 0f], null),
            "scale" => new KeySource(time, [Number(k, "x", path) ?? 1f, Number(k, "y", path) ?? 1f], null),
            "color" => new KeySource(time, ColorValues(ParseColor(Required(k, "value", path), k, path)), null),
            _ => new KeySource(time, [], k.Attribute("name")?.Value is { Length: > 0 } n ? n : null),
        };
    }

    private static float[] ColorValues(Color c) => [c.R, c.G, c.B, c.A];

    private static Color ParseColor(string text, XElement e, string path) =>
        Color.TryFromHex(text, out var color) ? color : throw Error(path, e, $"\"{text}\" is not a colour");

    private static string Required(XElement e, string attribute, string path) =>
        e.Attribute(attribute)?.Value is { Length: > 0 } v ? v : throw Error(path, e, $"needs \"{attribute}\"");

    private static float? Number(XElement e, string attribute, string path) =>
        e.Attribute(attribute)?.Value is not { } text ? null
        : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v
        : throw Error(path, e, $"{attribute} \"{text}\" is not a number");

    private static float[]? Numbers(XElement e, string attribute, int count, string path)
    {
        if (e.Attribute(attribute)?.Value is not { } text) return null;
        var parts = text.Split(',');
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                throw Error(path, e, $"{attribute} \"{text}\" is not a list of numbers");
        return values.Length == count ? values : throw Error(path, e, $"{attribute} needs {count} numbers");
    }

    internal static ContentBuildException Error(string path, XElement e, string message)
    {
        var line = ((IXmlLineInfo)e).HasLineInfo() ? $":{((IXmlLineInfo)e).LineNumber}" : "";
        return new ContentBuildException($"{path}{line}: <{e.Name.LocalName}>: {message}");
    }
}
