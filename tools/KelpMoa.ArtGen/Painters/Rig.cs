using System.Text;
using KelpMoa.ArtGen.Svg;
using static KelpMoa.ArtGen.Svg.SvgCanvas;

namespace KelpMoa.ArtGen.Painters;

/// <summary>
/// One body-part picture of a skeletal model: the slot it fills, where the picture sits in model space
/// (its box), the joint it turns around (the pivot, model space) and the slot it hangs from.
/// </summary>
public sealed record RigPart(string Slot, string File, Box Box, (double X, double Y) Pivot, string? Parent);

/// <summary>Writes rig descriptions as JSON so the skeleton sources can be built from the same numbers.</summary>
public static class RigJson
{
    public static string Write(int modelSize, IEnumerable<(string Model, IReadOnlyList<string> SlotOrder)> models, IEnumerable<RigPart> parts)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"modelSize\": ").Append(modelSize).Append(",\n  \"models\": {\n");
        text.Append(string.Join(",\n", models.Select(m => $"    \"{m.Model}\": [{string.Join(", ", m.SlotOrder.Select(s => $"\"{s}\""))}]")));
        text.Append("\n  },\n  \"parts\": [\n");
        text.Append(string.Join(",\n", parts.Select(Part)));
        return text.Append("\n  ]\n}\n").ToString();
    }

    private static string Part(RigPart part)
    {
        var parent = part.Parent is null ? "null" : $"\"{part.Parent}\"";
        return $"    {{ \"file\": \"{part.File}\", \"slot\": \"{part.Slot}\", " +
               $"\"box\": [{N(part.Box.X)}, {N(part.Box.Y)}, {N(part.Box.Width)}, {N(part.Box.Height)}], " +
               $"\"pivot\": [{N(part.Pivot.X)}, {N(part.Pivot.Y)}], \"parent\": {parent} }}";
    }
}
