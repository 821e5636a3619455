using System.Numerics;

namespace KelpMoa.Engine.Skeletons;

/// <summary>Grows an axis-aligned box around the points it is given.</summary>
public struct BoundsAccumulator
{
    private Vector2 _min, _max;
    private bool _any;

    public void Add(ReadOnlySpan<Vector2> points)
    {
        foreach (var p in points)
        {
            _min = _any ? Vector2.Min(_min, p) : p;
            _max = _any ? Vector2.Max(_max, p) : p;
            _any = true;
        }
    }

    /// <summary>Grows the box around an image's corners on a bone with world matrix <paramref name="boneWorld"/>.</summary>
    public void Add(BoneImage image, Matrix3x2 boneWorld)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        image.GetCorners(boneWorld, corners);
        Add(corners);
    }

    /// <summary>The box, or null when no point was added.</summary>
    public readonly Rect? Result => _any ? new Rect(_min, _max - _min) : null;
}
