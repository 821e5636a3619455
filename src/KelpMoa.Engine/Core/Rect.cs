using System.Numerics;

namespace KelpMoa.Engine;

/// <summary>An axis-aligned rectangle: minimum corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 min, Vector2 size) : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 point) =>
        point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The two share an area; rectangles that only touch at an edge do not.</summary>
    public bool Overlaps(Rect other) =>
        X < other.XMax && other.X < XMax && Y < other.YMax && other.Y < YMax;
}
