/*
 * Offers small picture parts that callers stack on one canvas to build an icon. The methods keep
 * no state and return nothing; they write straight to the canvas, so a later call lies on top of
 * an earlier one. Most fill the 64-unit space, Trend keeps to its lower right, and Skull takes its
 * own centre and radius. The two At variants wrap a glyph in a transform to place it elsewhere:
 * ShieldShapeAt moves the space's top left corner, while HeartPlusAt first shifts the heart's
 * centre to the origin, so that scaling leaves it on the given point.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>Small pictures in a 64 x 64 space centred on (32, 32), combined into skill and buff icons.</summary>
public static class Glyphs
{
    /// <summary>
    /// Drawn upright and turned about the centre; the default 45 degrees is clockwise and leans the
    /// tip to the upper right.
    /// </summary>
    public static void Sword(SvgCanvas svg, string blade, double angle = 45) => svg.Group($"rotate({angle} 32 32)", s =>
    {
        s.Path(new PathBuilder().M(28, 44).L(28, 10).L(32, 2).L(36, 10).L(36, 44).Z(), Outlined(blade, 3));
        s.Rect(20, 42, 24, 6, 2, Outlined(Palette.Gold, 2.5));
        s.Rect(29, 48, 6, 12, 2, Outlined(Palette.Wood, 2.5));
    });

    public static void ShieldShape(SvgCanvas svg, string fill)
    {
        svg.Path(new PathBuilder().M(32, 6).L(54, 14).Q(54, 44, 32, 58).Q(10, 44, 10, 14).Z(), Outlined(svg.LinearGradient(Colour.Lighter(fill, 0.35), fill), 3.5));
        svg.Path(StarPath(32, 30, 10, 4.5), Paint.Solid(Palette.White) with { Opacity = 0.8 });
    }

    /// <summary>
    /// Drawn pointing right, so the default of -45 degrees, counterclockwise, aims it at the upper
    /// right corner.
    /// </summary>
    public static void Arrow(SvgCanvas svg, double angle = -45) => svg.Group($"rotate({angle} 32 32)", s =>
    {
        s.Line(6, 32, 50, 32, Palette.Outline, 6);
        s.Line(6, 32, 50, 32, Palette.Wood, 2.5);
        s.Polygon(Outlined(Palette.Steel, 2.5), (48, 24), (62, 32), (48, 40));
        s.Polygon(Outlined(Palette.ButtonRed, 2), (4, 24), (14, 32), (4, 40));
    });

    public static void Flame(SvgCanvas svg, string outer = "#ff6a2a", string inner = "#ffe25a")
    {
        // Here inner and outer are the two ends of the body's gradient. The pale core drawn next
        // has a fixed colour that neither argument changes.
        svg.Path(new PathBuilder().M(32, 4).Q(56, 28, 50, 46).Q(44, 60, 32, 60).Q(16, 60, 14, 44).Q(12, 30, 24, 20).Q(24, 34, 30, 36).Q(24, 18, 32, 4).Z(), Outlined(svg.LinearGradient(inner, outer)));
        svg.Path(new PathBuilder().M(32, 32).Q(42, 44, 38, 52).Q(32, 58, 26, 52).Q(24, 42, 32, 32).Z(), Paint.Solid("#fff6b0"));
    }

    /// <summary>
    /// A default argument must be a compile-time constant, so Palette.Gold has to remain a const
    /// for this to compile. The pale end of the gradient is fixed; fill sets only the other end.
    /// </summary>
    public static void Bolt(SvgCanvas svg, string fill = Palette.Gold)
    {
        svg.Path(new PathBuilder().M(38, 2).L(14, 36).L(30, 36).L(24, 62).L(50, 26).L(34, 26).Z(), Outlined(svg.LinearGradient("#fff6a0", fill), 3.5));
    }

    public static void Snowflake(SvgCanvas svg)
    {
        // Three full-length bars at 0, 60 and 120 degrees cross at the centre and give six arms,
        // so a fourth pass would only repeat the first bar.
        for (var i = 0; i < 3; i++)
        {
            svg.Group($"rotate({i * 60} 32 32)", s =>
            {
                s.Line(32, 6, 32, 58, Palette.Outline, 8);
                s.Line(32, 6, 32, 58, "#dff6ff", 4);
                // The short barbs run from the bar outwards, two near each end, and have no dark
                // outline beneath them.
                s.Line(32, 14, 25, 8, "#dff6ff", 3);
                s.Line(32, 14, 39, 8, "#dff6ff", 3);
                s.Line(32, 50, 25, 56, "#dff6ff", 3);
                s.Line(32, 50, 39, 56, "#dff6ff", 3);
            });
        }
    }

    public static void HeartPlus(SvgCanvas svg, string fill = Palette.Heal)
    {
        Heart(svg, 32, 34, 22, fill);
        // The two bars of the cross are 6 by 20 and 20 by 6, both centred on (32, 32).
        svg.Rect(29, 22, 6, 20, 2, Paint.Solid(Palette.White));
        svg.Rect(22, 29, 20, 6, 2, Paint.Solid(Palette.White));
    }

    public static void Orb(SvgCanvas svg, string fill)
    {
        svg.Circle(32, 32, 28, Paint.Solid(fill) with { Opacity = 0.3 });
        svg.Circle(32, 32, 20, Outlined(svg.RadialGradient(Palette.White, fill), 3.5));
        Gloss(svg, 26, 24, 7, 3.5);
    }

    public static void Moon(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(36, 6).A(26, 26, false, false, 36, 58).A(20, 20, false, true, 36, 6).Z(), Outlined("#fff2a8", 3.5));
        svg.Path(StarPath(48, 18, 6, 2.5, 4), Paint.Solid(Palette.White));
        svg.Path(StarPath(52, 40, 4, 1.8, 4), Paint.Solid(Palette.White));
    }

    public static void Claws(SvgCanvas svg, string colour = Palette.White)
    {
        for (var i = 0; i < 3; i++)
        {
            // Marks start at x = 18, 32 and 46. Each bulges to the right and ends 2 left of its
            // start, and gets a dark 9-wide stroke under a 4-wide coloured one.
            var x = 18 + i * 14;
            svg.Path(new PathBuilder().M(x, 8).Q(x + 10, 30, x - 2, 56), new Paint("none", Palette.Outline, 9));
            svg.Path(new PathBuilder().M(x, 8).Q(x + 10, 30, x - 2, 56), new Paint("none", colour, 4));
        }
    }

    public static void Teeth(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(6, 20).Q(32, 4, 58, 20).L(58, 28).L(6, 28).Z(), Outlined("#ff7a8a", 3));
        svg.Path(new PathBuilder().M(6, 44).Q(32, 60, 58, 44).L(58, 36).L(6, 36).Z(), Outlined("#ff7a8a", 3));
        for (var i = 0; i < 4; i++)
        {
            // Upper teeth start at x = 12, 24, 36 and 48 and point down to y = 38. The lower ones
            // are shifted by 2 and point up to 27, so the rows interlock, with the lower tooth in
            // front of its partner.
            var x = 12 + i * 12;
            svg.Polygon(Outlined(Palette.White, 2), (x, 26), (x + 5, 38), (x + 10, 26));
            svg.Polygon(Outlined(Palette.White, 2), (x + 2, 38), (x + 7, 27), (x + 12, 38));
        }
    }

    public static void Wave(SvgCanvas svg, string fill = Palette.Sea)
    {
        svg.Path(new PathBuilder().M(4, 56).Q(8, 18, 40, 12).Q(58, 12, 58, 28).Q(56, 40, 44, 38).Q(36, 36, 40, 28).Q(24, 30, 24, 56).Z(), Outlined(svg.LinearGradient("#bff0ff", fill), 3.5));
    }

    public static void Drop(SvgCanvas svg, string fill)
    {
        svg.Path(new PathBuilder().M(32, 4).Q(54, 34, 52, 44).Q(48, 60, 32, 60).Q(16, 60, 12, 44).Q(10, 34, 32, 4).Z(), Outlined(svg.LinearGradient(Colour.Lighter(fill, 0.35), fill), 3.5));
    }

    public static void Skull(SvgCanvas svg, double cx, double cy, double r)
    {
        svg.Circle(cx, cy, r, Outlined(Palette.Cream, 2.5));
        // Sizes are fractions of r, so the skull scales, but the outline width does not. With r =
        // 10 the jaw is 10 wide and runs from cy + 5 to cy + 11, showing 1 below the round head.
        svg.Rect(cx - r * 0.5, cy + r * 0.5, r, r * 0.6, 2, Outlined(Palette.Cream, 2.5));
        // With r = 10 the eyes sit 3.8 either side of the centre with radius 2.8, leaving a gap of
        // 2.
        svg.Circle(cx - r * 0.38, cy, r * 0.28, Paint.Solid(Palette.Outline));
        svg.Circle(cx + r * 0.38, cy, r * 0.28, Paint.Solid(Palette.Outline));
    }

    /// <summary>A small up (true) or down arrow badge in the lower right corner.</summary>
    public static void Trend(SvgCanvas svg, bool up)
    {
        // The two arrows cover nearly the same area, x from 38 to 62 and y from 34 to 60 or 36 to
        // 62, so a picture leaves the same corner free for either. Call this after the main glyph,
        // or the glyph may cover the badge.
        var colour = up ? Palette.ButtonGreen : Palette.ButtonRed;
        var path = up
            ? new PathBuilder().M(50, 34).L(62, 48).L(55, 48).L(55, 60).L(45, 60).L(45, 48).L(38, 48).Z()
            : new PathBuilder().M(50, 62).L(62, 48).L(55, 48).L(55, 36).L(45, 36).L(45, 48).L(38, 48).Z();
        svg.Path(path, Outlined(colour, 3));
    }

    /// <summary>A shield glyph placed with its top left at (x, y) and scaled.</summary>
    public static void ShieldShapeAt(SvgCanvas svg, double x, double y, double scale, string fill) =>
        svg.Group($"translate({SvgCanvas.N(x)} {SvgCanvas.N(y)}) scale({SvgCanvas.N(scale)})", s => ShieldShape(s, fill));

    /// <summary>The healing heart centred on (cx, cy) and scaled.</summary>
    public static void HeartPlusAt(SvgCanvas svg, double cx, double cy, double scale) =>
        svg.Group($"translate({SvgCanvas.N(cx)} {SvgCanvas.N(cy)}) scale({SvgCanvas.N(scale)}) translate(-32 -32)", s => HeartPlus(s));
}
