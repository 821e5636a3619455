using System.Numerics;
using System.Runtime.CompilerServices;

namespace KelpMoa.Engine.Rendering;

/// <summary>
/// Something drawn in the world (sprites, skeletons, effects). World renderers draw in
/// <see cref="SortingOrder"/> (ties in tree order) under the main camera; under the UI canvas they draw in
/// tree order with the UI.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    /// <summary>World-space bounding box (x, y).</summary>
    public abstract Rect Bounds { get; }

    /// <summary>Emits the renderer's quads; <see cref="DrawContext.LocalToScreen"/> maps its local space.</summary>
    protected internal abstract void Draw(DrawContext ctx);

    /// <summary>Bounding box of a local rectangle under this object's world matrix.</summary>
    protected Rect WorldBounds(Rect local)
    {
        var m = Transform.LocalToWorldMatrix;
        Span<Vector3> corners =
        [
            Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), m),
            Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), m),
            Vector3.Transform(new Vector3(local.XMax, local.YMin, 0), m),
        ];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return new Rect(min, max - min);
    }
}

/// <summary>A sprite centred on its object, <see cref="PixelsPerUnit"/> sprite pixels per world unit.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;

    private Rect LocalRect => Sprite is null
        ? default
        : new Rect(-Sprite.Width / PixelsPerUnit / 2f, -Sprite.Height / PixelsPerUnit / 2f, Sprite.Width / PixelsPerUnit,
            Sprite.Height / PixelsPerUnit);

    public override Rect Bounds => WorldBounds(LocalRect);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected internal override void Draw(DrawContext ctx)
    {
        if (Sprite is not { } sprite) return;
        var r = LocalRect;
        float u0 = FlipX ? sprite.Width : 0, u1 = FlipX ? 0 : sprite.Width;
        float v0 = FlipY ? 0 : sprite.Height, v1 = FlipY ? sprite.Height : 0;
        ctx.EmitQuad(sprite.Texture,
            Corner(r.XMin, r.YMin, sprite.Uv(u0, v0)),
            Corner(r.XMin, r.YMax, sprite.Uv(u0, v1)),
            Corner(r.XMax, r.YMax, sprite.Uv(u1, v1)),
            Corner(r.XMax, r.YMin, sprite.Uv(u1, v0)));
    }

    private UI.UIVertex Corner(float x, float y, Vector2 uv) =>
        new() { Position = new Vector3(x, y, 0), Uv0 = uv, Color = Color };
}
