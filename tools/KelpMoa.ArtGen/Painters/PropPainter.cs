/*
 * Adds one prop to an SVG canvas as vector shapes placed relative to the grip point. Draw looks up
 * the metal for the tier and hands over to the routine whose case matches the profession's prop
 * string. Sword and Daggers draw around a local origin inside a translated, rotated group, while
 * the others offset coordinates from the grip directly. Nothing is kept between calls, so the
 * result depends on the arguments and the palette. Shapes are painted in call order, so reordering
 * calls changes what covers what.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// The prop of each profession, held at a grip point. A higher tier swaps iron for blue steel and then
/// gold and adds a gem, so tier reads from the weapon as well as from the clothes.
/// </summary>
public static class PropPainter
{
    public static void Draw(SvgCanvas svg, Profession profession, int tier, double gx, double gy)
    {
        // Tiers count from 1, so tier 1 reads entry 0; tier 0 would index -1 and throw before
        // anything is drawn.
        var metal = Palette.TierMetal[tier - 1];
        switch (profession.Prop)
        {
            // These strings must match the Prop values in Profession.All exactly. A profession
            // given a new prop needs a case here, or drawing it ends in the ArgumentException
            // below.
            case "sword": Sword(svg, tier, metal, gx, gy); break;
            case "daggers": Daggers(svg, tier, metal, gx, gy); break;
            case "bow": Bow(svg, tier, metal, gx, gy); break;
            case "shield": Shield(svg, tier, metal, gx, gy); break;
            case "staff": Staff(svg, tier, metal, gx, gy); break;
            case "wand": Wand(svg, tier, metal, gx, gy); break;
            default: throw new ArgumentException($"no prop drawing for {profession.Prop}");
        }
    }

    /// <summary>
    /// Tier 1 gets no gem, tier 2 the standard gem colours, and tier 3 pink with the magic colour.
    /// Callers can therefore call it unconditionally.
    /// </summary>
    private static void TierGem(SvgCanvas svg, int tier, double x, double y, double r)
    {
        if (tier >= 2)
        {
            GemStone(svg, x, y, r, tier == 3 ? "#ff9af0" : Palette.Gem, tier == 3 ? Palette.Magic : Palette.GemDark);
        }
    }

    private static void Sword(SvgCanvas svg, int tier, string metal, double gx, double gy)
    {
        // SVG applies the rightmost transform first, so the sword turns about its own origin and
        // then moves to the grip. Negative y points up the blade: the tip at (0, -104) lands near
        // (gx + 44, gy - 94), leaning right.
        svg.Group($"translate({gx} {gy}) rotate(25)", s =>
        {
            s.Path(new PathBuilder().M(-6, -14).L(-6, -92).L(0, -104).L(6, -92).L(6, -14).Z(), Outlined(s.LinearGradient(Colour.Lighter(metal, 0.5), metal, true), 3.5));
            s.Line(0, -20, 0, -88, Colour.Darker(metal, 0.2), 2);
            s.Rect(-18, -16, 36, 8, 3, Outlined(tier == 1 ? Palette.Wood : Palette.Gold, 3));
            s.Rect(-4, -8, 8, 20, 3, Outlined("#7a4e2e", 3));
            TierGem(s, tier, 0, -12, 5);
        });
    }

    private static void Daggers(SvgCanvas svg, int tier, string metal, double gx, double gy)
    {
        // Both daggers pivot on the same grip point, fanned 50 degrees apart, and the one at 55
        // degrees is painted over the one at 5.
        foreach (var angle in new[] { 5, 55 })
        {
            svg.Group($"translate({gx} {gy}) rotate({angle})", s =>
            {
                s.Path(new PathBuilder().M(-5, -10).Q(-7, -40, 0, -58).Q(7, -40, 5, -10).Z(), Outlined(s.LinearGradient(Colour.Lighter(metal, 0.5), metal, true), 3.5));
                s.Rect(-12, -12, 24, 6, 3, Outlined(tier == 1 ? Palette.Wood : Palette.Gold, 3));
                s.Rect(-3.5, -6, 7, 14, 3, Outlined("#5e3a24", 3));
            });
        }

        // Drawn once after the loop, outside the rotated groups, so a single upright gem sits on
        // top of both daggers.
        TierGem(svg, tier, gx, gy - 8, 5);
    }

    private static void Bow(SvgCanvas svg, int tier, string metal, double gx, double gy)
    {
        var wood = tier == 1 ? Palette.Wood : metal;
        // The same curve is stroked twice, 11 wide and then 5 wide, which leaves a 3-unit outline
        // on either side. Keep both paths identical when reshaping the bow.
        svg.Path(new PathBuilder().M(gx + 6, gy - 68).Q(gx + 40, gy - 8, gx + 6, gy + 52), new Paint("none", Palette.Outline, 11));
        svg.Path(new PathBuilder().M(gx + 6, gy - 68).Q(gx + 40, gy - 8, gx + 6, gy + 52), new Paint("none", wood, 5));
        svg.Line(gx + 6, gy - 68, gx + 6, gy + 52, Palette.White, 1.8);
        svg.Line(gx - 10, gy - 8, gx + 30, gy - 8, Palette.Outline, 4);
        svg.Polygon(Outlined(metal, 2), (gx + 30, gy - 14), (gx + 30, gy - 2), (gx + 40, gy - 8));
        svg.Rect(gx + 12, gy - 18, 8, 20, 3, Outlined("#7a4e2e", 2.5));
        TierGem(svg, tier, gx + 22, gy - 8, 4);
    }

    private static void Shield(SvgCanvas svg, int tier, string metal, double gx, double gy)
    {
        // The face colour carries the tier here, while the metal colours the rim and star; the
        // inner path is inset about 8 units so that the rim shows.
        var face = tier switch { 1 => "#d9534a", 2 => "#3f8fe0", _ => "#8f4fd6" };
        var path = new PathBuilder().M(gx - 30, gy - 40).L(gx + 42, gy - 40).L(gx + 42, gy - 4).Q(gx + 40, gy + 26, gx + 6, gy + 38).Q(gx - 28, gy + 26, gx - 30, gy - 4).Z();
        svg.Path(path, Outlined(metal, 4));
        var inner = new PathBuilder().M(gx - 22, gy - 32).L(gx + 34, gy - 32).L(gx + 34, gy - 4).Q(gx + 32, gy + 18, gx + 6, gy + 29).Q(gx - 20, gy + 18, gx - 22, gy - 4).Z();
        svg.Path(inner, Paint.Solid(svg.LinearGradient(Colour.Lighter(face, 0.3), face)));
        svg.Path(StarPath(gx + 6, gy - 6, 15, 7), Paint.Solid(metal));
        // Shares the star's centre, so from tier 2 the gem covers the middle of the star.
        TierGem(svg, tier, gx + 6, gy - 6, 6);
        Gloss(svg, gx - 8, gy - 24, 10, 5);
    }

    private static void Staff(SvgCanvas svg, int tier, string metal, double gx, double gy)
    {
        svg.Line(gx - 6, gy + 38, gx + 6, gy - 108, Palette.Outline, 11);
        svg.Line(gx - 6, gy + 38, gx + 6, gy - 108, Palette.Wood, 5);
        // The orb's colour marks the tier in place of a TierGem, and the metal colours only the
        // prongs around it.
        var orb = tier switch { 1 => "#ff8a4a", 2 => Palette.Gem, _ => "#ff7af0" };
        svg.Circle(gx + 7, gy - 114, 18, Paint.Solid(orb) with { Opacity = 0.3 });
        svg.Path(new PathBuilder().M(gx - 6, gy - 104).Q(gx - 8, gy - 128, gx + 7, gy - 126).Q(gx + 22, gy - 128, gx + 20, gy - 104), new Paint("none", metal, 4));
        svg.Circle(gx + 7, gy - 114, 10, Outlined(svg.RadialGradient(Palette.White, orb), 3));
        if (tier == 3)
        {
            svg.Path(StarPath(gx + 20, gy - 126, 6, 2.5, 4), Paint.Solid(Palette.White));
        }
    }

    /// <summary>A short wand topped with a glowing healing heart.</summary>
    private static void Wand(SvgCanvas svg, int tier, string metal, double gx, double gy)
    {
        svg.Line(gx - 4, gy + 14, gx + 8, gy - 50, Palette.Outline, 10);
        svg.Line(gx - 4, gy + 14, gx + 8, gy - 50, tier == 1 ? Palette.Wood : metal, 4.5);
        var cx = gx + 10;
        var cy = gy - 64;
        svg.Circle(cx, cy, 26, Paint.Solid(Palette.Heal) with { Opacity = 0.28 });
        Heart(svg, cx, cy, 17, tier == 3 ? "#ff5a8a" : "#ff7a9a");
        // The two bars share the centre (cx, cy - 1) and form a white cross, so they must follow
        // the heart to stay visible.
        svg.Rect(cx - 2.5, cy - 9, 5, 16, 1.5, Paint.Solid(Palette.White));
        svg.Rect(cx - 8, cy - 3.5, 16, 5, 1.5, Paint.Solid(Palette.White));
        if (tier >= 2)
        {
            svg.Path(StarPath(cx + 22, cy - 14, 7, 3, 4), Paint.Solid(tier == 3 ? Palette.Gold : Palette.White));
            svg.Path(StarPath(cx - 20, cy - 8, 5, 2, 4), Paint.Solid(tier == 3 ? Palette.Gold : Palette.White));
        }
    }
}
