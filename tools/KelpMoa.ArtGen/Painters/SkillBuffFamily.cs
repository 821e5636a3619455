/*
 * Produces skill tiles and numbered buff badges as SVG text. Pieces holds two tables of glyph
 * delegates and yields an output path with a deferred drawing call for each entry. SkillTile and
 * BuffBadge create the canvas, paint the backing and run the glyph inside a scaling group. Glyph
 * methods therefore know nothing of the final size: they draw around (32, 32) on a grid of about
 * 64 units, which lets one glyph serve both formats. Some come from here, others from Glyphs and
 * Shapes.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Glyphs;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Skill icons (rounded tiles, coloured by kind: red physical, blue water, violet magic, green support,
/// brown beast) and buff icons (small round badges shown over a unit in battle).
/// </summary>
public sealed class SkillBuffFamily : IArtFamily
{
    /// <summary>
    /// These constants only select the tile colour; SkillTile derives the light centre and the dark
    /// lower edge from them. Colour and name are chosen separately in the table, so fire uses
    /// Physical and poison uses Support.
    /// </summary>
    private const string Physical = "#ff8a5a";
    private const string Water = "#4ab8ff";
    /// <summary>
    /// The bare name Magic means this tile colour inside the class. Glyphs that need the shared
    /// colour have to write Palette.Magic.
    /// </summary>
    private const string Magic = "#a06bff";
    private const string Support = "#5fcf7a";
    private const string Beast = "#c98a5a";

    public IEnumerable<ArtPiece> Pieces()
    {
        (string Name, string Tile, Action<SvgCanvas> Glyph)[] skills =
        [
            ("slash", Physical, Slash),
            ("double", Physical, s => { Slash(s); s.Group("scale(-1 1) translate(-64 0)", Slash); }),
            ("thrust", Physical, Thrust),
            ("shield", Physical, s => ShieldShape(s, Palette.ButtonBlue)),
            ("bash", Physical, Bash),
            ("arrow", Physical, s => Arrow(s)),
            ("sling", Beast, Sling),
            ("gun", Physical, Musket),
            ("wave", Water, s => Wave(s)),
            ("orb", Magic, s => Orb(s, Palette.Magic)),
            ("star", Magic, s => s.Path(StarPath(34, 30, 24, 10), Outlined(Palette.Gold)).Path(new PathBuilder().M(14, 50).L(4, 60), new Paint("none", Palette.Gold, 5))),
            ("thunder", Magic, s => Bolt(s)),
            ("heal", Support, s => HeartPlus(s)),
            ("blessing", Support, s => Moon(s)),
            ("claw", Beast, s => Claws(s)),
            ("roar", Beast, Roar),
            ("poison", Support, Poison),
            ("fire", Physical, s => Flame(s)),
            ("ice", Water, s => Snowflake(s)),
            ("bite", Beast, s => Teeth(s)),
            ("ink", Water, Ink),
            ("pincer", Beast, Pincer),
            ("tail", Water, WhaleTail),
        ];
        foreach (var (name, tile, glyph) in skills)
        {
            // A foreach variable is new on each pass, so the delegate can capture tile and glyph
            // directly.
            yield return new ArtPiece($"icon_skill/skill_{name}", () => SkillTile(tile, glyph));
        }

        // Position gives the number in the file name: the first entry is buff_1 and CrackedShield,
        // the fourth, is buff_4. Add new entries at the end, or the later pictures change their
        // numbers.
        Action<SvgCanvas>[] buffs =
        [
            s => { Sword(s, Palette.ButtonRed); Trend(s, up: true); },
            s => { Sword(s, "#9d97a8"); Trend(s, up: false); },
            s => { ShieldShape(s, Palette.ButtonBlue); Trend(s, up: true); },
            CrackedShield,
            WingedBoot,
            Snail,
            StunStars,
            s => { Drop(s, "#6fdc4a"); Skull(s, 32, 38, 10); },
            Regeneration,
            Bubble,
            s => { s.Path(StarPath(30, 32, 24, 10), Outlined(Palette.Magic)); Trend(s, up: true); },
            BrokenWard,
        ];
        for (var buff = 1; buff <= buffs.Length; buff++)
        {
            // Unlike a foreach variable, buff is shared by all passes. Indexing the array inside
            // the delegate would use whatever value buff has when the picture is drawn, so the
            // glyph is fetched here.
            var glyph = buffs[buff - 1];
            yield return new ArtPiece($"icon_buff/buff_{buff}", () => BuffBadge(glyph));
        }
    }

    private static string SkillTile(string tile, Action<SvgCanvas> glyph)
    {
        var svg = new SvgCanvas(80, 80);
        // This darker copy lies 3 lower than the face and shows as a thick bottom edge.
        svg.Rect(4, 7, 72, 70, 16, Paint.Solid(Colour.Darker(tile, 0.4)));
        svg.Rect(4, 4, 72, 70, 16, Outlined(svg.RadialGradient(Colour.Lighter(tile, 0.45), tile), 4));
        // The grid centre 32 maps to 9 + 32 * 0.97 = 40.04 across and 39.04 down, the middle of
        // the face, which spans 4 to 76 and 4 to 74. Changing the scale means adjusting the
        // offsets too.
        svg.Group("translate(9 8) scale(0.97)", glyph);
        Gloss(svg, 22, 16, 10, 4);
        return svg.ToSvg();
    }

    private static string BuffBadge(Action<SvgCanvas> glyph)
    {
        var svg = new SvgCanvas(48, 48);
        // With half its stroke the circle reaches 23.25 from the centre, just inside the 24
        // available.
        svg.Circle(24, 24, 22, Outlined("#2f2a4a", 2.5) with { Opacity = 0.85 });
        // The 64-unit grid shrinks to 40 and is inset by 4, so grid centre 32 lands on 24, the
        // centre of the badge.
        svg.Group("translate(4 4) scale(0.625)", glyph);
        return svg.ToSvg();
    }

    private static void Slash(SvgCanvas svg)
    {
        var arc = new PathBuilder().M(10, 54).Q(14, 14, 56, 8).Q(26, 22, 10, 54).Z();
        svg.Path(arc, Outlined(svg.LinearGradient(Palette.White, "#bfe8ff"), 3));
    }

    private static void Thrust(SvgCanvas svg)
    {
        svg.Line(6, 58, 44, 20, Palette.Outline, 8);
        svg.Line(6, 58, 44, 20, Palette.Wood, 3.5);
        // The blade is drawn after the shaft and covers its upper end.
        svg.Polygon(Outlined(Palette.Steel, 3), (38, 18), (60, 4), (46, 26));
        svg.Line(40, 40, 58, 22, Palette.White, 3);
    }

    private static void Bash(SvgCanvas svg)
    {
        // Shrunk to 0.8 and shifted by 6, the shield leaves space at the right for the impact
        // lines, which are drawn at full scale.
        svg.Group("translate(6 6) scale(0.8)", s => ShieldShape(s, Palette.ButtonBlue));
        foreach (var (x1, y1, x2, y2) in new[] { (50.0, 10.0, 60.0, 4.0), (54, 24, 62, 22), (50, 38, 60, 42) })
        {
            svg.Line(x1, y1, x2, y2, Palette.Gold, 4);
        }
    }

    private static void Sling(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(14, 58).L(22, 30).M(22, 30).L(14, 8).M(22, 30).L(34, 8), new Paint("none", Palette.Outline, 7));
        svg.Path(new PathBuilder().M(14, 58).L(22, 30).M(22, 30).L(14, 8).M(22, 30).L(34, 8), new Paint("none", Palette.Wood, 3));
        // The band joins the two fork tips at y 8 and sags to y 14 in the middle, since a
        // quadratic curve reaches only halfway to its control point.
        svg.Path(new PathBuilder().M(14, 8).Q(26, 20, 34, 8), new Paint("none", "#7a4e2e", 3));
        svg.Circle(48, 22, 9, Outlined("#9d97a8", 3));
        svg.Line(36, 30, 44, 28, Palette.White, 2.5);
    }

    private static void Musket(SvgCanvas svg)
    {
        // The gun is written level and turned 30 degrees anticlockwise around the grid centre. Its
        // muzzle near (58, 33) ends up around (55, 20), so the smoke, which is outside the group,
        // must be placed by hand above that spot.
        svg.Group("rotate(-30 32 32)", s =>
        {
            s.Rect(6, 30, 52, 7, 2, Outlined("#6d6479", 3));
            s.Path(new PathBuilder().M(6, 30).L(-2, 44).L(14, 46).L(18, 37).Z(), Outlined(Palette.Wood, 3));
        });
        svg.Circle(54, 10, 6, Paint.Solid("#dfe3ee") with { Opacity = 0.8 });
        svg.Circle(60, 4, 4, Paint.Solid("#dfe3ee") with { Opacity = 0.6 });
    }

    private static void Roar(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(8, 20).Q(30, 8, 36, 32).Q(30, 56, 8, 44).Z(), Outlined("#ff7a8a", 3));
        svg.Polygon(Paint.Solid(Palette.White), (12, 22), (16, 30), (20, 20));
        svg.Polygon(Paint.Solid(Palette.White), (12, 42), (16, 34), (20, 44));
        foreach (var r in new[] { 14.0, 22 })
        {
            // Each pass makes a larger arc opening toward the mouth: radius 14 spans y 18 to 46
            // and radius 22 spans 10 to 54, both centred on 32.
            svg.Path(new PathBuilder().M(36 + r * 0.3, 32 - r).Q(36 + r * 1.2, 32, 36 + r * 0.3, 32 + r), new Paint("none", Palette.White, 4));
        }
    }

    private static void Poison(SvgCanvas svg)
    {
        svg.Rect(26, 4, 12, 14, 3, Outlined("#dfe9f5", 3));
        // The flask starts at y 16 and the neck ends at 18, so drawing the flask second hides the
        // joint.
        svg.Circle(32, 38, 22, Outlined(svg.RadialGradient("#c8ff9a", "#4fbf3a")));
        Skull(svg, 32, 38, 9);
    }

    private static void Ink(SvgCanvas svg)
    {
        svg.Circle(30, 34, 18, Paint.Solid("#2f2a4a"));
        foreach (var (x, y, r) in new[] { (52.0, 16.0, 6.0), (54, 46, 5), (12, 54, 5), (10, 16, 4), (40, 58, 4) })
        {
            svg.Circle(x, y, r, Paint.Solid("#2f2a4a"));
        }

        svg.Circle(24, 28, 4, Paint.Solid(Palette.White) with { Opacity = 0.5 });
    }

    private static void Pincer(SvgCanvas svg)
    {
        // A single closed outline forms the claw; the dip to (34, 28) between the tips at (30, 8)
        // and (52, 14) is the gap of the jaws.
        svg.Path(new PathBuilder().M(10, 58).Q(8, 20, 30, 8).L(34, 28).L(52, 14).Q(62, 44, 26, 54).Z(), Outlined(svg.LinearGradient("#ff9a7a", "#e8413c")));
    }

    private static void WhaleTail(SvgCanvas svg)
    {
        // The path is left open at (32, 30), so SVG still fills it but strokes no closing line
        // back down to (32, 56).
        svg.Path(new PathBuilder().M(32, 56).Q(30, 36, 32, 30).Q(14, 26, 6, 8).Q(22, 14, 32, 22).Q(42, 14, 58, 8).Q(50, 26, 32, 30), Outlined(svg.LinearGradient("#9fd3ff", "#3f7fd0")));
        foreach (var x in new[] { 14.0, 50 })
        {
            svg.Circle(x, 52, 5, Paint.Solid("#bff0ff"));
        }
    }

    private static void CrackedShield(SvgCanvas svg)
    {
        ShieldShape(svg, "#9d97a8");
        svg.Path(new PathBuilder().M(30, 6).L(36, 22).L(26, 32).L(36, 44).L(32, 58), new Paint("none", Palette.Outline, 4));
    }

    private static void WingedBoot(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(20, 8).L(38, 8).L(38, 40).L(56, 46).L(56, 56).L(18, 56).Z(), Outlined(svg.LinearGradient("#ffd27a", "#c98a5a"), 3));
        // Both feathers are open curves in one path, and the fill of none keeps them as lines.
        svg.Path(new PathBuilder().M(20, 20).Q(2, 14, 4, 4).Q(12, 12, 20, 12).M(20, 28).Q(0, 26, 2, 16), new Paint("none", Palette.White, 4));
    }

    private static void Snail(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(4, 54).L(56, 54).Q(60, 40, 50, 40).L(44, 44).Z(), Outlined("#c9e08a", 3));
        // The shell follows the body so that it covers the back, and the spiral then goes on top
        // of the shell.
        svg.Circle(28, 34, 18, Outlined("#d9a05a", 3));
        svg.Path(new PathBuilder().M(28, 34).Q(34, 30, 30, 26).Q(22, 24, 22, 34).Q(24, 44, 34, 42), new Paint("none", "#8a5a3c", 3));
        svg.Line(52, 40, 56, 28, Palette.Outline, 2.5);
        svg.Line(48, 40, 48, 28, Palette.Outline, 2.5);
    }

    private static void StunStars(SvgCanvas svg)
    {
        svg.Ellipse(32, 36, 26, 10, new Paint("none", Palette.White, 3) with { Opacity = 0.8 });
        // The stars come after the ring and sit near its left, top and right, so they seem to
        // circle on it.
        foreach (var (x, y) in new[] { (10.0, 34.0), (32, 24), (54, 36) })
        {
            svg.Path(StarPath(x, y, 10, 4), Outlined(Palette.Gold, 2));
        }
    }

    private static void Regeneration(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(10, 54).Q(8, 14, 54, 8).Q(56, 50, 10, 54).Z(), Outlined(svg.LinearGradient("#b8f08a", Palette.Leaf)));
        svg.Line(12, 52, 40, 24, "#3f8f2a", 3);
        svg.Rect(42, 36, 6, 20, 2, Outlined(Palette.White, 2));
        svg.Rect(35, 43, 20, 6, 2, Outlined(Palette.White, 2));
    }

    private static void Bubble(SvgCanvas svg)
    {
        // Partial opacity lets the dark badge show through the bubble.
        svg.Circle(32, 32, 26, new Paint("#bff0ff", "#3fb3d9", 3.5) with { Opacity = 0.75 });
        Gloss(svg, 22, 20, 9, 4);
        svg.Circle(42, 44, 3, Paint.Solid(Palette.White));
    }

    private static void BrokenWard(SvgCanvas svg)
    {
        svg.Circle(32, 32, 24, new Paint("none", Palette.Magic, 7));
        svg.Path(StarPath(32, 32, 12, 5, 6), Paint.Solid(Palette.Magic));
        // The crack must follow the ring and the star, as its dark stroke has to cut visibly
        // across both.
        svg.Path(new PathBuilder().M(20, 4).L(30, 22).L(22, 34).L(34, 60), new Paint("none", Palette.Outline, 5));
        Trend(svg, up: false);
    }
}
