using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Templates;

/// <summary>A template file that does not follow the format; the message names the file, line and element.</summary>
public sealed class TemplateFormatException(string message) : Exception(message);

/// <summary>
/// Reads templates: XML trees of named objects and the engine widgets on them. The result is a template
/// object (outside any world) to <see cref="EngineObject.Instantiate{T}"/>.
/// <code>
/// &lt;template name="LoginPanel"&gt;
///   &lt;object name="bg" anchor="0,0 1,1"&gt;&lt;image sprite="ui/login_bg"/&gt;&lt;/object&gt;
///   &lt;object name="Button" anchor="0.5,0" pivot="0.5,1" pos="0,-40" size="300,96"&gt;
///     &lt;image sprite="ui/btn" slice="24"/&gt;&lt;button/&gt;
///     &lt;object name="label" anchor="0,0 1,1"&gt;&lt;text size="40" color="#5a3300" align="center"&gt;开始游戏&lt;/text&gt;&lt;/object&gt;
///   &lt;/object&gt;
/// &lt;/template&gt;
/// </code>
/// Placement attributes on a template or object: name, anchor ("x,y" or "x1,y1 x2,y2"), pivot, pos, size,
/// scale, rotation (degrees), active, layout ("free": overlapping on purpose, see <see cref="FreeLayout"/>). Widgets: image, text, button, toggle, toggleGroup, slider, scroll,
/// grid, mask, group (see <see cref="WidgetReader"/>). A sprite the resolver does not know is logged and
/// left empty; anything malformed throws <see cref="TemplateFormatException"/>.
/// </summary>
public sealed class TemplateLoader(Func<string, Sprite?> sprites)
{
    /// <summary>Reads a document holding one &lt;template&gt;, or several under &lt;templates&gt;, by name.</summary>
    public IReadOnlyDictionary<string, GameObject> LoadAll(string xml, string sourceName = "template")
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException ex)
        {
            throw new TemplateFormatException($"{sourceName}: {ex.Message}");
        }
        var root = doc.Root!;
        var elements = root.Name.LocalName switch
        {
            "template" => [root],
            "templates" => root.Elements().ToList(),
            _ => throw Error(sourceName, root, "expected <template> or <templates>"),
        };
        var result = new Dictionary<string, GameObject>();
        foreach (var element in elements)
        {
            if (element.Name.LocalName != "template") throw Error(sourceName, element, "expected <template>");
            var template = Build(element, sourceName);
            if (!result.TryAdd(template.Name, template)) throw Error(sourceName, element, $"template \"{template.Name}\" defined twice");
        }
        return result;
    }

    /// <summary>Reads a document holding exactly one template.</summary>
    public GameObject Load(string xml, string sourceName = "template")
    {
        var all = LoadAll(xml, sourceName);
        if (all.Count != 1) throw new TemplateFormatException($"{sourceName}: expected one template, found {all.Count}");
        return all.Values.First();
    }

    private GameObject Build(XElement templateElement, string source)
    {
        var name = Required(templateElement, "name", source);
        var root = GameObject.CreateTemplate(name);
        var rect = root.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var links = new List<Action>();
        Fill(root, templateElement, source, $"{name}", links);
        foreach (var link in links) link();
        return root;
    }

    private void Fill(GameObject go, XElement element, string source, string path, List<Action> links)
    {
        ApplyPlacement(go, element, source);
        var widgets = new WidgetReader(sprites, source, path);
        foreach (var child in element.Elements())
        {
            if (child.Name.LocalName == "object")
            {
                var childName = Required(child, "name", source);
                var childObject = GameObject.CreateTemplate(childName);
                childObject.Transform.SetParent(go.Transform, worldPositionStays: false);
                Fill(childObject, child, source, $"{path}/{childName}", links);
            }
            else
            {
                widgets.Add(go, child, links);
            }
        }
    }

    private static void ApplyPlacement(GameObject go, XElement element, string source)
    {
        var rect = go.RectTransform!;
        foreach (var attribute in element.Attributes())
        {
            var value = attribute.Value;
            switch (attribute.Name.LocalName)
            {
                case "name":
                    break;
                case "anchor":
                    var parts = value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length is < 1 or > 2) throw Error(source, element, $"anchor \"{value}\" is neither a point nor a pair");
                    rect.AnchorMin = ParseVector(parts[0], source, element);
                    rect.AnchorMax = parts.Length == 2 ? ParseVector(parts[1], source, element) : rect.AnchorMin;
                    if (parts.Length == 2 && element.Attribute("size") is null) rect.SizeDelta = Vector2.Zero;
                    break;
                case "pivot":
                    rect.Pivot = ParseVector(value, source, element);
                    break;
                case "pos":
                    rect.AnchoredPosition = ParseVector(value, source, element);
                    break;
                case "size":
                    rect.SizeDelta = ParseVector(value, source, element);
                    break;
                case "scale":
                    var s = ParseVector(value, source, element);
                    rect.LocalScale = new Vector3(s, 1f);
                    break;
                case "rotation":
                    rect.LocalEulerAngles = new Vector3(0, 0, ParseFloat(value, source, element));
                    break;
                case "active":
                    go.SetActive(ParseBool(value, source, element));
                    break;
                case "layout":
                    if (value != "free") throw Error(source, element, $"layout \"{value}\" is not \"free\"");
                    go.AddComponent<FreeLayout>();
                    break;
                default:
                    throw Error(source, element, $"unknown attribute \"{attribute.Name.LocalName}\"");
            }
        }
    }

    internal static string Required(XElement element, string attribute, string source) =>
        element.Attribute(attribute)?.Value is { Length: > 0 } value
            ? value
            : throw Error(source, element, $"<{element.Name.LocalName}> needs a \"{attribute}\" attribute");

    /// <summary>"x,y"; a single number stands for both.</summary>
    internal static Vector2 ParseVector(string text, string source, XElement element)
    {
        var parts = text.Split(',');
        if (parts.Length == 1) return new Vector2(ParseFloat(parts[0], source, element));
        if (parts.Length != 2) throw Error(source, element, $"\"{text}\" is not \"x,y\"");
        return new Vector2(ParseFloat(parts[0], source, element), ParseFloat(parts[1], source, element));
    }

    internal static float ParseFloat(string text, string source, XElement element) =>
        float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value
            : throw Error(source, element, $"\"{text}\" is not a number");

    internal static bool ParseBool(string text, string source, XElement element) =>
        text switch
        {
            "true" => true,
            "false" => false,
            _ => throw Error(source, element, $"\"{text}\" is not true or false"),
        };

    internal static TemplateFormatException Error(string source, XElement element, string message)
    {
        var line = ((IXmlLineInfo)element).HasLineInfo() ? $":{((IXmlLineInfo)element).LineNumber}" : "";
        return new TemplateFormatException($"{source}{line}: <{element.Name.LocalName}>: {message}");
    }
}
