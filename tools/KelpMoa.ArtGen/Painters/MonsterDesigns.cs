using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.MonsterFamily;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>The drawings of every monster kind, one method each, all on the ground line y = 240.</summary>
public static class MonsterDesigns
{
    private const double Line = 4;

    public static IReadOnlyList<ModelDesign> All() =>
    [
        Slime(), Mushroom(), Bat(), Ghost(), Skeleton(), Goblin(), Crab(), Wolf(), Snake(), Spider(), Golem(), Dragon(),
        Frog(), Beetle(), Jellyfish(), Treant(), Imp(), Eyeball(), Cactus(), Pumpkin(), Bee(), Octopus(), Yeti(), Knight(),
        Crow(),
    ];

    private static ModelDesign New(string name) => new(name, $"{Folder}/{name}", ModelSize);

    private static Paint Fill(SvgCanvas svg, string colour) => Outlined(svg.LinearGradient(Colour.Lighter(colour, 0.25), Colour.Darker(colour, 0.1)), Line);

    /// <summary>Two eyes; angry ones get slanted brows.</summary>
    private static void Eyes(SvgCanvas svg, double cx, double cy, double gap, double r, bool angry = true, string white = Palette.White)
    {
        foreach (var side in new[] { -1, 1 })
        {
            var x = cx + side * gap;
            svg.Circle(x, cy, r, new Paint(white, Palette.Outline, 2.5));
            svg.Circle(x - r * 0.25, cy + r * 0.1, r * 0.55, Paint.Solid(Palette.Outline));
            svg.Circle(x - r * 0.4, cy - r * 0.15, r * 0.2, Paint.Solid(Palette.White));
            if (angry)
            {
                svg.Line(x - side * r * 1.1, cy - r * 1.1, x + side * r * 0.9, cy - r * 1.6, Palette.Outline, 3.5);
            }
        }
    }

    private static void Fangs(SvgCanvas svg, double cx, double cy, double w)
    {
        svg.Path(new PathBuilder().M(cx - w, cy).Q(cx, cy + w * 0.9, cx + w, cy), new Paint("#7a1f3a", Palette.Outline, 3));
        svg.Polygon(Paint.Solid(Palette.White), (cx - w * 0.6, cy + 1), (cx - w * 0.4, cy + w * 0.45), (cx - w * 0.2, cy + 2));
        svg.Polygon(Paint.Solid(Palette.White), (cx + w * 0.2, cy + 2), (cx + w * 0.4, cy + w * 0.45), (cx + w * 0.6, cy + 1));
    }

    private static void Limb(SvgCanvas svg, string colour, double x1, double y1, double x2, double y2, double width = 12)
    {
        svg.Line(x1, y1, x2, y2, Palette.Outline, width + 2 * Line);
        svg.Line(x1, y1, x2, y2, colour, width);
    }

    private static ModelDesign Slime() => New("slime")
        .Part(Slots.Body, (128, 236), null, svg =>
        {
            GroundShadow(svg, 128, 238, 70);
            svg.Path(new PathBuilder().M(56, 232).Q(52, 150, 128, 126).Q(204, 150, 200, 232).Q(128, 244, 56, 232).Z(), Fill(svg, "#6fdc6a") with { Opacity = 0.95 });
            Gloss(svg, 96, 156, 18, 9);
        })
        .Part(Slots.Head, (128, 190), Slots.Body, svg =>
        {
            Eyes(svg, 124, 186, 22, 11, angry: false);
            svg.Path(new PathBuilder().M(110, 210).Q(124, 222, 138, 210), new Paint("none", Palette.Outline, 4));
        });

    private static ModelDesign Mushroom() => New("mushroom")
        .Part(Slots.LegBack, (142, 220), Slots.Body, svg => svg.Ellipse(146, 232, 16, 9, Fill(svg, "#c98a5a")))
        .Part(Slots.Body, (128, 230), null, svg =>
        {
            GroundShadow(svg, 128, 240, 50);
            svg.Path(new PathBuilder().M(96, 228).Q(92, 170, 104, 140).L(152, 140).Q(164, 170, 160, 228).Q(128, 236, 96, 228).Z(), Fill(svg, "#fbe7c6"));
            Eyes(svg, 124, 180, 15, 8);
            svg.Path(new PathBuilder().M(114, 204).Q(124, 212, 134, 204), new Paint("none", Palette.Outline, 3.5));
        })
        .Part(Slots.LegFront, (112, 220), Slots.Body, svg => svg.Ellipse(108, 234, 16, 9, Fill(svg, "#c98a5a")))
        .Part(Slots.Head, (128, 146), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(44, 150).Q(48, 70, 128, 64).Q(208, 70, 212, 150).Q(128, 166, 44, 150).Z(), Fill(svg, "#e8413c"));
            foreach (var (x, y, r) in new[] { (96.0, 100.0, 13.0), (150, 92, 10), (176, 124, 9), (72, 130, 8), (124, 126, 8) })
            {
                svg.Circle(x, y, r, Paint.Solid(Palette.White));
            }
        });

    private static ModelDesign Bat() => New("bat")
        .Part(Slots.WingBack, (148, 140), Slots.Body, svg => BatWing(svg, 148, 140, 1, "#5b3f8f"))
        .Part(Slots.Body, (128, 150), null, svg =>
        {
            GroundShadow(svg, 128, 238, 36);
            svg.Polygon(Fill(svg, "#7b5bb5"), (98, 118), (106, 88), (118, 112));
            svg.Polygon(Fill(svg, "#7b5bb5"), (138, 112), (150, 88), (158, 118));
            svg.Circle(128, 140, 34, Fill(svg, "#7b5bb5"));
            Eyes(svg, 128, 134, 13, 8, white: "#ffe45a");
            Fangs(svg, 128, 154, 12);
        })
        .Part(Slots.WingFront, (108, 140), Slots.Body, svg => BatWing(svg, 108, 140, -1, "#7b5bb5"));

    private static void BatWing(SvgCanvas svg, double x, double y, int side, string colour)
    {
        var path = new PathBuilder().M(x, y - 10).Q(x + side * 50, y - 60, x + side * 96, y - 30)
            .Q(x + side * 80, y - 10, x + side * 84, y + 10).Q(x + side * 62, y - 2, x + side * 56, y + 20)
            .Q(x + side * 36, y + 4, x + side * 24, y + 22).Q(x + side * 12, y + 6, x, y + 10).Z();
        svg.Path(path, Fill(svg, colour));
    }

    private static ModelDesign Ghost() => New("ghost")
        .Part(Slots.ArmBack, (160, 160), Slots.Body, svg => svg.Ellipse(174, 168, 18, 11, Fill(svg, "#dfe9ff"), 30))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            GroundShadow(svg, 128, 238, 40);
            svg.Path(new PathBuilder().M(76, 214).L(78, 130).Q(80, 72, 128, 72).Q(176, 72, 178, 130).L(180, 214)
                .Q(166, 200, 154, 218).Q(141, 200, 128, 218).Q(115, 200, 102, 218).Q(89, 200, 76, 214).Z(), Fill(svg, "#eef4ff") with { Opacity = 0.95 });
        })
        .Part(Slots.Head, (128, 140), Slots.Body, svg =>
        {
            svg.Ellipse(110, 124, 9, 13, Paint.Solid(Palette.Outline));
            svg.Ellipse(146, 124, 9, 13, Paint.Solid(Palette.Outline));
            svg.Ellipse(128, 156, 10, 13, Paint.Solid(Palette.Outline));
            svg.Circle(94, 142, 7, Paint.Solid("#ff9fb5") with { Opacity = 0.6 });
            svg.Circle(162, 142, 7, Paint.Solid("#ff9fb5") with { Opacity = 0.6 });
        })
        .Part(Slots.ArmFront, (96, 160), Slots.Body, svg => svg.Ellipse(80, 170, 20, 12, Fill(svg, "#eef4ff"), -30));

    private static ModelDesign Skeleton() => New("skeleton")
        .Part(Slots.LegBack, (138, 190), Slots.Body, svg => Bone(svg, 138, 190, 146, 232))
        .Part(Slots.ArmBack, (150, 138), Slots.Body, svg => Bone(svg, 150, 138, 168, 176))
        .Part(Slots.Body, (128, 190), null, svg =>
        {
            GroundShadow(svg, 128, 240, 44);
            svg.Rect(122, 130, 12, 64, 5, Fill(svg, "#f4efe2"));
            for (var i = 0; i < 3; i++)
            {
                svg.Path(new PathBuilder().M(104, 142 + i * 14).Q(128, 134 + i * 14, 152, 142 + i * 14), new Paint("none", Palette.Outline, 10));
                svg.Path(new PathBuilder().M(104, 142 + i * 14).Q(128, 134 + i * 14, 152, 142 + i * 14), new Paint("none", "#f4efe2", 5));
            }

            svg.Ellipse(128, 194, 24, 9, Fill(svg, "#f4efe2"));
        })
        .Part(Slots.LegFront, (118, 190), Slots.Body, svg => Bone(svg, 118, 190, 108, 232))
        .Part(Slots.Head, (128, 128), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(96, 96).Q(96, 56, 128, 56).Q(160, 56, 160, 96).Q(160, 112, 148, 116).L(148, 128).L(108, 128).L(108, 116).Q(96, 112, 96, 96).Z(), Fill(svg, "#f4efe2"));
            svg.Circle(114, 96, 10, Paint.Solid(Palette.Outline));
            svg.Circle(142, 96, 10, Paint.Solid(Palette.Outline));
            svg.Circle(114, 96, 3, Paint.Solid("#ff5a5a"));
            svg.Circle(142, 96, 3, Paint.Solid("#ff5a5a"));
            svg.Polygon(Paint.Solid(Palette.Outline), (128, 104), (123, 114), (133, 114));
        })
        .Part(Slots.ArmFront, (106, 138), Slots.Body, svg => Bone(svg, 106, 138, 86, 172))
        .Part(Slots.Weapon, (86, 172), Slots.ArmFront, svg => RustySword(svg, 86, 172));

    private static void Bone(SvgCanvas svg, double x1, double y1, double x2, double y2)
    {
        Limb(svg, "#f4efe2", x1, y1, x2, y2, 8);
        svg.Circle(x2, y2, 7, Fill(svg, "#f4efe2"));
    }

    private static void RustySword(SvgCanvas svg, double x, double y)
    {
        svg.Group($"translate({x} {y}) rotate(-30)", s =>
        {
            s.Path(new PathBuilder().M(-5, -8).L(-6, -74).L(0, -86).L(6, -74).L(5, -8).Z(), Outlined("#b9a48a", 3.5));
            s.Circle(2, -50, 3, Paint.Solid("#8a5a3c"));
            s.Rect(-14, -10, 28, 7, 3, Outlined("#6d6479", 3));
            s.Rect(-3.5, -3, 7, 16, 3, Outlined("#5e3a24", 3));
        });
    }

    private static ModelDesign Goblin() => New("goblin")
        .Part(Slots.LegBack, (138, 196), Slots.Body, svg => Limb(svg, "#6cbf4f", 138, 196, 146, 230))
        .Part(Slots.ArmBack, (152, 150), Slots.Body, svg => Limb(svg, "#6cbf4f", 152, 150, 168, 184))
        .Part(Slots.Body, (128, 196), null, svg =>
        {
            GroundShadow(svg, 128, 240, 46);
            svg.Ellipse(128, 172, 30, 32, Fill(svg, "#6cbf4f"));
            svg.Path(new PathBuilder().M(100, 176).L(156, 176).L(152, 206).L(104, 206).Z(), Fill(svg, "#8a5a3c"));
            svg.Line(104, 184, 152, 184, "#5e3a24", 4);
        })
        .Part(Slots.LegFront, (116, 196), Slots.Body, svg =>
        {
            Limb(svg, "#6cbf4f", 116, 196, 108, 230);
            svg.Ellipse(104, 234, 13, 7, Outlined("#5e3a24", 3));
        })
        .Part(Slots.Head, (128, 140), Slots.Body, svg =>
        {
            svg.Polygon(Fill(svg, "#6cbf4f"), (92, 108), (48, 86), (86, 126));
            svg.Polygon(Fill(svg, "#6cbf4f"), (164, 108), (208, 86), (170, 126));
            svg.Circle(128, 110, 38, Fill(svg, "#7fd062"));
            Eyes(svg, 128, 102, 15, 9, white: "#fff27a");
            svg.Ellipse(112, 120, 9, 7, Fill(svg, "#5aa83c"));
            Fangs(svg, 128, 128, 14);
        })
        .Part(Slots.ArmFront, (106, 150), Slots.Body, svg => Limb(svg, "#6cbf4f", 106, 150, 86, 176))
        .Part(Slots.Weapon, (86, 176), Slots.ArmFront, svg =>
        {
            svg.Group("translate(86 176) rotate(-20)", s =>
            {
                s.Path(new PathBuilder().M(-5, 8).L(-9, -50).Q(0, -70, 11, -50).L(5, 8).Z(), Outlined("#a0673c", 3.5));
                s.Circle(-4, -44, 3, Paint.Solid("#5e3a24"));
                s.Circle(4, -30, 3, Paint.Solid("#5e3a24"));
            });
        });

    private static ModelDesign Crab() => New("crab")
        .Part(Slots.LegBack, (150, 200), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                Limb(svg, "#e8523c", 150 + i * 8, 200, 176 + i * 10, 232, 6);
            }
        })
        .Part(Slots.ArmBack, (170, 176), Slots.Body, svg => Claw(svg, 170, 176, 196, 132, 1))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            GroundShadow(svg, 128, 238, 64);
            Limb(svg, "#e8523c", 112, 172, 106, 140, 5);
            Limb(svg, "#e8523c", 144, 172, 150, 140, 5);
            svg.Ellipse(128, 192, 62, 36, Fill(svg, "#ff6a4a"));
            svg.Circle(106, 136, 11, new Paint(Palette.White, Palette.Outline, 3));
            svg.Circle(150, 136, 11, new Paint(Palette.White, Palette.Outline, 3));
            svg.Circle(103, 138, 5, Paint.Solid(Palette.Outline));
            svg.Circle(147, 138, 5, Paint.Solid(Palette.Outline));
            svg.Path(new PathBuilder().M(112, 200).Q(128, 210, 144, 200), new Paint("none", Palette.Outline, 3.5));
            Gloss(svg, 104, 176, 18, 7);
        })
        .Part(Slots.LegFront, (106, 200), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                Limb(svg, "#e8523c", 106 - i * 8, 202, 80 - i * 10, 232, 6);
            }
        })
        .Part(Slots.ArmFront, (84, 176), Slots.Body, svg => Claw(svg, 84, 176, 52, 130, -1));

    private static void Claw(SvgCanvas svg, double x, double y, double cx, double cy, int side)
    {
        Limb(svg, "#e8523c", x, y, cx, cy + 16, 9);
        svg.Path(new PathBuilder().M(cx - 18, cy + 18).Q(cx - 22, cy - 22, cx + side * 4, cy - 26).L(cx + side * 2, cy - 4)
            .L(cx + side * 20, cy - 14).Q(cx + side * 24, cy + 24, cx - 18 * side * -1, cy + 22).Z(), Fill(svg, "#ff6a4a"));
    }

    private static ModelDesign Wolf() => New("wolf")
        .Part(Slots.Tail, (186, 170), Slots.Body, svg => svg.Path(new PathBuilder().M(180, 168).Q(226, 150, 236, 112).Q(222, 152, 232, 158).Q(214, 186, 182, 186).Z(), Fill(svg, "#8c93a8")))
        .Part(Slots.LegBack, (176, 196), Slots.Body, svg =>
        {
            Limb(svg, "#7a8196", 176, 196, 182, 234, 13);
            Limb(svg, "#7a8196", 90, 196, 84, 234, 13);
        })
        .Part(Slots.Body, (132, 186), null, svg =>
        {
            GroundShadow(svg, 132, 240, 70);
            svg.Ellipse(136, 182, 60, 30, Fill(svg, "#9aa1b6"));
            svg.Ellipse(118, 196, 34, 14, Paint.Solid("#dfe3ee"));
        })
        .Part(Slots.LegFront, (104, 200), Slots.Body, svg =>
        {
            Limb(svg, "#9aa1b6", 104, 200, 100, 236, 14);
            Limb(svg, "#9aa1b6", 164, 200, 166, 236, 14);
        })
        .Part(Slots.Head, (96, 160), Slots.Body, svg =>
        {
            svg.Polygon(Fill(svg, "#9aa1b6"), (82, 124), (86, 88), (104, 116));
            svg.Polygon(Fill(svg, "#9aa1b6"), (106, 118), (118, 86), (126, 124));
            svg.Path(new PathBuilder().M(40, 150).L(70, 126).Q(100, 108, 126, 128).Q(136, 156, 112, 170).Q(80, 176, 44, 164).Z(), Fill(svg, "#aab1c6"));
            svg.Circle(40, 154, 7, Paint.Solid(Palette.Outline));
            svg.Ellipse(94, 136, 7, 6, new Paint("#ffe45a", Palette.Outline, 2.5));
            svg.Circle(92, 137, 3, Paint.Solid(Palette.Outline));
            svg.Line(86, 128, 102, 132, Palette.Outline, 3);
            svg.Polygon(Paint.Solid(Palette.White), (54, 164), (58, 174), (62, 164));
            svg.Polygon(Paint.Solid(Palette.White), (70, 166), (74, 176), (78, 166));
        });

    private static ModelDesign Snake() => New("snake")
        .Part(Slots.Tail, (180, 216), Slots.Body, svg => svg.Path(new PathBuilder().M(170, 230).Q(222, 226, 226, 196).Q(232, 178, 214, 176), new Paint("none", Palette.Outline, 22)).Path(new PathBuilder().M(170, 230).Q(222, 226, 226, 196).Q(232, 178, 214, 176), new Paint("none", "#8fd05a", 14)))
        .Part(Slots.Body, (128, 220), null, svg =>
        {
            GroundShadow(svg, 132, 240, 66);
            svg.Ellipse(138, 214, 50, 22, Fill(svg, "#8fd05a"));
            svg.Ellipse(128, 184, 34, 18, Fill(svg, "#a3e06a"));
            for (var i = 0; i < 4; i++)
            {
                svg.Circle(108 + i * 20, 214, 5, Paint.Solid("#5aa83c"));
            }

            svg.Path(new PathBuilder().M(112, 180).Q(100, 150, 108, 126), new Paint("none", Palette.Outline, 30));
            svg.Path(new PathBuilder().M(112, 180).Q(100, 150, 108, 126), new Paint("none", "#a3e06a", 22));
        })
        .Part(Slots.Head, (108, 126), Slots.Body, svg =>
        {
            svg.Ellipse(98, 110, 34, 24, Fill(svg, "#a3e06a"), -10);
            svg.Path(new PathBuilder().M(64, 116).L(48, 118).L(40, 112).M(48, 118).L(40, 124), new Paint("none", "#e8413c", 3));
            svg.Circle(90, 100, 8, new Paint("#ffe45a", Palette.Outline, 2.5));
            svg.Ellipse(89, 100, 2, 6, Paint.Solid(Palette.Outline));
            svg.Circle(70, 108, 2.5, Paint.Solid(Palette.Outline));
        });

    private static ModelDesign Spider() => New("spider")
        .Part(Slots.LegBack, (150, 190), Slots.Body, svg =>
        {
            foreach (var (dx, dy) in new[] { (40.0, -30.0), (56, 0), (50, 30), (34, 48) })
            {
                svg.Path(new PathBuilder().M(150, 190).Q(150 + dx, 190 + dy - 30, 150 + dx + 14, 236), new Paint("none", Palette.Outline, 9));
            }
        })
        .Part(Slots.Body, (140, 186), null, svg =>
        {
            GroundShadow(svg, 130, 240, 64);
            svg.Ellipse(162, 170, 46, 40, Fill(svg, "#4a3d6b"));
            svg.Path(new PathBuilder().M(162, 146).L(170, 160).L(162, 174).L(154, 160).Z(), Paint.Solid("#e8413c"));
        })
        .Part(Slots.LegFront, (110, 196), Slots.Body, svg =>
        {
            foreach (var (dx, dy) in new[] { (-40.0, -30.0), (-56, 0), (-50, 30), (-34, 48) })
            {
                svg.Path(new PathBuilder().M(110, 196).Q(110 + dx, 196 + dy - 30, 110 + dx - 14, 236), new Paint("none", Palette.Outline, 9));
            }
        })
        .Part(Slots.Head, (112, 190), Slots.Body, svg =>
        {
            svg.Circle(108, 190, 28, Fill(svg, "#5b4d80"));
            foreach (var (x, y, r) in new[] { (96.0, 182.0, 6.0), (116, 182, 6), (90, 194, 4), (122, 194, 4) })
            {
                svg.Circle(x, y, r, Paint.Solid("#ff5a5a"));
            }

            svg.Path(new PathBuilder().M(100, 206).L(98, 220).M(112, 206).L(114, 220), new Paint("none", Palette.White, 4));
        });

    private static ModelDesign Golem() => New("golem")
        .Part(Slots.LegBack, (146, 196), Slots.Body, svg => svg.Rect(136, 190, 34, 46, 8, Fill(svg, "#8a8194")))
        .Part(Slots.ArmBack, (176, 130), Slots.Body, svg =>
        {
            svg.Rect(170, 124, 30, 50, 10, Fill(svg, "#8a8194"));
            svg.Circle(188, 186, 22, Fill(svg, "#8a8194"));
        })
        .Part(Slots.Body, (128, 196), null, svg =>
        {
            GroundShadow(svg, 128, 240, 72);
            svg.Path(new PathBuilder().M(76, 200).L(70, 132).L(100, 108).L(160, 106).L(188, 134).L(180, 202).Z(), Fill(svg, "#a79fb2"));
            svg.Path(new PathBuilder().M(110, 140).L(124, 156).L(116, 176).M(150, 130).L(140, 150), new Paint("none", "#6d6479", 3));
            svg.Circle(128, 160, 10, Paint.Solid("#6ff0ff") with { Opacity = 0.85 });
        })
        .Part(Slots.LegFront, (108, 196), Slots.Body, svg => svg.Rect(88, 190, 36, 48, 8, Fill(svg, "#a79fb2")))
        .Part(Slots.Head, (128, 108), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(100, 110).L(104, 74).L(152, 70).L(158, 108).Z(), Fill(svg, "#b9b1c4"));
            svg.Rect(110, 86, 14, 7, 2, Paint.Solid("#6ff0ff"));
            svg.Rect(134, 86, 14, 7, 2, Paint.Solid("#6ff0ff"));
        })
        .Part(Slots.ArmFront, (80, 130), Slots.Body, svg =>
        {
            svg.Rect(56, 124, 32, 52, 10, Fill(svg, "#a79fb2"));
            svg.Circle(68, 190, 26, Fill(svg, "#a79fb2"));
        });

    private static ModelDesign Dragon() => New("dragon")
        .Part(Slots.WingBack, (150, 140), Slots.Body, svg => DragonWing(svg, 150, 140, 1, "#c0413a"))
        .Part(Slots.Tail, (170, 200), Slots.Body, svg => svg.Path(new PathBuilder().M(164, 188).Q(220, 200, 228, 160).L(244, 150).L(234, 176).Q(226, 222, 164, 216).Z(), Fill(svg, "#e8523c")))
        .Part(Slots.LegBack, (150, 206), Slots.Body, svg => Limb(svg, "#c0413a", 150, 206, 156, 234, 16))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            GroundShadow(svg, 130, 240, 62);
            svg.Ellipse(134, 186, 40, 40, Fill(svg, "#e8523c"));
            svg.Ellipse(124, 194, 24, 28, Paint.Solid("#ffd39a"));
            for (var i = 0; i < 3; i++)
            {
                svg.Line(106, 180 + i * 12, 142, 180 + i * 12, "#e8a870", 2.5);
            }
        })
        .Part(Slots.LegFront, (114, 210), Slots.Body, svg => Limb(svg, "#e8523c", 114, 210, 106, 236, 16))
        .Part(Slots.Head, (116, 150), Slots.Body, svg =>
        {
            svg.Polygon(Fill(svg, Palette.Cream), (118, 100), (134, 64), (138, 104));
            svg.Polygon(Fill(svg, Palette.Cream), (140, 106), (166, 78), (160, 116));
            svg.Path(new PathBuilder().M(52, 130).Q(56, 100, 110, 96).Q(160, 96, 160, 130).Q(158, 158, 116, 160).Q(70, 160, 52, 130).Z(), Fill(svg, "#ff6a4a"));
            svg.Circle(62, 124, 3, Paint.Solid(Palette.Outline));
            svg.Circle(118, 120, 10, new Paint("#ffe45a", Palette.Outline, 2.5));
            svg.Ellipse(116, 120, 3, 7, Paint.Solid(Palette.Outline));
            svg.Path(new PathBuilder().M(60, 142).Q(84, 150, 104, 144), new Paint("none", Palette.Outline, 3));
        })
        .Part(Slots.WingFront, (150, 172), Slots.Body, svg => DragonWing(svg, 150, 172, 1, "#ff7a5a"));

    private static void DragonWing(SvgCanvas svg, double x, double y, int side, string colour)
    {
        svg.Path(new PathBuilder().M(x, y).L(x + side * 30, y - 84).L(x + side * 96, y - 60).Q(x + side * 80, y - 40, x + side * 84, y - 20)
            .Q(x + side * 62, y - 30, x + side * 56, y - 4).Q(x + side * 36, y - 20, x, y).Z(), Fill(svg, colour));
        svg.Line(x + side * 30, y - 84, x + side * 56, y - 4, Palette.Outline, 2.5);
        svg.Line(x + side * 30, y - 84, x + side * 84, y - 20, Palette.Outline, 2.5);
    }

    private static ModelDesign Frog() => New("frog")
        .Part(Slots.LegBack, (168, 214), Slots.Body, svg => svg.Ellipse(174, 220, 30, 18, Fill(svg, "#3faa4a"), -20))
        .Part(Slots.Body, (128, 214), null, svg =>
        {
            GroundShadow(svg, 128, 240, 66);
            svg.Ellipse(128, 196, 62, 42, Fill(svg, "#52c95a"));
            svg.Ellipse(120, 212, 40, 22, Paint.Solid("#d6f5a8"));
            svg.Path(new PathBuilder().M(84, 190).Q(116, 210, 150, 190), new Paint("none", Palette.Outline, 4));
            svg.Circle(86, 178, 6, Paint.Solid("#ff9fb5") with { Opacity = 0.6 });
        })
        .Part(Slots.Head, (128, 160), Slots.Body, svg =>
        {
            svg.Circle(96, 150, 20, Fill(svg, "#52c95a"));
            svg.Circle(152, 150, 20, Fill(svg, "#52c95a"));
            svg.Circle(94, 150, 12, new Paint(Palette.White, Palette.Outline, 2.5));
            svg.Circle(150, 150, 12, new Paint(Palette.White, Palette.Outline, 2.5));
            svg.Circle(90, 152, 6, Paint.Solid(Palette.Outline));
            svg.Circle(146, 152, 6, Paint.Solid(Palette.Outline));
        })
        .Part(Slots.LegFront, (92, 226), Slots.Body, svg => svg.Ellipse(84, 232, 24, 9, Fill(svg, "#3faa4a")));

    private static ModelDesign Beetle() => New("beetle")
        .Part(Slots.LegBack, (150, 206), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                Limb(svg, "#2f2a4a", 130 + i * 24, 206, 138 + i * 28, 236, 5);
            }
        })
        .Part(Slots.Body, (140, 200), null, svg =>
        {
            GroundShadow(svg, 136, 240, 66);
            svg.Path(new PathBuilder().M(88, 206).Q(92, 130, 150, 130).Q(208, 134, 204, 206).Z(), Fill(svg, "#3f8fe0"));
            svg.Line(150, 132, 150, 206, Palette.Outline, 3.5);
            Gloss(svg, 120, 154, 18, 8);
            Gloss(svg, 174, 154, 14, 7);
        })
        .Part(Slots.LegFront, (110, 206), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                Limb(svg, "#2f2a4a", 96 + i * 24, 206, 84 + i * 22, 236, 5);
            }
        })
        .Part(Slots.Head, (92, 186), Slots.Body, svg =>
        {
            svg.Circle(84, 184, 22, Fill(svg, "#2f5fa8"));
            svg.Path(new PathBuilder().M(72, 170).Q(52, 150, 60, 118).Q(70, 146, 84, 162).Z(), Fill(svg, "#ffd257"));
            svg.Circle(74, 186, 5, Paint.Solid("#fff27a"));
        });

    private static ModelDesign Jellyfish() => New("jellyfish")
        .Part(Slots.LegBack, (140, 160), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                var x = 116 + i * 18;
                svg.Path(new PathBuilder().M(x, 160).Q(x + 12, 186, x, 206).Q(x - 12, 222, x + 4, 236), new Paint("none", "#c88bff", 6));
            }
        })
        .Part(Slots.Body, (128, 150), null, svg =>
        {
            GroundShadow(svg, 128, 240, 40);
            svg.Path(new PathBuilder().M(72, 160).Q(72, 84, 128, 84).Q(184, 84, 184, 160).Q(170, 150, 156, 162).Q(142, 150, 128, 162).Q(114, 150, 100, 162).Q(86, 150, 72, 160).Z(), Fill(svg, "#f59ae0") with { Opacity = 0.92 });
            Eyes(svg, 128, 128, 16, 8, angry: false);
            svg.Path(new PathBuilder().M(118, 144).Q(128, 152, 138, 144), new Paint("none", Palette.Outline, 3));
            Gloss(svg, 100, 104, 14, 7);
        })
        .Part(Slots.LegFront, (100, 160), Slots.Body, svg =>
        {
            for (var i = 0; i < 3; i++)
            {
                var x = 86 + i * 18;
                svg.Path(new PathBuilder().M(x, 162).Q(x - 12, 188, x, 208).Q(x + 10, 222, x - 4, 236), new Paint("none", "#ff7ad0", 6));
            }
        });

    private static ModelDesign Treant() => New("treant")
        .Part(Slots.ArmBack, (160, 140), Slots.Body, svg => Branch(svg, 160, 140, 1))
        .Part(Slots.LegBack, (140, 214), Slots.Body, svg => Limb(svg, "#7a4e2e", 140, 214, 160, 238, 12))
        .Part(Slots.Body, (128, 214), null, svg =>
        {
            GroundShadow(svg, 128, 240, 60);
            svg.Path(new PathBuilder().M(90, 226).L(98, 110).L(158, 110).L(166, 226).Z(), Fill(svg, "#a0673c"));
            svg.Path(new PathBuilder().M(112, 200).L(116, 140).M(146, 210).L(142, 160), new Paint("none", "#7a4e2e", 3));
            svg.Ellipse(114, 150, 8, 10, Paint.Solid(Palette.Outline));
            svg.Ellipse(142, 150, 8, 10, Paint.Solid(Palette.Outline));
            svg.Circle(114, 150, 3, Paint.Solid("#fff27a"));
            svg.Circle(142, 150, 3, Paint.Solid("#fff27a"));
            svg.Path(new PathBuilder().M(112, 180).Q(128, 170, 144, 180), new Paint("none", Palette.Outline, 4));
        })
        .Part(Slots.LegFront, (112, 214), Slots.Body, svg => Limb(svg, "#8a5a3c", 112, 214, 92, 238, 12))
        .Part(Slots.Head, (128, 112), Slots.Body, svg =>
        {
            foreach (var (x, y, r) in new[] { (96.0, 96.0, 32.0), (160, 96, 32), (128, 70, 38), (128, 110, 26) })
            {
                svg.Circle(x, y, r, Fill(svg, "#5fbf4a"));
            }

            svg.Circle(112, 64, 6, Paint.Solid("#ff6a5a"));
            svg.Circle(162, 86, 6, Paint.Solid("#ff6a5a"));
        })
        .Part(Slots.ArmFront, (96, 140), Slots.Body, svg => Branch(svg, 96, 140, -1));

    private static void Branch(SvgCanvas svg, double x, double y, int side)
    {
        Limb(svg, "#8a5a3c", x, y, x + side * 44, y + 30, 11);
        Limb(svg, "#8a5a3c", x + side * 30, y + 20, x + side * 44, y - 6, 6);
        svg.Circle(x + side * 46, y - 10, 10, Fill(svg, "#5fbf4a"));
    }

    private static ModelDesign Imp() => New("imp")
        .Part(Slots.WingBack, (146, 146), Slots.Body, svg => BatWing(svg, 146, 146, 1, "#9a2f3a"))
        .Part(Slots.Tail, (150, 200), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(150, 200).Q(196, 220, 200, 180), new Paint("none", Palette.Outline, 9));
            svg.Path(new PathBuilder().M(150, 200).Q(196, 220, 200, 180), new Paint("none", "#e8413c", 4));
            svg.Polygon(Outlined("#e8413c", 3), (192, 182), (200, 164), (210, 182));
        })
        .Part(Slots.LegBack, (138, 204), Slots.Body, svg => Limb(svg, "#c0313a", 138, 204, 146, 232, 10))
        .Part(Slots.Body, (128, 204), null, svg =>
        {
            GroundShadow(svg, 128, 240, 40);
            svg.Ellipse(128, 184, 26, 28, Fill(svg, "#e8413c"));
        })
        .Part(Slots.LegFront, (118, 204), Slots.Body, svg => Limb(svg, "#e8413c", 118, 204, 110, 234, 10))
        .Part(Slots.Head, (128, 158), Slots.Body, svg =>
        {
            svg.Polygon(Fill(svg, "#2f2a4a"), (100, 118), (92, 84), (114, 108));
            svg.Polygon(Fill(svg, "#2f2a4a"), (156, 118), (164, 84), (142, 108));
            svg.Circle(128, 132, 30, Fill(svg, "#ff5a4a"));
            Eyes(svg, 128, 126, 12, 8, white: "#fff27a");
            svg.Path(new PathBuilder().M(112, 144).Q(128, 156, 144, 144), new Paint("none", Palette.Outline, 3.5));
        })
        .Part(Slots.ArmFront, (108, 176), Slots.Body, svg => Limb(svg, "#e8413c", 108, 176, 90, 190, 9))
        .Part(Slots.Weapon, (90, 190), Slots.ArmFront, svg =>
        {
            svg.Line(80, 236, 96, 110, Palette.Outline, 9);
            svg.Line(80, 236, 96, 110, "#6d6479", 4);
            svg.Path(new PathBuilder().M(82, 110).L(84, 92).M(96, 108).L(98, 84).M(110, 114).L(114, 96).M(82, 112).Q(96, 122, 110, 114), new Paint("none", Palette.Steel, 5));
        });

    private static ModelDesign Eyeball() => New("eyeball")
        .Part(Slots.WingBack, (150, 140), Slots.Body, svg => BatWing(svg, 150, 140, 1, "#5b3f8f"))
        .Part(Slots.Body, (128, 150), null, svg =>
        {
            GroundShadow(svg, 128, 238, 34);
            svg.Circle(128, 140, 42, Outlined(svg.RadialGradient(Palette.White, "#ffd0e0"), Line));
            svg.Path(new PathBuilder().M(96, 120).Q(104, 128, 100, 140).M(160, 156).Q(150, 158, 148, 168), new Paint("none", "#ff6a7a", 2));
            svg.Circle(118, 140, 20, Paint.Solid("#4aa8ff"));
            svg.Circle(116, 140, 10, Paint.Solid(Palette.Outline));
            svg.Circle(110, 134, 5, Paint.Solid(Palette.White));
        })
        .Part(Slots.WingFront, (106, 140), Slots.Body, svg => BatWing(svg, 106, 140, -1, "#7b5bb5"));

    private static ModelDesign Cactus() => New("cactus")
        .Part(Slots.ArmBack, (152, 168), Slots.Body, svg => svg.Path(new PathBuilder().M(150, 178).L(176, 178).Q(186, 178, 186, 166).L(186, 130).Q(186, 118, 176, 118).Q(166, 118, 166, 130).L(166, 160).L(150, 160).Z(), Fill(svg, "#3faa4a")))
        .Part(Slots.Body, (128, 230), null, svg =>
        {
            GroundShadow(svg, 128, 240, 44);
            svg.Path(new PathBuilder().M(98, 226).L(98, 114).Q(98, 84, 128, 84).Q(158, 84, 158, 114).L(158, 226).Z(), Fill(svg, "#52c95a"));
            svg.Line(116, 100, 116, 222, "#3faa4a", 3);
            svg.Line(140, 100, 140, 222, "#3faa4a", 3);
            Eyes(svg, 128, 128, 12, 7);
            svg.Path(new PathBuilder().M(118, 146).Q(128, 154, 138, 146), new Paint("none", Palette.Outline, 3));
            svg.Rect(88, 222, 80, 18, 6, Fill(svg, "#d9734a"));
        })
        .Part(Slots.Head, (128, 88), Slots.Body, svg =>
        {
            foreach (var angle in new[] { 0, 72, 144, 216, 288 })
            {
                svg.Ellipse(128, 74, 7, 12, Fill(svg, "#ff7ab8"), angle);
            }

            svg.Group("translate(0 0)", s =>
            {
                foreach (var angle in new[] { 0.0, 72, 144, 216, 288 })
                {
                    var rad = angle * Math.PI / 180;
                    s.Ellipse(128 + 10 * Math.Sin(rad), 80 - 10 * Math.Cos(rad), 6, 10, Fill(s, "#ff7ab8"), angle);
                }
            });
            svg.Circle(128, 80, 6, Paint.Solid(Palette.Gold));
        })
        .Part(Slots.ArmFront, (104, 176), Slots.Body, svg => svg.Path(new PathBuilder().M(104, 186).L(78, 186).Q(68, 186, 68, 174).L(68, 146).Q(68, 134, 78, 134).Q(88, 134, 88, 146).L(88, 168).L(104, 168).Z(), Fill(svg, "#52c95a")));

    private static ModelDesign Pumpkin() => New("pumpkin")
        .Part(Slots.ArmBack, (170, 180), Slots.Body, svg => Vine(svg, 170, 180, 1))
        .Part(Slots.Body, (128, 226), null, svg =>
        {
            GroundShadow(svg, 128, 240, 62);
            svg.Ellipse(96, 188, 34, 46, Fill(svg, "#ff9a2a"));
            svg.Ellipse(160, 188, 34, 46, Fill(svg, "#ff9a2a"));
            svg.Ellipse(128, 188, 34, 48, Fill(svg, "#ffad3f"));
            svg.Polygon(Paint.Solid("#5b2a1a"), (102, 176), (114, 160), (120, 180));
            svg.Polygon(Paint.Solid("#5b2a1a"), (136, 180), (142, 160), (154, 176));
            svg.Path(new PathBuilder().M(98, 200).L(108, 208).L(118, 200).L(128, 210).L(138, 200).L(148, 208).L(158, 200).Q(128, 226, 98, 200).Z(), Paint.Solid("#5b2a1a"));
        })
        .Part(Slots.Head, (128, 142), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(122, 144).Q(118, 126, 130, 114).L(138, 118).Q(130, 128, 134, 144).Z(), Fill(svg, "#5e8a3a"));
            svg.Path(new PathBuilder().M(136, 126).Q(160, 104, 176, 122).Q(158, 134, 136, 126).Z(), Fill(svg, Palette.Leaf));
        })
        .Part(Slots.ArmFront, (86, 180), Slots.Body, svg => Vine(svg, 86, 180, -1));

    private static void Vine(SvgCanvas svg, double x, double y, int side)
    {
        svg.Path(new PathBuilder().M(x, y).Q(x + side * 30, y - 10, x + side * 34, y + 20).Q(x + side * 36, y + 36, x + side * 22, y + 34), new Paint("none", Palette.Outline, 9));
        svg.Path(new PathBuilder().M(x, y).Q(x + side * 30, y - 10, x + side * 34, y + 20).Q(x + side * 36, y + 36, x + side * 22, y + 34), new Paint("none", "#5e8a3a", 4));
        svg.Ellipse(x + side * 20, y - 4, 10, 6, Fill(svg, Palette.Leaf), side * 20);
    }

    private static ModelDesign Bee() => New("bee")
        .Part(Slots.WingBack, (140, 126), Slots.Body, svg => svg.Ellipse(154, 100, 22, 34, new Paint("#e8f7ff", Palette.Outline, 3) with { Opacity = 0.85 }, 30))
        .Part(Slots.Tail, (168, 160), Slots.Body, svg => svg.Polygon(Outlined("#2f2a4a", 3), (176, 150), (206, 164), (176, 176)))
        .Part(Slots.Body, (140, 160), null, svg =>
        {
            GroundShadow(svg, 128, 238, 34);
            svg.Ellipse(144, 162, 38, 28, Fill(svg, "#ffd23f"));
            svg.Path(new PathBuilder().M(132, 136).Q(126, 162, 132, 188).M(152, 136).Q(146, 162, 152, 188), new Paint("none", "#2f2a4a", 9));
        })
        .Part(Slots.Head, (108, 156), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(100, 136).Q(92, 112, 80, 108).M(110, 134).Q(112, 110, 104, 100), new Paint("none", Palette.Outline, 3));
            svg.Circle(80, 108, 4, Paint.Solid(Palette.Outline));
            svg.Circle(104, 100, 4, Paint.Solid(Palette.Outline));
            svg.Circle(100, 156, 24, Fill(svg, "#ffd23f"));
            Eyes(svg, 96, 152, 9, 6);
        })
        .Part(Slots.WingFront, (124, 128), Slots.Body, svg => svg.Ellipse(130, 102, 20, 32, new Paint("#f4fbff", Palette.Outline, 3) with { Opacity = 0.9 }, -20));

    private static ModelDesign Octopus() => New("octopus")
        .Part(Slots.LegBack, (150, 180), Slots.Body, svg =>
        {
            foreach (var x in new[] { 142.0, 166 })
            {
                svg.Path(new PathBuilder().M(x, 176).Q(x + 26, 208, x + 12, 232).Q(x + 30, 236, x + 32, 220), new Paint("none", Palette.Outline, 16));
                svg.Path(new PathBuilder().M(x, 176).Q(x + 26, 208, x + 12, 232).Q(x + 30, 236, x + 32, 220), new Paint("none", "#b56bff", 9));
            }
        })
        .Part(Slots.Body, (128, 170), null, svg =>
        {
            GroundShadow(svg, 128, 240, 60);
            svg.Path(new PathBuilder().M(76, 176).Q(68, 80, 128, 78).Q(188, 80, 180, 176).Z(), Fill(svg, "#c88bff"));
            Eyes(svg, 128, 140, 18, 10);
            svg.Circle(100, 104, 7, Paint.Solid("#a060e0"));
            svg.Circle(150, 96, 5, Paint.Solid("#a060e0"));
        })
        .Part(Slots.LegFront, (106, 180), Slots.Body, svg =>
        {
            foreach (var x in new[] { 90.0, 114 })
            {
                svg.Path(new PathBuilder().M(x, 176).Q(x - 26, 208, x - 12, 232).Q(x - 30, 236, x - 32, 220), new Paint("none", Palette.Outline, 16));
                svg.Path(new PathBuilder().M(x, 176).Q(x - 26, 208, x - 12, 232).Q(x - 30, 236, x - 32, 220), new Paint("none", "#c88bff", 9));
            }
        });

    private static ModelDesign Yeti() => New("yeti")
        .Part(Slots.LegBack, (144, 200), Slots.Body, svg => Limb(svg, "#dfe9f5", 144, 200, 152, 232, 22))
        .Part(Slots.ArmBack, (166, 136), Slots.Body, svg => Limb(svg, "#dfe9f5", 166, 136, 186, 196, 20))
        .Part(Slots.Body, (128, 200), null, svg =>
        {
            GroundShadow(svg, 128, 240, 64);
            svg.Path(new PathBuilder().M(80, 206).Q(70, 120, 128, 110).Q(186, 120, 176, 206).Q(128, 220, 80, 206).Z(), Fill(svg, "#f4f8ff"));
            svg.Ellipse(128, 168, 26, 30, Paint.Solid("#bcd3ea"));
        })
        .Part(Slots.LegFront, (112, 200), Slots.Body, svg => Limb(svg, "#f4f8ff", 112, 200, 102, 234, 22))
        .Part(Slots.Head, (128, 112), Slots.Body, svg =>
        {
            svg.Polygon(Fill(svg, Palette.Cream), (98, 86), (88, 60), (110, 78));
            svg.Polygon(Fill(svg, Palette.Cream), (158, 86), (168, 60), (146, 78));
            svg.Circle(128, 96, 32, Fill(svg, "#f4f8ff"));
            svg.Ellipse(126, 104, 20, 16, Paint.Solid("#8fb2d6"));
            Eyes(svg, 126, 98, 10, 5);
            Fangs(svg, 126, 110, 9);
        })
        .Part(Slots.ArmFront, (92, 136), Slots.Body, svg => Limb(svg, "#f4f8ff", 92, 136, 70, 198, 22));

    private static ModelDesign Knight() => New("knight")
        .Part(Slots.LegBack, (140, 196), Slots.Body, svg => Limb(svg, "#4b4466", 140, 196, 148, 232, 16))
        .Part(Slots.ArmBack, (160, 140), Slots.Body, svg => Limb(svg, "#4b4466", 160, 140, 176, 180, 14))
        .Part(Slots.Body, (128, 196), null, svg =>
        {
            GroundShadow(svg, 128, 240, 56);
            svg.Path(new PathBuilder().M(94, 130).L(162, 130).L(168, 162).Q(166, 206, 128, 210).Q(90, 206, 88, 162).Z(), Fill(svg, "#5d5580"));
            svg.Path(new PathBuilder().M(128, 140).L(140, 160).L(128, 190).L(116, 160).Z(), Paint.Solid("#ff5a7a"));
            svg.Ellipse(94, 134, 16, 12, Fill(svg, "#6d6490"));
            svg.Ellipse(162, 134, 16, 12, Fill(svg, "#6d6490"));
        })
        .Part(Slots.LegFront, (116, 196), Slots.Body, svg => Limb(svg, "#5d5580", 116, 196, 108, 234, 16))
        .Part(Slots.Head, (128, 130), Slots.Body, svg =>
        {
            svg.Path(new PathBuilder().M(140, 66).Q(180, 52, 190, 86).Q(170, 72, 150, 80).Z(), Fill(svg, "#e8413c"));
            svg.Path(new PathBuilder().M(98, 128).L(98, 86).Q(100, 62, 128, 62).Q(156, 62, 158, 86).L(158, 128).Z(), Fill(svg, "#6d6490"));
            svg.Rect(104, 92, 48, 10, 4, Paint.Solid(Palette.Outline));
            svg.Circle(116, 97, 3.5, Paint.Solid("#ff5a5a"));
            svg.Circle(140, 97, 3.5, Paint.Solid("#ff5a5a"));
        })
        .Part(Slots.ArmFront, (96, 142), Slots.Body, svg => Limb(svg, "#6d6490", 96, 142, 78, 180, 14))
        .Part(Slots.Weapon, (78, 180), Slots.ArmFront, svg =>
        {
            svg.Group("translate(78 180) rotate(-15)", s =>
            {
                s.Path(new PathBuilder().M(-8, -12).L(-9, -130).L(0, -150).L(9, -130).L(8, -12).Z(), Outlined(s.LinearGradient("#e0d8ff", "#7a6cff", true), 4));
                s.Rect(-22, -16, 44, 9, 4, Outlined("#2f2a4a", 3));
                s.Rect(-4, -8, 8, 22, 3, Outlined("#2f2a4a", 3));
            });
        });

    private static ModelDesign Crow() => New("crow")
        .Part(Slots.WingBack, (148, 150), Slots.Body, svg => svg.Path(new PathBuilder().M(148, 150).Q(190, 90, 226, 96).Q(204, 120, 210, 140).Q(180, 150, 148, 170).Z(), Fill(svg, "#2f2a4a")))
        .Part(Slots.Tail, (168, 190), Slots.Body, svg => svg.Polygon(Fill(svg, "#3a3458"), (160, 180), (206, 196), (200, 214), (160, 200)))
        .Part(Slots.LegBack, (138, 210), Slots.Body, svg => svg.Path(new PathBuilder().M(138, 208).L(140, 234).M(132, 236).L(148, 236), new Paint("none", "#ffad3f", 5)))
        .Part(Slots.Body, (128, 196), null, svg =>
        {
            GroundShadow(svg, 128, 240, 44);
            svg.Ellipse(134, 184, 40, 30, Fill(svg, "#3a3458"));
        })
        .Part(Slots.LegFront, (120, 210), Slots.Body, svg => svg.Path(new PathBuilder().M(120, 208).L(116, 236).M(106, 236).L(124, 236), new Paint("none", "#ffad3f", 5)))
        .Part(Slots.Head, (106, 166), Slots.Body, svg =>
        {
            svg.Circle(104, 148, 26, Fill(svg, "#3a3458"));
            svg.Polygon(Outlined("#ffad3f", 3), (82, 142), (52, 152), (82, 158));
            svg.Circle(100, 142, 7, new Paint("#ff5a5a", Palette.Outline, 2.5));
            svg.Circle(98, 142, 3, Paint.Solid(Palette.Outline));
        })
        .Part(Slots.WingFront, (132, 170), Slots.Body, svg => svg.Path(new PathBuilder().M(126, 166).Q(156, 150, 180, 170).Q(170, 190, 130, 196).Z(), Fill(svg, "#4b4466")));
}
