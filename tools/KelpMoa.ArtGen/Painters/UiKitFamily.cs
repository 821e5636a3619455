/*
 * Lists the interface pictures with their sizes and draws each one on its own canvas. Pieces pairs
 * a path and a size with a drawing action, and Piece wraps that action so it runs when the art is
 * written. Variants such as button colours, bars and markers share one method and differ in the
 * arguments passed. Most raised shapes are painted as a dark copy set slightly lower, then the lit
 * face, then a pale highlight, so the order of calls inside a method matters. Coordinates are
 * canvas units, so a size in the list and the numbers in its drawing method must change together.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// The UI kit the screen templates are built from: paper panels, glossy buttons, bars, tabs, slots, cards,
/// markers and the logo. Stretchable pieces keep their corners inside the slice border listed in the art
/// README, so a template can size them freely.
/// </summary>
public sealed class UiKitFamily : IArtFamily
{
    public IEnumerable<ArtPiece> Pieces()
    {
        yield return Piece("ui/panel", 192, 192, Panel);
        yield return Piece("ui/panel_dark", 96, 96, svg => svg.Rect(2, 2, 92, 92, 28, new Paint("#1f2a4a", Palette.White, 3) with { Opacity = 0.82 }));
        yield return Piece("ui/panel_inner", 96, 96, svg => svg.Rect(3, 3, 90, 90, 20, new Paint("#f6dfb4", "#d9a86a", 4)));
        yield return Piece("ui/title_ribbon", 320, 80, Ribbon);
        // Unlike a for loop, foreach gives every pass fresh variables, so the lambda can hold
        // colour without a copy even though it runs later.
        foreach (var (name, colour) in new[] { ("green", Palette.ButtonGreen), ("orange", Palette.ButtonOrange), ("blue", Palette.ButtonBlue), ("red", Palette.ButtonRed), ("grey", Palette.ButtonGrey) })
        {
            yield return Piece($"ui/btn_{name}", 160, 80, svg => Button(svg, colour));
        }

        // RoundButton draws its face around (36, 35) on a 72 unit canvas, so a glyph has to be
        // laid out around that point; this cross is centred on (36, 36).
        yield return Piece("ui/btn_close", 72, 72, svg => RoundButton(svg, Palette.ButtonRed, b =>
        {
            b.Line(26, 26, 46, 46, Palette.White, 7);
            b.Line(46, 26, 26, 46, Palette.White, 7);
        }));
        yield return Piece("ui/btn_back", 72, 72, svg => RoundButton(svg, Palette.ButtonBlue, b => b.Path(new PathBuilder().M(42, 20).L(26, 36).L(42, 52), new Paint("none", Palette.White, 7))));
        yield return Piece("ui/btn_roll", 160, 160, RollButton);
        yield return Piece("ui/btn_help", 72, 72, svg => RoundButton(svg, Palette.ButtonOrange, b =>
        {
            b.Path(new PathBuilder().M(28, 28).Q(28, 18, 36, 18).Q(46, 18, 46, 28).Q(46, 34, 36, 38).L(36, 44), new Paint("none", Palette.White, 6));
            b.Circle(36, 53, 4, Paint.Solid(Palette.White));
        }));
        yield return Piece("ui/btn_settings", 72, 72, svg => RoundButton(svg, Palette.ButtonGrey, Gear));

        // The fills below use the same 200 x 28 canvas. The inner edge of this border lies at 3.5
        // and a fill starts at 4, so the two pictures can be stacked at one position without the
        // fill covering the rim.
        yield return Piece("ui/bar_bg", 200, 28, svg => svg.Rect(2, 2, 196, 24, 12, new Paint("#3a2840", Palette.Outline, 3) with { Opacity = 0.9 }));
        foreach (var (name, colour) in new[] { ("hp", "#6fdc4a"), ("hp_enemy", "#ff5a4a"), ("exp", "#b56bff"), ("shield", "#6fc8ff"), ("progress", Palette.Gold) })
        {
            yield return Piece($"ui/bar_{name}", 200, 28, svg => BarFill(svg, colour));
        }

        yield return Piece("ui/tab_on", 160, 64, svg => Tab(svg, Palette.PanelFill, Palette.PanelEdge));
        yield return Piece("ui/tab_off", 160, 64, svg => Tab(svg, "#c9b896", "#a08a66"));
        yield return Piece("ui/toggle_on", 96, 48, svg => Toggle(svg, on: true));
        yield return Piece("ui/toggle_off", 96, 48, svg => Toggle(svg, on: false));
        yield return Piece("ui/slider_bg", 200, 24, svg => svg.Rect(2, 4, 196, 16, 8, new Paint("#3a2840", Palette.Outline, 3) with { Opacity = 0.85 }));
        // The body drawn by BarFill ends at y 24, exactly the height of this canvas, so making it
        // taller or lower for the bars would clip it here.
        yield return Piece("ui/slider_fill", 200, 24, svg => BarFill(svg, Palette.ButtonBlue));
        yield return Piece("ui/slider_knob", 48, 48, svg =>
        {
            svg.Circle(24, 26, 20, Paint.Solid(Colour.Darker(Palette.White, 0.3)));
            svg.Circle(24, 24, 20, Outlined(svg.RadialGradient(Palette.White, "#dfe3ee"), 3.5));
        });

        yield return Piece("ui/counter", 200, 56, Counter);
        yield return Piece("ui/slot", 112, 112, svg => Slot(svg, filled: true));
        yield return Piece("ui/slot_empty", 112, 112, svg => Slot(svg, filled: false));
        yield return Piece("ui/card", 160, 210, Card);
        yield return Piece("ui/cell_card", 160, 200, CellCard);
        yield return Piece("ui/grid_cell", 96, 96, GridCell);
        yield return Piece("ui/selected", 120, 120, svg =>
        {
            svg.Rect(4, 4, 112, 112, 20, new Paint("none", Palette.Gold, 8));
            svg.Rect(4, 4, 112, 112, 20, new Paint("none", Palette.White, 3) with { Opacity = 0.8 });
        });

        yield return Piece("ui/marker_reward", 48, 48, svg => Marker(svg, Palette.ButtonGreen, m => m.Path(StarPath(24, 24, 12, 5.5), Paint.Solid(Palette.White))));
        yield return Piece("ui/marker_obstacle", 48, 48, svg => Marker(svg, Palette.ButtonRed, m => m.Rect(21, 12, 6, 16, 2, Paint.Solid(Palette.White)).Circle(24, 34, 3.5, Paint.Solid(Palette.White))));
        yield return Piece("ui/marker_special", 48, 48, svg => Marker(svg, Palette.Magic, m => m.Path(StarPath(24, 24, 12, 4, 4), Paint.Solid(Palette.White))));
        foreach (var (name, colour, glyph) in LayerMarks())
        {
            // The size goes to Marker as well as to the canvas. Marker scales only the disc, so
            // the glyphs from LayerMarks are laid out for 64 units, around (32, 32).
            yield return Piece($"ui/layer_{name}", 64, 64, svg => Marker(svg, colour, glyph, 64));
        }

        yield return Piece("ui/unit_shadow", 128, 40, svg => svg.Ellipse(64, 20, 60, 16, Paint.Solid(Palette.Shadow) with { Opacity = 0.25 }));
        yield return Piece("ui/sold_mark", 120, 120, SoldMark);
        yield return Piece("ui/arrow_up", 48, 48, svg => svg.Path(new PathBuilder().M(24, 4).L(44, 26).L(32, 26).L(32, 44).L(16, 44).L(16, 26).L(4, 26).Z(), Outlined(Palette.ButtonGreen, 3.5)));
        yield return Piece("ui/logo", 360, 200, Logo);
    }

    /// <summary>
    /// A new canvas is made inside the lambda, so listing the pieces draws nothing, and no shape is
    /// carried from one picture, or one draw, to the next.
    /// </summary>
    private static ArtPiece Piece(string path, int width, int height, Action<SvgCanvas> draw) => new(path, () =>
    {
        var svg = new SvgCanvas(width, height);
        draw(svg);
        return svg.ToSvg();
    });

    private static IEnumerable<(string Name, string Colour, Action<SvgCanvas> Glyph)> LayerMarks() =>
    [
        ("normal", "#7fc4ff", m => m.Circle(32, 32, 8, Paint.Solid(Palette.White))),
        ("fight", Palette.ButtonRed, m => m.Group("translate(12 12) scale(0.62)", g => Glyphs.Sword(g, Palette.White))),
        ("boss", "#8f2f4a", m => Glyphs.Skull(m, 32, 30, 14)),
        ("shop", Palette.ButtonOrange, m => Coin(m, 32, 32, 16)),
    ];

    private static void Panel(SvgCanvas svg)
    {
        // This copy ends at y 188 and the face over it at 182, so a strip of 6 stays visible and
        // reads as thickness.
        svg.Rect(4, 10, 184, 178, 40, Paint.Solid(Colour.Darker(Palette.PanelFrame, 0.35)));
        svg.Rect(4, 4, 184, 178, 40, Outlined(svg.LinearGradient(Colour.Lighter(Palette.PanelFrame, 0.2), Palette.PanelFrame), 4));
        // The paper lies 14 inside the face on all four sides: it spans 18 to 174 across and 18 to
        // 168 down, against 4 to 188 and 4 to 182.
        svg.Rect(18, 18, 156, 150, 28, new Paint(svg.LinearGradient(Palette.PanelFill, "#f7e2bc"), Palette.PanelEdge, 4));
        svg.Rect(26, 26, 140, 12, 6, Paint.Solid(Palette.White) with { Opacity = 0.5 });
    }

    private static void Ribbon(SvgCanvas svg)
    {
        // The tails come before the band, which starts at x 30 and covers their inner ends up to x
        // 44. The right tail mirrors the left one as 320 - x, so 24 becomes 296; change both
        // together.
        svg.Polygon(Outlined("#c0313a"), (4, 26), (44, 26), (44, 70), (24, 62), (4, 70));
        svg.Polygon(Outlined("#c0313a"), (316, 26), (276, 26), (276, 70), (296, 62), (316, 70));
        svg.Rect(30, 8, 260, 56, 16, Outlined(svg.LinearGradient("#ff7a6a", "#e8413c")));
        svg.Rect(40, 14, 240, 10, 5, Paint.Solid(Palette.White) with { Opacity = 0.35 });
    }

    private static void Button(SvgCanvas svg, string colour)
    {
        // The base reaches y 76 and the face 68, which leaves a lower edge of 8.
        svg.Rect(4, 10, 152, 66, 28, Paint.Solid(Colour.Darker(colour, 0.38)) with { Stroke = Palette.Outline, StrokeWidth = 4 });
        svg.Rect(4, 4, 152, 64, 28, Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.3), colour), 4));
        svg.Rect(16, 10, 128, 20, 10, Paint.Solid(Palette.White) with { Opacity = 0.35 });
    }

    private static void RoundButton(SvgCanvas svg, string colour, Action<SvgCanvas> glyph)
    {
        // The base reaches y 70, and half of its 4 unit stroke takes it to 72, the canvas height,
        // so there is no room to move it lower.
        svg.Circle(36, 39, 31, Paint.Solid(Colour.Darker(colour, 0.38)) with { Stroke = Palette.Outline, StrokeWidth = 4 });
        svg.Circle(36, 35, 31, Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.3), colour), 4));
        glyph(svg);
        // The gloss comes after the glyph and so lies over it where the two meet.
        Gloss(svg, 24, 18, 10, 4);
    }

    private static void RollButton(SvgCanvas svg)
    {
        svg.Circle(80, 86, 72, Paint.Solid(Colour.Darker(Palette.ButtonOrange, 0.4)) with { Stroke = Palette.Outline, StrokeWidth = 5 });
        svg.Circle(80, 78, 72, Outlined(svg.RadialGradient("#ffd27a", Palette.ButtonOrange), 5));
        svg.Circle(80, 78, 60, new Paint("none", Palette.White, 4) with { Opacity = 0.5 });
        // A 72 unit die placed at (44, 40) has its centre at (80, 76), 2 above the centre of the
        // face.
        DieFace(svg, 44, 40, 72, 5);
        Gloss(svg, 48, 30, 20, 8);
    }

    private static void Gear(SvgCanvas svg)
    {
        for (var i = 0; i < 8; i++)
        {
            // One upright tooth is turned about the face's centre in steps of 45 degrees, so the
            // third pass, at 90, points right. The tooth ends at y 26 and the disc starts at 21,
            // so they join without a gap.
            svg.Group($"rotate({i * 45} 36 35)", g => g.Rect(32, 14, 8, 12, 2, Paint.Solid(Palette.White)));
        }

        svg.Circle(36, 35, 14, Paint.Solid(Palette.White));
        // The hole is painted, not cut out, in the colour btn_settings passes to RoundButton. If
        // that button changes colour, this has to follow.
        svg.Circle(36, 35, 6, Paint.Solid(Palette.ButtonGrey));
    }

    private static void BarFill(SvgCanvas svg, string colour)
    {
        // The corner radius is half the height of 20, which makes the ends fully round.
        svg.Rect(4, 4, 192, 20, 10, Paint.Solid(svg.LinearGradient(Colour.Lighter(colour, 0.35), Colour.Darker(colour, 0.1))));
        svg.Rect(10, 6, 180, 6, 3, Paint.Solid(Palette.White) with { Opacity = 0.45 });
    }

    private static void Tab(SvgCanvas svg, string fill, string edge)
    {
        // The sides run straight down to y 64, the bottom of the canvas, so the tab has round
        // corners only at the top and can sit flush on what is below it.
        svg.Path(new PathBuilder().M(4, 64).L(4, 24).Q(4, 4, 24, 4).L(136, 4).Q(156, 4, 156, 24).L(156, 64).Z(), new Paint(svg.LinearGradient(Colour.Lighter(fill, 0.2), fill), Palette.Outline, 4));
        svg.Rect(14, 10, 132, 8, 4, Paint.Solid(Palette.White) with { Opacity = 0.4 });
        svg.Line(8, 60, 152, 60, edge, 4);
    }

    private static void Toggle(SvgCanvas svg, bool on)
    {
        svg.Rect(3, 5, 90, 38, 19, Outlined(on ? Palette.ButtonGreen : "#9d97a8", 3.5));
        // The two knob positions, 24 and 72, lie equally far from the middle of the 96 unit
        // canvas.
        svg.Circle(on ? 72 : 24, 24, 15, Outlined(Palette.White, 3));
    }

    // A display, not a button: no plus mark that would invite a tap nothing answers.
    private static void Counter(SvgCanvas svg)
    {
        svg.Rect(4, 8, 192, 42, 21, new Paint("#1f2a4a", Palette.White, 3) with { Opacity = 0.75 });
    }

    private static void Slot(SvgCanvas svg, bool filled)
    {
        svg.Rect(6, 8, 100, 100, 20, Paint.Solid("#b08a5a"));
        // The filled look asks the canvas for a gradient and the empty one uses a flat colour;
        // both arrive as the fill of the same Paint.
        svg.Rect(6, 4, 100, 100, 20, new Paint(filled ? svg.RadialGradient("#fff8ec", "#f0d8aa") : "#d9c39a", Palette.Outline, 4));
        if (!filled)
        {
            // The ring and plus are centred on (56, 54), the middle of the face, which starts at
            // (6, 4) and is 100 wide and high.
            svg.Circle(56, 54, 14, new Paint("none", "#b08a5a", 4));
            svg.Line(56, 46, 56, 62, "#b08a5a", 4);
            svg.Line(48, 54, 64, 54, "#b08a5a", 4);
        }
    }

    private static void Card(SvgCanvas svg)
    {
        svg.Rect(4, 10, 152, 196, 22, Paint.Solid(Colour.Darker(Palette.PanelFrame, 0.35)));
        svg.Rect(4, 4, 152, 196, 22, Outlined(svg.LinearGradient("#bfe8ff", "#7fc4ff"), 4));
        // The picture area ends at y 142 and the strip below starts at 150, which leaves a gap of
        // 8 between them.
        svg.Rect(12, 12, 136, 130, 16, Paint.Solid(svg.RadialGradient("#f4fbff", "#cfeaff")));
        svg.Rect(12, 150, 136, 42, 12, Paint.Solid("#2f5f8f") with { Opacity = 0.85 });
    }

    private static void CellCard(SvgCanvas svg)
    {
        svg.Rect(4, 10, 152, 186, 24, Paint.Solid(Colour.Darker(Palette.PanelEdge, 0.4)));
        svg.Rect(4, 4, 152, 186, 24, new Paint(svg.LinearGradient(Palette.PanelFill, "#f2d9a8"), Palette.Outline, 4));
        svg.Rect(14, 150, 132, 32, 12, Paint.Solid(Palette.PanelEdge) with { Opacity = 0.6 });
    }

    private static void GridCell(SvgCanvas svg)
    {
        // A Paint has one opacity for both fill and stroke, so the faint filling and the stronger
        // border need two rectangles.
        svg.Rect(4, 4, 88, 88, 16, new Paint("#ffffff", "#ffffff", 3) with { Opacity = 0.3 });
        svg.Rect(4, 4, 88, 88, 16, new Paint("none", Palette.White, 3) with { Opacity = 0.8 });
    }

    private static void Marker(SvgCanvas svg, string colour, Action<SvgCanvas> glyph, int size = 48)
    {
        // Dividing by 48.0 keeps the fraction; with whole numbers 64 / 48 would be 1. At size 64
        // the disc's centre moves from 24 to 32 and its radius from 21 to 28.
        svg.Group($"scale({SvgCanvas.N(size / 48.0)})", s =>
        {
            s.Circle(24, 26, 21, Paint.Solid(Colour.Darker(colour, 0.4)));
            s.Circle(24, 24, 21, Outlined(s.LinearGradient(Colour.Lighter(colour, 0.3), colour), 3));
        });
        // Called outside the scaled group, so the glyph uses the units of the real canvas at
        // either size.
        glyph(svg);
    }

    private static void SoldMark(SvgCanvas svg)
    {
        // The rings and the tick share one group so that they tilt together, counter-clockwise
        // about the centre of the 120 unit canvas.
        svg.Group("rotate(-18 60 60)", s =>
        {
            s.Circle(60, 60, 48, new Paint("none", "#e8413c", 7) with { Opacity = 0.9 });
            s.Circle(60, 60, 38, new Paint("none", "#e8413c", 3) with { Opacity = 0.9 });
            s.Path(new PathBuilder().M(36, 60).L(54, 78).L(86, 42), new Paint("none", "#e8413c", 10) with { Opacity = 0.9 });
        });
    }

    private static void Logo(SvgCanvas svg)
    {
        svg.Ellipse(180, 110, 170, 84, Paint.Solid(Colour.Darker(Palette.Sea, 0.35)));
        svg.Ellipse(180, 100, 170, 84, Outlined(svg.LinearGradient("#bff0ff", Palette.Sea), 6));
        // Each pair is the foot's x and the height of a strand. All start at y 170, so a height of
        // 110 puts the tip at y 60.
        foreach (var (x, h) in new[] { (60.0, 110.0), (300, 120), (90, 80), (270, 86) })
        {
            // The same curve is stroked twice, 14 wide and then 8, which leaves a dark rim of 3 on
            // each side. Both paths must stay identical or the rim becomes uneven.
            svg.Path(new PathBuilder().M(x, 170).Q(x - 16, 140, x, 120).Q(x + 14, 100, x, 170 - h), new Paint("none", "#2f8f3a", 14));
            svg.Path(new PathBuilder().M(x, 170).Q(x - 16, 140, x, 120).Q(x + 14, 100, x, 170 - h), new Paint("none", Palette.Leaf, 8));
        }

        // The head and the die come after the strands, so they stand in front of them.
        AnimalPainter.Head(svg, Race.ById(1), 140, 104, 0.95);
        DieFace(svg, 196, 70, 64, 6, "#ffe9a8");
        Gloss(svg, 110, 46, 40, 10);
    }
}
