/*
 * Turns the nineteen map cell kinds into square SVG icons. Pieces pairs a kind number with a tile
 * colour and a painter method, and Cell wraps the pair in an ArtPiece whose delegate makes a fresh
 * canvas, lays the round tile, runs the painter over it and returns the SVG text. Painters share
 * no state: they write to the canvas they are given, in absolute coordinates around (64, 64).
 * Later shapes cover earlier ones, so the order of calls is the stacking order. Coins, hearts,
 * chests and die faces come from Shapes through the static using.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// The icon of a map cell, one per event kind: a round tile whose colour tells reward (green), obstacle
/// (red) or special (purple) at a glance, with the event's picture on it.
/// </summary>
public sealed class CellIconFamily : IArtFamily
{
    /// <summary>
    /// Sets the canvas only. The painters use fixed coordinates around (64, 64), so changing this
    /// value alone would crop or offset the pictures, not scale them.
    /// </summary>
    private const int Size = 128;
    private const string Reward = "#7fd86a";
    private const string Danger = "#ff7a66";
    private const string Special = "#b98cff";
    /// <summary>
    /// A fourth tile colour beside the three in the class summary, used by kinds 1, 2 and 15.
    /// </summary>
    private const string Trade = "#ffc25a";

    /// <summary>Cell kinds 1..19 of every stage, in the order of their "dige" rows.</summary>
    public IEnumerable<ArtPiece> Pieces()
    {
        // The number goes into the output name, so Cell(1, ...) becomes icon_dige/dige_1. Moving a
        // row changes nothing but the order of enumeration, while changing its number renames the
        // icon.
        yield return Cell(1, Trade, Shop);
        yield return Cell(2, Trade, Market);
        yield return Cell(3, Danger, Fight);
        yield return Cell(4, Danger, Elite);
        // Takes its own deeper red instead of Danger, so a change to that constant does not reach
        // this tile.
        yield return Cell(5, "#e0475a", Boss);
        yield return Cell(6, Reward, Campfire);
        yield return Cell(7, Reward, GoldPile);
        yield return Cell(8, Danger, Trap);
        yield return Cell(9, Special, Wheel);
        // Chest needs more than a canvas, so a lambda supplies the rest. The two chests differ in
        // size but share a middle: 22 + 84 / 2 and 34 + 60 / 2 both give 64.
        yield return Cell(10, Special, svg => Chest(svg, 22, 34, 84, 66, "#c0703a", Palette.Gold));
        yield return Cell(11, Reward, svg => Chest(svg, 34, 46, 60, 48, Palette.Wood, Palette.Steel));
        yield return Cell(12, Special, Tarot);
        yield return Cell(13, Reward, GiftBox);
        yield return Cell(14, Special, Magician);
        yield return Cell(15, Trade, DiceGold);
        yield return Cell(16, Reward, DiceMorale);
        yield return Cell(17, Reward, RemoteDice);
        yield return Cell(18, Reward, NoticeBoard);
        yield return Cell(19, Danger, Thief);
    }

    /// <summary>
    /// The picture must come after the tile layers or they would cover it. Nothing clips it to the
    /// disc, so a painter has to keep its own shapes inside the tile.
    /// </summary>
    private static ArtPiece Cell(int kind, string tile, Action<SvgCanvas> picture) => new($"icon_dige/dige_{kind}", () =>
    {
        var svg = new SvgCanvas(Size, Size);
        // Same radius as the tile but 4 lower, so it shows only as a dark crescent at the bottom.
        // It ends at 68 + 58 = 126, just inside the canvas.
        svg.Circle(64, 68, 58, Paint.Solid(Colour.Darker(tile, 0.35)));
        svg.Circle(64, 64, 58, Outlined(svg.RadialGradient(Colour.Lighter(tile, 0.45), tile), 5));
        svg.Circle(64, 64, 50, new Paint("none", Palette.White, 3) with { Opacity = 0.5 });
        picture(svg);
        return svg.ToSvg();
    });

    private static void Shop(SvgCanvas svg)
    {
        svg.Rect(30, 56, 68, 44, 6, Outlined("#fff3dc"));
        svg.Rect(52, 72, 24, 28, 4, Outlined(Palette.Wood));
        // Drawn after the wall so that the awning hides the wall's top edge.
        svg.Path(new PathBuilder().M(24, 58).L(32, 30).L(96, 30).L(104, 58).Z(), Outlined("#ff6a5a"));
        for (var i = 0; i < 4; i++)
        {
            // Stripes start at x = 36, 52, 68 and 84 and are 8 wide, so the last ends at 92,
            // inside the awning's narrow top edge (32 to 96).
            svg.Rect(36 + i * 16, 30, 8, 28, 0, Paint.Solid(Palette.White) with { Opacity = 0.8 });
        }

        Coin(svg, 92, 92, 14);
    }

    private static void Market(SvgCanvas svg)
    {
        svg.Rect(26, 66, 76, 28, 6, Outlined(Palette.Wood));
        svg.Circle(42, 98, 11, Outlined("#8a5a3c", 3));
        svg.Circle(86, 98, 11, Outlined("#8a5a3c", 3));
        svg.Circle(42, 98, 3, Paint.Solid(Palette.Outline));
        svg.Circle(86, 98, 3, Paint.Solid(Palette.Outline));
        svg.Line(32, 66, 32, 36, Palette.Outline, 5);
        svg.Line(96, 66, 96, 36, Palette.Outline, 5);
        // The lower curve is the upper one moved down by 8, which keeps the canopy equally thick.
        // A quadratic curve reaches only halfway to its control point, so the crest is at y = 31,
        // not 22.
        svg.Path(new PathBuilder().M(22, 40).Q(64, 22, 106, 40).L(106, 48).Q(64, 30, 22, 48).Z(), Outlined(Palette.ButtonBlue));
        svg.Circle(46, 62, 9, Outlined("#ff6a5a", 3));
        svg.Circle(64, 60, 9, Outlined(Palette.Leaf, 3));
        svg.Circle(82, 62, 9, Outlined(Palette.Gold, 3));
    }

    /// <summary>
    /// Draws the sword upright and then turns it about the tile's centre; a positive angle turns it
    /// clockwise. Tip (y = 18) and grip end (y = 112) lie 46 and 48 from that pivot, so the sword
    /// stays on the tile at any angle.
    /// </summary>
    private static void Sword(SvgCanvas svg, double angle, string blade)
    {
        svg.Group($"rotate({angle} 64 64)", s =>
        {
            s.Path(new PathBuilder().M(60, 90).L(60, 28).L(64, 18).L(68, 28).L(68, 90).Z(), Outlined(blade));
            s.Rect(48, 88, 32, 8, 3, Outlined(Palette.Gold));
            s.Rect(60, 96, 8, 16, 3, Outlined(Palette.Wood));
        });
    }

    internal static void Fight(SvgCanvas svg)
    {
        Sword(svg, -40, Palette.Steel);
        Sword(svg, 40, Palette.Steel);
    }

    private static void Elite(SvgCanvas svg)
    {
        Sword(svg, -40, "#ffd257");
        Sword(svg, 40, "#ffd257");
        // At 40 degrees the sword tips land near (34, 29) and (94, 29), which leaves room for the
        // skull between the blades.
        svg.Circle(64, 34, 16, Outlined(Palette.Cream, 3));
        svg.Rect(56, 42, 16, 10, 3, Outlined(Palette.Cream, 3));
        svg.Circle(58, 33, 4.5, Paint.Solid(Palette.Outline));
        svg.Circle(70, 33, 4.5, Paint.Solid(Palette.Outline));
    }

    private static void Boss(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(30, 66).Q(28, 26, 64, 24).Q(100, 26, 98, 66).Q(98, 86, 84, 90).L(84, 104).L(44, 104).L(44, 90).Q(30, 86, 30, 66).Z(), Outlined("#fff3dc"));
        svg.Ellipse(50, 66, 11, 12, Paint.Solid(Palette.Outline));
        svg.Ellipse(78, 66, 11, 12, Paint.Solid(Palette.Outline));
        svg.Path(new PathBuilder().M(64, 78).L(58, 88).L(70, 88).Z(), Paint.Solid(Palette.Outline));
        // Tooth gaps at x = 52, 64 and 76 divide the jaw, which runs from 44 to 84.
        for (var i = 0; i < 3; i++)
        {
            svg.Line(52 + i * 12, 96, 52 + i * 12, 104, Palette.Outline, 3);
        }

        // Comes last because the crown's base at y = 34 has to hide the top of the skull, which
        // reaches up to 24.
        svg.Path(new PathBuilder().M(34, 34).L(38, 12).L(52, 26).L(64, 8).L(76, 26).L(90, 12).L(94, 34).Z(), Outlined(Palette.Gold));
    }

    internal static void GoldPile(SvgCanvas svg)
    {
        Coin(svg, 44, 80, 22);
        Coin(svg, 84, 80, 22);
        // The upper coin goes last so that it overlaps the two beneath it.
        Coin(svg, 64, 52, 24);
    }

    private static void RemoteDice(SvgCanvas svg)
    {
        DieFace(svg, 30, 44, 48, 5, "#ffe9a8");
        DieFace(svg, 58, 60, 42, 3);
        svg.Line(84, 48, 98, 28, Palette.Outline, 5);
        // Covers the end of the aerial at (98, 28), so the line needs no cap of its own.
        svg.Circle(100, 26, 7, Outlined(Palette.ButtonRed, 3));
    }

    internal static void GiftBox(SvgCanvas svg)
    {
        svg.Rect(34, 56, 60, 46, 6, Outlined("#ff8fb3"));
        svg.Rect(30, 46, 68, 16, 5, Outlined("#ff6a9a"));
        // Runs from the lid's top at 46 to the box's bottom at 102, so it must follow both and
        // change with their heights.
        svg.Rect(58, 46, 12, 56, 0, Outlined(Palette.Gold, 3));
        svg.Ellipse(52, 40, 13, 8, Outlined(Palette.Gold, 3), 25);
        svg.Ellipse(76, 40, 13, 8, Outlined(Palette.Gold, 3), -25);
        svg.Path(StarPath(98, 30, 9, 4), Paint.Solid(Palette.White));
    }

    private static void Tarot(SvgCanvas svg)
    {
        svg.Rect(30, 30, 44, 68, 6, Outlined("#6a52c9"));
        // Only the front card is tilted. Its shapes go through s, the canvas handed to the group's
        // callback, so that the rotation applies to them.
        svg.Group("rotate(14 74 64)", s =>
        {
            s.Rect(52, 26, 46, 72, 6, Outlined(s.LinearGradient("#8b6dff", "#4b33a8")));
            s.Rect(58, 32, 34, 60, 4, new Paint("none", Palette.Gold, 3));
            s.Path(StarPath(75, 56, 12, 5), Paint.Solid(Palette.Gold));
            s.Circle(75, 78, 4, Paint.Solid(Palette.Gold));
        });
    }

    internal static void Magician(SvgCanvas svg)
    {
        svg.Ellipse(64, 86, 38, 10, Outlined("#4b33a8"));
        // Drawn over the brim, hiding its middle so that the hat seems to stand in it.
        svg.Path(new PathBuilder().M(40, 84).L(46, 36).Q(64, 28, 82, 36).L(88, 84).Z(), Outlined("#5b43c0"));
        svg.Rect(44, 70, 40, 10, 0, Paint.Solid(Palette.ButtonRed));
        svg.Line(84, 46, 104, 26, Palette.Outline, 6);
        svg.Line(100, 30, 104, 26, Palette.White, 5);
        svg.Path(StarPath(34, 32, 9, 4), Paint.Solid(Palette.Gold));
        svg.Path(StarPath(100, 60, 7, 3), Paint.Solid(Palette.Gold));
    }

    private static void DiceGold(SvgCanvas svg)
    {
        DieFace(svg, 24, 34, 50, 4);
        // The coin overlaps the die's lower right corner; DiceMorale puts its heart at the same
        // spot, so the two icons match.
        Coin(svg, 86, 80, 22);
    }

    private static void DiceMorale(SvgCanvas svg)
    {
        DieFace(svg, 24, 34, 50, 2);
        Heart(svg, 86, 80, 20, Palette.Morale);
    }

    private static void Campfire(SvgCanvas svg)
    {
        // A line has no outline of its own, so a 14-wide dark line goes under an 8-wide coloured
        // one, leaving a border of 3 on either side. Finishing one log before starting the other
        // makes the second lie on top.
        svg.Line(36, 100, 92, 84, Palette.Outline, 14);
        svg.Line(36, 100, 92, 84, Palette.Wood, 8);
        svg.Line(36, 84, 92, 100, Palette.Outline, 14);
        svg.Line(36, 84, 92, 100, "#8a5a3c", 8);
        svg.Path(new PathBuilder().M(64, 24).Q(92, 52, 84, 76).Q(78, 92, 64, 92).Q(44, 92, 42, 74).Q(40, 56, 54, 44).Q(54, 60, 62, 62).Q(56, 40, 64, 24).Z(), Outlined(svg.LinearGradient("#ffe25a", "#ff6a2a")));
        svg.Path(new PathBuilder().M(64, 56).Q(76, 70, 72, 82).Q(64, 90, 56, 82).Q(54, 70, 64, 56).Z(), Paint.Solid("#fff6b0"));
        Heart(svg, 98, 36, 11, Palette.Morale);
    }

    private static void Trap(SvgCanvas svg)
    {
        svg.Ellipse(64, 92, 40, 12, Outlined("#8a8194"));
        // One set of formulas draws both jaws: side mirrors x about 64, and the two curves meet at
        // (64, 46).
        foreach (var side in new[] { -1, 1 })
        {
            var path = new PathBuilder().M(64 + side * 38, 90).Q(64 + side * 40, 50, 64, 46);
            svg.Path(path, new Paint("none", Palette.Outline, 10));
            svg.Path(path, new Paint("none", Palette.Steel, 5));
            for (var i = 0; i < 4; i++)
            {
                // Teeth step outwards by 8 and down by 6 to follow the jaw. For side = 1 they
                // stand at x = 74, 82, 90 and 98, with tips at y = 46, 52, 58 and 64.
                var x = 64 + side * (10 + i * 8);
                svg.Polygon(Outlined(Palette.White, 2), (x - 3, 56 + i * 6), (x, 46 + i * 6), (x + 3, 56 + i * 6));
            }
        }

        svg.Circle(64, 92, 7, Outlined(Palette.ButtonRed, 3));
    }

    internal static void Wheel(SvgCanvas svg)
    {
        // Drawn before the disc, which hides the post down to y = 92 and leaves only its foot in
        // view.
        svg.Rect(58, 70, 12, 36, 3, Outlined(Palette.Wood, 3));
        svg.Circle(64, 58, 34, Outlined(Palette.Cream));
        string[] slices = [Palette.ButtonRed, Palette.Gold, Palette.ButtonGreen, Palette.ButtonBlue, Palette.Magic, Palette.ButtonOrange];
        // The count must equal the length of slices, since i indexes that array.
        for (var i = 0; i < 6; i++)
        {
            // Slices span 60 degrees and run clockwise, because y grows downwards: slice 0 goes
            // from (94, 58) to about (79, 84). Radius 30 inside the disc's 34 leaves a cream rim.
            var a1 = Math.PI * 2 * i / 6;
            var a2 = Math.PI * 2 * (i + 1) / 6;
            svg.Path(new PathBuilder().M(64, 58).L(64 + 30 * Math.Cos(a1), 58 + 30 * Math.Sin(a1)).A(30, 30, false, true, 64 + 30 * Math.Cos(a2), 58 + 30 * Math.Sin(a2)).Z(), Paint.Solid(slices[i]));
        }

        svg.Circle(64, 58, 7, Outlined(Palette.Gold, 3));
        // The pointer's tip at y = 32 reaches past the slices' top edge at 28, so it must be drawn
        // after them.
        svg.Polygon(Outlined(Palette.White, 3), (56, 18), (72, 18), (64, 32));
    }

    private static void NoticeBoard(SvgCanvas svg)
    {
        svg.Rect(40, 70, 8, 40, 2, Outlined(Palette.Wood, 3));
        svg.Rect(80, 70, 8, 40, 2, Outlined(Palette.Wood, 3));
        svg.Rect(26, 26, 76, 56, 6, Outlined("#c98a5a"));
        svg.Rect(36, 32, 56, 44, 3, Outlined(Palette.Cream, 3));
        svg.Ellipse(64, 60, 10, 9, Paint.Solid("#d6283a"));
        // Four toes above the pad, mirrored about x = 64. The doubles in the first pair make the
        // array's element type (double, double), to which the whole-number pairs convert.
        foreach (var (x, y) in new[] { (52.0, 46.0), (60, 41), (68, 41), (76, 46) })
        {
            svg.Circle(x, y, 4.5, Paint.Solid("#d6283a"));
        }

        svg.Circle(100, 30, 12, Outlined(Palette.ButtonGreen, 3));
        svg.Line(100, 23, 100, 37, Palette.White, 4);
        svg.Line(93, 30, 107, 30, Palette.White, 4);
    }

    private static void Thief(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(70, 60).Q(108, 58, 104, 100).Q(88, 108, 72, 100).Q(66, 80, 70, 60).Z(), Outlined("#c9b48a"));
        svg.Path(new PathBuilder().M(74, 62).Q(86, 50, 98, 58), new Paint("none", Palette.Outline, 4));
        svg.Path(StarPath(88, 84, 9, 4), Paint.Solid(Palette.GoldDark));
        // The head comes after the sack and overlaps its left edge, so the sack appears to hang
        // behind the shoulder.
        svg.Circle(54, 62, 30, Outlined("#6d6479"));
        svg.Rect(26, 50, 56, 16, 7, Paint.Solid(Palette.Outline));
        svg.Circle(44, 58, 4, Paint.Solid(Palette.White));
        svg.Circle(64, 58, 4, Paint.Solid(Palette.White));
        svg.Path(new PathBuilder().M(44, 76).Q(54, 82, 64, 76), new Paint("none", Palette.Outline, 3));
    }
}
