using System.Numerics;

namespace KelpMoa.Engine.Skeletons;

/// <summary>
/// A local placement in skeleton space (y up, degrees counter-clockwise): scale first, then rotate,
/// then translate. Both runtimes compose bones and images from it.
/// </summary>
public readonly record struct BoneTransform(float X, float Y, float Rotation, float ScaleX = 1f, float ScaleY = 1f)
{
    public static readonly BoneTransform Identity = new(0, 0, 0);

    public Matrix3x2 ToMatrix() =>
        Matrix3x2.CreateScale(ScaleX, ScaleY) *
        Matrix3x2.CreateRotation(Rotation * (MathF.PI / 180f)) *
        Matrix3x2.CreateTranslation(X, Y);
}
