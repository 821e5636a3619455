using System.Xml.Linq;

namespace KelpMoa.Engine.Assets;

/// <summary>
/// Every bundle of a packaged folder by its full name (a relative path such as "ui/loginpanel"), with the
/// bundles each one needs open before its assets can load. Kept as the asset "AssetBundleManifest" of the
/// bundle "StreamingAssets".
/// </summary>
public sealed class AssetBundleManifest
{
    public const string BundleName = "StreamingAssets";
    public const string AssetName = "AssetBundleManifest";

    private readonly Dictionary<string, string[]> _dependencies;
    private readonly string[] _bundles;

    /// <param name="dependencies">Bundle name → the names of the bundles it depends on directly, in list order.</param>
    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> dependencies)
    {
        _dependencies = new Dictionary<string, string[]>();
        var order = new List<string>();
        foreach (var (name, needs) in dependencies)
        {
            if (!_dependencies.TryAdd(name, needs)) throw new ArgumentException($"Bundle {name} is listed twice.");
            order.Add(name);
        }
        foreach (var (name, needs) in _dependencies)
            foreach (var need in needs)
                if (!_dependencies.ContainsKey(need)) throw new ArgumentException($"Bundle {name} depends on {need}, which is not listed.");
        _bundles = order.ToArray();
    }

    public string[] GetAllAssetBundles() => (string[])_bundles.Clone();

    public string[] GetDirectDependencies(string bundleName) =>
        _dependencies.TryGetValue(bundleName, out var needs) ? (string[])needs.Clone() : [];

    /// <summary>Every bundle needed, directly or through others, each once, dependencies before their dependants.</summary>
    public string[] GetAllDependencies(string bundleName)
    {
        var result = new List<string>();
        var visiting = new HashSet<string> { bundleName };
        Visit(bundleName);
        return result.ToArray();

        void Visit(string name)
        {
            foreach (var need in GetDirectDependencies(name))
            {
                if (!visiting.Add(need)) continue;
                Visit(need);
                result.Add(need);
            }
        }
    }

    public XDocument ToXml() => new(new XElement("manifest",
        _bundles.Select(b => new XElement("bundle", new XAttribute("name", b),
            _dependencies[b].Select(d => new XElement("dependency", new XAttribute("name", d)))))));

    public static AssetBundleManifest FromXml(XDocument document)
    {
        var root = document.Root is { Name.LocalName: "manifest" } r ? r : throw new InvalidDataException("Not a bundle manifest.");
        return new AssetBundleManifest(root.Elements("bundle").Select(b => KeyValuePair.Create(
            RequiredName(b),
            b.Elements("dependency").Select(RequiredName).ToArray())));
    }

    private static string RequiredName(XElement e) =>
        e.Attribute("name")?.Value ?? throw new InvalidDataException($"<{e.Name}> without a name in the bundle manifest.");
}
