using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// Walks a world once per displayed frame and emits it to an <see cref="IRenderer"/>: world renderers by
/// sorting order under the main camera, then the UI canvas over them in tree order. World matrices and the
/// canvas graphics' quads are kept from frame to frame and remade only where something changed.
/// </summary>
/// <remarks>
/// The canvas walk and what it calls per quad are compiled fully on first use: the game compiles new code
/// for a long while (every new dialog, effect and number), and tiered compilation keeps deferring the hot
/// paths' optimised versions meanwhile, so a whole battle was drawn by first-tier code. The world pass is
/// left to tiering: compiled fully, it held back the optimising of the frame step in a busy scene.
/// </remarks>
public sealed class SceneRenderer
{
    private readonly List<Renderer> _worldRenderers = [];

    // Sorting order in the high half, collection index in the low half: sorting these longs sorts the
    // renderers by order and keeps tree order among equals.
    private readonly List<long> _drawOrder = [];

    private DrawContext? _context;

    public void Render(World world, IRenderer renderer)
    {
        var app = world.App;
        var ui = world.FindSystem<UISystem>();
        ui?.FitAndLayout();
        var camera = Camera.MainOf(world);
        var ctx = _context ??= new DrawContext(renderer, app.ScreenWidth, app.ScreenHeight);
        ctx.Start(renderer, app.ScreenWidth, app.ScreenHeight);
        renderer.Begin(app.ScreenWidth, app.ScreenHeight, camera?.BackgroundColor ?? Color.Black);
        var canvas = ui?.Canvas;
        if (camera is not null) DrawWorld(world, camera, canvas, ctx);
        if (canvas is not null && canvas) DrawUI(canvas.Transform, ctx, 1f, null);
        renderer.End();
    }

    private void DrawWorld(World world, Camera camera, Canvas? canvas, DrawContext ctx)
    {
        foreach (var root in world.Scene.Roots)
            if (canvas is null || root != canvas.Transform) Collect(root);
        CollectionsMarshal.AsSpan(_drawOrder).Sort();
        var worldToScreen = camera.WorldToScreenMatrix;
        ctx.Alpha = 1f;
        ctx.Clip = null;
        foreach (var key in _drawOrder)
        {
            var r = _worldRenderers[(int)(uint)key];
            ctx.LocalToScreen = r.Transform.Place() * worldToScreen;
            r.Draw(ctx);
        }
        _worldRenderers.Clear();
        _drawOrder.Clear();
    }

    private void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        t.Place();
        foreach (var c in go.Components)
        {
            if (c is not Renderer { Enabled: true } r) continue;
            _drawOrder.Add(((long)r.SortingOrder << 32) | (uint)_worldRenderers.Count);
            _worldRenderers.Add(r);
        }
        foreach (var child in t.Children) Collect(child);
    }

    /// <summary>UI world space is screen space, so an object's world matrix maps it straight to the screen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DrawUI(Transform t, DrawContext ctx, float alpha, Rect? clip)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        ref readonly var matrix = ref t.Place();
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup group:
                    alpha *= group.Alpha;
                    break;
                case RectMask2D { Enabled: true } when t is RectTransform rect:
                    ctx.LocalToScreen = matrix;
                    var bounds = ctx.ToWindowBounds(rect.PlacedRect);
                    clip = clip is { } outer ? Intersect(outer, bounds) : bounds;
                    break;
            }
        }
        if (alpha <= 0f) return;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic graphic)
            {
                ctx.LocalToScreen = matrix;
                ctx.Alpha = alpha;
                ctx.Clip = clip;
                graphic.Draw(ctx);
            }
            else if (c is Renderer renderer)
            {
                ctx.LocalToScreen = matrix;
                ctx.Alpha = alpha;
                ctx.Clip = clip;
                renderer.Draw(ctx);
            }
        }
        foreach (var child in t.Children) DrawUI(child, ctx, alpha, clip);
    }

    /// <summary>
    /// Disjoint inputs give an empty rectangle, not a negative size: spans 0..10 and 20..30 yield
    /// min 20 and max 20.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return new Rect(min, max - min);
    }
}
