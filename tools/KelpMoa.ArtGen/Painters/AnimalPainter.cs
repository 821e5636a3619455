/*
 * Draws animal heads, limbs and tails as SVG shapes, with colours and styles taken from a Race.
 * SVG paints later shapes over earlier ones, so the order of calls decides what is hidden, above
 * all in UnitHead. The ear style does more than shape the ears: it also picks the markings, nose,
 * teeth and whiskers, so a change to it alters the whole face. Head places its drawing through a
 * transform, while Limb and Tail work directly in the caller's coordinates. As y grows downwards
 * in SVG, negative values are up.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Draws the animal of a race. Heads are drawn around (0, 0) with a radius of about 40 units and placed
/// by the caller with a transform, so the same head serves models, portraits and race icons.
/// </summary>
public static class AnimalPainter
{
    private const double Line = 4;

    public static void Head(SvgCanvas svg, Race race, double cx, double cy, double scale)
    {
        // The scale acts on the unit head first and the shift after it, so cx and cy are in the
        // caller's units. With cx 100 and scale 0.5, the point at x = 40 lands at 120.
        svg.Group($"translate({SvgCanvas.N(cx)} {SvgCanvas.N(cy)}) scale({SvgCanvas.N(scale)})", s => UnitHead(s, race));
    }

    private static void UnitHead(SvgCanvas svg, Race race)
    {
        var fur = Outlined(svg.LinearGradient(Colour.Lighter(race.Fur, 0.15), race.Fur), Line);
        // Comes before the face so that the face covers the ears' lower ends.
        BackEars(svg, race, fur);
        svg.Ellipse(0, 0, 43, 38, fur);
        // Floppy ears have to hang over the face, so they follow it.
        FrontEars(svg, race);
        // Drawn before the muzzle, cheeks and eyes, which then stay clear on top of the markings.
        Markings(svg, race);
        svg.Ellipse(0, 15, 22, 15, Paint.Solid(race.Muzzle));
        svg.Circle(-27, 12, 7, Paint.Solid("#ff8aa0") with { Opacity = 0.45 });
        svg.Circle(27, 12, 7, Paint.Solid("#ff8aa0") with { Opacity = 0.45 });
        Eye(svg, -15, -3);
        Eye(svg, 15, -3);
        // Round and long ears get a pink nose, the others a dark one. Top ears also make the nose
        // wider, 8 instead of 6.
        var nose = race.Ears == EarStyle.Round || race.Ears == EarStyle.Long ? "#ff7f9c" : Palette.Outline;
        svg.Ellipse(0, 8, race.Ears == EarStyle.Top ? 8 : 6, 4.5, Paint.Solid(nose));
        // Two small arcs that meet below the nose at (0, 17).
        svg.Path(new PathBuilder().M(-8, 17).Q(-4, 22, 0, 17).Q(4, 22, 8, 17), new Paint("none", Palette.Outline, 2.5));
        // The front teeth start at y = 19, so they overlap the lower part of the mouth curve.
        if (race.Ears is EarStyle.Round or EarStyle.Long)
        {
            svg.Rect(-5, 19, 10, 8, 2, new Paint(Palette.White, Palette.Outline, 1.5));
        }

        if (race.Ears is EarStyle.Small or EarStyle.Pointed or EarStyle.Round)
        {
            // The side factor mirrors the x values, giving two whiskers on each cheek from one set
            // of numbers.
            foreach (var side in new[] { -1, 1 })
            {
                svg.Line(side * 14, 13, side * 36, 9, Palette.Outline, 1.5);
                svg.Line(side * 14, 17, side * 35, 19, Palette.Outline, 1.5);
            }
        }

        Gloss(svg, -20, -22, 10, 5);
    }

    /// <summary>
    /// The highlight is shifted up and to the right in both eyes, not mirrored, as if lit from one
    /// side.
    /// </summary>
    private static void Eye(SvgCanvas svg, double x, double y)
    {
        svg.Ellipse(x, y, 5.5, 7, Paint.Solid(Palette.Outline));
        svg.Circle(x + 1.8, y - 2.5, 2.2, Paint.Solid(Palette.White));
    }

    /// <summary>
    /// Floppy has no case here because FrontEars draws that style. The pointed style sets its own
    /// pink and does not use the inner colour.
    /// </summary>
    private static void BackEars(SvgCanvas svg, Race race, Paint fur)
    {
        var inner = Paint.Solid(race.Ears is EarStyle.Round or EarStyle.Long ? "#ffb3c6" : Colour.Lighter(race.Accent, 0.4));
        switch (race.Ears)
        {
            case EarStyle.Small:
                svg.Circle(-32, -22, 10, fur).Circle(32, -22, 10, fur);
                svg.Circle(-32, -22, 5, inner).Circle(32, -22, 5, inner);
                break;
            case EarStyle.Pointed:
                foreach (var side in new[] { -1, 1 })
                {
                    svg.Polygon(fur, (side * 40, -8), (side * 34, -50), (side * 12, -32));
                    svg.Polygon(Paint.Solid("#ffb3c6"), (side * 33, -14), (side * 31, -40), (side * 18, -29));
                }

                break;
            case EarStyle.Round:
                svg.Circle(-34, -28, 20, fur).Circle(34, -28, 20, fur);
                svg.Circle(-34, -28, 12, inner).Circle(34, -28, 12, inner);
                break;
            case EarStyle.Top:
                svg.Circle(-30, -30, 14, fur).Circle(30, -30, 14, fur);
                svg.Circle(-30, -30, 7, inner).Circle(30, -30, 7, inner);
                break;
            case EarStyle.Long:
                // The last argument tilts each ear, with opposite signs for left and right. These
                // ears reach up to about y = -82, twice the head's radius, so a caller must leave
                // room above.
                svg.Ellipse(-16, -54, 11, 28, fur, -10).Ellipse(16, -54, 11, 28, fur, 10);
                svg.Ellipse(-16, -52, 5, 20, inner, -10).Ellipse(16, -52, 5, 20, inner, 10);
                break;
        }
    }

    private static void FrontEars(SvgCanvas svg, Race race)
    {
        if (race.Ears != EarStyle.Floppy)
        {
            return;
        }

        var ear = Outlined(race.Accent, Line);
        // The two paths are the same curve with x negated; change both together to keep the head
        // symmetric.
        svg.Path(new PathBuilder().M(-30, -30).Q(-56, -24, -50, 14).Q(-38, 16, -30, -4).Z(), ear);
        svg.Path(new PathBuilder().M(30, -30).Q(56, -24, 50, 14).Q(38, 16, 30, -4).Z(), ear);
    }

    private static void Markings(SvgCanvas svg, Race race)
    {
        var mark = Paint.Solid(race.Accent) with { Opacity = 0.8 };
        // Chosen by ear style; styles without a case get no markings.
        switch (race.Ears)
        {
            case EarStyle.Pointed:
                svg.Path(new PathBuilder().M(-6, -37).L(0, -22).L(6, -37).Z(), mark);
                svg.Path(new PathBuilder().M(-20, -33).L(-12, -20).L(-10, -35).Z(), mark);
                svg.Path(new PathBuilder().M(20, -33).L(12, -20).L(10, -35).Z(), mark);
                break;
            case EarStyle.Small:
                svg.Ellipse(0, 6, 34, 22, Paint.Solid(race.Muzzle) with { Opacity = 0.55 });
                break;
            case EarStyle.Floppy:
                // A single patch on one side only. It lies around the right eye at (15, -3), which
                // is drawn over it later.
                svg.Ellipse(16, -8, 12, 10, Paint.Solid(race.Accent) with { Opacity = 0.5 });
                break;
        }
    }

    /// <summary>A paw: a rounded stub from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Limb(SvgCanvas svg, Race race, (double X, double Y) from, (double X, double Y) to, double thickness)
    {
        // The outline is a wider dark line beneath the coloured one. A thickness of 10 gives 18
        // below and 10 above, which leaves 4 visible on each side.
        svg.Line(from.X, from.Y, to.X, to.Y, Palette.Outline, thickness + 2 * Line);
        svg.Line(from.X, from.Y, to.X, to.Y, race.Fur, thickness);
        // The radius is slightly more than half the thickness, so the paw bulges a little: 5.5 for
        // a limb of 10.
        svg.Circle(to.X, to.Y, thickness * 0.55, Outlined(race.Muzzle, 3));
    }

    /// <summary>
    /// The point (x, y) is where the tail joins the body, and the tail extends to the left of it. A
    /// caller should draw it before the body if the joint is to be hidden.
    /// </summary>
    public static void Tail(SvgCanvas svg, Race race, double x, double y)
    {
        var fur = Outlined(race.Fur, Line);
        switch (race.Tail)
        {
            case TailStyle.Thick:
                svg.Path(new PathBuilder().M(x, y - 10).Q(x - 40, y - 6, x - 52, y + 22).Q(x - 30, y + 14, x + 2, y + 8).Z(), fur);
                break;
            case TailStyle.Curl:
                // An open curve has no fill, so its outline is made by stroking the same path
                // twice, 14 wide and then 7, which leaves 3.5 on each side. Both paths must stay
                // identical.
                svg.Path(new PathBuilder().M(x, y).Q(x - 40, y + 6, x - 40, y - 30).Q(x - 40, y - 56, x - 22, y - 52), new Paint("none", Palette.Outline, 14));
                svg.Path(new PathBuilder().M(x, y).Q(x - 40, y + 6, x - 40, y - 30).Q(x - 40, y - 56, x - 22, y - 52), new Paint("none", race.Fur, 7));
                break;
            case TailStyle.Wag:
                svg.Ellipse(x - 18, y - 16, 10, 22, fur, 35);
                break;
            case TailStyle.Thin:
                // The same double stroke as for the curl, but thinner and always pink, whatever
                // the fur.
                svg.Path(new PathBuilder().M(x, y).Q(x - 34, y + 18, x - 46, y - 10).Q(x - 52, y - 30, x - 38, y - 36), new Paint("none", Palette.Outline, 8));
                svg.Path(new PathBuilder().M(x, y).Q(x - 34, y + 18, x - 46, y - 10).Q(x - 52, y - 30, x - 38, y - 36), new Paint("none", "#ffb3c6", 3.5));
                break;
            case TailStyle.Stub:
                svg.Circle(x - 6, y - 2, 10, fur);
                break;
            case TailStyle.Puff:
                // The puff is white and ignores the fur colour.
                svg.Circle(x - 8, y - 4, 14, Outlined(Palette.White, Line));
                break;
        }
    }
}
