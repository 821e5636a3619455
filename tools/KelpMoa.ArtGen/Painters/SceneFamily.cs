/*
 * Builds the game's backdrops as SVG text: full-screen backgrounds and a framed card picture for
 * each stage. Pieces pairs output paths with drawing callbacks, and nothing is drawn until a
 * piece's Draw runs, which creates a fresh canvas, calls one scene method and returns the SVG.
 * Scene methods paint back to front, so the order of their calls decides what covers what. They
 * share helpers for kelp, bubbles, coral and sand, whose scatter comes from fixed arithmetic
 * instead of a random source, so the same code places things identically on each run.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Backgrounds (full 540 x 960 portrait screens) and the stage pictures of the stage cards, all of one
/// seaside world: sky, water, sand, kelp, coral and bubbles, with each stage's landmark.
/// </summary>
public sealed class SceneFamily : IArtFamily
{
    private const int ScreenWidth = 540;
    private const int ScreenHeight = 960;
    private const int StageWidth = 440;
    private const int StageHeight = 220;

    public IEnumerable<ArtPiece> Pieces()
    {
        yield return Screen("background/bg_maoxian", AdventureMap);
        yield return Screen("background/bg_battle", BattleFloor);
        yield return Screen("background/chapter_1", svg => ChapterMap(svg, "#8fd8ff", "#3fb3d9", day: true));
        yield return Screen("background/chapter_2", svg => ChapterMap(svg, "#3b3f8f", "#20306a", day: false));
        yield return Screen("background/bg_town", Town);
        yield return Screen("background/bg_loading", Loading);

        // Position in this array sets the stage number: the first entry becomes stage_1 and the
        // sixth stage_6. Reordering it changes which landmark a stage shows, and the loop follows
        // its length.
        Action<SvgCanvas>[] landmarks = [KelpShallows, CoralPath, ShipwreckBay, TideCaves, StormReef, DeepSeaThrone];
        for (var stage = 1; stage <= landmarks.Length; stage++)
        {
            // Copied into a local because the callback runs later. A for loop shares one stage
            // variable among its callbacks, so indexing with it inside the callback would read 7
            // after the loop and fall outside the array.
            var landmark = landmarks[stage - 1];
            // Stages 4 to 6 get the dark water gradient, stages 1 to 3 the light one.
            var deep = stage > 3;
            yield return new ArtPiece($"icon_stage/stage_{stage}", () =>
            {
                var svg = new SvgCanvas(StageWidth, StageHeight);
                svg.Rect(2, 2, StageWidth - 4, StageHeight - 4, 22, Paint.Solid(svg.LinearGradient(deep ? "#4a68c0" : "#9fe2ff", deep ? "#15285a" : "#2f8fc0")));
                landmark(svg);
                // The two frames come after the landmark so that they cover art reaching the
                // card's edge, such as the cave rock that runs out to x 2 and 438.
                svg.Rect(2, 2, StageWidth - 4, StageHeight - 4, 22, new Paint("none", Palette.Outline, 5));
                svg.Rect(10, 10, StageWidth - 20, StageHeight - 20, 16, new Paint("none", Palette.White, 3) with { Opacity = 0.5 });
                return svg.ToSvg();
            });
        }
    }

    private static ArtPiece Screen(string path, Action<SvgCanvas> draw) => new(path, () =>
    {
        var svg = new SvgCanvas(ScreenWidth, ScreenHeight);
        draw(svg);
        return svg.ToSvg();
    });

    /// <summary>A swaying kelp strand rooted at (x, bottom), <paramref name="height"/> tall.</summary>
    private static void Kelp(SvgCanvas svg, double x, double bottom, double height, double width, string colour = "#4fae4a")
    {
        // The strand is five curves climbing from the root, bending left on odd steps and right on
        // even ones. With bottom 900, height 520 and width 12, the first joint is at y 796 and x -
        // 3.36, and its control point at y 848 and x - 16.8.
        var path = new PathBuilder().M(x, bottom);
        var segments = 5;
        for (var i = 1; i <= segments; i++)
        {
            var y = bottom - height * i / segments;
            var sway = (i % 2 == 0 ? 1 : -1) * width * 1.4;
            path.Q(x + sway, y + height / segments / 2, x + sway * 0.2, y);
        }

        // The same path is stroked twice: the darker line is 5 wider, which leaves a 2.5 border on
        // each side of the coloured one drawn over it.
        svg.Path(path, new Paint("none", Colour.Darker(colour, 0.35), width + 5));
        svg.Path(path, new Paint("none", colour, width));
        // Leaves sit at the inner joints only, on the side the strand leans to; the loop stops
        // before the last segment so the tip stays bare.
        for (var i = 1; i < segments; i++)
        {
            var y = bottom - height * i / segments;
            svg.Ellipse(x + (i % 2 == 0 ? width : -width), y, width * 1.1, width * 0.45, Paint.Solid(Colour.Lighter(colour, 0.15)), i % 2 == 0 ? -30 : 30);
        }
    }

    /// <summary>
    /// Stacks bubbles upwards from (x, y), each 3.2 sizes above the one before, so six bubbles of
    /// size 6 end 96 above the start. A count of zero draws nothing.
    /// </summary>
    private static void Bubbles(SvgCanvas svg, double x, double y, int count, double size)
    {
        for (var i = 0; i < count; i++)
        {
            // The remainder runs 0, 7, 4, 1, 8, 5 for the first six bubbles, giving radii between
            // 0.5 and 1.4 times the size. The sideways shift in the next line varies likewise,
            // from -3 to 3 sizes.
            var r = size * (0.5 + (i * 37 % 10) / 10.0);
            svg.Circle(x + (i * 53 % 7 - 3) * size, y - i * size * 3.2, r, new Paint("none", Palette.White, Math.Max(1.5, r * 0.25)) with { Opacity = 0.7 });
        }
    }

    private static void Coral(SvgCanvas svg, double x, double bottom, double scale, string colour)
    {
        // Branches are drawn around a foot at (0, 0) with negative y pointing up, then moved and
        // scaled as a group. The outline scales along with the shape, and the tallest branch
        // reaches 62 units, so a scale of 1.3 makes it about 81 high.
        svg.Group($"translate({SvgCanvas.N(x)} {SvgCanvas.N(bottom)}) scale({SvgCanvas.N(scale)})", s =>
        {
            var branches = new PathBuilder().M(0, 0).L(0, -40).M(0, -24).Q(-20, -30, -22, -54).M(0, -30).Q(18, -36, 20, -62).M(-12, -38).L(-24, -44).M(12, -46).L(24, -50);
            s.Path(branches, new Paint("none", Palette.Outline, 14));
            s.Path(branches, new Paint("none", colour, 8));
        });
    }

    /// <summary>
    /// Here height is the y of the bottom edge, not the thickness of the sand. The surface is
    /// uneven: it starts 20 below top at the left edge and meets top at the right one.
    /// </summary>
    private static void Sand(SvgCanvas svg, double top, double width, double height)
    {
        svg.Path(new PathBuilder().M(0, top + 20).Q(width * 0.3, top - 10, width * 0.55, top + 12).Q(width * 0.8, top + 30, width, top).L(width, height).L(0, height).Z(),
            Paint.Solid(svg.LinearGradient("#ffe3a8", "#e8b86a")));
        for (var i = 0; i < 14; i++)
        {
            // Grains spread from 40 below top to at least 10 above the bottom edge. With top 860
            // and bottom 960, grain 1 lands at y 900 + 10/17 * 50, about 929. With top 170 and
            // bottom 220 the spread is zero and the grains line up at y 210; a top closer to the
            // bottom would turn the spread negative.
            svg.Circle((i * 97 % 23) / 23.0 * width, top + 40 + (i * 61 % 17) / 17.0 * (height - top - 50), 3, Paint.Solid("#d9a05a") with { Opacity = 0.6 });
        }
    }

    private static void AdventureMap(SvgCanvas svg)
    {
        svg.Rect(0, 0, ScreenWidth, ScreenHeight, 0, Paint.Solid(svg.LinearGradient("#9fe8ff", "#2f8fc0")));
        // The sky has to follow the water, which fills the whole screen, or it would be hidden.
        svg.Rect(0, 0, ScreenWidth, 180, 0, Paint.Solid(svg.LinearGradient("#dff7ff", "#9fe8ff")));
        svg.Circle(450, 80, 44, Paint.Solid("#fff6b0"));
        foreach (var (x, y) in new[] { (90.0, 70.0), (260, 110) })
        {
            svg.Ellipse(x, y, 60, 20, Paint.Solid(Palette.White) with { Opacity = 0.9 });
            svg.Ellipse(x + 30, y - 12, 36, 20, Paint.Solid(Palette.White) with { Opacity = 0.9 });
        }

        // A pale foam strip hides the straight seam between sky and water at y 180; its upper edge
        // waves between 172.5 and 187.5.
        svg.Path(new PathBuilder().M(0, 180).Q(135, 165, 270, 180).Q(405, 195, 540, 180).L(540, 200).L(0, 200).Z(), Paint.Solid(Palette.White) with { Opacity = 0.5 });
        for (var i = 0; i < 7; i++)
        {
            svg.Rect(0, 260 + i * 100, ScreenWidth, 3, 0, Paint.Solid(Palette.White) with { Opacity = 0.08 });
        }

        // Sand comes before the plants because their roots at y 900 and 910 lie below its surface
        // and would otherwise be buried.
        Sand(svg, 860, ScreenWidth, ScreenHeight);
        foreach (var (x, h, w) in new[] { (30.0, 520.0, 12.0), (70, 380, 9), (480, 560, 12), (515, 400, 9), (450, 300, 8) })
        {
            Kelp(svg, x, 900, h, w);
        }

        Coral(svg, 120, 900, 1.2, "#ff7a8a");
        Coral(svg, 400, 910, 1.0, "#ffad3f");
        Bubbles(svg, 100, 700, 6, 6);
        Bubbles(svg, 430, 600, 6, 5);
    }

    private static void BattleFloor(SvgCanvas svg)
    {
        svg.Rect(0, 0, ScreenWidth, ScreenHeight, 0, Paint.Solid(svg.LinearGradient("#5fc8f0", "#1f5f9a")));
        // Light shafts lean left as they fall, widening from 50 at the top to 60 at y 600. The
        // sand drawn next covers their lower ends.
        foreach (var x in new[] { 80.0, 220, 360, 480 })
        {
            svg.Polygon(Paint.Solid(Palette.White) with { Opacity = 0.08 }, (x, 0), (x + 50, 0), (x - 40, 600), (x - 100, 600));
        }

        Sand(svg, 560, ScreenWidth, ScreenHeight);
        // Strands stand at x 18 to 96 and 446 to 522, leaving the middle of the floor open. Their
        // roots at y 980 lie below the 960 high screen, so the bottom edge cuts them off.
        foreach (var (x, h, w) in new[] { (18.0, 700.0, 13.0), (58, 520, 10), (96, 360, 8), (522, 720, 13), (484, 540, 10), (446, 380, 8) })
        {
            Kelp(svg, x, 980, h, w);
        }

        svg.Ellipse(270, 760, 200, 60, Paint.Solid("#d9a05a") with { Opacity = 0.25 });
        // The bottom 200 pixels lie under the battle screen's bonds panel: the corals grow on the sand behind it.
        Coral(svg, 150, 612, 0.8, "#ff7a8a");
        Coral(svg, 390, 618, 0.9, "#b56bff");
        Bubbles(svg, 60, 420, 5, 6);
        Bubbles(svg, 480, 380, 5, 6);
    }

    /// <summary>
    /// Both chapters share one layout of islands and route; day picks the sky objects and the
    /// greenery colours, while the caller supplies the water gradient.
    /// </summary>
    private static void ChapterMap(SvgCanvas svg, string top, string bottom, bool day)
    {
        svg.Rect(0, 0, ScreenWidth, ScreenHeight, 0, Paint.Solid(svg.LinearGradient(top, bottom)));
        if (day)
        {
            svg.Circle(460, 90, 50, Paint.Solid("#fff6b0"));
        }
        else
        {
            svg.Path(new PathBuilder().M(470, 50).A(50, 50, false, false, 470, 150).A(38, 38, false, true, 470, 50).Z(), Paint.Solid("#fff2a8"));
            for (var i = 0; i < 24; i++)
            {
                // Multiplying and taking the remainder scatters the stars without a random source:
                // star 6 lands at x 582 % 540 = 42 and y 30 + 318 = 348. The y stays between 30
                // and 429.
                svg.Path(StarPath(i * 97 % ScreenWidth, 30 + i * 53 % 400, 4, 1.6, 4), Paint.Solid(Palette.White) with { Opacity = 0.8 });
            }
        }

        // Islands along a winding route, top to bottom.
        var islands = new[] { (130.0, 780.0), (390, 640), (160, 480), (380, 320) };
        // The curve ends repeat the island centres, so moving an island means changing both lists.
        // The route is stroked before the islands, which then cover its joints.
        var route = new PathBuilder().M(130, 780).Q(300, 760, 390, 640).Q(300, 520, 160, 480).Q(260, 380, 380, 320);
        svg.Path(route, new Paint("none", Palette.White, 8) with { Opacity = 0.6 });
        foreach (var (x, y) in islands)
        {
            svg.Ellipse(x, y + 14, 96, 30, Paint.Solid(Palette.White) with { Opacity = 0.25 });
            svg.Ellipse(x, y, 86, 34, Outlined(svg.LinearGradient("#ffe3a8", "#e8b86a")));
            svg.Ellipse(x - 14, y - 14, 44, 20, Paint.Solid(day ? "#7fd06a" : "#4f8f5a"));
            svg.Line(x + 30, y - 6, x + 36, y - 70, Palette.Outline, 9);
            svg.Line(x + 30, y - 6, x + 36, y - 70, Palette.Wood, 4);
            // The palm's four fronds share the top of the trunk, (x + 36, y - 70), and are drawn
            // last to hide its end.
            foreach (var angle in new[] { -150, -110, -60, -20 })
            {
                svg.Ellipse(x + 36, y - 70, 30, 9, Outlined(day ? Palette.Leaf : "#4f8f5a", 3), angle);
            }
        }

        Kelp(svg, 30, 960, 300, 10);
        Kelp(svg, 510, 960, 260, 10);
    }

    private static void Town(SvgCanvas svg)
    {
        svg.Rect(0, 0, ScreenWidth, ScreenHeight, 0, Paint.Solid(svg.LinearGradient("#bfefff", "#6fc8ef")));
        svg.Rect(0, 560, ScreenWidth, 400, 0, Paint.Solid(svg.LinearGradient("#3fb3d9", "#2f7fb0")));
        Sand(svg, 700, ScreenWidth, ScreenHeight);
        // One roof colour for each house: the loop below runs to a fixed four and indexes this
        // array, so the two must change together.
        string[] roofs = [Palette.ButtonRed, Palette.ButtonBlue, Palette.ButtonOrange, Palette.Magic];
        for (var i = 0; i < 4; i++)
        {
            var x = 40 + i * 120;
            // Every other house stands 30 higher, so the walls end at y 710 and 680 in turn.
            // Houses are 120 apart and roofs 120 wide with their overhang of 12 on each side, so
            // neighbouring roofs meet without overlapping.
            var y = 600 - (i % 2) * 30;
            svg.Rect(x, y, 96, 110, 8, Outlined(Palette.Cream));
            svg.Polygon(Outlined(roofs[i]), (x - 12, y + 4), (x + 48, y - 50), (x + 108, y + 4));
            svg.Rect(x + 36, y + 60, 24, 50, 6, Outlined(Palette.Wood, 3));
            svg.Rect(x + 12, y + 24, 20, 20, 4, Outlined(Palette.Sky, 3));
            svg.Rect(x + 64, y + 24, 20, 20, 4, Outlined(Palette.Sky, 3));
        }

        Kelp(svg, 20, 960, 320, 10);
        Kelp(svg, 520, 960, 360, 10);
    }

    private static void Loading(SvgCanvas svg)
    {
        svg.Rect(0, 0, ScreenWidth, ScreenHeight, 0, Paint.Solid(svg.LinearGradient("#5fc8f0", "#1f4f8a")));
        svg.Circle(270, 380, 180, Paint.Solid(Palette.White) with { Opacity = 0.1 });
        // The heads are spaced 120 apart around the screen's middle, x 270, so their centres fall
        // inside the pale disc, which spans x 90 to 450.
        foreach (var (race, x) in new[] { (Race.ById(1), 150.0), (Race.ById(2), 270), (Race.ById(6), 390) })
        {
            AnimalPainter.Head(svg, race, x, 400, 1.3);
        }

        Sand(svg, 820, ScreenWidth, ScreenHeight);
        Kelp(svg, 40, 900, 420, 11);
        Kelp(svg, 500, 900, 460, 11);
        Bubbles(svg, 270, 700, 6, 7);
    }

    private static void KelpShallows(SvgCanvas svg)
    {
        // The light band at the surface uses the card's own inset and corner radius, so it does
        // not stick out past the rounded corners.
        svg.Rect(2, 2, StageWidth - 4, 60, 22, Paint.Solid("#dff7ff") with { Opacity = 0.6 });
        Sand(svg, 170, StageWidth, StageHeight);
        foreach (var (x, h) in new[] { (60.0, 150.0), (110, 110), (330, 160), (380, 120), (220, 90) })
        {
            Kelp(svg, x, 200, h, 8);
        }

        Bubbles(svg, 280, 150, 4, 5);
    }

    private static void CoralPath(SvgCanvas svg)
    {
        Sand(svg, 160, StageWidth, StageHeight);
        // The pale path goes over the sand but under the corals, so corals beside it can overlap
        // its edge.
        svg.Path(new PathBuilder().M(60, 218).Q(200, 150, 220, 120).Q(260, 90, 380, 80), new Paint("none", "#fff3dc", 14) with { Opacity = 0.7 });
        Coral(svg, 80, 200, 1.3, "#ff7a8a");
        Coral(svg, 170, 190, 1.0, "#ffad3f");
        Coral(svg, 300, 200, 1.4, "#b56bff");
        Coral(svg, 380, 196, 1.1, "#ff7a8a");
    }

    private static void ShipwreckBay(SvgCanvas svg)
    {
        Sand(svg, 165, StageWidth, StageHeight);
        // The wreck is drawn level and tilted as a whole about (220, 150). The turn is
        // anticlockwise: the left end of the deck drops from y 130 to about 153 and the right end
        // rises to about 108. The chest and kelp stay outside the group and remain upright.
        svg.Group("rotate(-12 220 150)", s =>
        {
            s.Path(new PathBuilder().M(110, 130).L(330, 130).L(300, 190).L(140, 190).Z(), Outlined("#8a5a3c", 5));
            s.Line(220, 130, 220, 40, Palette.Outline, 10);
            s.Line(220, 130, 220, 40, Palette.Wood, 5);
            s.Path(new PathBuilder().M(224, 50).L(290, 70).L(224, 100).Z(), Outlined("#e8e0d0", 4));
            s.Circle(170, 160, 9, Paint.Solid(Palette.Outline));
            s.Circle(210, 160, 9, Paint.Solid(Palette.Outline));
            s.Circle(250, 160, 9, Paint.Solid(Palette.Outline));
        });
        Chest(svg, 340, 160, 50, 40, Palette.Wood, Palette.Gold, open: true);
        Kelp(svg, 40, 210, 140, 7);
    }

    private static void TideCaves(SvgCanvas svg)
    {
        // The rock is one shape covering the card except for an arch open at the bottom from x 110
        // to 330, its top at y 80.
        svg.Path(new PathBuilder().M(2, 2).L(438, 2).L(438, 218).L(330, 218).Q(320, 90, 220, 80).Q(120, 90, 110, 218).L(2, 218).Z(), Paint.Solid("#4b4466"));
        // Traces the arch alone, so the dark line follows the cave mouth and not the card's edge.
        svg.Path(new PathBuilder().M(110, 218).Q(120, 90, 220, 80).Q(320, 90, 330, 218), new Paint("none", Palette.Outline, 5));
        foreach (var x in new[] { 150.0, 200, 250, 290 })
        {
            // The remainder varies the tips a little: x 200 gives y 120, the other three give y
            // 130.
            svg.Polygon(Outlined("#6d6490", 3), (x - 10, 86), (x, 120 + x % 20), (x + 10, 86));
        }

        svg.Circle(220, 170, 26, Paint.Solid(Palette.Gem) with { Opacity = 0.5 });
        GemStone(svg, 220, 168, 16);
    }

    private static void StormReef(SvgCanvas svg)
    {
        svg.Ellipse(120, 40, 110, 36, Paint.Solid("#6d6490"));
        svg.Ellipse(320, 46, 130, 40, Paint.Solid("#5d5580"));
        svg.Path(new PathBuilder().M(230, 60).L(200, 120).L(226, 118).L(206, 176).L(260, 104).L(232, 106).L(252, 60).Z(), Outlined(Palette.Gold, 4));
        // The waves follow the lightning so that its tip at y 176 vanishes behind the water, whose
        // surface is at about y 165 there. The rocks come last and stand in front of the waves.
        svg.Path(new PathBuilder().M(2, 190).Q(60, 150, 110, 180).Q(170, 140, 230, 176).Q(300, 136, 360, 172).Q(400, 150, 438, 170).L(438, 218).L(2, 218).Z(), Outlined("#3fb3d9", 4));
        svg.Path(new PathBuilder().M(60, 218).L(80, 160).L(100, 218).Z(), Outlined("#8a8194", 4));
        svg.Path(new PathBuilder().M(320, 218).L(350, 150).L(380, 218).Z(), Outlined("#8a8194", 4));
    }

    private static void DeepSeaThrone(SvgCanvas svg)
    {
        svg.Circle(220, 110, 90, Paint.Solid("#b56bff") with { Opacity = 0.2 });
        svg.Rect(160, 130, 120, 70, 8, Outlined("#6d6490", 4));
        svg.Path(new PathBuilder().M(170, 130).L(170, 60).Q(220, 20, 270, 60).L(270, 130).Z(), Outlined("#8f4fd6", 4));
        // The crown follows the throne's back because it overlaps it: its base is at y 60, while
        // the back's curved top reaches y 40 in the middle and the centre spike y 26.
        svg.Path(new PathBuilder().M(186, 60).L(196, 34).L(210, 52).L(220, 26).L(230, 52).L(244, 34).L(254, 60).Z(), Outlined(Palette.Gold, 3));
        GemStone(svg, 220, 92, 12, "#ff9af0", Palette.Magic);
        Coral(svg, 80, 205, 1.2, "#ff7a8a");
        Coral(svg, 360, 205, 1.2, "#ffad3f");
        Bubbles(svg, 120, 150, 4, 5);
        Bubbles(svg, 330, 140, 4, 5);
    }
}
