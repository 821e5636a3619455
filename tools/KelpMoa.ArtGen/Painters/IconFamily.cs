/*
 * Draws the 96 by 96 icons listed in Pieces as SVG text. Pieces yields one ArtPiece per path,
 * lazily, and Icon wraps a drawing action in a delegate that opens a new canvas, runs the action
 * and returns the SVG, so the drawing waits until that delegate is called. Common figures such as
 * coins, hearts and chests come from Shapes, and Badge supplies the button disc behind the check,
 * cross, exp and merge icons. Order inside a drawing matters, because later shapes cover earlier
 * ones.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>Counters and rewards of the top bar and the event dialogs: gold, gems, morale, dice, box, score.</summary>
public sealed class IconFamily : IArtFamily
{
    /// <summary>
    /// The drawings use literal coordinates laid out for this square, with the middle at 48, so a
    /// new value here would not rescale them.
    /// </summary>
    private const int Size = 96;

    public IEnumerable<ArtPiece> Pieces()
    {
        yield return Icon("icons/gold", svg => Coin(svg, 48, 50, 38));
        yield return Icon("icons/gold_pile", GoldPile);
        yield return Icon("icons/gem", svg => GemStone(svg, 48, 50, 38));
        yield return Icon("icons/morale", svg => Heart(svg, 48, 52, 34, Palette.Morale));
        yield return Icon("icons/morale_down", MoraleDown);
        yield return Icon("icons/remote_die", RemoteDie);
        yield return Icon("icons/box", svg => Chest(svg, 12, 26, 72, 56, Palette.Wood, Palette.Gold));
        yield return Icon("icons/box_open", svg => Chest(svg, 12, 30, 72, 54, Palette.Wood, Palette.Gold, open: true));
        yield return Icon("icons/score", Score);
        yield return Icon("icons/exp", Exp);
        yield return Icon("icons/soldier_slot", SoldierSlot);
        yield return Icon("icons/power", Power);
        yield return Icon("icons/star", svg => Star(svg, 48, 50, 38));
        // Takes the same centre and the same 38 as icons/star, so full and empty stars line up
        // when shown in one row.
        yield return Icon("icons/star_empty", svg => svg.Path(StarPath(48, 50, 38, 18), new Paint("#6d6479", Palette.Outline, 4)));
        yield return Icon("icons/lock", Lock);
        // The fill is none because SVG fills an open path as if it were closed, which would turn
        // the tick into a triangle.
        yield return Icon("icons/check", svg => Badge(svg, Palette.ButtonGreen, b => b.Path(new PathBuilder().M(30, 50).L(43, 63).L(67, 35), new Paint("none", Palette.White, 9))));
        yield return Icon("icons/cross", svg => Badge(svg, Palette.ButtonRed, b =>
        {
            b.Line(34, 34, 62, 62, Palette.White, 9);
            b.Line(62, 34, 34, 62, Palette.White, 9);
        }));
        yield return Icon("icons/red_dot", svg => svg.Circle(48, 48, 30, Outlined(svg.LinearGradient("#ff8b7c", "#e8322a"), 5)));
        yield return Icon("icons/merge", Merge);
        yield return Icon("icons/discount", Discount);
    }

    /// <summary>
    /// Each call of the delegate starts a new canvas, so shapes of one icon cannot end up in
    /// another.
    /// </summary>
    private static ArtPiece Icon(string path, Action<SvgCanvas> draw) => new(path, () =>
    {
        var svg = new SvgCanvas(Size, Size);
        draw(svg);
        return svg.ToSvg();
    });

    /// <summary>A round coloured badge with white content, for marks and buttons.</summary>
    private static void Badge(SvgCanvas svg, string colour, Action<SvgCanvas> content)
    {
        // The darker disc lies 4 lower than the face and must come first: it reaches y = 90
        // against the face's 86, which leaves a rim at the bottom.
        svg.Circle(48, 50, 40, Paint.Solid(Colour.Darker(colour, 0.3)));
        svg.Circle(48, 46, 40, Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.25), colour), 4));
        content(svg);
        // The highlight goes on after the content, so it lies over the mark as well as the disc.
        Gloss(svg, 32, 24, 14, 6);
    }

    private static void GoldPile(SvgCanvas svg)
    {
        Coin(svg, 30, 62, 24);
        Coin(svg, 66, 62, 24);
        // Painted last so that the top coin overlaps the two below it.
        Coin(svg, 48, 36, 26);
    }

    private static void MoraleDown(SvgCanvas svg)
    {
        Heart(svg, 44, 48, 32, "#9a8fb0");
        svg.Path(new PathBuilder().M(40, 22).L(50, 44).L(38, 56).L(48, 78), new Paint("none", Palette.Outline, 5));
        // The second M lifts the pen, so shaft and arrowhead are separate strokes of one path.
        svg.Path(new PathBuilder().M(70, 54).L(70, 86).M(60, 76).L(70, 88).L(80, 76), new Paint("none", Palette.ButtonRed, 7));
    }

    private static void RemoteDie(SvgCanvas svg)
    {
        DieFace(svg, 18, 30, 56, 6, "#ffe9a8");
        svg.Line(62, 28, 76, 12, Palette.Outline, 5);
        // The knob comes after the line and covers its far end at 76, 12.
        svg.Circle(78, 10, 7, Outlined(Palette.ButtonRed, 3));
        svg.Path(new PathBuilder().M(6, 22).Q(14, 10, 26, 8), new Paint("none", Palette.ButtonBlue, 4));
        svg.Path(new PathBuilder().M(6, 34).Q(16, 14, 36, 12), new Paint("none", Palette.ButtonBlue, 4) with { Opacity = 0.6 });
    }

    private static void Score(SvgCanvas svg)
    {
        // The bowl does not reach its control point at y = 66: the curve is lowest at (42 + 2 * 66
        // + 42) / 4 = 54, just above the stem, which starts at 56.
        svg.Path(new PathBuilder().M(24, 14).L(72, 14).L(70, 42).Q(48, 66, 26, 42).Z(), Outlined(svg.LinearGradient("#ffe27a", Palette.GoldDark)));
        svg.Path(new PathBuilder().M(24, 20).Q(6, 22, 14, 38).Q(20, 46, 30, 44), new Paint("none", Palette.Outline, 4));
        // Mirror of the left handle about x = 48: each x becomes 96 - x, for example 6 becomes 90.
        svg.Path(new PathBuilder().M(72, 20).Q(90, 22, 82, 38).Q(76, 46, 66, 44), new Paint("none", Palette.Outline, 4));
        svg.Rect(42, 56, 12, 14, 2, Outlined(Palette.GoldDark));
        svg.Rect(28, 70, 40, 14, 4, Outlined("#b0643a"));
        Star(svg, 48, 32, 11, Palette.White, 2);
    }

    private static void Exp(SvgCanvas svg)
    {
        Badge(svg, "#7a6cff", b => b.Path(StarPath(48, 48, 24, 11, 4), Paint.Solid(Palette.White)));
    }

    private static void SoldierSlot(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(48, 8).L(84, 22).Q(84, 68, 48, 88).Q(12, 68, 12, 22).Z(), Outlined(svg.LinearGradient("#8fd0ff", Palette.ButtonBlue)));
        svg.Circle(48, 38, 11, Paint.Solid(Palette.White));
        svg.Path(new PathBuilder().M(30, 70).Q(30, 52, 48, 52).Q(66, 52, 66, 70).Z(), Paint.Solid(Palette.White));
        svg.Circle(74, 74, 14, Outlined(Palette.ButtonGreen, 3));
        svg.Line(74, 66, 74, 82, Palette.White, 4);
        svg.Line(66, 74, 82, 74, Palette.White, 4);
    }

    private static void Power(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(56, 6).L(20, 54).L(44, 54).L(36, 90).L(76, 38).L(52, 38).Z(), Outlined(svg.LinearGradient("#fff17a", "#ff9a1f")));
    }

    private static void Lock(SvgCanvas svg)
    {
        // The arc from x = 30 to 66 spans its full diameter of 36, so it is a half circle with its
        // top at y = 14. The same path is stroked twice, and 12 under 6 leaves a dark rim of 3 on
        // each side.
        svg.Path(new PathBuilder().M(30, 44).L(30, 32).A(18, 18, false, true, 66, 32).L(66, 44), new Paint("none", Palette.Outline, 12));
        svg.Path(new PathBuilder().M(30, 44).L(30, 32).A(18, 18, false, true, 66, 32).L(66, 44), new Paint("none", Palette.Steel, 6));
        // The body starts at y = 42 and so hides the shackle's ends at 44.
        svg.Rect(20, 42, 56, 42, 8, Outlined(svg.LinearGradient("#ffd86b", Palette.GoldDark)));
        svg.Circle(48, 60, 6, Paint.Solid(Palette.Outline));
        svg.Rect(45, 62, 6, 12, 2, Paint.Solid(Palette.Outline));
    }

    private static void Merge(SvgCanvas svg)
    {
        Badge(svg, Palette.ButtonOrange, b =>
        {
            b.Path(new PathBuilder().M(48, 20).L(70, 46).L(58, 46).L(58, 72).L(38, 72).L(38, 46).L(26, 46).Z(), Paint.Solid(Palette.White));
        });
    }

    private static void Discount(SvgCanvas svg)
    {
        svg.Path(StarPath(48, 48, 44, 36, 12), Outlined(svg.LinearGradient("#ff8a6a", "#e8322a")));
        // Two dots and a slash form a percent sign without any text, so no font is needed.
        svg.Circle(36, 36, 7, Paint.Solid(Palette.White));
        svg.Circle(60, 60, 7, Paint.Solid(Palette.White));
        svg.Line(62, 30, 34, 66, Palette.White, 6);
    }
}
