/*
 * Draws the shop item pictures and two common icons as 96 by 96 SVG text. Pieces pairs each output
 * path with a drawing action, and Icon wraps that action in a delegate that draws on a new canvas
 * when called. Potion and Scroll each serve two items through their parameters, so a change to
 * either shows up in both.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>Shop items (morale potions, recruiting orders) and the score and equipment-box icons.</summary>
public sealed class ItemFamily : IArtFamily
{
    private const int Size = 96;

    public IEnumerable<ArtPiece> Pieces()
    {
        yield return Icon("icon_item/item_1", svg => Potion(svg, big: false));
        yield return Icon("icon_item/item_2", svg => Potion(svg, big: true));
        yield return Icon("icon_item/item_3", svg => Scroll(svg, Palette.Cream, "#d6283a"));
        yield return Icon("icon_item/item_4", svg => Scroll(svg, "#ffe27a", Palette.Magic));
        yield return Icon("icon_common/jifen", Medal);
        yield return Icon("icon_common/baoxiang", svg => Chest(svg, 12, 28, 72, 56, Palette.Wood, Palette.Gold));
    }

    private static ArtPiece Icon(string path, Action<SvgCanvas> draw) => new(path, () =>
    {
        var svg = new SvgCanvas(Size, Size);
        draw(svg);
        return svg.ToSvg();
    });

    private static void Potion(SvgCanvas svg, bool big)
    {
        // Radius and centre move together so both bottles stand near the bottom edge: 58 + 32 = 90
        // for the big one, 62 + 25 = 87 for the small one.
        var r = big ? 32 : 25;
        var cy = big ? 58 : 62;
        if (big)
        {
            svg.Circle(48, cy, r + 10, Paint.Solid("#ff8aa0") with { Opacity = 0.3 });
        }

        // The neck ends at cy - r, the top of the bulb, and is painted before it so that the
        // bulb's outline closes the joint.
        svg.Rect(40, cy - r - 22, 16, 22, 4, Outlined("#dfe9f5", 3.5));
        svg.Rect(37, cy - r - 30, 22, 10, 4, Outlined(Palette.Wood, 3.5));
        svg.Circle(48, cy, r, Outlined("#e8f4ff"));
        // The liquid keeps 4 away from the glass at the sides. Its arc spans the full diameter, so
        // it is a half circle: with r = 32 it runs from x = 76 back to 20 and is lowest at y = 88.
        svg.Path(new PathBuilder().M(48 - r + 4, cy + 2).Q(48, cy - 8, 48 + r - 4, cy + 2).A(r - 4, r - 4, false, true, 48 - r + 4, cy + 2).Z(), Paint.Solid("#ff4a6a"));
        Heart(svg, 48, cy + 6, big ? 12 : 9, "#ffe0e8");
        Gloss(svg, 48 - r * 0.45, cy - r * 0.45, r * 0.25, r * 0.12);
    }

    private static void Scroll(SvgCanvas svg, string paper, string seal)
    {
        svg.Rect(22, 18, 52, 62, 4, Outlined(paper));
        svg.Rect(14, 12, 68, 12, 6, Outlined(Colour.Darker(paper, 0.15)));
        svg.Rect(14, 74, 68, 12, 6, Outlined(Colour.Darker(paper, 0.15)));
        // The lines fall at y = 32, 41 and 50, which ends them just above the seal, whose top is
        // at 51.
        for (var i = 0; i < 3; i++)
        {
            svg.Line(30, 32 + i * 9, 66, 32 + i * 9, "#b0a08a", 3);
        }

        svg.Circle(60, 64, 13, Outlined(seal, 3));
        svg.Ellipse(60, 67, 5, 4, Paint.Solid(Palette.White));
        foreach (var (x, y) in new[] { (53.0, 60.0), (57, 56), (63, 56), (67, 60) })
        {
            svg.Circle(x, y, 2.3, Paint.Solid(Palette.White));
        }
    }

    private static void Medal(SvgCanvas svg)
    {
        svg.Polygon(Outlined(Palette.ButtonBlue, 3.5), (30, 6), (46, 6), (56, 42), (40, 42));
        // The red ribbon mirrors the blue one about x = 48 and crosses over it. Both end at y =
        // 42, where the disc, with its top at 34, covers them.
        svg.Polygon(Outlined(Palette.ButtonRed, 3.5), (66, 6), (50, 6), (40, 42), (56, 42));
        svg.Circle(48, 62, 28, Outlined(svg.LinearGradient("#ffe27a", Palette.GoldDark)));
        svg.Circle(48, 62, 20, new Paint("none", Palette.GoldDark, 3));
        Star(svg, 48, 62, 14, Palette.White, 2.5);
    }
}
