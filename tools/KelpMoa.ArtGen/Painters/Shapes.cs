/*
 * Supplies drawing helpers that add small, reusable motifs to a canvas passed in by the caller.
 * Outlined, StarPath and PipLayout only compute a paint, a path or positions; the other methods
 * combine them into shapes and append these to the canvas at once. No state is kept between calls,
 * so the result depends on the arguments and on what the canvas already holds. Inside each motif
 * the order runs from back to front, and most measurements are fractions of one size, so a motif
 * keeps its proportions when scaled.
 */
using KelpMoa.ArtGen.Svg;

namespace KelpMoa.ArtGen.Painters;

/// <summary>Small drawings that several families share: stars, coins, gems, hearts, dice, glossy highlights.</summary>
public static class Shapes
{
    /// <summary>
    /// The fill is a plain string and may be a colour or the value returned by a canvas gradient
    /// method; the outline colour is fixed here for all callers.
    /// </summary>
    public static Paint Outlined(string fill, double width = 4) => new(fill, Palette.Outline, width);

    public static string StarPath(double cx, double cy, double outer, double inner, int points = 5)
    {
        var path = new PathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            // Starting at minus a quarter turn puts the first tip straight above the centre. Five
            // points give steps of 36 degrees, alternating between outer and inner radius. Math.PI
            // comes first so that the division by points is done in floating point.
            var angle = Math.PI * i / points - Math.PI / 2;
            var x = cx + radius * Math.Cos(angle);
            var y = cy + radius * Math.Sin(angle);
            if (i == 0)
            {
                path.M(x, y);
            }
            else
            {
                path.L(x, y);
            }
        }

        return path.Z();
    }

    public static void Star(SvgCanvas svg, double cx, double cy, double size, string fill = Palette.Gold, double outline = 3)
    {
        svg.Path(StarPath(cx, cy, size, size * 0.48), Outlined(fill, outline));
        svg.Path(StarPath(cx - size * 0.12, cy - size * 0.15, size * 0.35, size * 0.16), Paint.Solid(Palette.White) with { Opacity = 0.6 });
    }

    /// <summary>A row of tier stars centred on <paramref name="cx"/>.</summary>
    public static void StarRow(SvgCanvas svg, double cx, double cy, int count, double size)
    {
        var step = size * 2.1;
        // Half the total span is taken off the centre. Three stars of size 10 around 50 have step
        // 21 and sit at 29, 50 and 71; a count of 0 draws nothing.
        var first = cx - step * (count - 1) / 2;
        for (var i = 0; i < count; i++)
        {
            Star(svg, first + i * step, cy, size, Palette.Gold, Math.Max(1.5, size * 0.2));
        }
    }

    /// <summary>A soft white highlight on the upper left of a round shape.</summary>
    public static void Gloss(SvgCanvas svg, double cx, double cy, double rx, double ry)
    {
        svg.Ellipse(cx, cy, rx, ry, Paint.Solid(Palette.White) with { Opacity = 0.45 }, -25);
    }

    public static void Coin(SvgCanvas svg, double cx, double cy, double r)
    {
        // This ellipse sits slightly lower than the face and shows beneath it as the coin's rim.
        // It reaches about 1.12 r below cy with its stroke, so leave that much room.
        svg.Ellipse(cx, cy + r * 0.12, r, r * 0.95, Outlined(Palette.GoldDark, r * 0.1));
        svg.Circle(cx, cy, r * 0.92, Outlined(svg.LinearGradient("#ffe27a", Palette.Gold), r * 0.08));
        svg.Circle(cx, cy, r * 0.66, new Paint("none", Palette.GoldDark, r * 0.08));
        svg.Path(StarPath(cx, cy, r * 0.42, r * 0.2), Paint.Solid(Palette.GoldDark));
        Gloss(svg, cx - r * 0.35, cy - r * 0.4, r * 0.25, r * 0.12);
    }

    public static void GemStone(SvgCanvas svg, double cx, double cy, double r, string light = Palette.Gem, string dark = Palette.GemDark)
    {
        // The stone reaches 0.7 r above cy but a full r below it, so cy is not its vertical
        // middle. The widest line, mid, is shared by outline, highlight and crossing line.
        var top = cy - r * 0.7;
        var mid = cy - r * 0.2;
        var bottom = cy + r;
        svg.Polygon(Outlined(svg.LinearGradient(light, dark), r * 0.09),
            (cx - r * 0.55, top), (cx + r * 0.55, top), (cx + r, mid), (cx, bottom), (cx - r, mid));
        svg.Polygon(Paint.Solid(Palette.White) with { Opacity = 0.5 },
            (cx - r * 0.5, top + r * 0.08), (cx, top + r * 0.08), (cx - r * 0.25, mid), (cx - r * 0.8, mid));
        svg.Line(cx - r, mid, cx + r, mid, Palette.Outline, r * 0.06);
    }

    public static void Heart(SvgCanvas svg, double cx, double cy, double r, string fill)
    {
        // Two curves run from the bottom tip up to the notch at 0.45 r above cy and back. Their
        // control points mirror each other around cx, so a change to one side needs the same
        // change on the other.
        var path = new PathBuilder().M(cx, cy + r)
            .C(cx - r * 1.6, cy - r * 0.1, cx - r * 0.9, cy - r * 1.3, cx, cy - r * 0.45)
            .C(cx + r * 0.9, cy - r * 1.3, cx + r * 1.6, cy - r * 0.1, cx, cy + r).Z();
        svg.Path(path, Outlined(svg.LinearGradient(Colour.Lighter(fill, 0.3), fill), r * 0.1));
        Gloss(svg, cx - r * 0.45, cy - r * 0.45, r * 0.25, r * 0.14);
    }

    /// <summary>A die face seen from the front with <paramref name="pips"/> pips (1..6).</summary>
    public static void DieFace(SvgCanvas svg, double x, double y, double size, int pips, string body = Palette.White, string pip = "#e8413c")
    {
        var stroke = size * 0.06;
        // The dark body is offset downward by 6 percent and shows as the lower edge of the die,
        // making the drawing 1.06 times size tall.
        svg.Rect(x, y + size * 0.06, size, size, size * 0.2, Paint.Solid(Colour.Darker(body, 0.25)) with { Stroke = Palette.Outline, StrokeWidth = stroke });
        svg.Rect(x, y, size, size * 0.96, size * 0.2, Outlined(svg.LinearGradient(body, Colour.Darker(body, 0.08)), stroke));
        var r = size * 0.09;
        // The pip colour applies to a single pip only, which is also drawn 1.6 times larger; other
        // faces use the outline colour.
        var colour = pips == 1 ? pip : Palette.Outline;
        foreach (var (px, py) in PipLayout(pips))
        {
            // The face is 0.96 of size tall, so the vertical fraction is scaled by 0.48 * 2. At
            // size 100 a middle pip lands at 48, half of 96.
            svg.Circle(x + size * px, y + size * 0.48 * py * 2, pips == 1 ? r * 1.6 : r, Paint.Solid(colour));
        }

        Gloss(svg, x + size * 0.26, y + size * 0.16, size * 0.13, size * 0.05);
    }

    /// <summary>Pip centres as fractions of the face, the classic arrangement.</summary>
    public static IEnumerable<(double X, double Y)> PipLayout(int pips)
    {
        const double lo = 0.27, mid = 0.5, hi = 0.73;
        // There is no yield here, so a count outside 1 to 6 throws at the call itself and not at
        // the first enumeration.
        return pips switch
        {
            1 => [(mid, mid)],
            2 => [(lo, lo), (hi, hi)],
            3 => [(lo, lo), (mid, mid), (hi, hi)],
            4 => [(lo, lo), (hi, lo), (lo, hi), (hi, hi)],
            5 => [(lo, lo), (hi, lo), (mid, mid), (lo, hi), (hi, hi)],
            6 => [(lo, lo), (hi, lo), (lo, mid), (hi, mid), (lo, hi), (hi, hi)],
            _ => throw new ArgumentOutOfRangeException(nameof(pips), pips, "a die face has 1 to 6 pips"),
        };
    }

    public static void Chest(SvgCanvas svg, double x, double y, double w, double h, string wood, string trim, bool open = false)
    {
        var stroke = w * 0.045;
        var lidH = h * 0.42;
        svg.Rect(x, y + lidH, w, h - lidH, w * 0.06, Outlined(svg.LinearGradient(wood, Colour.Darker(wood, 0.25)), stroke));
        if (open)
        {
            // The glow strip is drawn before the lid, which covers its top, so light shows only
            // just below the hinge line.
            svg.Rect(x + w * 0.04, y + lidH - h * 0.04, w * 0.92, h * 0.14, w * 0.04, Paint.Solid("#fff2a8"));
            // An open lid rises 0.12 h above y, whereas the closed one stays within the given box.
            svg.Path(new PathBuilder().M(x, y + lidH).L(x + w * 0.08, y - h * 0.12).L(x + w * 0.92, y - h * 0.12).L(x + w, y + lidH).Z(),
                Outlined(Colour.Darker(wood, 0.15), stroke));
            for (var i = 0; i < 3; i++)
            {
                var sx = x + w * (0.25 + 0.25 * i);
                // The factor i - 1 makes the left ray lean left, the middle one stand upright and
                // the right one lean right.
                svg.Line(sx, y + lidH - h * 0.1, sx + (i - 1) * w * 0.08, y + lidH - h * 0.45, "#fff2a8", stroke);
            }
        }
        else
        {
            svg.Path(new PathBuilder().M(x, y + lidH).L(x, y + lidH * 0.45).Q(x + w / 2, y - lidH * 0.25, x + w, y + lidH * 0.45).L(x + w, y + lidH).Z(),
                Outlined(svg.LinearGradient(Colour.Lighter(wood, 0.15), wood), stroke));
        }

        // Straps, lock plate and keyhole come after the lid in both states because they overlap
        // the seam.
        svg.Rect(x + w * 0.12, y + lidH * 0.2, w * 0.1, h * 0.8, w * 0.03, Outlined(trim, stroke * 0.7));
        svg.Rect(x + w * 0.78, y + lidH * 0.2, w * 0.1, h * 0.8, w * 0.03, Outlined(trim, stroke * 0.7));
        svg.Rect(x + w * 0.4, y + lidH - h * 0.1, w * 0.2, h * 0.24, w * 0.04, Outlined(trim, stroke * 0.7));
        svg.Circle(x + w * 0.5, y + lidH + h * 0.03, w * 0.03, Paint.Solid(Palette.Outline));
    }

    /// <summary>The drop shadow every standing figure and icon sits on.</summary>
    public static void GroundShadow(SvgCanvas svg, double cx, double cy, double rx)
    {
        // Call this before drawing the figure, or the shadow will lie over its feet.
        svg.Ellipse(cx, cy, rx, rx * 0.22, Paint.Solid(Palette.Shadow) with { Opacity = 0.18 });
    }
}
