using System.Diagnostics;
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Benchmarks.Engine;

/// <summary>
/// Headless frame cost of a busy scene: 2,000 world objects (a quarter of them with a per-frame component,
/// half with a sprite), 300 UI widgets (panels, labels, buttons in a scrolling grid) and 200 looping tweens.
/// Prints microseconds and allocated bytes per frame for the frame step and for the render walk.
/// </summary>
public static class HeadlessFrameBenchmark
{
    public const string Command = "engine";

    private const int WorldObjects = 2000;
    private const int Widgets = 300;
    private const int Tweens = 200;
    private const int WarmupFrames = 300;
    private const int MeasuredFrames = 2000;

    private sealed class Spinner : Component
    {
        protected override void Update() => Transform.LocalEulerAngles += new Vector3(0, 0, 30f * Time.DeltaTime);
    }

    /// <summary>Counts what it is given, so the walk cannot be optimised away.</summary>
    private sealed class CountingRenderer : IRenderer
    {
        public long Quads;
        public long Texts;
        public void Begin(int windowWidth, int windowHeight, Color clearColor) { }
        public void DrawQuad(in Quad quad) => Quads++;
        public void DrawText(in TextRun run) => Texts++;
        public void End() { }
    }

    public static void Run()
    {
        var host = new HeadlessHost();
        var tweened = BuildScene(host);
        var renderer = new CountingRenderer();
        foreach (var (t, i) in tweened.Select((t, i) => (t, i)))
            t.LocalMoveBy(new Vector3(0, 1 + i % 5, 0), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);

        for (var i = 0; i < WarmupFrames; i++)
        {
            host.Step();
            host.World.Render(renderer);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var tick = Measure(MeasuredFrames, () => host.Step());
        var render = Measure(MeasuredFrames, () => host.World.Render(renderer));
        var gcs = GC.CollectionCount(0);

        Console.WriteLine($"headless frame: {WorldObjects} world objects, {Widgets} widgets, {Tweens} running tweens, {MeasuredFrames} frames");
        Console.WriteLine($"  frame step (Tick): {tick.Micros,8:0.0} us/frame  {tick.Bytes,8:0} B/frame");
        Console.WriteLine($"  render walk:       {render.Micros,8:0.0} us/frame  {render.Bytes,8:0} B/frame");
        Console.WriteLine($"  draw calls per frame: {renderer.Quads / (WarmupFrames + MeasuredFrames):0} quads, {renderer.Texts / (WarmupFrames + MeasuredFrames):0} texts; gen0 collections so far: {gcs}");
    }

    private static (double Micros, double Bytes) Measure(int frames, Action frame)
    {
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        watch.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }

    /// <summary>Builds the scene and returns the transforms the tweens will move.</summary>
    private static List<Transform> BuildScene(HeadlessHost host)
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var sprite = Sprite.FromPng("unit", TinyPng(64, 64));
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
        var panel = Ui("panel", host.Canvas.Transform, Vector2.Zero, new Vector2(680, 1200));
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
        return tweened;
    }

    private static GameObject Ui(string name, Transform parent, Vector2 pos, Vector2 size)
    {
        var go = GameObject.CreateUI(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.RectTransform!.AnchoredPosition = pos;
        go.RectTransform.SizeDelta = size;
        return go;
    }

    private static byte[] TinyPng(int width, int height)
    {
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        png[19] = (byte)width;
        png[23] = (byte)height;
        return png;
    }
}
