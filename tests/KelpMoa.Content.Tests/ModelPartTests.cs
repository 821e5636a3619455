/*
 * Checks the soldier and monster rig files against the built pictures and the tables of kinds. The
 * first test compares the box of each part with the size of its PNG and with the bounds of the
 * model. The other two build names from table attributes and look them up in the rig. Faults and
 * missing names are gathered in lists, so one failing run reports them together.
 */
using System.Text.Json;
using KelpMoa.ContentBuilder.Steps;
using SkiaSharp;

namespace KelpMoa.Content.Tests;

/// <summary>
/// The body-part pictures the skeletons are rigged from: every soldier kind and monster kind of the tables
/// finds its parts under the documented names, and every part's picture matches its box in the rig file.
/// </summary>
public class ModelPartTests
{
    /// <summary>
    /// The order is part of the data: the zhongzu value of a shibing row counts from 1 into this
    /// array, so 1 is otter and 6 is rabbit. Reordering it would make the test look for the wrong
    /// parts.
    /// </summary>
    private static readonly string[] _races = ["otter", "cat", "dog", "rat", "bear", "rabbit"];
    /// <summary>
    /// Indexed in the same way by zhiye, so 1 is sword and 6 is wand.
    /// </summary>
    private static readonly string[] _props = ["sword", "bow", "shield", "daggers", "staff", "wand"];

    [Theory]
    [InlineData("models/soldier/rig.json")]
    [InlineData("models/monster/rig.json")]
    public void Every_part_of_a_rig_is_built_at_the_size_of_its_box_and_lies_wholly_inside_the_model(string rigFile)
    {
        using var rig = ReadRig(rigFile);
        var size = rig.RootElement.GetProperty("modelSize").GetInt32();
        var faults = new List<string>();
        foreach (var part in rig.RootElement.GetProperty("parts").EnumerateArray())
        {
            var file = part.GetProperty("file").GetString()!;
            // Holds x, y, width and height in that order, as the checks below use them.
            var box = part.GetProperty("box").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            var pivot = part.GetProperty("pivot").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            var png = RasterizeArtStep.PicturePath(Repo.BuiltContext, file);
            if (!File.Exists(png))
            {
                faults.Add($"{file}: not built");
                continue;
            }

            using var bitmap = SKBitmap.Decode(png);
            // The casts cut off fractions, so a box width of 30.5 would match a picture 30 pixels
            // wide.
            if ((bitmap.Width, bitmap.Height) != ((int)box[2], (int)box[3]))
            {
                faults.Add($"{file}: {bitmap.Width} x {bitmap.Height}, box {box[2]} x {box[3]}");
            }

            // The boxes are measured from the drawing; one that reaches the model's edge means the edge cut it.
            if (box[0] <= 0 || box[1] <= 0 || box[0] + box[2] >= size || box[1] + box[3] >= size)
            {
                faults.Add($"{file}: box [{string.Join(", ", box)}] reaches the edge of the {size} x {size} model");
            }

            // Unlike the box, a pivot may lie exactly on the edge, at 0 or at size.
            if (pivot.Any(v => v < 0 || v > size))
            {
                faults.Add($"{file}: pivot outside the model");
            }
        }

        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Every_soldier_kind_finds_its_race_tier_and_prop_parts()
    {
        using var rig = ReadRig("models/soldier/rig.json");
        var files = PartFiles(rig);
        var missing = new List<string>();
        foreach (var kind in Repo.TableRows("shibing"))
        {
            // A value outside 1 to 6 throws here instead of being listed as missing.
            var race = _races[int.Parse(kind.Attribute("zhongzu")!.Value) - 1];
            var prop = _props[int.Parse(kind.Attribute("zhiye")!.Value) - 1];
            var tier = int.Parse(kind.Attribute("jieceng")!.Value);
            // Only the body and the prop vary by tier. A cat with a bow at tier 2 needs head_cat,
            // body_cat_t2 and prop_bow_t2, among others.
            string[] wanted =
            [
                $"head_{race}", $"body_{race}_t{tier}", $"arm_front_{race}", $"arm_back_{race}", $"leg_front_{race}",
                $"leg_back_{race}", $"tail_{race}", $"prop_{prop}_t{tier}",
            ];
            missing.AddRange(wanted.Where(w => !files.Contains("models/soldier/" + w)).Select(w => $"{kind.Attribute("ID")!.Value}: {w}"));
        }

        Assert.Empty(missing);
        // Assert.Subset takes the larger set first, so this requires the rig to contain the three
        // files, which no table row asks for.
        Assert.Subset(files, new HashSet<string> { "models/soldier/guan_yin", "models/soldier/guan_jin", "models/soldier/pifeng_jin" });
    }

    [Fact]
    public void Every_monster_kind_has_a_model_with_a_body()
    {
        using var rig = ReadRig("models/monster/rig.json");
        var models = rig.RootElement.GetProperty("models");
        // A kind counts as missing when the rig has no model of its name, or when none of the
        // model's slots is body; an empty slot list therefore counts too.
        var missing = Repo.TableRows("monster")
            .Select(m => "monster_" + m.Attribute("ID")!.Value)
            .Where(name => !models.TryGetProperty(name, out var slots) || slots.EnumerateArray().All(s => s.GetString() != "body"))
            .ToList();

        Assert.Empty(missing);
        // A table without rows would leave missing empty, so the rig itself must also hold at
        // least 20 models.
        Assert.True(models.EnumerateObject().Count() >= 20);
    }

    private static JsonDocument ReadRig(string file) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Repo.ContentRoot, "art", file)));

    private static HashSet<string> PartFiles(JsonDocument rig) =>
        rig.RootElement.GetProperty("parts").EnumerateArray().Select(p => p.GetProperty("file").GetString()!).ToHashSet();
}
