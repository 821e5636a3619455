using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// The icon of a map cell, one per event kind: a round tile whose colour tells reward (green), obstacle
/// (red) or special (purple) at a glance, with the event's picture on it.
/// </summary>
public sealed class CellIconFamily : IArtFamily
{
    private const int Size = 128;
    private const string Reward = "#7fd86a";
    private const string Danger = "#ff7a66";
    private const string Special = "#b98cff";
    private const string Trade = "#ffc25a";

    public IEnumerable<ArtPiece> Pieces()
    {
        yield return Cell("cells/shop", Trade, Shop);
        yield return Cell("cells/market", Trade, Market);
        yield return Cell("cells/fight", Danger, Fight);
        yield return Cell("cells/elite", Danger, Elite);
        yield return Cell("cells/boss", "#e0475a", Boss);
        yield return Cell("cells/morale_up", Reward, svg => Heart(svg, 64, 62, 32, Palette.Morale));
        yield return Cell("cells/morale_down", Danger, MoraleDown);
        yield return Cell("cells/morale_storm", Special, MoraleStorm);
        yield return Cell("cells/gold", Reward, GoldPile);
        yield return Cell("cells/remote_die", Reward, RemoteDice);
        yield return Cell("cells/soldier_limit", Reward, SoldierLimit);
        yield return Cell("cells/big_box", Special, svg => Chest(svg, 22, 34, 84, 66, "#c0703a", Palette.Gold));
        yield return Cell("cells/small_box", Reward, svg => Chest(svg, 34, 46, 60, 48, Palette.Wood, Palette.Steel));
        yield return Cell("cells/gift_box", Reward, GiftBox);
        yield return Cell("cells/tarot", Special, Tarot);
        yield return Cell("cells/magician", Special, Magician);
        yield return Cell("cells/dice_gold", Trade, DiceGold);
        yield return Cell("cells/dice_morale", Reward, DiceMorale);
        yield return Cell("cells/empty", "#c9c2d6", svg => svg.Circle(64, 64, 10, Paint.Solid(Palette.White) with { Opacity = 0.7 }));
    }

    private static ArtPiece Cell(string path, string tile, Action<SvgCanvas> picture) => new(path, () =>
    {
        var svg = new SvgCanvas(Size, Size);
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
        svg.Path(new PathBuilder().M(24, 58).L(32, 30).L(96, 30).L(104, 58).Z(), Outlined("#ff6a5a"));
        for (var i = 0; i < 4; i++)
        {
            svg.Rect(36 + i * 16, 30, 8, 28, 0, Paint.Solid(Palette.White) with { Opacity = 0.8 });
        }

        Coin(svg, 92, 92, 14);
    }

    private static void Market(SvgCanvas svg)
    {
        svg.Rect(26, 66, 76, 32, 6, Outlined(Palette.Wood));
        svg.Line(32, 66, 32, 36, Palette.Outline, 5);
        svg.Line(96, 66, 96, 36, Palette.Outline, 5);
        svg.Path(new PathBuilder().M(22, 40).Q(64, 22, 106, 40).L(106, 48).Q(64, 30, 22, 48).Z(), Outlined(Palette.ButtonBlue));
        svg.Circle(46, 62, 9, Outlined("#ff6a5a", 3));
        svg.Circle(64, 60, 9, Outlined(Palette.Leaf, 3));
        svg.Circle(82, 62, 9, Outlined(Palette.Gold, 3));
    }

    private static void Sword(SvgCanvas svg, double angle, string blade)
    {
        svg.Group($"rotate({angle} 64 64)", s =>
        {
            s.Path(new PathBuilder().M(60, 90).L(60, 28).L(64, 18).L(68, 28).L(68, 90).Z(), Outlined(blade));
            s.Rect(48, 88, 32, 8, 3, Outlined(Palette.Gold));
            s.Rect(60, 96, 8, 16, 3, Outlined(Palette.Wood));
        });
    }

    private static void Fight(SvgCanvas svg)
    {
        Sword(svg, -40, Palette.Steel);
        Sword(svg, 40, Palette.Steel);
    }

    private static void Elite(SvgCanvas svg)
    {
        Sword(svg, -40, "#ffd257");
        Sword(svg, 40, "#ffd257");
        Star(svg, 64, 30, 12);
    }

    private static void Boss(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(30, 66).Q(28, 26, 64, 24).Q(100, 26, 98, 66).Q(98, 86, 84, 90).L(84, 104).L(44, 104).L(44, 90).Q(30, 86, 30, 66).Z(), Outlined("#fff3dc"));
        svg.Ellipse(50, 66, 11, 12, Paint.Solid(Palette.Outline));
        svg.Ellipse(78, 66, 11, 12, Paint.Solid(Palette.Outline));
        svg.Path(new PathBuilder().M(64, 78).L(58, 88).L(70, 88).Z(), Paint.Solid(Palette.Outline));
        for (var i = 0; i < 3; i++)
        {
            svg.Line(52 + i * 12, 96, 52 + i * 12, 104, Palette.Outline, 3);
        }

        svg.Path(new PathBuilder().M(34, 34).L(38, 12).L(52, 26).L(64, 8).L(76, 26).L(90, 12).L(94, 34).Z(), Outlined(Palette.Gold));
    }

    private static void MoraleDown(SvgCanvas svg)
    {
        Heart(svg, 58, 60, 30, "#9a8fb0");
        svg.Path(new PathBuilder().M(54, 34).L(64, 56).L(52, 66).L(62, 88), new Paint("none", Palette.Outline, 5));
        svg.Path(new PathBuilder().M(96, 64).L(96, 100).M(84, 88).L(96, 102).L(108, 88), new Paint("none", "#d6283a", 8));
    }

    private static void MoraleStorm(SvgCanvas svg)
    {
        svg.Ellipse(64, 48, 36, 20, Outlined("#8d86a8"));
        svg.Ellipse(48, 52, 20, 16, Paint.Solid("#a59fbd"));
        svg.Path(new PathBuilder().M(60, 66).L(48, 90).L(62, 88).L(54, 112).L(80, 80).L(66, 82).L(74, 66).Z(), Outlined(Palette.Gold));
        Heart(svg, 92, 92, 13, Palette.Morale);
    }

    private static void GoldPile(SvgCanvas svg)
    {
        Coin(svg, 44, 80, 22);
        Coin(svg, 84, 80, 22);
        Coin(svg, 64, 52, 24);
    }

    private static void RemoteDice(SvgCanvas svg)
    {
        DieFace(svg, 30, 44, 48, 5, "#ffe9a8");
        DieFace(svg, 58, 60, 42, 3);
        svg.Line(84, 48, 98, 28, Palette.Outline, 5);
        svg.Circle(100, 26, 7, Outlined(Palette.ButtonRed, 3));
    }

    private static void SoldierLimit(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(64, 22).L(98, 34).Q(98, 80, 64, 104).Q(30, 80, 30, 34).Z(), Outlined(svg.LinearGradient("#8fd0ff", Palette.ButtonBlue)));
        svg.Path(new PathBuilder().M(64, 38).L(84, 62).L(72, 62).L(72, 84).L(56, 84).L(56, 62).L(44, 62).Z(), Paint.Solid(Palette.White));
    }

    private static void GiftBox(SvgCanvas svg)
    {
        svg.Rect(34, 56, 60, 46, 6, Outlined("#ff8fb3"));
        svg.Rect(30, 46, 68, 16, 5, Outlined("#ff6a9a"));
        svg.Rect(58, 46, 12, 56, 0, Outlined(Palette.Gold, 3));
        svg.Ellipse(52, 40, 13, 8, Outlined(Palette.Gold, 3), 25);
        svg.Ellipse(76, 40, 13, 8, Outlined(Palette.Gold, 3), -25);
        svg.Path(StarPath(98, 30, 9, 4), Paint.Solid(Palette.White));
    }

    private static void Tarot(SvgCanvas svg)
    {
        svg.Rect(30, 30, 44, 68, 6, Outlined("#6a52c9"));
        svg.Group("rotate(14 74 64)", s =>
        {
            s.Rect(52, 26, 46, 72, 6, Outlined(s.LinearGradient("#8b6dff", "#4b33a8")));
            s.Rect(58, 32, 34, 60, 4, new Paint("none", Palette.Gold, 3));
            s.Path(StarPath(75, 56, 12, 5), Paint.Solid(Palette.Gold));
            s.Circle(75, 78, 4, Paint.Solid(Palette.Gold));
        });
    }

    private static void Magician(SvgCanvas svg)
    {
        svg.Ellipse(64, 86, 38, 10, Outlined("#4b33a8"));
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
        Coin(svg, 86, 80, 22);
    }

    private static void DiceMorale(SvgCanvas svg)
    {
        DieFace(svg, 24, 34, 50, 2);
        Heart(svg, 86, 80, 20, Palette.Morale);
    }
}
