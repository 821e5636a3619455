using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.Templates;

namespace KelpMoa.Engine.Assets;

/// <summary>Adds what one extension element describes to the template object it stands in.</summary>
public delegate void TemplateExtension(GameObject target, TemplateExtensionElement element);

/// <summary>
/// Elements of packaged templates beyond the engine widgets: skeletons and armatures, which refer to other
/// assets, and the few game components that content authors place on objects (registered by the game).
/// <list type="bullet">
/// <item>skeleton (world) / skeletonGraphic (canvas): data (skeleton asset), animation, loop, pixelsPerUnit / scale, raycast</item>
/// <item>armature: data (armature asset), animation, pixelsPerUnit, sortingOrder</item>
/// <item>audio: clip (sound asset), loop, volume, group (a mixer group of the current world: Music or Effect)</item>
/// </list>
/// </summary>
public static class TemplateExtensions
{
    private static readonly Dictionary<string, TemplateExtension> _extensions = new()
    {
        ["skeleton"] = AddSkeleton,
        ["skeletonGraphic"] = AddSkeletonGraphic,
        ["armature"] = AddArmature,
        ["audio"] = AddAudio,
    };
    private static readonly Lock _lock = new();

    /// <summary>Registers (or replaces) the handler of an element name.</summary>
    public static void Register(string elementName, TemplateExtension extension)
    {
        lock (_lock) _extensions[elementName] = extension;
    }

    internal static TemplateExtension? Find(string elementName)
    {
        lock (_lock) return _extensions.GetValueOrDefault(elementName);
    }

    private static void AddSkeleton(GameObject target, TemplateExtensionElement e)
    {
        var component = ReadSkeleton(target.AddComponent<SkeletonAnimation>(), e);
        component.PixelsPerUnit = e.Float("pixelsPerUnit", 100f);
        component.SortingOrder = (int)e.Float("sortingOrder", 0f);
    }

    private static void AddSkeletonGraphic(GameObject target, TemplateExtensionElement e)
    {
        var component = ReadSkeleton(target.AddComponent<SkeletonGraphic>(), e);
        component.Scale = e.Float("scale", 1f);
        component.RaycastTarget = e.Bool("raycast", true);
    }

    private static T ReadSkeleton<T>(T component, TemplateExtensionElement e) where T : ISkeletonComponent
    {
        component.SkeletonData = e.Asset<SkeletonData>("data", AssetKind.Skeleton);
        component.StartAnimation = e.String("animation");
        component.StartLoop = e.Bool("loop", true);
        return component;
    }

    private static void AddAudio(GameObject target, TemplateExtensionElement e)
    {
        var source = target.AddComponent<Audio.AudioSource>();
        source.Clip = e.Asset<Audio.AudioClip>("clip", AssetKind.AudioClip);
        source.Loop = e.Bool("loop", false);
        source.Volume = e.Float("volume", 1f);
        if (e.String("group") is { } group)
        {
            // The mixer belongs to the world the template is read in; outside a world the source plays ungrouped.
            source.OutputGroup = World.CurrentOrNull?.Audio.Mixer.FindGroup(group);
            if (World.CurrentOrNull is not null && source.OutputGroup is null) throw e.Error($"no mixer group \"{group}\"");
        }
    }

    private static void AddArmature(GameObject target, TemplateExtensionElement e)
    {
        var component = target.AddComponent<ArmatureComponent>();
        component.ArmatureData = e.Asset<ArmatureData>("data", AssetKind.Armature);
        component.StartAnimation = e.String("animation");
        component.PixelsPerUnit = e.Float("pixelsPerUnit", 100f);
        component.SortingOrder = (int)e.Float("sortingOrder", 0f);
    }
}

/// <summary>An extension element being applied: typed attribute reads (misspelt attributes are refused) and asset lookups.</summary>
public sealed class TemplateExtensionElement
{
    private readonly XElement _element;
    private readonly IAssetResolver _assets;
    private readonly string _source;
    private readonly HashSet<string> _read = [];

    internal TemplateExtensionElement(XElement element, IAssetResolver assets, string source)
    {
        _element = element;
        _assets = assets;
        _source = source;
    }

    public string Name => _element.Name.LocalName;

    public string? String(string attribute)
    {
        _read.Add(attribute);
        return _element.Attribute(attribute)?.Value;
    }

    public string RequiredString(string attribute) =>
        String(attribute) is { Length: > 0 } value ? value : throw Error($"needs a \"{attribute}\" attribute");

    public float Float(string attribute, float fallback) =>
        String(attribute) is not { } text ? fallback
        : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value
        : throw Error($"\"{text}\" is not a number");

    public bool Bool(string attribute, bool fallback) => String(attribute) switch
    {
        null => fallback,
        "true" => true,
        "false" => false,
        var text => throw Error($"\"{text}\" is not true or false"),
    };

    public Color Color(string attribute, Color fallback) =>
        String(attribute) is not { } text ? fallback
        : Engine.Color.TryFromHex(text, out var color) ? color
        : throw Error($"\"{text}\" is not a colour");

    /// <summary>The asset the attribute names; a missing one is a format error, so a broken reference never ships.</summary>
    public T Asset<T>(string attribute, AssetKind kind) where T : class
    {
        var name = RequiredString(attribute);
        return _assets.Resolve(name, kind) as T ?? throw Error($"no {kind.ToIndexName()} \"{name}\" in this bundle or an open one");
    }

    public TemplateFormatException Error(string message)
    {
        var info = (IXmlLineInfo)_element;
        var line = info.HasLineInfo() ? $":{info.LineNumber}" : "";
        return new TemplateFormatException($"{_source}{line}: <{Name}>: {message}");
    }

    internal void RejectUnread()
    {
        foreach (var attribute in _element.Attributes())
            if (!_read.Contains(attribute.Name.LocalName)) throw Error($"unknown attribute \"{attribute.Name.LocalName}\"");
    }
}
