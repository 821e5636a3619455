/*
 * Builds a plain-text picture of the screen for a stalled run. Describe writes the reason, layer
 * and dialogs, adds the message trails when a network manager exists, and lets Tree walk the
 * canvas root recursively. It only reads state and returns the text, leaving its use to the
 * caller.
 */
using System.Globalization;
using System.Text;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Autoplay;

/// <summary>What a run that stopped making progress looked like: the active object tree, the dialogs, the last messages.</summary>
public static class StuckReport
{
    public static string Describe(ScreenView screen, string reason)
    {
        var text = new StringBuilder();
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: stuck: {reason} (at {screen.Now:0.0} s)"));
        text.AppendLine("screen: " + (screen.Layer?.GetType().Name ?? "none"));
        // With no layer the list is empty, so the report says none instead of failing.
        var dialogs = screen.Layer?.dlgMgr.Select(d => d.GetType().Name).ToList() ?? [];
        text.AppendLine("dialogs (top first): " + (dialogs.Count == 0 ? "none" : string.Join(", ", dialogs)));
        if (Main.mNetMgr is { } net)
        {
            text.AppendLine("last sent: " + Messages(net.Trail.Sent));
            text.AppendLine("last received: " + Messages(net.Trail.Received));
        }
        text.AppendLine("objects:");
        if (screen.Find(Canvas.RootName) is { } root) Tree(root.Transform, 1, text);
        return text.ToString();
    }

    private static string Messages(IEnumerable<(double Time, ushort Id)> trail) =>
        string.Join(", ", trail.Select(m => string.Create(CultureInfo.InvariantCulture, $"{m.Id}@{m.Time:0.0}")));

    private static void Tree(Transform node, int depth, StringBuilder text)
    {
        // Returning here drops the whole subtree, so ActiveSelf is enough: a child is visited only
        // when its parent was active.
        if (!node.GameObject.ActiveSelf) return;
        // Two spaces a level: the root at depth 1 is indented by 2, its children by 4.
        text.Append(' ', depth * 2).Append(node.GameObject.Name);
        var components = node.GameObject.GetComponents<Component>().Select(c => c.GetType().Name).Where(n => n != "RectTransform").ToList();
        if (components.Count > 0) text.Append(" [").Append(string.Join(", ", components)).Append(']');
        if (node.GameObject.GetComponent<Text>() is { Value.Length: > 0 } label) text.Append(" \"").Append(label.Value).Append('"');
        if (node.GameObject.GetComponent<Button>() is { Interactable: false }) text.Append(" (disabled)");
        text.AppendLine();
        for (var i = 0; i < node.ChildCount; i++) Tree(node.GetChild(i), depth + 1, text);
    }
}
