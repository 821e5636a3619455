/*
 * Draws the tarot cards by placing small pictures, some local and some borrowed from
 * CellIconFamily and Shapes, on one shared card face. Pieces numbers the pictures by their place
 * in an array, and Card builds the frame, shrinks the picture into it and adds the corner stars.
 * The pictures are laid out around (64, 64) and do not depend on the card's size.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>The ten tarot cards: a violet card with a gold border and the picture of the cell it draws.</summary>
public sealed class TarotFamily : IArtFamily
{
    private const int Width = 96;
    private const int Height = 144;

    public IEnumerable<ArtPiece> Pieces()
    {
        // The order is the numbering: the first entry becomes taluopai_1 and the last taluopai_10,
        // so moving an entry changes which file shows it.
        Action<SvgCanvas>[] pictures =
        [
            CellIconFamily.Fight, Sun, svg => Chest(svg, 30, 40, 68, 54, "#c0703a", Palette.Gold), CellIconFamily.Wheel, MoonStar,
            svg => Coin(svg, 64, 64, 34), CellIconFamily.Magician, svg => DieFace(svg, 34, 34, 60, 5), Banner, CellIconFamily.GiftBox,
        ];
        for (var card = 1; card <= pictures.Length; card++)
        {
            // Read here, not inside the lambda: after the loop card is 11, and index 10 would be
            // out of range.
            var picture = pictures[card - 1];
            yield return new ArtPiece($"icon_tarot/taluopai_{card}", () => Card(picture));
        }
    }

    private static string Card(Action<SvgCanvas> picture)
    {
        var svg = new SvgCanvas(Width, Height);
        svg.Rect(4, 6, 88, 134, 10, Paint.Solid("#2f2158"));
        svg.Rect(4, 4, 88, 134, 10, Outlined(svg.LinearGradient("#8b6dff", "#4b33a8"), 4));
        svg.Rect(11, 11, 74, 120, 6, new Paint("none", Palette.Gold, 3));
        svg.Circle(48, 72, 34, Paint.Solid(Palette.White) with { Opacity = 0.18 });
        // Read from right to left: the picture's centre (64, 64) moves to the origin, is scaled
        // and lands on the card's centre (48, 72). A corner at (0, 0) ends near (8, 32).
        svg.Group("translate(48 72) scale(0.62) translate(-64 -64)", picture);
        foreach (var (x, y) in new[] { (20.0, 20.0), (76, 20), (20, 122), (76, 122) })
        {
            svg.Path(StarPath(x, y, 5, 2, 4), Paint.Solid(Palette.Gold));
        }

        return svg.ToSvg();
    }

    private static void Sun(SvgCanvas svg)
    {
        for (var i = 0; i < 12; i++)
        {
            var a = Math.PI * 2 * i / 12;
            svg.Line(64 + 34 * Math.Cos(a), 64 + 34 * Math.Sin(a), 64 + 50 * Math.Cos(a), 64 + 50 * Math.Sin(a), Palette.Gold, 7);
        }

        svg.Circle(64, 64, 28, Outlined(svg.RadialGradient("#fff6b0", Palette.ButtonOrange)));
        svg.Circle(54, 60, 3.5, Paint.Solid(Palette.Outline));
        svg.Circle(74, 60, 3.5, Paint.Solid(Palette.Outline));
        svg.Path(new PathBuilder().M(54, 72).Q(64, 80, 74, 72), new Paint("none", Palette.Outline, 3));
    }

    private static void MoonStar(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(70, 18).A(44, 44, false, false, 70, 110).A(34, 34, false, true, 70, 18).Z(), Outlined("#fff2a8"));
        svg.Path(StarPath(86, 60, 20, 8), Outlined(Palette.Gold, 3));
        svg.Path(new PathBuilder().M(104, 40).A(24, 24, false, true, 104, 80), new Paint("none", Palette.White, 3) with { Opacity = 0.7 });
    }

    private static void Banner(SvgCanvas svg)
    {
        // The wider dark line goes first and leaves a rim of 2.5 on each side of the wood.
        svg.Line(36, 110, 36, 14, Palette.Outline, 9);
        svg.Line(36, 110, 36, 14, Palette.Wood, 4);
        svg.Circle(36, 14, 7, Outlined(Palette.Gold, 3));
        svg.Path(new PathBuilder().M(40, 22).L(100, 22).L(88, 46).L(100, 70).L(40, 70).Z(), Outlined(Palette.ButtonRed));
        svg.Path(StarPath(66, 46, 12, 5), Paint.Solid(Palette.Gold));
    }
}
