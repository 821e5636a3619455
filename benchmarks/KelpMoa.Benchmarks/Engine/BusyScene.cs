using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Benchmarks.Engine;

/// <summary>
/// The busy scene the frame benchmarks measure: 2,000 world objects (a quarter of them with a per-frame
/// component, half with a sprite), 300 UI widgets (panels, labels, buttons in a scrolling grid) and 200
/// looping tweens. Shared by the headless and the desktop benchmark so both measure the same frame.
/// </summary>
public static class BusyScene
{
    public const int WorldObjects = 2000;
    public const int Widgets = 300;
    public const int Tweens = 200;

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalEulerAngles += new Vector3(0, 0, 30f * Time.DeltaTime);
    }

    /// <summary>Builds the scene in the canvas's world, drawing every picture with <paramref name="sprite"/>, and starts its tweens.</summary>
    public static void Build(Canvas canvas, Sprite sprite)
    {
        canvas.GameObject.World!.MakeCurrent();
        new GameObject("Main Camera").AddComponent<Camera>();
        var tweened = new List<Transform>();

        // World: 40 groups of 50 objects, three levels deep.
        var field = new GameObject("field");
        for (var i = 0; i < WorldObjects - 1; i++)
        {
            var go = new GameObject($"unit{i}");
            var parent = i % 50 == 0 ? field.Transform : field.Transform.GetChild(field.Transform.ChildCount - 1);
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = new Vector3(i % 10 * 0.5f, i / 10 % 10 * 0.5f, 0);
            if (i % 2 == 0) go.AddComponent<SpriteRenderer>().Sprite = sprite;
            if (i % 4 == 0) go.AddComponent<Spinner>();
            if (i % 20 == 0 && tweened.Count < Tweens / 2) tweened.Add(go.Transform);
        }

        // UI: a panel with a scrolling grid of cards (image + label + button).
        var panel = Ui("panel", canvas.Transform, Vector2.Zero, new Vector2(680, 1200));
        panel.AddComponent<Image>().Sprite = sprite;
        var view = Ui("list", panel.Transform, Vector2.Zero, new Vector2(640, 1000));
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var content = Ui("Content", view.Transform, Vector2.Zero, Vector2.Zero);
        content.RectTransform!.AnchorMin = new Vector2(0, 1);
        content.RectTransform.AnchorMax = Vector2.One;
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 150);
        grid.ConstraintCount = 4;
        view.AddComponent<ScrollRect>().Content = content.RectTransform;
        var widgets = 3;
        for (var i = 0; widgets < Widgets; i++)
        {
            var card = Ui($"card{i}", content.Transform, Vector2.Zero, Vector2.Zero);
            card.AddComponent<Image>().Sprite = sprite;
            card.AddComponent<Button>();
            var label = Ui("label", card.Transform, Vector2.Zero, new Vector2(140, 40));
            label.AddComponent<KelpMoa.Engine.UI.Text>().Value = $"士兵 {i}";
            widgets += 3;
            if (tweened.Count < Tweens) tweened.Add(label.Transform);
        }
        while (tweened.Count < Tweens) tweened.Add(field.Transform.GetChild(tweened.Count % field.Transform.ChildCount));
        foreach (var (t, i) in tweened.Select((t, i) => (t, i)))
            t.LocalMoveBy(new Vector3(0, 1 + i % 5, 0), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
    }

    private static GameObject Ui(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        return go;
    }
}
