/*
 * Checks the bundle dependency graph: its order, its XML round trip and its handling of bad input.
 * The tests share one manifest in which effects/boss reaches ui/uicommon by two routes.
 */
using System.Xml.Linq;
using KelpMoa.Engine.Assets;

namespace KelpMoa.Engine.Tests.Assets;

public sealed class AssetBundleManifestTests
{
    private static readonly AssetBundleManifest _manifest = new([
        KeyValuePair.Create("ui/uicommon", Array.Empty<string>()),
        KeyValuePair.Create("models/skins", new[] { "ui/uicommon" }),
        KeyValuePair.Create("ui/loginpanel", new[] { "ui/uicommon" }),
        KeyValuePair.Create("effects/boss", new[] { "models/skins", "ui/loginpanel" }),
    ]);

    [Fact]
    public void Lists_every_bundle_in_order_and_dependencies_before_dependants()
    {
        Assert.Equal(["ui/uicommon", "models/skins", "ui/loginpanel", "effects/boss"], _manifest.GetAllAssetBundles());
        Assert.Equal(["models/skins", "ui/loginpanel"], _manifest.GetDirectDependencies("effects/boss"));
        // Both direct dependencies need ui/uicommon, yet it is listed once and ahead of them, so
        // loading in this order meets each bundle's needs first.
        Assert.Equal(["ui/uicommon", "models/skins", "ui/loginpanel"], _manifest.GetAllDependencies("effects/boss"));
        Assert.Empty(_manifest.GetAllDependencies("unknown"));
    }

    [Fact]
    public void Reads_back_from_its_xml_and_refuses_unknown_dependencies()
    {
        var read = AssetBundleManifest.FromXml(XDocument.Parse(_manifest.ToXml().ToString()));

        Assert.Equal(_manifest.GetAllAssetBundles(), read.GetAllAssetBundles());
        Assert.Equal(["ui/uicommon"], read.GetDirectDependencies("ui/loginpanel"));
        // Bundle a names b, which has no entry of its own, so the constructor throws.
        Assert.Throws<ArgumentException>(() => new AssetBundleManifest([KeyValuePair.Create("a", new[] { "b" })]));
    }

    [Fact]
    public void A_dependency_cycle_does_not_loop()
    {
        var cyclic = new AssetBundleManifest([KeyValuePair.Create("a", new[] { "b" }), KeyValuePair.Create("b", new[] { "a" })]);

        // The walk goes from a to b and back to a, where it must stop; the bundle asked about is
        // left out of its own list.
        Assert.Equal(["b"], cyclic.GetAllDependencies("a"));
    }
}
