using System.Xml.Linq;

namespace KelpMoa.Content.Tests;

/// <summary>The object names of the UI templates as trees, to follow a widget path through them.</summary>
public sealed class TemplateTree
{
    private readonly List<XElement> _nodes = [];
    private readonly Dictionary<string, List<XElement>> _roots = [];
    private readonly HashSet<string> _names = [];

    public static TemplateTree Load(string folder)
    {
        var tree = new TemplateTree();
        foreach (var file in Directory.EnumerateFiles(folder, "*.xml"))
        {
            var root = XDocument.Load(file).Root!;
            foreach (var template in root.Name.LocalName == "templates" ? root.Elements() : [root])
            {
                tree.Add(template);
                tree.RootsNamed(Name(template)).Add(template);
            }
        }

        return tree;
    }

    /// <summary>
    /// Whether the path leads somewhere: the leading names no template has (the canvas, a screen's own
    /// name) are passed over, the rest, its last name at least, must follow template children from some
    /// object, where an object the code makes (<paramref name="madeInCode"/>) or a template the code places
    /// under a child may stand in.
    /// </summary>
    public bool Leads(string path, Func<string, bool> madeInCode)
    {
        var all = path.Trim('/').Split('/');
        var segments = all.SkipWhile((s, i) => i < all.Length - 1 && !_names.Contains(s) && !madeInCode(s)).ToArray();
        // A screen the code names is an instance of some template: the rest follows from one of the roots.
        var starts = madeInCode(segments[0]) ? _roots.Values.SelectMany(r => r) : _nodes.Where(n => Name(n) == segments[0]);
        return starts.Any(start => Follows(start, segments.AsSpan(1), madeInCode));
    }

    private bool Follows(XElement from, ReadOnlySpan<string> rest, Func<string, bool> madeInCode)
    {
        if (rest.Length == 0 || madeInCode(rest[0]))
        {
            return true;
        }

        var name = rest[0];
        var next = Objects(from).Where(c => Name(c) == name).Concat(_roots.GetValueOrDefault(name) ?? []).ToList();
        foreach (var node in next)
        {
            if (Follows(node, rest[1..], madeInCode))
            {
                return true;
            }
        }

        return false;
    }

    private void Add(XElement node)
    {
        _nodes.Add(node);
        _names.Add(Name(node));
        foreach (var child in Objects(node))
        {
            Add(child);
        }
    }

    private List<XElement> RootsNamed(string name) =>
        _roots.TryGetValue(name, out var list) ? list : _roots[name] = [];

    private static IEnumerable<XElement> Objects(XElement node) => node.Elements("object");

    private static string Name(XElement node) => node.Attribute("name")?.Value ?? "";
}
