using System.Numerics;
using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons;

/// <summary>Emits skeleton pictures (a sprite over four skeleton-space corners) in their component's local space.</summary>
internal static class SkeletonDrawing
{
    /// <summary>Draws <paramref name="image"/> on a bone with world matrix <paramref name="boneWorld"/>; nothing when its picture is not resolved.</summary>
    /// <param name="unitsPerSkeletonUnit">Local units per skeleton unit (1 / pixels per unit).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void EmitImage(DrawContext ctx, BoneImage image, Matrix3x2 boneWorld, float unitsPerSkeletonUnit, Color color)
    {
        if (image.Image is not { } sprite) return;
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetCorners(boneWorld, corners);
        Span<Vector3> local = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++) local[i] = new Vector3(corners[i] * unitsPerSkeletonUnit, 0);
        ctx.EmitPicture(sprite, local, color);
    }

    /// <summary>A skeleton-space box scaled into local units.</summary>
    public static Rect Scale(Rect box, float unitsPerSkeletonUnit) =>
        new(box.X * unitsPerSkeletonUnit, box.Y * unitsPerSkeletonUnit, box.Width * unitsPerSkeletonUnit, box.Height * unitsPerSkeletonUnit);
}
