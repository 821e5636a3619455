using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.EndToEnd.Tests.Screens;

/// <summary>
/// What a player would see as broken layout in one dialog or screen as it stands: a text or button outside
/// the dialog's frame, a text wider or taller than its box (cut off or spilling), two texts drawn over each
/// other, a button over a text that is not its own. Objects marked <see cref="FreeLayout"/> are left alone,
/// and so is what sits in a scrolled list (its mask cuts it on purpose).
/// </summary>
public static class LayoutCheck
{
    /// <summary>The dark band of the dialog panel ("ui/panel"), in reference pixels: nothing belongs under it.</summary>
    public const float PanelBand = 20f;

    private const float Slack = 1f;

    /// <summary>Fails with every problem of <paramref name="root"/> listed.</summary>
    public static void AssertLaidOut(GameObject root)
    {
        var problems = Problems(root);
        Assert.True(problems.Count == 0, string.Join('\n', problems));
    }

    public static List<string> Problems(GameObject root)
    {
        var canvas = UISystem.Of(root.World!).Canvas!;
        var texts = Visible<Text>(root).Where(t => t.Value.Length > 0).Select(t => (Text: t, Box: GlyphBox(t))).ToList();
        var buttons = Visible<Button>(root).ToList();
        var problems = new List<string>();
        foreach (var (text, box) in texts)
        {
            if (Frame(text.Transform, root, canvas) is { } frame && !Inside(frame, box)) problems.Add($"{Name(text)} \"{text.Value}\" lies outside the frame");
            if (IsCutOff(text)) problems.Add($"{Name(text)} \"{text.Value}\" does not fit its box");
        }
        foreach (var button in buttons)
            if (Frame(button.Transform, root, canvas) is { } frame && !Inside(frame, WorldRect(button.Transform)))
                problems.Add($"{Name(button)} (button) lies outside the frame");
        for (var i = 0; i < texts.Count; i++)
            for (var j = i + 1; j < texts.Count; j++)
                if (Overlap(texts[i].Box, texts[j].Box))
                    problems.Add($"{Name(texts[i].Text)} \"{texts[i].Text.Value}\" overlaps {Name(texts[j].Text)} \"{texts[j].Text.Value}\"");
        foreach (var button in buttons)
            foreach (var (text, box) in texts)
                if (!OwnedBy(text, button, root.Transform) && Overlap(WorldRect(button.Transform), box))
                    problems.Add($"{Name(button)} (button) covers {Name(text)} \"{text.Value}\"");
        return problems;
    }

    /// <summary>
    /// Where a widget belongs: inside the band of the nearest panel around it, or on the canvas for a
    /// full-screen layer; a small widget of its own (a card, a list row, a bar) has no frame.
    /// </summary>
    private static Rect? Frame(Transform widget, GameObject root, Canvas canvas)
    {
        for (var at = widget.Parent; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<Image>()?.Sprite?.Name.EndsWith("ui/panel", StringComparison.Ordinal) == true)
            {
                var box = WorldRect(at);
                var band = PanelBand * canvas.ScaleFactor;
                return new Rect(box.Min + new Vector2(band), box.Size - new Vector2(2 * band));
            }
            if (at == root.Transform) break;
        }
        var rect = root.RectTransform!;
        return rect.AnchorMin == Vector2.Zero && rect.AnchorMax == Vector2.One && rect.SizeDelta == Vector2.Zero ? canvas.ScreenRect : null;
    }

    private static IEnumerable<T> Visible<T>(GameObject root) where T : Component =>
        root.GetComponentsInChildren<T>().Where(c => c.GameObject.ActiveInHierarchy && !Exempt(c.Transform, root.Transform));

    private static bool Exempt(Transform t, Transform root)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<FreeLayout>() is not null) return true;
            if (at != t && at.GameObject.GetComponent<RectMask2D>() is not null) return true;
            if (at == root) break;
        }
        return false;
    }

    /// <summary>A button's own text, or a tap area laid over the widget it belongs to.</summary>
    private static bool OwnedBy(Text text, Button button, Transform root)
    {
        var widget = button.Transform.Parent;
        return text.Transform.IsChildOf(button.Transform) || widget is not null && widget != root && text.Transform.IsChildOf(widget);
    }

    /// <summary>The laid-out text block in screen pixels, placed by its alignment as the text draws it.</summary>
    private static Rect GlyphBox(Text text)
    {
        var rect = text.Rect.Rect;
        var size = Measure(text, rect);
        var index = (int)text.Alignment;
        var h = index % 3 / 2f;
        var v = 1f - index / 3 / 2f;
        var min = new Vector2(rect.XMin + (rect.Width - size.X) * h, rect.YMin + (rect.Height - size.Y) * v);
        return ToWorld(text.Transform, new Rect(min, size));
    }

    private static bool IsCutOff(Text text)
    {
        var rect = text.Rect.Rect;
        var size = Measure(text, rect);
        // A line is laid out 1.2 font sizes high; a quarter of a size above the box is still readable.
        return size.X > rect.Width + Slack || size.Y > rect.Height + text.FontSize * 0.25f;
    }

    private static Vector2 Measure(Text text, Rect rect) =>
        text.GameObject.World!.TextMeasurer.Measure(text.Value, text.FontSize, text.Wrap ? rect.Width : null, text.LineSpacing);

    private static Rect WorldRect(Transform t) => ToWorld(t, ((RectTransform)t).Rect);

    private static Rect ToWorld(Transform t, Rect local)
    {
        var m = t.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m);
        var b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m);
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        return new Rect(min, max - min);
    }

    private static bool Inside(Rect frame, Rect box) =>
        box.XMin >= frame.XMin - Slack && box.XMax <= frame.XMax + Slack && box.YMin >= frame.YMin - Slack && box.YMax <= frame.YMax + Slack;

    private static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.XMin, b.XMin) > Slack && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.YMin, b.YMin) > Slack;

    private static string Name(Component c)
    {
        var parts = new List<string>();
        for (var t = c.Transform; t is not null && t.GameObject.Name != Canvas.RootName; t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
