using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Hosting;

namespace KelpMoa.Autoplay;

/// <summary>
/// Plays taps and drags into a world's input a frame at a time, as a finger would: the world takes each
/// event at the start of its next frame, so the same bot works in the headless host and in the window.
/// </summary>
public sealed class FingerPlayer
{
    private const int DragMoves = 6;
    private readonly Queue<Action<World>> _frames = new();

    public bool Busy => _frames.Count > 0;

    /// <summary>Queues the step's pointer events; null when it can start, else why the finger cannot reach its target.</summary>
    public string? Start(World world, BotStep step)
    {
        switch (step)
        {
            case TapStep tap:
                {
                    var point = tap.At ?? PointerAim.Centre(tap.Target);
                    if (PointerAim.WhyUnreachable(world, tap.Target, point) is { } reason) return reason;
                    var window = PointerAim.ToWindow(world, point);
                    _frames.Enqueue(w => w.Input.FeedPointerDown(window));
                    _frames.Enqueue(w => w.Input.FeedPointerUp(window));
                    return null;
                }
            case DragStep drag:
                {
                    var from = PointerAim.Centre(drag.From);
                    if (PointerAim.WhyUnreachable(world, drag.From, from) is { } reason) return reason;
                    var to = PointerAim.Centre(drag.To);
                    _frames.Enqueue(w => w.Input.FeedPointerDown(PointerAim.ToWindow(w, from)));
                    for (var i = 1; i <= DragMoves; i++)
                    {
                        var at = Vector2.Lerp(from, to, i / (float)DragMoves);
                        _frames.Enqueue(w => w.Input.FeedPointerMove(PointerAim.ToWindow(w, at)));
                    }
                    _frames.Enqueue(w => w.Input.FeedPointerUp(PointerAim.ToWindow(w, to)));
                    return null;
                }
            default:
                return null;
        }
    }

    /// <summary>Feeds this frame's event, if any.</summary>
    public void Step(World world)
    {
        if (_frames.TryDequeue(out var feed)) feed(world);
    }
}
