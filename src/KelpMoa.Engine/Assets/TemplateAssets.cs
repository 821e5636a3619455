using System.Text;
using System.Xml;
using System.Xml.Linq;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Templates;

namespace KelpMoa.Engine.Assets;

/// <summary>
/// Reads a packaged template: the engine widgets through <see cref="TemplateLoader"/>, the extension
/// elements (<see cref="TemplateExtensions"/>) afterwards on the objects that held them. Pictures and other
/// assets resolve in the template's bundle, then in the other open bundles.
/// </summary>
public static class TemplateAssets
{
    public static GameObject Read(string name, byte[] xml, IAssetResolver assets) =>
        Read(name, Encoding.UTF8.GetString(xml), assets);

    /// <exception cref="TemplateFormatException">The template or one of its references is broken.</exception>
    public static GameObject Read(string sourceName, string xml, IAssetResolver assets)
    {
        XDocument document;
        try
        {
            document = XDocument.Parse(xml, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
        }
        catch (XmlException ex)
        {
            throw new TemplateFormatException($"{sourceName}: {ex.Message}");
        }
        // Taken out before the widget pass (keeping the line breaks around them, so line numbers stay
        // true) and applied once the object tree exists.
        var extensions = new List<(int[] Path, XElement Element)>();
        if (document.Root is { } root) CollectExtensions(root, [], extensions);
        foreach (var (_, element) in extensions) element.Remove();

        var loader = new TemplateLoader(spriteName => assets.Resolve(spriteName, AssetKind.Sprite) as Sprite);
        var template = loader.Load(document.ToString(SaveOptions.DisableFormatting), sourceName);
        foreach (var (path, element) in extensions)
        {
            var target = template;
            foreach (var index in path) target = target.Transform.GetChild(index).GameObject;
            var read = new TemplateExtensionElement(element, assets, sourceName);
            TemplateExtensions.Find(element.Name.LocalName)!(target, read);
            read.RejectUnread();
        }
        return template;
    }

    private static void CollectExtensions(XElement holder, int[] path, List<(int[], XElement)> found)
    {
        var childIndex = 0;
        foreach (var element in holder.Elements())
        {
            if (element.Name.LocalName == "object")
                CollectExtensions(element, [.. path, childIndex++], found);
            else if (TemplateExtensions.Find(element.Name.LocalName) is not null)
                found.Add((path, element));
        }
    }
}
