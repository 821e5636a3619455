using System.Globalization;
using System.Text;
using System.Xml.Linq;
using KelpMoa.ContentBuilder.Skeletons;

namespace KelpMoa.ContentBuilder.Bundles;

/// <summary>The templates the builder writes itself: models, cards and effects around their skeleton, and sounds around their clip.</summary>
public static class GeneratedTemplates
{
    public const string IdleAnimation = "daiji";

    /// <summary>A battle model: the skeleton on the template's root object (where the unit's component goes), idling.</summary>
    public static byte[] WorldModel(string name, CompiledSkeleton skeleton) =>
        Template(name, SkeletonElement(skeleton, screen: false, IdleAnimation));

    /// <summary>A card model: the skeleton drawn on the canvas, idling, not catching touches.</summary>
    public static byte[] CardModel(string name, CompiledSkeleton skeleton) =>
        Template(name, SkeletonElement(skeleton, screen: true, IdleAnimation));

    /// <summary>An effect: its skeleton on the root, or on the child the source names (a projectile's "true_zidan").</summary>
    public static byte[] Effect(string name, CompiledSkeleton skeleton)
    {
        var element = SkeletonElement(skeleton, skeleton.Source.Screen, start: null);
        return skeleton.Source.Holder is { } holder
            ? Template(name, new XElement("object", new XAttribute("name", holder), element))
            : Template(name, element);
    }

    /// <summary>A sound: an audio player of the clip in the music or the effect group.</summary>
    public static byte[] Sound(string name, string clip, bool loop) =>
        Template(name, new XElement("audio",
            new XAttribute("clip", clip),
            new XAttribute("loop", loop ? "true" : "false"),
            new XAttribute("group", loop ? "Music" : "Effect")));

    private static XElement SkeletonElement(CompiledSkeleton skeleton, bool screen, string? start)
    {
        var source = skeleton.Source;
        var armature = source.Format == SkeletonFormat.Armature;
        var element = new XElement(armature ? "armature" : screen ? "skeletonGraphic" : "skeleton", new XAttribute("data", skeleton.Name));
        if (start is not null && skeleton.AnimationNames.Contains(start)) element.Add(new XAttribute("animation", start));
        if (screen && !armature) element.Add(new XAttribute("scale", Number(source.Scale)), new XAttribute("raycast", "false"));
        else if (screen) element.Add(new XAttribute("pixelsPerUnit", Number(1f / source.Scale)));
        else element.Add(new XAttribute("pixelsPerUnit", Number(source.PixelsPerUnit)));
        return element;
    }

    private static byte[] Template(string name, XElement content) =>
        Encoding.UTF8.GetBytes(new XElement("template", new XAttribute("name", name), content).ToString());

    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
