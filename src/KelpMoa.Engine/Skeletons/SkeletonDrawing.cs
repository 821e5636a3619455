using System.Numerics;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Skeletons;

/// <summary>Emits skeleton pictures (a sprite over four skeleton-space corners) in their component's local space.</summary>
internal static class SkeletonDrawing
{
    /// <summary>Draws <paramref name="image"/> on a bone with world matrix <paramref name="boneWorld"/>; nothing when its picture is not resolved.</summary>
    /// <param name="unitsPerSkeletonUnit">Local units per skeleton unit (1 / pixels per unit).</param>
    public static void EmitImage(DrawContext ctx, BoneImage image, Matrix3x2 boneWorld, float unitsPerSkeletonUnit, Color color)
    {
        if (image.Image is not { } sprite) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetCorners(boneWorld, corners);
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
