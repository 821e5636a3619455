using KelpMoa.Engine.Assets;

namespace KelpMoa.ContentBuilder.Bundles;

/// <summary>The bundles of one build being assembled: their assets and their dependencies.</summary>
public sealed class BundlePlan
{
    private readonly SortedDictionary<string, (AssetBundleWriter Writer, SortedSet<string> Needs)> _bundles = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _bundles.Keys;

    /// <summary>Adds an asset; adding the same name and kind again keeps the first (shared pictures).</summary>
    public void Add(string bundle, string asset, AssetKind kind, Func<byte[]> content)
    {
        var writer = Bundle(bundle).Writer;
        if (!writer.Contains(asset, kind)) writer.Add(asset, kind, content());
    }

    public void Depend(string bundle, string needed)
    {
        if (bundle != needed) Bundle(bundle).Needs.Add(needed);
    }

    public AssetBundleManifest Manifest() =>
        new(_bundles.Select(b => KeyValuePair.Create(b.Key, b.Value.Needs.ToArray())));

    public byte[] Write(string bundle)
    {
        var stream = new MemoryStream();
        _bundles[bundle].Writer.WriteTo(stream);
        return stream.ToArray();
    }

    /// <summary>Refuses two bundles the game could not tell apart by their short names.</summary>
    public void CheckShortNames()
    {
        foreach (var clash in _bundles.Keys.GroupBy(BundleNaming.ShortName).Where(g => g.Count() > 1))
            throw new ContentBuildException($"bundles {string.Join(" and ", clash)} share the name \"{clash.Key}\"; give one another abname");
    }

    private (AssetBundleWriter Writer, SortedSet<string> Needs) Bundle(string name)
    {
        if (!_bundles.TryGetValue(name, out var bundle)) _bundles[name] = bundle = (new AssetBundleWriter(name), new SortedSet<string>(StringComparer.Ordinal));
        return bundle;
    }
}
