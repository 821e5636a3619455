using System.Text.Json;

namespace KelpMoa.ContentBuilder.Skeletons;

/// <summary>Where a drawn part sits in its model picture (y down): its box, the point it turns about, the slot it hangs from.</summary>
public sealed record RigPart(string Slot, float X, float Y, float Width, float Height, float PivotX, float PivotY, string? Parent);

/// <summary>
/// The art's rig description (rig.json next to the model parts): the model picture size and, for every part
/// picture, its box, pivot and parent slot.
/// </summary>
public sealed class RigFile
{
    private readonly Dictionary<string, RigPart> _parts;

    private RigFile(float modelSize, Dictionary<string, RigPart> parts)
    {
        ModelSize = modelSize;
        _parts = parts;
    }

    public float ModelSize { get; }

    public RigPart? Find(string image) => _parts.GetValueOrDefault(image);

    public static RigFile Read(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            var parts = new Dictionary<string, RigPart>();
            foreach (var part in root.GetProperty("parts").EnumerateArray())
            {
                var box = part.GetProperty("box").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                var pivot = part.GetProperty("pivot").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                if (box.Length != 4 || pivot.Length != 2) throw new ContentBuildException($"{path}: a part needs a box of 4 and a pivot of 2 numbers");
                var parent = part.TryGetProperty("parent", out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
                parts[part.GetProperty("file").GetString()!] =
                    new RigPart(part.GetProperty("slot").GetString()!, box[0], box[1], box[2], box[3], pivot[0], pivot[1], parent);
            }
            return new RigFile(root.GetProperty("modelSize").GetSingle(), parts);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
        {
            throw new ContentBuildException($"{path}: {e.Message}");
        }
    }
}
