using System.Numerics;
using System.Runtime.CompilerServices;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Engine.Skeletons;

/// <summary>
/// A picture placed on a bone, as both runtimes use it: image <see cref="ImageName"/>, <see cref="Width"/> by
/// <see cref="Height"/>, centred on <see cref="Placement"/> in the bone's space.
/// </summary>
public abstract class BoneImage(string imageName, BoneTransform placement, float width, float height)
{
    public string ImageName { get; } = imageName;

    public BoneTransform Placement { get; } = placement;

    // Every frame places the picture by it, so it is made once.
    private readonly Matrix3x2 _placementMatrix = placement.ToMatrix();

    public float Width { get; } = width;

    public float Height { get; } = height;

    /// <summary>The picture, once the skeleton's images are resolved; null draws nothing but still counts for bounds.</summary>
    public Sprite? Image { get; set; }

    /// <summary>Skeleton-space corners (top-left, top-right, bottom-right, bottom-left) on a bone with world matrix <paramref name="boneWorld"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void GetCorners(Matrix3x2 boneWorld, Span<Vector2> corners)
    {
        var matrix = _placementMatrix * boneWorld;
        float hw = Width / 2, hh = Height / 2;
        corners[0] = Vector2.Transform(new Vector2(-hw, hh), matrix);
        corners[1] = Vector2.Transform(new Vector2(hw, hh), matrix);
        corners[2] = Vector2.Transform(new Vector2(hw, -hh), matrix);
        corners[3] = Vector2.Transform(new Vector2(-hw, -hh), matrix);
    }
}
