using System.Numerics;
using KelpMoa.Engine;

namespace KelpMoa.Client.Combat;

/// <summary>
/// Keeps the battle's floating texts apart. Every text rises at the same <see cref="Speed"/> for its whole
/// life, so texts that do not touch when one is placed never touch later: a new text takes the first of
/// the places stacked above its own that no live text covers now, and waits while all are covered, so
/// texts that come together are staggered in place, then in time.
/// </summary>
public sealed class FloatingTextLayout(float speed)
{
    /// <summary>How many places a text tries above its own before it waits.</summary>
    public const int Levels = 4;

    private readonly List<(Rect Placed, double At, double Until)> _texts = [];

    /// <summary>Screen pixels per second every text rises.</summary>
    public float Speed { get; } = speed;

    /// <summary>
    /// The start point (screen pixels) for a text of <paramref name="size"/> that wants to start at
    /// <paramref name="start"/> at <paramref name="now"/> and live <paramref name="life"/> seconds; null
    /// while every place is covered.
    /// </summary>
    public Vector2? Place(Vector2 start, Vector2 size, double now, float life)
    {
        _texts.RemoveAll(text => text.Until <= now);
        for (var level = 0; level < Levels; level++)
        {
            var origin = start + new Vector2(0, level * size.Y);
            var rect = new Rect(origin - size / 2f, size);
            if (_texts.Exists(text => Now(text.Placed, text.At, now).Overlaps(rect))) continue;
            _texts.Add((rect, now, now + life));
            return origin;
        }
        return null;
    }

    /// <summary>Where a text placed at <paramref name="at"/> has risen to by <paramref name="now"/>.</summary>
    public Vector2 Risen(Vector2 origin, double at, double now) => origin + new Vector2(0, (float)(now - at) * Speed);

    private Rect Now(Rect placed, double at, double now) => placed with { Y = placed.Y + (float)(now - at) * Speed };
}
