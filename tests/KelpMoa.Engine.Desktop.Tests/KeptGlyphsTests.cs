using KelpMoa.Engine.Desktop.Rendering;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Desktop.Tests;

/// <summary>A label's glyph quads are reused while it is drawn unchanged, and what the screen no longer shows is let go.</summary>
public sealed class KeptGlyphsTests
{
    private static readonly TextRun _label = new()
    {
        Text = "1040/1040", Bounds = new Rect(10, 20, 100, 30), FontSize = 20, Color = Color.White,
        OutlineColor = Color.Black, OutlineWidth = 1,
    };

    [Fact]
    public void A_run_drawn_every_frame_is_found_a_changed_one_is_not_and_one_left_out_for_a_frame_is_forgotten()
    {
        var kept = new KeptGlyphs();
        var quads = kept.Keep(_label);
        kept.EndFrame();

        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Same(quads, kept.Find(_label));
            kept.EndFrame();
        }
        Assert.Null(kept.Find(_label with { Bounds = _label.Bounds with { X = 11 } }));
        Assert.Null(kept.Find(_label with { Text = "1039/1040" }));
        Assert.Null(kept.Find(_label with { Color = Color.Black }));
        Assert.Null(kept.Find(_label with { OutlineWidth = 2 }));
        Assert.Null(kept.Find(_label with { Clip = new Rect(0, 0, 50, 50) }));

        // The frame of the misses above did not draw the label: it is gone, and its list goes to the next new run.
        kept.EndFrame();
        Assert.Null(kept.Find(_label));
        Assert.Same(quads, kept.Keep(_label with { Text = "996/1040" }));
    }
}
