/*
 * Builds the soldier art in two forms: a finished figure for each race, profession and tier, and
 * separate part pictures with a rig file that describes how they fit together. Both forms call the
 * same drawing methods with the same absolute coordinates, so a change to a limb, tunic or crown
 * reaches both. Pieces lists the work, and the pictures are drawn later, when a piece is asked for
 * its text. The paint order in DrawWhole, SlotOrder and the joints in SharedParts must be kept in
 * step by hand.
 */
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Painters.Shapes;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// Soldiers: an animal of the race wearing clothes of the tier's colour (with tier stars on the belt) and
/// holding the profession's prop. Each look is drawn once in a 256 x 256 model space facing right; every
/// body part is the same drawing cropped to the part's box, so parts line up exactly when rigged.
/// </summary>
public sealed class SoldierFamily : IArtFamily
{
    /// <summary>
    /// The drawing methods use fixed positions in this space, so changing the number alone resizes
    /// the canvas and its box but not the animal.
    /// </summary>
    public const int ModelSize = 256;
    private const string Folder = "models/soldier";
    /// <summary>
    /// The front arm ends here, the prop is drawn from here and the prop's pivot lies here, so
    /// moving this one point keeps hand and prop together.
    /// </summary>
    private static (double X, double Y) Grip => (170, 178);

    public IEnumerable<ArtPiece> Pieces()
    {
        // The list is built once and read twice, so the part pictures and the rig entries come
        // from the same objects.
        var parts = SharedParts().ToList();
        foreach (var part in parts)
        {
            yield return part.Piece();
        }

        foreach (var race in Race.All)
        {
            foreach (var profession in Profession.All)
            {
                for (var tier = 1; tier <= 3; tier++)
                {
                    // A for loop has one variable for all its passes. Pieces are drawn after they
                    // are collected, when tier would already be 4, so each closure needs its own
                    // copy.
                    var t = tier;
                    yield return new ArtPiece($"{Folder}/full/{LookName(race, profession, tier)}", () => Full(race, profession, t, ModelSize));
                }
            }
        }

        yield return new ArtPiece($"{Folder}/rig", () => RigJson.Write(ModelSize, [("soldier", SlotOrder)], parts.Select(p => p.Rig())), ".json");
    }

    /// <summary>
    /// The name uses the prop, so two professions with the same prop would give the same path,
    /// which SourceWriter rejects with an exception.
    /// </summary>
    public static string LookName(Race race, Profession profession, int tier) => $"{race.Name}_{profession.Prop}_t{tier}";

    /// <summary>Slots back to front; a look fills them with the files of its race, tier and prop.</summary>
    public static IReadOnlyList<string> SlotOrder =>
        [Parts.Cape, Parts.Tail, Parts.LegBack, Parts.ArmBack, Parts.Body, Parts.LegFront, Parts.Head, Parts.Crown, Parts.ArmFront, Parts.Prop];

    /// <summary>The whole figure, for cards, portraits and previews.</summary>
    public static string Full(Race race, Profession profession, int tier, int pixels)
    {
        var svg = new SvgCanvas(pixels, pixels, new Box(0, 0, ModelSize, ModelSize));
        DrawWhole(svg, race, profession, tier);
        return svg.ToSvg();
    }

    public static void DrawWhole(SvgCanvas svg, Race race, Profession profession, int tier)
    {
        // Later shapes cover earlier ones, so these calls follow SlotOrder from cape to prop. The
        // shadow comes first and has no slot, so the rig does not include it.
        GroundShadow(svg, 128, 238, 56);
        if (tier == 3)
        {
            DrawCape(svg);
        }

        AnimalPainter.Tail(svg, race, 104, 186);
        DrawLeg(svg, race, front: false);
        DrawArm(svg, race, front: false);
        DrawBody(svg, race, tier);
        DrawLeg(svg, race, front: true);
        DrawHead(svg, race);
        if (tier >= 2)
        {
            DrawCrown(svg, gold: tier == 3);
        }

        DrawArm(svg, race, front: true);
        PropPainter.Draw(svg, profession, tier, Grip.X, Grip.Y);
    }

    /// <summary>
    /// Part pictures shared between looks: limbs, head and tail per race, the body per race and tier
    /// (clothes), the prop per profession and tier. The crown and the cape are skin attachments: the
    /// "yin" skin wears the silver crown, the "jin" skin the golden crown and the cape.
    /// </summary>
    private static IEnumerable<PartDrawing> SharedParts()
    {
        yield return Part(Parts.Cape, "pifeng_jin", (128, 140), Parts.Body, DrawCape);
        yield return Part(Parts.Crown, "guan_yin", (128, 62), Parts.Head, svg => DrawCrown(svg, gold: false));
        yield return Part(Parts.Crown, "guan_jin", (128, 62), Parts.Head, svg => DrawCrown(svg, gold: true));
        foreach (var race in Race.All)
        {
            yield return Part(Parts.Tail, $"tail_{race.Name}", (104, 186), Parts.Body, svg => AnimalPainter.Tail(svg, race, 104, 186));
            // The pivot repeats the point where the limb's drawing starts, here the back hip (116,
            // 196) in DrawLeg. If just one of the two is moved, the leg turns about a spot beside
            // its joint.
            yield return Part(Parts.LegBack, $"leg_back_{race.Name}", (116, 196), Parts.Body, svg => DrawLeg(svg, race, front: false));
            yield return Part(Parts.ArmBack, $"arm_back_{race.Name}", (106, 150), Parts.Body, svg => DrawArm(svg, race, front: false));
            for (var tier = 1; tier <= 3; tier++)
            {
                var t = tier;
                // The body has no parent and is the root: the other parts hang from it directly,
                // or through the head or the front arm.
                yield return Part(Parts.Body, $"body_{race.Name}_t{tier}", (128, 198), null, svg => DrawBody(svg, race, t));
            }

            yield return Part(Parts.LegFront, $"leg_front_{race.Name}", (140, 196), Parts.Body, svg => DrawLeg(svg, race, front: true));
            yield return Part(Parts.Head, $"head_{race.Name}", (128, 130), Parts.Body, svg => DrawHead(svg, race));
            yield return Part(Parts.ArmFront, $"arm_front_{race.Name}", (150, 150), Parts.Body, svg => DrawArm(svg, race, front: true));
        }

        foreach (var profession in Profession.All)
        {
            for (var tier = 1; tier <= 3; tier++)
            {
                var t = tier;
                yield return Part(Parts.Prop, $"prop_{profession.Prop}_t{tier}", Grip, Parts.ArmFront,
                    svg => PropPainter.Draw(svg, profession, t, Grip.X, Grip.Y));
            }
        }
    }

    private static PartDrawing Part(string slot, string file, (double X, double Y) pivot, string? parent, Action<SvgCanvas> draw)
        => new(slot, $"{Folder}/{file}", pivot, parent, draw, ModelSize);

    private static void DrawHead(SvgCanvas svg, Race race) => AnimalPainter.Head(svg, race, 128, 92, 1.0);

    private static void DrawArm(SvgCanvas svg, Race race, bool front)
    {
        if (front)
        {
            AnimalPainter.Limb(svg, race, (150, 150), (Grip.X, Grip.Y), 15);
        }
        else
        {
            AnimalPainter.Limb(svg, race, (106, 150), (90, 180), 14);
        }
    }

    private static void DrawLeg(SvgCanvas svg, Race race, bool front)
    {
        var (hip, foot) = front ? ((140.0, 196.0), (146.0, 228.0)) : ((116.0, 196.0), (110.0, 228.0));
        // The dark line is 24 wide and the fur line over it 16, which leaves a rim of 4 on either
        // side.
        svg.Line(hip.Item1, hip.Item2, foot.Item1, foot.Item2, Palette.Outline, 24);
        svg.Line(hip.Item1, hip.Item2, foot.Item1, foot.Item2, race.Fur, 16);
        svg.Ellipse(foot.Item1 + (front ? 4 : -2), foot.Item2 + 4, 14, 8, Outlined("#7a4e2e", 3.5));
    }

    private static void DrawBody(SvgCanvas svg, Race race, int tier)
    {
        var cloth = Palette.TierOf(tier);
        var trim = tier switch { 1 => "#a0673c", 2 => Palette.White, _ => Palette.Gold };
        // The tunic hides most of this ellipse. Along the middle it covers y 141 to 202 of 134 to
        // 206, so a little fur shows above and below.
        svg.Ellipse(128, 170, 32, 36, Outlined(race.Fur, 4));
        var tunic = new PathBuilder().M(100, 146).Q(128, 136, 156, 146).L(160, 196).Q(128, 208, 96, 196).Z();
        svg.Path(tunic, Outlined(svg.LinearGradient(Colour.Lighter(cloth, 0.2), Colour.Darker(cloth, 0.12)), 4));
        svg.Path(new PathBuilder().M(112, 142).L(128, 160).L(144, 142), new Paint("none", trim, 4));
        // The belt spans y 176 to 187, so its middle is 181.5, the height given to StarRow.
        svg.Rect(98, 176, 60, 11, 4, Outlined(Colour.Darker(trim, 0.15), 3));
        StarRow(svg, 128, 181.5, tier, 5.5);
    }

    private static void DrawCape(SvgCanvas svg)
    {
        svg.Path(new PathBuilder().M(106, 136).Q(80, 184, 84, 214).Q(128, 204, 168, 214).Q(170, 184, 150, 136).Z(), Outlined(svg.LinearGradient("#ff5a5a", "#b81f2f"), 4));
        svg.Path(new PathBuilder().M(86, 210).Q(128, 200, 166, 210), new Paint("none", Palette.Gold, 3));
    }

    private static void DrawCrown(SvgCanvas svg, bool gold)
    {
        var (light, dark) = gold ? ("#fff17a", Palette.GoldDark) : ("#ffffff", "#9aa6b8");
        svg.Path(new PathBuilder().M(108, 64).L(106, 40).L(117, 52).L(128, 34).L(139, 52).L(150, 40).L(148, 64).Z(), Outlined(svg.LinearGradient(light, dark), 3.5));
        svg.Circle(128, 56, 4, Paint.Solid(gold ? Palette.ButtonRed : Palette.Gem));
    }

    /// <summary>Part names of the soldier skeletons (also the slot and attachment names).</summary>
    public static class Parts
    {
        /// <summary>
        /// These strings link SlotOrder, the part entries and their parents, so a new part needs a
        /// name here, a place in SlotOrder and an entry in SharedParts.
        /// </summary>
        public const string Cape = "pifeng";
        public const string Crown = "guan";
        public const string Tail = "tail";
        public const string LegBack = "leg_back";
        public const string ArmBack = "arm_back";
        public const string Body = "body";
        public const string LegFront = "leg_front";
        public const string Head = "head";
        public const string ArmFront = "arm_front";
        public const string Prop = "prop";
    }
}
