/*
 * Checks the strip of layer markers on the map: the numbers at its two ends and the state of each
 * marker, for a stage cut to 13 layers so that the last strip is shorter than ten.
 */
using KelpMoa.Client.Adventure;
using static KelpMoa.EndToEnd.Tests.Adventure.MapVisit;

namespace KelpMoa.EndToEnd.Tests.Adventure;

public sealed class LayerStripTests : LocalServerTests
{
    // Stage 1 with 13 layers in this copy of the content (the server still plays its 15).
    private static readonly Lazy<string> _thirteenLayers = new(() =>
        PackagedCopy.WithTable("guanqia", xml => xml.Replace("ID=\"1\" zhangjieID=\"1\" leixing=\"1\" kaiqi=\"0\" digenum=\"15\"",
            "ID=\"1\" zhangjieID=\"1\" leixing=\"1\" kaiqi=\"0\" digenum=\"13\"")));

    /// <summary>
    /// Zero-based layer index, end labels and marker flags: 0 passed, 1 current, 2 ahead. The strip
    /// goes by tens and does not slide: index 9 is layer 10, the last of 1 to 10, while index 10 is
    /// layer 11 and starts 11 to 13.
    /// </summary>
    public static TheoryData<int, string, string, int[]> Strips => new()
    {
        { 9, "1", "10", [0, 0, 0, 0, 0, 0, 0, 0, 0, 1] },
        { 10, "11", "13", [1, 2, 2] },
        { 11, "11", "13", [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void The_strip_shows_the_ten_layers_around_the_current_one_within_the_stage(int layerIndex, string first, string last, int[] flags)
    {
        using var run = LogInInside(Server, layerIndex, packagedFolder: _thirteenLayers.Value);
        var map = run.MapOf();
        Assert.Equal(first, run.Ui.Text(Map + "weizhi/zuo/txt"));
        Assert.Equal(last, run.Ui.Text(Map + "weizhi/you/txt"));
        var markers = map.cengNumRqs.SelectMany(h => h!.Children).Select(m => m.GameObject.GetComponent<LayerBiaoji>()!).ToList();
        Assert.Equal(flags, markers.Select(m => m.mFlag));
        Assert.All(markers, m => Assert.Equal(m.mFlag == LayerStrip.Current, m.curBaoji!.ActiveSelf));
        Assert.All(markers, m => Assert.Equal(m.mFlag != LayerStrip.Ahead, m.hasBaoji!.ActiveSelf));
    }
}
