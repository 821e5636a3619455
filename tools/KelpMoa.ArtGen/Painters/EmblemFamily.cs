/*
 * Produces the badge pieces in one pass: race and profession icons with their lit and unlit bond
 * emblems, then quality frames and gems, tier plates and rating marks. Pieces takes races,
 * professions and grades from shared lists, while the five qualities and three tiers are fixed
 * loop bounds. Piece turns a path, a size and a painter into an ArtPiece whose delegate draws on a
 * new canvas. Most painters use fixed coordinates that fit the size given in Pieces, so the two
 * must change together.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Race, profession and bond icons, quality frames, rating marks and portraits: the small badges on
/// cards and in the details dialogs.
/// </summary>
public sealed class EmblemFamily : IArtFamily
{
    /// <summary>
    /// Indexed by profession.Id - 1, so ids must run from 1 to 6; an id outside that range would
    /// throw while Pieces is being enumerated.
    /// </summary>
    private static string[] ProfessionColours => ["#ff7a5a", "#6cc751", "#4aa8ff", "#ff9a2a", "#b56bff", "#3fcfa0"];

    public IEnumerable<ArtPiece> Pieces()
    {
        foreach (var race in Race.All)
        {
            // A foreach variable is new in each round, so the delegates can capture race and lit
            // directly. The size 72 appears twice, for the canvas and for the painter, and both
            // must agree.
            yield return Piece($"icon_race/race_{race.Id}", 72, svg => RaceIcon(svg, race, 72));
            yield return Piece($"icon_head/head_{race.Id}", 128, svg => Portrait(svg, race));
            foreach (var lit in new[] { true, false })
            {
                yield return Piece($"icon_jiban/jiban_race_{race.Id}_{(lit ? "on" : "off")}", 96,
                    svg => BondIcon(svg, lit, b => AnimalPainter.Head(b, race, 48, 52, 0.62)));
            }
        }

        foreach (var profession in Profession.All)
        {
            var colour = ProfessionColours[profession.Id - 1];
            yield return Piece($"icon_arm/arm_{profession.Id}", 72, svg => ProfessionIcon(svg, profession, colour));
            foreach (var lit in new[] { true, false })
            {
                yield return Piece($"icon_jiban/jiban_arm_{profession.Id}_{(lit ? "on" : "off")}", 96,
                    svg => BondIcon(svg, lit, b => PropGlyph(b, profession, 48, 52, 0.34)));
            }
        }

        for (var quality = 1; quality <= 5; quality++)
        {
            // A for variable is shared by all rounds. Without this copy, a delegate run after the
            // loop would see quality as 6 instead of its own value; t below does the same for
            // tier.
            var q = quality;
            yield return Piece($"frames/quality_{quality}", 112, svg => QualityFrame(svg, q));
            // Centre 14 and radius 11 leave a margin of 3 on the 28-wide canvas for the gem's
            // outline.
            yield return Piece($"frames/quality_gem_{quality}", 28, svg => GemStone(svg, 14, 14, 11, Colour.Lighter(Palette.QualityOf(q), 0.3), Colour.Darker(Palette.QualityOf(q), 0.25)));
        }

        for (var tier = 1; tier <= 3; tier++)
        {
            var t = tier;
            yield return Piece($"frames/tier_{tier}", 128, svg => TierPlate(svg, t));
        }

        foreach (var grade in Letters.Grades)
        {
            yield return Piece($"icon_rating/pingji_{grade}", 64, svg => Rating(svg, grade));
        }
    }

    private static ArtPiece Piece(string path, int size, Action<SvgCanvas> draw) => new(path, () =>
    {
        var svg = new SvgCanvas(size, size);
        draw(svg);
        return svg.ToSvg();
    });

    private static void RaceIcon(SvgCanvas svg, Race race, double size)
    {
        // Everything here follows from size: 72 gives centre 36, radius 33 and a head scale of
        // 0.6. The shadow, 2 lower, ends at 71, just inside the canvas.
        var c = size / 2;
        svg.Circle(c, c + 2, c - 3, Paint.Solid(Colour.Darker(race.Accent, 0.3)));
        svg.Circle(c, c, c - 3, Outlined(svg.RadialGradient(Colour.Lighter(race.Fur, 0.5), Colour.Lighter(race.Fur, 0.1)), 3));
        AnimalPainter.Head(svg, race, c, c + 6, size / 120);
    }

    private static void ProfessionIcon(SvgCanvas svg, Profession profession, string colour)
    {
        svg.Path(new PathBuilder().M(36, 4).L(66, 16).Q(66, 52, 36, 68).Q(6, 52, 6, 16).Z(), Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.3), colour), 3.5));
        PropGlyph(svg, profession, 36, 38, 0.28);
    }

    /// <summary>The profession's prop drawn small and upright, in the middle of an icon.</summary>
    public static void PropGlyph(SvgCanvas svg, Profession profession, double cx, double cy, double scale)
    {
        // The props are drawn around a grip point in model space; this centres each one visually.
        var (gx, gy) = profession.Prop switch
        {
            "sword" => (-8.0, 50.0),
            "axe" => (-12.0, 46.0),
            "bow" => (-14.0, 10.0),
            "shield" => (-6.0, 2.0),
            "staff" => (-2.0, 40.0),
            _ => (-8.0, 30.0),
        };
        // SVG applies the rightmost transform first, so the prop is scaled about the origin and
        // then moved to (cx, cy). A scale of 0.28 is written as 0.56 because of the doubling. A
        // prop name without its own case takes the fallback offset, so a new prop may need an
        // entry to sit centred.
        svg.Group($"translate({SvgCanvas.N(cx)} {SvgCanvas.N(cy)}) scale({SvgCanvas.N(scale * 2)})", s => PropPainter.Draw(s, profession, 2, gx, gy));
    }

    /// <summary>A bond emblem: gold when the bond is active, grey when it is not.</summary>
    private static void BondIcon(SvgCanvas svg, bool lit, Action<SvgCanvas> glyph)
    {
        var colour = lit ? Palette.Gold : "#9d97a8";
        // The same star as the next one but 3 lower, so its darker colour shows as a shadow below
        // the emblem.
        svg.Path(StarPath(48, 50, 44, 36, 8), Paint.Solid(Colour.Darker(colour, 0.35)));
        svg.Path(StarPath(48, 47, 44, 36, 8), Outlined(svg.RadialGradient(Colour.Lighter(colour, 0.55), colour), 3.5));
        svg.Circle(48, 47, 30, new Paint("none", Palette.White, 3) with { Opacity = 0.7 });
        glyph(svg);
        // The veil must follow the glyph, since it greys the picture as well as the plate. Its
        // radius of 33 also covers the white ring, whose outer edge is at 31.5.
        if (!lit)
        {
            svg.Circle(48, 47, 33, Paint.Solid("#6d6479") with { Opacity = 0.45 });
        }
    }

    private static void Portrait(SvgCanvas svg, Race race)
    {
        svg.Circle(64, 66, 60, Paint.Solid(Colour.Darker(Palette.PanelFrame, 0.2)));
        svg.Circle(64, 64, 60, Outlined(svg.RadialGradient("#bfe8ff", Palette.Sky), 5));
        svg.Circle(64, 64, 52, new Paint("none", Palette.White, 3) with { Opacity = 0.6 });
        AnimalPainter.Head(svg, race, 64, 74, 1.05);
    }

    private static void QualityFrame(SvgCanvas svg, int quality)
    {
        var colour = Palette.QualityOf(quality);
        svg.Rect(4, 6, 104, 104, 18, Paint.Solid(Colour.Darker(colour, 0.45)));
        svg.Rect(4, 4, 104, 104, 18, Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.35), Colour.Darker(colour, 0.15)), 4));
        svg.Rect(14, 14, 84, 84, 12, Outlined(svg.RadialGradient(Colour.Lighter(colour, 0.8), Colour.Lighter(colour, 0.45)), 3));
        for (var i = 0; i < quality; i++)
        {
            // Centres the row of dots on x = 56 whatever their number, 14 apart: quality 1 gives
            // 56, quality 3 gives 42, 56 and 70, and quality 5 runs from 28 to 84.
            svg.Circle(56 - (quality - 1) * 7 + i * 14, 104, 5, Outlined(Palette.Gold, 2));
        }
    }

    private static void TierPlate(SvgCanvas svg, int tier)
    {
        var colour = Palette.TierOf(tier);
        svg.Rect(6, 8, 116, 116, 22, Paint.Solid(Colour.Darker(colour, 0.5)));
        svg.Rect(6, 6, 116, 116, 22, Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.3), Colour.Darker(colour, 0.2)), 4));
        // Ends at y = 100, which leaves a strip of the plate free for the star row at 110.
        svg.Rect(16, 16, 96, 84, 14, Paint.Solid(Palette.White) with { Opacity = 0.35 });
        StarRow(svg, 64, 110, tier, 8);
    }

    private static void Rating(SvgCanvas svg, char grade)
    {
        // Any grade other than S, A, B or C falls through to green, so a new letter draws without
        // an error.
        var colour = grade switch { 'S' => Palette.Gold, 'A' => "#ff7a5a", 'B' => Palette.Magic, 'C' => Palette.ButtonBlue, _ => Palette.ButtonGreen };
        svg.Circle(32, 34, 28, Paint.Solid(Colour.Darker(colour, 0.4)));
        svg.Circle(32, 31, 28, Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.35), colour), 3));
        // The wide dark strokes go first and the narrower white ones on top, leaving a border of
        // 2.5 around the letter.
        Letters.Draw(svg, grade, 32, 31, 30, Palette.Outline, 11);
        Letters.Draw(svg, grade, 32, 31, 30, Palette.White, 6);
    }
}
