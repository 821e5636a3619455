/*
 * Builds the skeletal drawings of the sea monsters as ModelDesign objects. Each kind has a method
 * that starts from New and chains Part calls, giving a slot, a pivot, a parent slot and a drawing
 * action that runs later. The order of the Part calls is the paint order, back to front, so far
 * limbs come before the body, while parents are named by slot and may be added after their
 * children. Body is the root in each design. The small helpers draw eyes, claws, hats and the like
 * at given points, and Crab and Shark are shared by an ordinary kind and a boss.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.MonsterFamily;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// The drawings of the 24 sea monster kinds, in monster id order, all standing on the ground line
/// y = 240 and facing left. Bosses (19-24) are drawn bigger and wear crowns or hats.
/// </summary>
public static class MonsterDesigns
{
    /// <summary>
    /// Outline width of shapes painted through Fill, and the rim that Limb leaves on each side of
    /// its colour.
    /// </summary>
    private const double Line = 4;

    /// <summary>
    /// Entry i holds monster id i + 1. The id itself is given to New inside each method, so a new
    /// or moved kind must keep list position and id in step. Each call builds new designs.
    /// </summary>
    public static IReadOnlyList<ModelDesign> All() =>
    [
        LittleCrab(), SeaUrchin(), SeagullArcher(), LittleJellyfish(), HermitCrab(), ElectricEel(), StarfishPriest(), PufferGunner(),
        SquidAssassin(), SeaSnakeWitch(), LobsterKnight(), WalrusWarden(), SharkBrawler(), PelicanBomber(), CoralGolem(), AnglerfishMage(),
        SeahorseMedic(), SwordfishAssassin(), CrabKing(), OctopusWitch(), PirateSharkCaptain(), TideSiren(), StormWhale(), DragonKing(),
    ];

    /// <summary>The model name of a monster kind, matching its battle and card model paths.</summary>
    public static string ModelName(int monsterId) => $"monster_{monsterId}";

    /// <summary>
    /// The id yields both the model name and the folder of its part files. Scaling keeps the ground
    /// line in place: at 0.85 a point at y = 200 moves to 240 - 40 * 0.85 = 206, while feet at 240
    /// stay there.
    /// </summary>
    private static ModelDesign New(int id, double scale = 1) => new(ModelName(id), $"{Folder}/{ModelName(id)}", ModelSize, scale);

    /// <summary>
    /// The gradient is created on the canvas passed in, so this must be the same canvas that the
    /// resulting paint is used on.
    /// </summary>
    private static Paint Fill(SvgCanvas svg, string colour) => Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.25), Colour.Darker(colour, 0.1)), Line);

    /// <summary>
    /// The gap is measured from the centre to each eye, not between the eyes: cx = 124 with gap 16
    /// puts them at 108 and 140.
    /// </summary>
    private static void Eyes(SvgCanvas svg, double cx, double cy, double gap, double r, bool angry = true, string white = Palette.White)
    {
        foreach (var side in new[] { -1, 1 })
        {
            var x = cx + side * gap;
            svg.Circle(x, cy, r, new Paint(white, Palette.Outline, 2.5));
            // The pupil moves left in both eyes instead of being mirrored, which makes the face
            // look left.
            svg.Circle(x - r * 0.25, cy + r * 0.1, r * 0.55, Paint.Solid(Palette.Outline));
            svg.Circle(x - r * 0.4, cy - r * 0.15, r * 0.2, Paint.Solid(Palette.White));
            if (angry)
            {
                // The inner end of each brow is the lower one, which gives the frown. For the left
                // eye at 108, 172 with r = 9 the brow runs from 117.9, 162.1 near the nose up to
                // 99.9, 157.6.
                svg.Line(x - side * r * 1.1, cy - r * 1.1, x + side * r * 0.9, cy - r * 1.6, Palette.Outline, 3.5);
            }
        }
    }

    /// <summary>One eye seen from the side (fish, birds), looking left.</summary>
    private static void SideEye(SvgCanvas svg, double x, double y, double r, string white = Palette.White)
    {
        svg.Circle(x, y, r, new Paint(white, Palette.Outline, 2.5));
        // Shift and radius add up to 0.85 r, so the pupil stays inside the eyeball.
        svg.Circle(x - r * 0.3, y, r * 0.55, Paint.Solid(Palette.Outline));
        svg.Circle(x - r * 0.45, y - r * 0.25, r * 0.2, Paint.Solid(Palette.White));
    }

    private static void Fangs(SvgCanvas svg, double cx, double cy, double w)
    {
        // The path is open: the fill closes it with a straight upper edge, but only the curved
        // lower lip gets a stroke. The curve is deepest at 0.45 w, half the offset of its control
        // point.
        svg.Path(new PathBuilder().M(cx - w, cy).Q(cx, cy + w * 0.9, cx + w, cy), new Paint("#7a1f3a", Palette.Outline, 3));
        // The tips reach 0.45 w below cy, a little past the lip at that spot. With w = 12 a tip is
        // at 5.4 and the lip at about 4.5, so the fangs show over the mouth's edge.
        svg.Polygon(Paint.Solid(Palette.White), (cx - w * 0.6, cy + 1), (cx - w * 0.4, cy + w * 0.45), (cx - w * 0.2, cy + 2));
        svg.Polygon(Paint.Solid(Palette.White), (cx + w * 0.2, cy + 2), (cx + w * 0.4, cy + w * 0.45), (cx + w * 0.6, cy + 1));
    }

    /// <summary>
    /// The lowest point is 0.4 w below cy, half the control point's offset, so w = 16 gives a smile
    /// 6.4 deep. No fill, as that would close the mouth into a solid shape.
    /// </summary>
    private static void Smile(SvgCanvas svg, double cx, double cy, double w) =>
        svg.Path(new PathBuilder().M(cx - w, cy).Q(cx, cy + w * 0.8, cx + w, cy), new Paint("none", Palette.Outline, 3.5));

    private static void Limb(SvgCanvas svg, string colour, double x1, double y1, double x2, double y2, double width = 12)
    {
        // An outlined limb is two strokes, the wider dark one first. A colour width of 12 gets a
        // dark stroke of 20, which leaves a rim of 4 on each side.
        svg.Line(x1, y1, x2, y2, Palette.Outline, width + 2 * Line);
        svg.Line(x1, y1, x2, y2, colour, width);
    }

    private static void Crown(SvgCanvas svg, double cx, double bottom, double w)
    {
        // Here w is half the width. The middle point rises to 1.1 w and the outer ones to 0.9 w,
        // so w = 26 gives a crown 52 wide and 28.6 high, standing on the line at bottom.
        svg.Path(new PathBuilder().M(cx - w, bottom).L(cx - w, bottom - w * 0.9).L(cx - w * 0.5, bottom - w * 0.45).L(cx, bottom - w * 1.1)
            .L(cx + w * 0.5, bottom - w * 0.45).L(cx + w, bottom - w * 0.9).L(cx + w, bottom).Z(), Outlined(svg.LinearGradient("#fff17a", Palette.GoldDark), 3.5));
        svg.Circle(cx, bottom - w * 0.35, w * 0.16, Paint.Solid(Palette.ButtonRed));
    }

    private static void WitchHat(SvgCanvas svg, double cx, double bottom, string colour)
    {
        // The brim comes first so that the cone stands in front of it. The sizes are fixed, so
        // only the position and colour adapt to the wearer, and the tip leans to the right, 66
        // above the brim.
        svg.Ellipse(cx, bottom, 40, 9, Fill(svg, colour));
        svg.Path(new PathBuilder().M(cx - 24, bottom - 2).Q(cx - 10, bottom - 40, cx + 14, bottom - 66).Q(cx + 8, bottom - 30, cx + 24, bottom - 2).Z(), Fill(svg, colour));
        svg.Rect(cx - 24, bottom - 12, 48, 8, 2, Paint.Solid(Palette.Gold));
        svg.Path(StarPath(cx + 4, bottom - 30, 6, 2.5), Paint.Solid(Palette.Gold));
    }

    private static void PirateHat(SvgCanvas svg, double cx, double bottom)
    {
        // The lower edge bows upward by 6 in the middle, half the offset of its control point, so
        // the hat seems to curve around the head.
        svg.Path(new PathBuilder().M(cx - 48, bottom).Q(cx - 30, bottom - 46, cx, bottom - 40).Q(cx + 30, bottom - 46, cx + 48, bottom).Q(cx, bottom - 12, cx - 48, bottom).Z(), Fill(svg, "#2f2a4a"));
        Glyphs.Skull(svg, cx, bottom - 22, 8);
    }

    private static void Claw(SvgCanvas svg, string colour, double x, double y, double cx, double cy, int side)
    {
        // The arm runs from x, y to a point 16 below the claw's centre and is painted first, so
        // that the claw hides its end.
        Limb(svg, colour, x, y, cx, cy + 16, 9);
        svg.Path(new PathBuilder().M(cx - 18, cy + 18).Q(cx - 22, cy - 22, cx + side * 4, cy - 26).L(cx + side * 2, cy - 4)
            .L(cx + side * 20, cy - 14).Q(cx + side * 24, cy + 24, cx + 18 * side, cy + 22).Z(), Fill(svg, Colour.Lighter(colour, 0.1)));
    }

    private static void Tentacle(SvgCanvas svg, double x, double y, int side, string colour, double length = 56)
    {
        // The length is the drop from root to lowest bend, after which the tip curls up by 16. A
        // root at y = 184 with the default 56 therefore comes down to the ground line at 240. One
        // path serves both strokes, so outline and colour cannot drift apart.
        var path = new PathBuilder().M(x, y).Q(x + side * 26, y + length * 0.55, x + side * 12, y + length).Q(x + side * 30, y + length + 4, x + side * 32, y + length - 16);
        svg.Path(path, new Paint("none", Palette.Outline, 16));
        svg.Path(path, new Paint("none", colour, 9));
    }

    /// <summary>
    /// The dagger is drawn around the origin with its point up, and the group then carries it to x,
    /// y. The origin lies in the grip, so a rotation turns the blade about the hand: a negative
    /// angle leans it to the left.
    /// </summary>
    private static void Dagger(SvgCanvas svg, double x, double y, double angle) => svg.Group($"translate({x} {y}) rotate({angle})", s =>
    {
        s.Path(new PathBuilder().M(-4, -8).Q(-6, -34, 0, -48).Q(6, -34, 4, -8).Z(), Outlined(s.LinearGradient(Palette.White, Palette.Steel, true), 3));
        // The guard covers the blade's base at y = -8, so it has to follow the blade.
        s.Rect(-10, -10, 20, 5, 2, Outlined(Palette.Gold, 2.5));
        s.Rect(-3, -5, 6, 12, 2, Outlined("#5e3a24", 2.5));
    });

    private static void Wand(SvgCanvas svg, double x, double y, string tip)
    {
        // The point x, y is the hand, at the lower end. The shaft leans left by 10 over a height
        // of 44, so a wand held at 80, 176 has its orb at 69, 126.
        svg.Line(x, y, x - 10, y - 44, Palette.Outline, 8);
        svg.Line(x, y, x - 10, y - 44, Palette.Wood, 3.5);
        // Painted last to cover the upper end of the shaft.
        svg.Circle(x - 11, y - 50, 9, Outlined(svg.RadialGradient(Palette.White, tip), 3));
    }

    /// <summary>A crab: shell body with stalk eyes, two claws and two sets of legs.</summary>
    private static ModelDesign Crab(ModelDesign design, string shell, bool crowned) => design
        .Part(Slots.LegBack, (150, 200), Slots.Body, svg =>
        {
            // Three far legs in a darker shade, which sets them behind the body. The feet are 10
            // apart and the hips 8, so the legs spread: 150 to 176, 158 to 186, 166 to 196.
            for (var i = 0; i < 3; i++)
            {
                Limb(svg, Colour.Darker(shell, 0.1), 150 + i * 8, 200, 176 + i * 10, 232, 6);
            }
        })
        .Part(Slots.ArmBack, (170, 176), Slots.Body, svg => Claw(svg, Colour.Darker(shell, 0.1), 170, 176, 196, 132, 1))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            // The eye stalks start at y = 172, inside the shell, whose top is at 156. Painting the
            // shell after them hides the lower ends, and the eyeballs cover the upper ones.
            Limb(svg, shell, 112, 172, 106, 140, 5);
            Limb(svg, shell, 144, 172, 150, 140, 5);
            svg.Ellipse(128, 192, 62, 36, Fill(svg, shell));
            svg.Circle(106, 136, 11, new Paint(Palette.White, Palette.Outline, 3));
            svg.Circle(150, 136, 11, new Paint(Palette.White, Palette.Outline, 3));
            // The pupils sit 3 left of the eyeball centres, so the crab looks left.
            svg.Circle(103, 138, 5, Paint.Solid(Palette.Outline));
            svg.Circle(147, 138, 5, Paint.Solid(Palette.Outline));
            Smile(svg, 128, 200, 16);
            Gloss(svg, 104, 176, 18, 7);
        })
        .Part(Slots.LegFront, (106, 200), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Near legs spread the other way, from 106, 98 and 90 at the hip to 80, 70 and 60
                // on the ground, and are painted in front of the shell.
                Limb(svg, shell, 106 - i * 8, 202, 80 - i * 10, 232, 6);
            }
        })
        .Part(Slots.ArmFront, (84, 176), Slots.Body, svg => Claw(svg, shell, 84, 176, 52, 130, -1))
        .Part(crowned ? Slots.Hat : Slots.Weapon, crowned ? (128, 124) : (52, 130), crowned ? Slots.Body : Slots.ArmFront, svg =>
        {
            // The same flag chooses slot, pivot and parent above, so drawing and rig must agree: a
            // crown in the Hat slot that follows the body, or bubbles in the Weapon slot that
            // follow the front claw.
            if (crowned)
            {
                Crown(svg, 128, 124, 26);
            }
            else
            {
                // The bubbles float above the front claw, whose centre is at 52, 130. The with
                // expression copies the solid paint and changes only its opacity.
                svg.Circle(40, 104, 4, Paint.Solid(Palette.White) with { Opacity = 0.8 });
                svg.Circle(48, 92, 3, Paint.Solid(Palette.White) with { Opacity = 0.7 });
            }
        });

    /// <summary>
    /// At 0.85 the shell, 124 wide as drawn, becomes 105.4 wide.
    /// </summary>
    private static ModelDesign LittleCrab() => Crab(New(1, 0.85), "#ff6a4a", crowned: false);

    /// <summary>
    /// The same drawing at 1.2 gives a shell 148.8 wide, with the crown in place of the bubbles.
    /// </summary>
    private static ModelDesign CrabKing() => Crab(New(19, 1.2), "#e8413c", crowned: true);

    /// <summary>
    /// The feet are plain ellipses in the leg slots, one behind the ball and one in front, so each
    /// can still move on its own pivot.
    /// </summary>
    private static ModelDesign SeaUrchin() => New(2)
        .Part(Slots.LegBack, (148, 220), Slots.Body, svg => svg.Ellipse(152, 232, 14, 8, Fill(svg, "#5b3f8f")))
        .Part(Slots.Body, (128, 190), null, svg =>
        {
            for (var i = 0; i < 18; i++)
            {
                // Eighteen spikes, 20 degrees apart. The base corners lie at radius 44 and the tip
                // at 68, so for i = 0 the tip is at 196, 180 and the corners are near 171.7, 174.7
                // and 171.7, 185.3.
                var a = Math.PI * 2 * i / 18;
                svg.Polygon(Outlined("#4b2f7f", 3), (128 + 44 * Math.Cos(a - 0.12), 180 + 44 * Math.Sin(a - 0.12)), (128 + 68 * Math.Cos(a), 180 + 68 * Math.Sin(a)), (128 + 44 * Math.Cos(a + 0.12), 180 + 44 * Math.Sin(a + 0.12)));
            }

            // The ball has radius 50 and is painted over the spikes, hiding their bases and
            // leaving 18 of each showing.
            svg.Circle(128, 180, 50, Fill(svg, "#7b5bb5"));
            // The face is centred on 124 rather than 128, which turns it slightly to the left.
            Eyes(svg, 124, 172, 16, 9);
            Fangs(svg, 124, 194, 12);
        })
        .Part(Slots.LegFront, (108, 220), Slots.Body, svg => svg.Ellipse(104, 234, 14, 8, Fill(svg, "#7b5bb5")));

    private static ModelDesign SeagullArcher() => New(3)
        .Part(Slots.WingBack, (148, 150), Slots.Body, svg => svg.Path(new PathBuilder().M(148, 150).Q(190, 100, 226, 110).Q(204, 128, 208, 146).Q(180, 154, 148, 170).Z(), Fill(svg, "#aab1c6")))
        .Part(Slots.LegBack, (138, 210), Slots.Body, svg => svg.Path(new PathBuilder().M(138, 208).L(140, 234).M(132, 236).L(148, 236), new Paint("none", "#ffad3f", 5)))
        .Part(Slots.Body, (128, 196), null, svg =>
        {
            // The tail feathers begin at x = 160, inside the body, which is painted next and
            // reaches 174, so no seam shows.
            svg.Polygon(Fill(svg, "#aab1c6"), (160, 180), (204, 192), (200, 210), (160, 200));
            svg.Ellipse(134, 184, 40, 30, Fill(svg, Palette.White));
        })
        .Part(Slots.LegFront, (120, 210), Slots.Body, svg => svg.Path(new PathBuilder().M(120, 208).L(116, 236).M(106, 236).L(124, 236), new Paint("none", "#ffad3f", 5)))
        .Part(Slots.Head, (106, 166), Slots.Body, svg =>
        {
            svg.Circle(104, 146, 25, Fill(svg, Palette.White));
            // The beak overlaps the head's left edge and is painted over it, with the red spot on
            // top of the beak.
            svg.Polygon(Outlined("#ffc83d", 3), (82, 140), (50, 150), (82, 156));
            svg.Circle(78, 152, 3, Paint.Solid("#e8413c"));
            SideEye(svg, 100, 140, 6);
            svg.Line(92, 132, 108, 134, Palette.Outline, 3);
        })
        .Part(Slots.WingFront, (132, 170), Slots.Body, svg => svg.Path(new PathBuilder().M(126, 166).Q(156, 150, 180, 170).Q(170, 190, 130, 196).Z(), Fill(svg, "#c9d3e0")))
        .Part(Slots.Weapon, (100, 180), Slots.WingFront, svg =>
        {
            // The bow bulges left to x = 70, halfway between its ends at 84 and the control point
            // at 56. Outline and wood follow the same curve, and as a child of the front wing the
            // bow moves with it.
            svg.Path(new PathBuilder().M(84, 130).Q(56, 180, 84, 230), new Paint("none", Palette.Outline, 10));
            svg.Path(new PathBuilder().M(84, 130).Q(56, 180, 84, 230), new Paint("none", Palette.Wood, 5));
            // The string joins the two ends of the bow, so its points must change with the
            // curve's.
            svg.Line(84, 130, 84, 230, Palette.White, 1.8);
        });

    private static ModelDesign LittleJellyfish() => New(4, 0.9)
        .Part(Slots.LegBack, (140, 160), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                // Far tentacles start at 116, 134 and 152. The near ones start at 86, 104 and 122
                // and bend the opposite way, so the two sets look separate.
                var x = 116 + i * 18;
                svg.Path(new PathBuilder().M(x, 160).Q(x + 12, 186, x, 206).Q(x - 12, 222, x + 4, 236), new Paint("none", "#c88bff", 6));
            }
        })
        .Part(Slots.Body, (128, 150), null, svg =>
        {
            // The hem runs from right to left in four scallops of 28 each: 184, 156, 128, 100, 72.
            // The copied paint is slightly see-through, so what lies behind the bell shows
            // faintly.
            svg.Path(new PathBuilder().M(72, 160).Q(72, 84, 128, 84).Q(184, 84, 184, 160).Q(170, 150, 156, 162).Q(142, 150, 128, 162).Q(114, 150, 100, 162).Q(86, 150, 72, 160).Z(), Fill(svg, "#f59ae0") with { Opacity = 0.92 });
            Eyes(svg, 128, 128, 16, 8, angry: false);
            Smile(svg, 128, 144, 10);
            Gloss(svg, 100, 104, 14, 7);
        })
        .Part(Slots.LegFront, (100, 160), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                var x = 86 + i * 18;
                // First bends left, then right, the reverse of the far set, and ends on y = 236
                // just above the ground.
                svg.Path(new PathBuilder().M(x, 162).Q(x - 12, 188, x, 208).Q(x + 10, 222, x - 4, 236), new Paint("none", "#ff7ad0", 6));
            }
        });

    private static ModelDesign HermitCrab() => New(5)
        .Part(Slots.LegBack, (150, 214), Slots.Body, svg => Limb(svg, "#e8523c", 150, 214, 170, 236, 6))
        .Part(Slots.Body, (140, 200), null, svg =>
        {
            // The snail shell is the Body part and thus the root of the rig. The crab itself peers
            // out as the Head part, which can move against the shell.
            svg.Path(new PathBuilder().M(96, 222).Q(88, 130, 150, 110).Q(210, 100, 212, 170).Q(214, 222, 150, 226).Z(), Fill(svg, "#ffd39a"));
            // The spiral is a stroke without fill, since a filled spiral would become a solid
            // blot.
            svg.Path(new PathBuilder().M(160, 210).Q(196, 200, 190, 164).Q(184, 134, 156, 140).Q(134, 148, 142, 172).Q(150, 188, 166, 180).Q(176, 170, 166, 160), new Paint("none", "#c98a5a", 5));
        })
        .Part(Slots.Head, (104, 196), Slots.Body, svg =>
        {
            svg.Ellipse(96, 198, 26, 20, Fill(svg, "#ff6a4a"));
            Limb(svg, "#ff6a4a", 90, 184, 84, 158, 5);
            Limb(svg, "#ff6a4a", 104, 184, 104, 156, 5);
            // The eyes come after the stalks and cover their tips. Both look left, as in the other
            // side views.
            SideEye(svg, 84, 154, 8);
            SideEye(svg, 104, 152, 8);
        })
        .Part(Slots.LegFront, (100, 214), Slots.Body, svg => Limb(svg, "#ff6a4a", 100, 214, 80, 236, 6))
        .Part(Slots.ArmFront, (80, 204), Slots.Body, svg => Claw(svg, "#ff6a4a", 80, 204, 50, 168, -1));

    private static ModelDesign ElectricEel() => New(6)
        .Part(Slots.Tail, (170, 200), Slots.Body, svg =>
        {
            // The tail is a thick stroke rather than a filled outline: 26 dark under 18 blue
            // leaves a rim of 4. It starts at 160, 206, close to where the body stroke ends, so
            // the body painted next covers the joint.
            var tail = new PathBuilder().M(160, 206).Q(214, 220, 222, 180).Q(228, 150, 204, 144);
            svg.Path(tail, new Paint("none", Palette.Outline, 26));
            svg.Path(tail, new Paint("none", "#3f7fd0", 18));
            svg.Polygon(Fill(svg, "#fff27a"), (200, 136), (214, 128), (212, 150));
        })
        .Part(Slots.Body, (128, 206), null, svg =>
        {
            var body = new PathBuilder().M(90, 130).Q(70, 170, 110, 196).Q(140, 214, 166, 206);
            // The rim is (34 - 26) / 2 = 4, the same as on the tail; changing one width alone
            // would make the outlines differ.
            svg.Path(body, new Paint("none", Palette.Outline, 34));
            svg.Path(body, new Paint("none", "#4a98ff", 26));
            svg.Path(new PathBuilder().M(100, 150).L(112, 160).L(104, 170).L(118, 182), new Paint("none", "#fff27a", 4));
        })
        .Part(Slots.Head, (92, 128), Slots.Body, svg =>
        {
            // The trailing -20 tilts the head ellipse, and the eye and mouth are placed by hand to
            // suit that tilt.
            svg.Ellipse(84, 118, 30, 22, Fill(svg, "#5aa8ff"), -20);
            SideEye(svg, 78, 110, 7, "#fff27a");
            Fangs(svg, 64, 128, 9);
        })
        .Part(Slots.Weapon, (60, 100), Slots.Head, svg => svg.Group("translate(30 64) scale(0.6)", s => Glyphs.Bolt(s)));

    private static ModelDesign StarfishPriest() => New(7)
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            svg.Path(StarPath(128, 168, 70, 32), Fill(svg, "#ff9a6a"));
            // One dot on each arm, about 50 from the star's centre at 128, 168. The points are set
            // by hand and do not follow a change to the star path. The first pair is written with
            // decimals so that the array holds doubles.
            foreach (var (x, y) in new[] { (128.0, 118.0), (176, 150), (162, 210), (94, 210), (80, 150) })
            {
                svg.Circle(x, y, 4, Paint.Solid("#ffd0b0"));
            }

            Eyes(svg, 128, 162, 12, 7, angry: false);
            Smile(svg, 128, 178, 9);
        })
        .Part(Slots.Hat, (128, 110), Slots.Body, svg =>
        {
            // The cap's peak is at y = 87, halfway between its base at 112 and the control point
            // at 62.
            svg.Path(new PathBuilder().M(104, 112).Q(128, 62, 152, 112).Z(), Fill(svg, Palette.White));
            // The upright of the cross starts at y = 78, so it stands 9 above the peak of the cap.
            svg.Rect(123, 78, 10, 28, 2, Paint.Solid(Palette.Gold));
            svg.Rect(114, 86, 28, 9, 2, Paint.Solid(Palette.Gold));
        })
        .Part(Slots.Weapon, (78, 152), Slots.Body, svg => Wand(svg, 78, 170, Palette.Heal));

    private static ModelDesign PufferGunner() => New(8)
        .Part(Slots.Tail, (176, 170), Slots.Body, svg => svg.Polygon(Fill(svg, "#ffc83d"), (170, 170), (206, 148), (206, 196)))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            for (var i = 0; i < 14; i++)
            {
                // Fourteen spikes, built like the sea urchin's: bases at radius 50, tips at 64.
                // The ball of radius 52 painted afterwards covers the bases and leaves 12 of each
                // spike visible.
                var a = Math.PI * 2 * i / 14;
                svg.Polygon(Outlined("#e8a82a", 2.5), (128 + 50 * Math.Cos(a - 0.1), 170 + 50 * Math.Sin(a - 0.1)), (128 + 64 * Math.Cos(a), 170 + 64 * Math.Sin(a)), (128 + 50 * Math.Cos(a + 0.1), 170 + 50 * Math.Sin(a + 0.1)));
            }

            svg.Circle(128, 170, 52, Fill(svg, "#ffd23f"));
            svg.Ellipse(124, 192, 34, 20, Paint.Solid("#fff3c0"));
            SideEye(svg, 104, 152, 11);
            // The mouth is a small filled ring at the left edge of the ball, not one of the smile
            // or fang helpers.
            svg.Circle(84, 178, 7, new Paint("#ff8a6a", Palette.Outline, 3));
        })
        .Part(Slots.Weapon, (110, 196), Slots.Body, svg =>
        {
            // The barrel points left, so the dark muzzle goes on its left end at x = 60. It has to
            // follow the barrel to be seen.
            svg.Rect(60, 196, 50, 18, 6, Fill(svg, "#6d6479"));
            svg.Ellipse(60, 205, 6, 11, Paint.Solid(Palette.Outline));
            svg.Circle(96, 222, 12, Fill(svg, Palette.Wood));
        });

    private static ModelDesign SquidAssassin() => New(9)
        .Part(Slots.LegBack, (140, 186), Slots.Body, svg =>
        {
            // The longer tentacle drops 56 from y = 184 to the ground at 240, while the shorter
            // one ends at 228. The mantle, painted next, covers their roots.
            Tentacle(svg, 140, 184, 1, "#d96a9a");
            Tentacle(svg, 156, 180, 1, "#d96a9a", 48);
        })
        .Part(Slots.Body, (128, 180), null, svg =>
        {
            svg.Path(new PathBuilder().M(96, 186).L(100, 96).L(128, 52).L(156, 96).L(160, 186).Z(), Fill(svg, "#ff8ab8"));
            // Two open triangles in one path. The fill closes each of them, but the side towards
            // the mantle gets no stroke, so the fins seem to grow out of it.
            svg.Path(new PathBuilder().M(100, 100).L(80, 80).L(104, 82).M(156, 100).L(176, 80).L(152, 82), Fill(svg, "#ff8ab8"));
            // The dark band is a mask, and the eyes are just two white dots painted over it.
            svg.Rect(98, 132, 60, 14, 6, Paint.Solid(Palette.Outline));
            svg.Circle(116, 139, 4.5, Paint.Solid(Palette.White));
            svg.Circle(140, 139, 4.5, Paint.Solid(Palette.White));
        })
        .Part(Slots.LegFront, (112, 186), Slots.Body, svg =>
        {
            // The near pair is lighter and painted after the mantle, so its roots lie in front of
            // it.
            Tentacle(svg, 112, 184, -1, "#ff8ab8");
            Tentacle(svg, 98, 180, -1, "#ff8ab8", 48);
        })
        .Part(Slots.ArmFront, (100, 170), Slots.Body, svg => Tentacle(svg, 100, 168, -1, "#ff9ac8", 30))
        .Part(Slots.Weapon, (76, 196), Slots.ArmFront, svg =>
        {
            // Both daggers belong to one part and follow the front arm together. Their grips lie
            // close to the tentacle's curled end, one leaning left by 30 degrees and the other
            // right by 10.
            Dagger(svg, 76, 196, -30);
            Dagger(svg, 84, 200, 10);
        });

    private static ModelDesign SeaSnakeWitch() => New(10)
        .Part(Slots.Tail, (180, 216), Slots.Body, svg =>
        {
            // The dark stroke is 8 wider than the green one, which gives the same rim of 4 as on
            // the neck.
            var tail = new PathBuilder().M(170, 230).Q(222, 226, 226, 196).Q(232, 178, 214, 176);
            svg.Path(tail, new Paint("none", Palette.Outline, 22));
            svg.Path(tail, new Paint("none", "#3fcfa0", 14));
        })
        .Part(Slots.Body, (128, 220), null, svg =>
        {
            svg.Ellipse(138, 214, 50, 22, Fill(svg, "#3fcfa0"));
            // The upper coil overlaps the lower one, and the neck rises from its middle, so the
            // three must keep this order.
            svg.Ellipse(128, 184, 34, 18, Fill(svg, "#5fe0b0"));
            for (var i = 0; i < 4; i++)
            {
                // The spots fall at x = 108, 128, 148 and 168 on the lower coil, below the upper
                // coil's edge at y = 202.
                svg.Circle(108 + i * 20, 214, 5, Paint.Solid("#2f9f7a"));
            }

            var neck = new PathBuilder().M(112, 180).Q(100, 150, 108, 126);
            svg.Path(neck, new Paint("none", Palette.Outline, 30));
            svg.Path(neck, new Paint("none", "#5fe0b0", 22));
        })
        .Part(Slots.Head, (108, 126), Slots.Body, svg =>
        {
            svg.Ellipse(98, 110, 34, 24, Fill(svg, "#5fe0b0"), -10);
            // The forked tongue: the first stroke runs to the fork at 48, 118 and on to the upper
            // tip, then M returns to the fork for the lower tip.
            svg.Path(new PathBuilder().M(64, 116).L(48, 118).L(40, 112).M(48, 118).L(40, 124), new Paint("none", "#e8413c", 3));
            svg.Circle(90, 104, 8, new Paint("#ffe45a", Palette.Outline, 2.5));
            // A narrow ellipse makes a slit pupil, which is why SideEye with its round pupil is
            // not used here.
            svg.Ellipse(89, 104, 2, 6, Paint.Solid(Palette.Outline));
        })
        .Part(Slots.Hat, (104, 92), Slots.Head, svg => WitchHat(svg, 104, 94, "#5b3f8f"));

    /// <summary>
    /// The tail fan is one filled path whose root at 146, 190 lies under the body, which is painted
    /// later.
    /// </summary>
    private static ModelDesign LobsterKnight() => New(11)
        .Part(Slots.Tail, (150, 196), Slots.Body, svg => svg.Path(new PathBuilder().M(146, 190).Q(190, 196, 196, 226).L(210, 236).L(180, 238).Q(160, 226, 142, 210).Z(), Fill(svg, "#c0313a")))
        .Part(Slots.LegBack, (140, 200), Slots.Body, svg => Limb(svg, "#c0313a", 140, 200, 148, 234, 9))
        .Part(Slots.ArmBack, (156, 146), Slots.Body, svg => Claw(svg, "#c0313a", 156, 146, 182, 110, 1))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            svg.Ellipse(128, 168, 30, 40, Fill(svg, "#e8413c"));
            for (var i = 0; i < 3; i++)
            {
                // The shell rings start at y = 160, 174 and 188, and each sags by 4 in the middle,
                // half the offset of its control point.
                svg.Path(new PathBuilder().M(100, 160 + i * 14).Q(128, 168 + i * 14, 156, 160 + i * 14), new Paint("none", "#a0232a", 3));
            }
        })
        .Part(Slots.LegFront, (116, 200), Slots.Body, svg => Limb(svg, "#e8413c", 116, 200, 108, 236, 9))
        .Part(Slots.Head, (124, 132), Slots.Body, svg =>
        {
            // The feelers start inside the circle of the head, which is painted next and hides
            // their roots.
            svg.Path(new PathBuilder().M(110, 104).Q(80, 70, 60, 76).M(120, 100).Q(100, 60, 84, 58), new Paint("none", "#c0313a", 3));
            svg.Circle(122, 116, 22, Fill(svg, "#ff5a4a"));
            // Helmet visor over the face. The dark slit on top of it takes the place of eyes.
            svg.Rect(100, 106, 44, 14, 5, Fill(svg, Palette.Steel));
            svg.Rect(108, 110, 28, 5, 2, Paint.Solid(Palette.Outline));
        })
        .Part(Slots.ArmFront, (100, 150), Slots.Body, svg => Claw(svg, "#ff5a4a", 100, 150, 76, 176, -1))
        .Part(Slots.Weapon, (76, 176), Slots.ArmFront, svg => svg.Group("translate(34 128) scale(1.1)", s => Glyphs.Sword(s, Palette.Steel, -30)));

    private static ModelDesign WalrusWarden() => New(12)
        .Part(Slots.Body, (128, 220), null, svg =>
        {
            // The body reaches down to y = 234 by itself and carries the flippers, so this kind
            // has no leg parts to move.
            svg.Path(new PathBuilder().M(64, 234).Q(56, 120, 128, 104).Q(200, 112, 196, 234).Z(), Fill(svg, "#a9785a"));
            svg.Ellipse(84, 234, 24, 8, Fill(svg, "#8a5a3c"));
            svg.Ellipse(176, 234, 24, 8, Fill(svg, "#8a5a3c"));
        })
        .Part(Slots.Head, (120, 150), Slots.Body, svg =>
        {
            svg.Ellipse(120, 132, 40, 30, Fill(svg, "#b98a6a"));
            svg.Ellipse(108, 150, 16, 12, Paint.Solid("#e9c9a0"));
            svg.Ellipse(132, 150, 16, 12, Paint.Solid("#e9c9a0"));
            // The tusks start at about y = 156, within the muzzle pads that reach 162, and are
            // painted over them so that their roots stay visible.
            svg.Path(new PathBuilder().M(104, 156).Q(100, 180, 106, 196).Q(110, 180, 112, 158).Z(), Outlined(Palette.Cream, 3));
            svg.Path(new PathBuilder().M(128, 158).Q(130, 180, 136, 196).Q(138, 178, 136, 156).Z(), Outlined(Palette.Cream, 3));
            Eyes(svg, 120, 124, 14, 6);
            // The nose comes last because it lies where the two pads meet.
            svg.Ellipse(120, 140, 7, 5, Paint.Solid(Palette.Outline));
        })
        .Part(Slots.ArmFront, (84, 180), Slots.Body, svg => Glyphs.ShieldShapeAt(svg, 52, 160, 1.0, "#3f8fe0"));

    /// <summary>A shark standing on its tail: fins, grin, and a belly.</summary>
    private static ModelDesign Shark(ModelDesign design, string skin, bool captain) => design
        .Part(Slots.Tail, (150, 210), Slots.Body, svg => svg.Path(new PathBuilder().M(146, 206).Q(180, 214, 200, 190).L(206, 236).Q(176, 230, 146, 226).Z(), Fill(svg, skin)))
        .Part(Slots.ArmBack, (152, 166), Slots.Body, svg => svg.Path(new PathBuilder().M(150, 160).Q(182, 170, 186, 196).Q(166, 190, 150, 182).Z(), Fill(svg, Colour.Darker(skin, 0.1))))
        .Part(Slots.Body, (128, 214), null, svg =>
        {
            // The back fin goes first, and the body covers its base.
            svg.Path(new PathBuilder().M(148, 96).L(170, 70).L(164, 110).Z(), Fill(svg, skin));
            svg.Path(new PathBuilder().M(96, 226).Q(80, 150, 100, 110).Q(128, 80, 158, 110).Q(176, 160, 160, 226).Z(), Fill(svg, skin));
            svg.Path(new PathBuilder().M(104, 222).Q(94, 170, 110, 140).Q(124, 170, 140, 222).Z(), Paint.Solid(Palette.Cream));
            SideEye(svg, 108, 120, 8);
            // An open path with a white fill: the fill closes straight across the top, while the
            // stroke marks just the lower edge of the grin.
            svg.Path(new PathBuilder().M(88, 140).Q(108, 156, 128, 142), new Paint(Palette.White, Palette.Outline, 3.5));
            for (var i = 0; i < 4; i++)
            {
                // Short dark lines at x = 94, 103, 112 and 121 divide the white mouth into teeth.
                svg.Line(94 + i * 9, 142, 96 + i * 9, 150, Palette.Outline, 1.5);
            }

            // Two gill slits behind the eye.
            svg.Line(140, 120, 144, 134, Palette.Outline, 2.5);
            svg.Line(148, 118, 152, 132, Palette.Outline, 2.5);
        })
        .Part(Slots.ArmFront, (104, 170), Slots.Body, svg => svg.Path(new PathBuilder().M(106, 164).Q(74, 170, 64, 196).Q(86, 192, 106, 184).Z(), Fill(svg, skin)))
        .Part(captain ? Slots.Hat : Slots.Weapon, captain ? (124, 96) : (64, 196), captain ? Slots.Body : Slots.ArmFront, svg =>
        {
            // The flag also chose slot, pivot and parent above. The captain gets a hat on the
            // body, which leaves the Weapon slot free, while the brawler's Weapon slot holds a
            // glove that follows the front fin.
            if (captain)
            {
                PirateHat(svg, 124, 100);
            }
            else
            {
                svg.Circle(64, 198, 14, Fill(svg, "#ff6a5a"));
                svg.Rect(52, 194, 24, 10, 3, Paint.Solid("#d6283a"));
            }
        });

    private static ModelDesign SharkBrawler() => Shark(New(13), "#7f9fc0", captain: false);

    private static ModelDesign PirateSharkCaptain()
    {
        // With captain set to true the shared shark has no Weapon part yet. That matters, because
        // adding a slot twice makes Part throw an ArgumentException.
        var design = Shark(New(21, 1.15), "#5f7fa8", captain: true);
        // Part returns the design it was called on. Being added last, the sabre is painted over
        // the fin and the hat.
        return design.Part(Slots.Weapon, (64, 196), Slots.ArmFront, svg =>
        {
            // The sabre is drawn around the origin and moved to 64, 196, the same point as the
            // part's pivot, so it swings about the hand. The blade rises 82 above it before the
            // lean of 15 degrees to the left.
            svg.Group("translate(64 196) rotate(-15)", s =>
            {
                s.Path(new PathBuilder().M(-5, -8).Q(-14, -50, 4, -82).Q(2, -44, 6, -8).Z(), Outlined(s.LinearGradient(Palette.White, Palette.Steel, true), 3.5));
                // The hand guard is an open arc painted over the foot of the blade, and the grip
                // then covers its middle.
                s.Path(new PathBuilder().M(-12, -6).Q(0, 8, 12, -6), new Paint("none", Palette.Gold, 5));
                s.Rect(-3, -6, 6, 16, 2, Outlined("#5e3a24", 2.5));
            });
        });
    }

    private static ModelDesign PelicanBomber() => New(14)
        .Part(Slots.WingBack, (150, 150), Slots.Body, svg => svg.Path(new PathBuilder().M(150, 150).Q(196, 96, 236, 104).Q(212, 124, 216, 146).Q(186, 156, 150, 172).Z(), Fill(svg, "#e8e0d0")))
        .Part(Slots.LegBack, (142, 212), Slots.Body, svg => svg.Path(new PathBuilder().M(142, 210).L(146, 236).M(136, 236).L(156, 236), new Paint("none", "#ffad3f", 6)))
        .Part(Slots.Body, (132, 200), null, svg =>
        {
            svg.Ellipse(140, 186, 44, 32, Fill(svg, Palette.White));
            // The neck belongs to the body and does not turn with the head. It is a stroke of 22
            // under 14, with a rim of 4, and ends at 108, 100, where the head circle painted later
            // covers it.
            svg.Path(new PathBuilder().M(108, 170).Q(96, 120, 108, 100), new Paint("none", Palette.Outline, 22));
            svg.Path(new PathBuilder().M(108, 170).Q(96, 120, 108, 100), new Paint("none", Palette.White, 14));
        })
        .Part(Slots.LegFront, (124, 212), Slots.Body, svg => svg.Path(new PathBuilder().M(124, 210).L(120, 236).M(110, 236).L(130, 236), new Paint("none", "#ffad3f", 6)))
        .Part(Slots.Head, (110, 100), Slots.Body, svg =>
        {
            svg.Circle(112, 92, 20, Fill(svg, Palette.White));
            // The pouch beak: a nearly straight upper edge, with the curve sagging below it. It is
            // painted over the head so that the two join without a gap.
            svg.Path(new PathBuilder().M(96, 92).L(30, 104).Q(50, 136, 96, 112).Z(), Fill(svg, "#ffc83d"));
            SideEye(svg, 110, 86, 6);
        })
        .Part(Slots.Weapon, (60, 116), Slots.Head, svg =>
        {
            // The bomb is a child of the head, so it moves with the beak, and it is painted after
            // the beak to hang in front of it.
            svg.Circle(60, 120, 14, Fill(svg, "#2f2a4a"));
            svg.Path(new PathBuilder().M(66, 108).Q(72, 96, 80, 96), new Paint("none", Palette.Wood, 3));
            // The spark sits at the end of the fuse, 80, 96, so both must be moved together.
            svg.Path(StarPath(82, 94, 6, 2.5), Paint.Solid("#ff9a2a"));
        })
        .Part(Slots.WingFront, (138, 172), Slots.Body, svg => svg.Path(new PathBuilder().M(132, 168).Q(166, 150, 192, 172).Q(180, 196, 136, 200).Z(), Fill(svg, "#f4ede0")));

    private static ModelDesign CoralGolem() => New(15)
        .Part(Slots.LegBack, (146, 196), Slots.Body, svg => svg.Rect(136, 190, 34, 46, 10, Fill(svg, "#e8607a")))
        .Part(Slots.ArmBack, (176, 130), Slots.Body, svg =>
        {
            // The arm ends at y = 174 and the fist's top is at 164, so the fist painted afterwards
            // covers the arm's lower end.
            svg.Rect(170, 124, 30, 50, 12, Fill(svg, "#e8607a"));
            svg.Circle(188, 186, 22, Fill(svg, "#e8607a"));
        })
        .Part(Slots.Body, (128, 196), null, svg =>
        {
            svg.Path(new PathBuilder().M(76, 200).Q(64, 130, 100, 108).L(160, 106).Q(196, 130, 180, 202).Z(), Fill(svg, "#ff7a8a"));
            // Light bumps scattered by hand over the trunk. The decimals in the first pair make
            // the array hold doubles.
            foreach (var (x, y) in new[] { (100.0, 140.0), (150, 130), (126, 170), (160, 176), (96, 182) })
            {
                svg.Circle(x, y, 6, Paint.Solid("#ffb3c0"));
            }

            // The core uses the same gem colour as the eyes in the Head part, so the two read as
            // one glow.
            svg.Circle(128, 150, 10, Paint.Solid(Palette.Gem) with { Opacity = 0.85 });
        })
        .Part(Slots.LegFront, (108, 196), Slots.Body, svg => svg.Rect(88, 190, 36, 48, 10, Fill(svg, "#ff7a8a")))
        .Part(Slots.Head, (128, 108), Slots.Body, svg =>
        {
            // Three coral branches in one path, each begun by its own M. A stroke of 12 under 6
            // leaves a rim of 3, and the skull painted next covers the roots at y = 78 to 80.
            var branches = new PathBuilder().M(112, 80).L(100, 50).M(128, 78).L(130, 42).M(144, 80).L(160, 54);
            svg.Path(branches, new Paint("none", Palette.Outline, 12));
            svg.Path(branches, new Paint("none", "#ffad3f", 6));
            svg.Path(new PathBuilder().M(100, 110).Q(100, 74, 128, 72).Q(156, 74, 156, 110).Z(), Fill(svg, "#ff8a9a"));
            svg.Rect(110, 88, 12, 7, 2, Paint.Solid(Palette.Gem));
            svg.Rect(134, 88, 12, 7, 2, Paint.Solid(Palette.Gem));
        })
        .Part(Slots.ArmFront, (80, 130), Slots.Body, svg =>
        {
            // The near arm follows the same plan as the far one but is lighter and larger, and it
            // is painted after the head.
            svg.Rect(56, 124, 32, 52, 12, Fill(svg, "#ff7a8a"));
            svg.Circle(68, 190, 26, Fill(svg, "#ff7a8a"));
        });

    private static ModelDesign AnglerfishMage() => New(16)
        .Part(Slots.Tail, (180, 170), Slots.Body, svg => svg.Polygon(Fill(svg, "#3a3458"), (176, 170), (220, 138), (220, 204)))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            svg.Ellipse(128, 170, 58, 50, Fill(svg, "#4b4466"));
            // The fill closes the open mouth along a straight line, and the stroke follows just
            // the lower jaw.
            svg.Path(new PathBuilder().M(72, 178).Q(110, 210, 150, 186), new Paint("#2f1a3a", Palette.Outline, 3.5));
            for (var i = 0; i < 5; i++)
            {
                var x = 82 + i * 14;
                // The roots step down by 2 per tooth while the tips stay at y = 196, so the teeth
                // get shorter towards the back: the first drops 14 from its left corner, the fifth
                // only 6.
                svg.Polygon(Paint.Solid(Palette.White), (x, 182 + i * 2), (x + 5, 196), (x + 10, 184 + i * 2));
            }

            SideEye(svg, 104, 144, 12, "#fff27a");
        })
        .Part(Slots.Head, (116, 122), Slots.Body, svg =>
        {
            // The Head part holds the lure, not the face, which belongs to the body. Its pivot is
            // the root of the stalk at 116, 122, so the lamp can swing on its own.
            svg.Path(new PathBuilder().M(116, 122).Q(100, 70, 62, 80), new Paint("none", Palette.Outline, 7));
            svg.Path(new PathBuilder().M(116, 122).Q(100, 70, 62, 80), new Paint("none", "#6d6490", 3));
            // A faint disc of radius 18 behind the lamp of radius 10 makes the glow; it has to
            // come before the lamp.
            svg.Circle(60, 84, 18, Paint.Solid("#fff27a") with { Opacity = 0.35 });
            svg.Circle(60, 84, 10, Outlined(svg.RadialGradient(Palette.White, "#fff27a"), 3));
        });

    private static ModelDesign SeahorseMedic() => New(17)
        .Part(Slots.Tail, (136, 206), Slots.Body, svg =>
        {
            // The tail curls back on itself in one stroked path. Its root at 136, 196 lies inside
            // the body, which is painted afterwards.
            var tail = new PathBuilder().M(136, 196).Q(150, 230, 130, 234).Q(112, 232, 118, 216).Q(124, 206, 134, 214);
            svg.Path(tail, new Paint("none", Palette.Outline, 16));
            svg.Path(tail, new Paint("none", "#ffb13f", 9));
        })
        .Part(Slots.Body, (132, 190), null, svg =>
        {
            svg.Path(new PathBuilder().M(112, 110).Q(164, 120, 156, 170).Q(150, 204, 130, 204).Q(114, 190, 120, 160).Q(104, 140, 112, 110).Z(), Fill(svg, "#ffc24f"));
            for (var i = 0; i < 5; i++)
            {
                // Belly ridges at steps of 14, from y = 130 to 186, each slanting down by 2.
                svg.Line(130, 130 + i * 14, 150, 132 + i * 14, "#e8982a", 2.5);
            }

            // The back fin is left open so that its side towards the body has no outline; the fill
            // still closes it.
            svg.Path(new PathBuilder().M(150, 130).L(168, 128).L(160, 150).L(170, 156).L(154, 170), Fill(svg, "#ff9a2a"));
        })
        .Part(Slots.Head, (118, 110), Slots.Body, svg =>
        {
            svg.Ellipse(116, 96, 24, 20, Fill(svg, "#ffc24f"));
            // The snout overlaps the head ellipse and is painted over it, and the eye follows so
            // that it stays on top.
            svg.Path(new PathBuilder().M(96, 92).L(68, 96).L(70, 108).L(98, 104).Z(), Fill(svg, "#ffc24f"));
            SideEye(svg, 112, 90, 7);
            svg.Polygon(Fill(svg, "#ff9a2a"), (114, 76), (122, 62), (128, 80));
        })
        .Part(Slots.Weapon, (118, 150), Slots.Body, svg =>
        {
            Glyphs.HeartPlusAt(svg, 100, 148, 0.55);
        });

    private static ModelDesign SwordfishAssassin() => New(18)
        .Part(Slots.Tail, (184, 170), Slots.Body, svg => svg.Path(new PathBuilder().M(178, 170).L(214, 130).Q(206, 170, 214, 212).Z(), Fill(svg, "#3f7fd0")))
        .Part(Slots.Body, (128, 190), null, svg =>
        {
            // The back fin's base lies below the body's upper edge and is hidden by the body
            // painted next.
            svg.Path(new PathBuilder().M(130, 140).L(150, 108).L(158, 142).Z(), Fill(svg, "#3f7fd0"));
            svg.Path(new PathBuilder().M(84, 170).Q(120, 130, 182, 160).Q(190, 170, 182, 180).Q(120, 210, 84, 170).Z(), Fill(svg, "#5a9fe8"));
            // The pale belly has no outline. Its open path is closed by the fill along the
            // straight line at y = 176.
            svg.Path(new PathBuilder().M(90, 176).Q(130, 196, 178, 176), Paint.Solid("#dff0ff"));
            SideEye(svg, 104, 164, 8);
            // The mask covers the upper part of the eye, which reaches from y = 156 to 172, and
            // lets it show through slightly. The white dot after it puts a bright glint back on
            // top.
            svg.Rect(94, 156, 28, 10, 4, Paint.Solid(Palette.Outline) with { Opacity = 0.85 });
            svg.Circle(104, 161, 3, Paint.Solid(Palette.White));
        })
        .Part(Slots.Weapon, (86, 170), Slots.Body, svg =>
        {
            // The bill is the weapon here: a blade 74 long that runs left from the snout to its
            // tip at x = 14. It is parented to the body instead of an arm.
            svg.Polygon(Outlined(svg.LinearGradient(Palette.White, Palette.Steel), 3), (88, 164), (14, 168), (88, 176));
        })
        .Part(Slots.ArmFront, (130, 182), Slots.Body, svg => svg.Path(new PathBuilder().M(126, 180).Q(118, 206, 132, 222).Q(140, 200, 144, 184).Z(), Fill(svg, "#3f7fd0")));

    private static ModelDesign OctopusWitch() => New(20, 1.0)
        .Part(Slots.LegBack, (150, 180), Slots.Body, svg =>
        {
            // The four tentacles hang from y = 176, the lower edge of the head, and drop to 232.
            // This far pair is darker and starts at 142 and 166, the near pair at 90 and 114.
            Tentacle(svg, 142, 176, 1, "#9a5ad6");
            Tentacle(svg, 166, 176, 1, "#9a5ad6");
        })
        .Part(Slots.Body, (128, 170), null, svg =>
        {
            // Head and body are one dome in the Body part, so face and spots go with it and there
            // is no Head part.
            svg.Path(new PathBuilder().M(76, 176).Q(68, 80, 128, 78).Q(188, 80, 180, 176).Z(), Fill(svg, "#b56bff"));
            Eyes(svg, 128, 140, 18, 10);
            svg.Circle(100, 110, 7, Paint.Solid("#9a5ad6"));
            svg.Circle(152, 104, 5, Paint.Solid("#9a5ad6"));
        })
        .Part(Slots.LegFront, (106, 180), Slots.Body, svg =>
        {
            Tentacle(svg, 90, 176, -1, "#b56bff");
            Tentacle(svg, 114, 176, -1, "#b56bff");
        })
        .Part(Slots.Hat, (128, 84), Slots.Body, svg => WitchHat(svg, 128, 86, "#3a2d6a"))
        .Part(Slots.Weapon, (72, 150), Slots.Body, svg => Wand(svg, 80, 176, Palette.Magic));

    private static ModelDesign TideSiren() => New(22, 1.15)
        .Part(Slots.Tail, (136, 196), Slots.Body, svg =>
        {
            // The fish tail is painted first, and the torso, whose base at y = 184 lies just below
            // the tail's upper edge at 180, overlaps it at the waist.
            svg.Path(new PathBuilder().M(110, 180).Q(100, 226, 150, 230).Q(186, 230, 196, 206).L(214, 196).L(206, 226).L(222, 236).L(190, 240).Q(120, 246, 96, 214).Z(), Fill(svg, "#3fcfa0"));
            for (var i = 0; i < 4; i++)
            {
                // Each scale is a shallow arc 12 wide, at steps of 18, so gaps of 6 remain between
                // them.
                svg.Path(new PathBuilder().M(114 + i * 18, 214).Q(120 + i * 18, 222, 126 + i * 18, 214), new Paint("none", "#2f9f7a", 3));
            }
        })
        .Part(Slots.Body, (124, 184), null, svg =>
        {
            svg.Path(new PathBuilder().M(104, 184).Q(100, 140, 124, 130).Q(148, 140, 144, 184).Z(), Fill(svg, "#ffd3b0"));
            svg.Ellipse(114, 152, 10, 8, Fill(svg, "#ff8ab8"));
            svg.Ellipse(134, 152, 10, 8, Fill(svg, "#ff8ab8"));
        })
        .Part(Slots.Head, (124, 130), Slots.Body, svg =>
        {
            // The hair lies behind the face and frames it, so it is painted before the face
            // circle.
            svg.Path(new PathBuilder().M(96, 140).Q(84, 80, 124, 72).Q(164, 80, 160, 150).Q(150, 120, 124, 118).Q(104, 120, 96, 140).Z(), Fill(svg, "#4ab8ff"));
            svg.Circle(124, 106, 22, Fill(svg, "#ffd3b0"));
            Eyes(svg, 122, 104, 9, 5, angry: false);
            Smile(svg, 122, 116, 6);
            // The crown's base at y = 84 touches the top of the face, 106 - 22 = 84. It is drawn
            // inside the Head part, so it has no Hat slot to move on its own.
            Crown(svg, 124, 84, 14);
        })
        .Part(Slots.Weapon, (96, 160), Slots.Body, svg =>
        {
            svg.Line(88, 230, 80, 96, Palette.Outline, 9);
            svg.Line(88, 230, 80, 96, Palette.Gold, 4);
            // Three prongs and the bar that joins them, as four strokes of one path. They are
            // painted after the pole so that the middle prong continues it.
            svg.Path(new PathBuilder().M(66, 100).L(64, 78).M(80, 96).L(79, 70).M(94, 98).L(96, 76).M(66, 102).Q(80, 110, 94, 100), new Paint("none", Palette.Gold, 5));
        });

    private static ModelDesign StormWhale() => New(23)
        .Part(Slots.Tail, (200, 170), Slots.Body, svg => svg.Path(new PathBuilder().M(196, 176).Q(220, 150, 214, 120).Q(232, 126, 250, 110).Q(240, 138, 226, 150).Q(230, 176, 206, 196).Z(), Fill(svg, "#3f6fb0")))
        .Part(Slots.Body, (128, 210), null, svg =>
        {
            svg.Path(new PathBuilder().M(20, 190).Q(20, 110, 110, 104).Q(200, 100, 210, 170).Q(214, 226, 120, 230).Q(24, 232, 20, 190).Z(), Fill(svg, "#4a80c8"));
            // The pale belly follows the lower edge of the body and has no outline, so the body's
            // own outline stays the only one.
            svg.Path(new PathBuilder().M(26, 198).Q(100, 236, 200, 196).Q(150, 226, 110, 226).Q(50, 226, 26, 198).Z(), Paint.Solid("#dff0ff"));
            for (var i = 0; i < 4; i++)
            {
                // The throat grooves share the lower end at y = 222, while the upper ends drop by
                // 2 per step, following the slope of the belly.
                svg.Line(50 + i * 24, 206 + i * 2, 50 + i * 24, 222, "#9fc3e8", 2.5);
            }

            SideEye(svg, 60, 160, 10);
            Smile(svg, 40, 190, 14);
        })
        .Part(Slots.ArmFront, (110, 196), Slots.Body, svg => svg.Path(new PathBuilder().M(104, 192).Q(80, 222, 96, 238).Q(116, 226, 126, 200).Z(), Fill(svg, "#3f6fb0")))
        .Part(Slots.Head, (90, 104), Slots.Body, svg =>
        {
            // The Head part is a storm cloud above the whale, while the eye and mouth belong to
            // the body. Moving this slot therefore moves the weather, not the face.
            svg.Ellipse(100, 50, 48, 22, Fill(svg, "#8d86a8"));
            svg.Ellipse(72, 56, 28, 18, Paint.Solid("#a59fbd"));
            // The bolt starts at y = 66 inside the cloud and strikes down to 112. It is painted
            // last so that it stands out against the cloud.
            svg.Path(new PathBuilder().M(96, 66).L(84, 92).L(98, 90).L(90, 112).L(116, 80).L(102, 82).L(110, 66).Z(), Outlined(Palette.Gold, 3.5));
        });

    /// <summary>
    /// Both wings use Fin with the pivot's own coordinates as root, so a wing turns about the
    /// corner where it is attached. Move pivot and root together.
    /// </summary>
    private static ModelDesign DragonKing() => New(24, 1.05)
        .Part(Slots.WingBack, (150, 140), Slots.Body, svg => Fin(svg, 150, 140, "#2f9f7a"))
        .Part(Slots.Tail, (170, 200), Slots.Body, svg => svg.Path(new PathBuilder().M(164, 188).Q(220, 200, 228, 160).L(244, 150).L(234, 176).Q(226, 222, 164, 216).Z(), Fill(svg, "#3fcfa0")))
        .Part(Slots.LegBack, (150, 206), Slots.Body, svg => Limb(svg, "#2f9f7a", 150, 206, 156, 234, 16))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            svg.Ellipse(134, 186, 40, 40, Fill(svg, "#3fcfa0"));
            // The belly patch is nudged left towards the viewer's side of the stance, and its
            // stripes follow at y = 180, 192 and 204.
            svg.Ellipse(124, 194, 24, 28, Paint.Solid("#dff7c0"));
            for (var i = 0; i < 3; i++)
            {
                svg.Line(106, 180 + i * 12, 142, 180 + i * 12, "#a8d890", 2.5);
            }
        })
        .Part(Slots.LegFront, (114, 210), Slots.Body, svg => Limb(svg, "#3fcfa0", 114, 210, 106, 236, 16))
        .Part(Slots.Head, (116, 150), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(52, 130).Q(56, 100, 110, 96).Q(160, 96, 160, 130).Q(158, 158, 116, 160).Q(70, 160, 52, 130).Z(), Fill(svg, "#5fe0b0"));
            // Two golden whiskers in one path, the second started by its own M.
            svg.Path(new PathBuilder().M(60, 120).Q(36, 110, 30, 90).M(64, 128).Q(40, 130, 28, 120), new Paint("none", Palette.Gold, 3.5));
            svg.Circle(118, 120, 10, new Paint("#ffe45a", Palette.Outline, 2.5));
            // The slit pupil sits 2 left of the eye's centre, in keeping with the look to the
            // left.
            svg.Ellipse(116, 120, 3, 7, Paint.Solid(Palette.Outline));
            svg.Path(new PathBuilder().M(60, 142).Q(84, 150, 104, 144), new Paint("none", Palette.Outline, 3));
        })
        .Part(Slots.Hat, (124, 98), Slots.Head, svg => Crown(svg, 124, 100, 22))
        .Part(Slots.WingFront, (150, 172), Slots.Body, svg => Fin(svg, 150, 172, "#5fe0b0"));

    /// <summary>A webbed fin, the sea dragon's wing.</summary>
    private static void Fin(SvgCanvas svg, double x, double y, string colour)
    {
        // The point x, y is the root. The leading edge climbs 80 while moving 24 to the right, and
        // the wing ends 80 to the right, so a root at 150, 172 puts the peak at 174, 92. The rear
        // edge is drawn in two curves that meet in a point, like stretched skin.
        svg.Path(new PathBuilder().M(x, y).L(x + 24, y - 80).Q(x + 50, y - 60, x + 80, y - 64).Q(x + 66, y - 40, x + 76, y - 20).Q(x + 40, y - 24, x, y).Z(), Fill(svg, colour));
        // Both ribs fan out from the peak, so they must use the same offset as the path above, and
        // they are painted over the membrane.
        svg.Line(x + 24, y - 80, x + 36, y - 6, Palette.Outline, 2.5);
        svg.Line(x + 24, y - 80, x + 60, y - 18, Palette.Outline, 2.5);
    }
}
