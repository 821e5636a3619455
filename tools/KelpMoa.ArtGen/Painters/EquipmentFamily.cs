/*
 * Draws twelve equipment icons on square canvases with transparent surroundings, since no painter
 * lays a background. Pieces lists the painters in an array whose order fixes the position numbers,
 * and yields one ArtPiece per entry with a delegate that makes a canvas, runs the painter and
 * returns the SVG text. The painters work in absolute coordinates around (48, 48) and stack shapes
 * in call order; Metal gives several of them the same steel fill.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// One icon per equipment position (melee weapon, ranged weapon, staff, magic item, head, body, feet,
/// neck, ring, back, waist, legs), in a neutral metal so the quality frame behind it gives the colour.
/// </summary>
public sealed class EquipmentFamily : IArtFamily
{
    /// <summary>
    /// The painters' coordinates are written for this size and do not follow it if it changes.
    /// </summary>
    private const int Size = 96;

    public IEnumerable<ArtPiece> Pieces()
    {
        // The index plus one is the number in the file name: MeleeWeapon is equip_1 and Greaves
        // equip_12. New painters belong at the end, because an insertion would renumber those
        // after it.
        Action<SvgCanvas>[] drawings =
        [
            MeleeWeapon, RangedWeapon, Staff, MagicItem, Helmet, Armour, Boots, Necklace, Ring, Cape, Belt, Greaves,
        ];
        for (var position = 1; position <= drawings.Length; position++)
        {
            // Read here and not inside the delegate, because position is shared by the whole loop.
            // After the loop it is 13, and a late lookup of index 12 would be out of range.
            var draw = drawings[position - 1];
            yield return new ArtPiece($"icon_equip/equip_{position}", () =>
            {
                var svg = new SvgCanvas(Size, Size);
                draw(svg);
                return svg.ToSvg();
            });
        }
    }

    /// <summary>
    /// The gradient is created on the canvas passed in, so a painter working inside a group hands
    /// over the group's canvas.
    /// </summary>
    private static Paint Metal(SvgCanvas svg) => Outlined(svg.LinearGradient("#f4f7fb", "#9aa6b8"), 3.5);

    private static void MeleeWeapon(SvgCanvas svg) => svg.Group("rotate(40 48 48)", s =>
    {
        s.Path(new PathBuilder().M(42, 66).L(42, 14).L(48, 4).L(54, 14).L(54, 66).Z(), Metal(s));
        s.Rect(30, 64, 36, 8, 3, Outlined(Palette.Gold, 3));
        s.Rect(44, 72, 8, 18, 3, Outlined(Palette.Wood, 3));
    });

    private static void RangedWeapon(SvgCanvas svg)
    {
        // The same open curve is stroked twice, 11 wide in dark and 5 wide in wood, which leaves
        // an outline of 3 on either side. The string then joins the curve's two ends at x = 30.
        svg.Path(new PathBuilder().M(30, 8).Q(84, 48, 30, 88), new Paint("none", Palette.Outline, 11));
        svg.Path(new PathBuilder().M(30, 8).Q(84, 48, 30, 88), new Paint("none", Palette.Wood, 5));
        svg.Line(30, 8, 30, 88, Palette.White, 2);
        svg.Line(14, 48, 74, 48, Palette.Outline, 4);
        // The head starts at x = 72 and the shaft ends at 74, so drawing it last hides the joint.
        svg.Polygon(Outlined(Palette.Steel, 2), (72, 42), (72, 54), (86, 48));
    }

    private static void Staff(SvgCanvas svg)
    {
        svg.Line(30, 88, 60, 22, Palette.Outline, 11);
        svg.Line(30, 88, 60, 22, Palette.Wood, 5);
        // Covers the top end of the shaft at (60, 22).
        svg.Circle(64, 18, 14, Outlined(svg.RadialGradient(Palette.White, Palette.Magic), 3));
        svg.Path(StarPath(80, 10, 6, 2.5, 4), Paint.Solid(Palette.Gold));
    }

    private static void MagicItem(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(26, 86).L(34, 66).L(62, 66).L(70, 86).Z(), Outlined(Palette.Gold));
        // A faint halo, 6 wider than the orb, which has to lie beneath it to show only as a glow
        // around the edge.
        svg.Circle(48, 44, 28, Paint.Solid(Palette.Magic) with { Opacity = 0.3 });
        svg.Circle(48, 44, 22, Outlined(svg.RadialGradient("#f6e6ff", Palette.Magic), 3.5));
        Gloss(svg, 40, 34, 8, 4);
        svg.Path(StarPath(54, 48, 7, 3, 4), Paint.Solid(Palette.White));
    }

    private static void Helmet(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(16, 70).Q(14, 18, 48, 16).Q(82, 18, 80, 70).Z(), Metal(svg));
        // The band spans y = 64 to 78 and hides the dome's straight lower edge at 70.
        svg.Rect(12, 64, 72, 14, 5, Outlined(Palette.Gold, 3));
        svg.Rect(44, 30, 8, 36, 3, Paint.Solid("#9aa6b8"));
        svg.Path(new PathBuilder().M(48, 16).Q(60, 0, 78, 6).Q(64, 10, 56, 20).Z(), Outlined(Palette.ButtonRed, 3));
    }

    private static void Armour(SvgCanvas svg)
    {
        // The outline is symmetrical about x = 48: a point at x has its partner at 96 - x, as with
        // 22 and 74. Moving one side means moving the other.
        svg.Path(new PathBuilder().M(22, 16).L(36, 10).Q(48, 22, 60, 10).L(74, 16).L(86, 38).L(74, 44).L(72, 86).L(24, 86).L(22, 44).L(10, 38).Z(), Metal(svg));
        svg.Path(new PathBuilder().M(36, 30).L(60, 30).L(56, 62).L(48, 70).L(40, 62).Z(), Outlined(Palette.Gold, 3));
    }

    private static void Boots(SvgCanvas svg)
    {
        // Both boots point right. The first one's toe ends at 14 + 34 = 48, exactly where the
        // second begins.
        foreach (var x in new[] { 14.0, 48 })
        {
            svg.Path(new PathBuilder().M(x, 14).L(x + 22, 14).L(x + 22, 66).L(x + 34, 72).L(x + 34, 84).L(x, 84).Z(), Outlined(svg.LinearGradient("#c98a5a", "#7a4e2e"), 3.5));
            svg.Rect(x - 2, 14, 26, 10, 3, Outlined(Palette.Gold, 3));
        }
    }

    private static void Necklace(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(18, 14).Q(18, 58, 48, 62).Q(78, 58, 78, 14), new Paint("none", Palette.Outline, 8));
        svg.Path(new PathBuilder().M(18, 14).Q(18, 58, 48, 62).Q(78, 58, 78, 14), new Paint("none", Palette.Gold, 4));
        // Its top at y = 54 covers the lowest point of the chain at 62, so the gem seems to hang
        // from it.
        GemStone(svg, 48, 70, 16, "#ff9ab0", "#d6283a");
    }

    private static void Ring(SvgCanvas svg)
    {
        // A fill of none keeps the hole open, so whatever lies behind the icon shows through the
        // ring.
        svg.Circle(48, 58, 26, new Paint("none", Palette.Outline, 14));
        svg.Circle(48, 58, 26, new Paint("none", Palette.Gold, 7));
        GemStone(svg, 48, 28, 18);
    }

    private static void Cape(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(30, 12).L(66, 12).Q(74, 50, 86, 86).Q(66, 78, 48, 88).Q(30, 78, 10, 86).Q(22, 50, 30, 12).Z(), Outlined(svg.LinearGradient("#ff7a6a", "#c0313a")));
        svg.Rect(26, 8, 44, 10, 4, Outlined(Palette.Gold, 3));
    }

    private static void Belt(SvgCanvas svg)
    {
        svg.Rect(6, 36, 84, 24, 8, Outlined(svg.LinearGradient("#c98a5a", "#7a4e2e")));
        svg.Rect(34, 28, 28, 40, 6, Outlined(Palette.Gold, 4));
        // Uses the darker colour of the strap's gradient, so the buckle looks open with the strap
        // behind it.
        svg.Rect(42, 36, 12, 24, 3, Outlined("#7a4e2e", 3));
    }

    private static void Greaves(SvgCanvas svg)
    {
        foreach (var x in new[] { 16.0, 52 })
        {
            // The legs narrow by 4 on either side towards the foot. With x = 16 and 52 they cover
            // 16 to 44 and 52 to 80, mirrored about the canvas centre.
            svg.Path(new PathBuilder().M(x, 10).L(x + 28, 10).L(x + 24, 86).L(x + 4, 86).Z(), Metal(svg));
            svg.Ellipse(x + 14, 40, 10, 8, Outlined(Palette.Gold, 3));
        }
    }
}
