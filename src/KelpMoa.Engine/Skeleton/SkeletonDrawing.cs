using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Skeletons;

/// <summary>Emits one skeleton picture (a sprite over four skeleton-space corners) in its component's local space.</summary>
internal static class SkeletonDrawing
{
    /// <param name="corners">Top-left, top-right, bottom-right, bottom-left, in skeleton units.</param>
    /// <param name="unitsPerSkeletonUnit">Local units per skeleton unit (1 / pixels per unit).</param>
    public static void EmitImage(DrawContext ctx, Sprite sprite, ReadOnlySpan<Vector2> corners, float unitsPerSkeletonUnit, Color color)
    {
        ctx.EmitQuad(sprite.Texture,
            Vertex(corners[3], sprite.Uv(0, sprite.Height)),
            Vertex(corners[0], sprite.Uv(0, 0)),
            Vertex(corners[1], sprite.Uv(sprite.Width, 0)),
            Vertex(corners[2], sprite.Uv(sprite.Width, sprite.Height)));

        UIVertex Vertex(Vector2 p, Vector2 uv) =>
            new() { Position = new Vector3(p * unitsPerSkeletonUnit, 0), Uv0 = uv, Color = color };
    }

    /// <summary>A skeleton-space box scaled into local units.</summary>
    public static Rect Scale(Rect box, float unitsPerSkeletonUnit) =>
        new(box.X * unitsPerSkeletonUnit, box.Y * unitsPerSkeletonUnit, box.Width * unitsPerSkeletonUnit, box.Height * unitsPerSkeletonUnit);
}
