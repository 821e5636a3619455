using System.Numerics;

namespace KelpMoa.Engine;

public enum PointerPhase
{
    Down,
    Move,
    Up,
}

/// <summary>A pointer event in screen space: pixels, origin at the bottom-left, y up.</summary>
public readonly record struct PointerInput(PointerPhase Phase, int PointerId, Vector2 ScreenPosition);

/// <summary>A turn of the mouse wheel over a screen point (origin bottom-left): positive notches away from the player.</summary>
public readonly record struct ScrollInput(Vector2 ScreenPosition, float Notches);

/// <summary>
/// Input of one world. The host feeds events as they happen (window pixels, origin top-left); the world
/// takes them at the start of the next frame, so key-down flags hold for exactly that frame.
/// </summary>
public sealed class InputState
{
    private readonly List<(KeyCode Key, bool Down)> _keyQueue = [];
    private readonly List<(PointerPhase Phase, int Id, Vector2 WindowPosition)> _pointerQueue = [];
    private readonly HashSet<KeyCode> _held = [];
    private readonly HashSet<KeyCode> _downThisFrame = [];
    private readonly HashSet<KeyCode> _upThisFrame = [];
    private readonly List<PointerInput> _pointerEvents = [];
    private readonly List<(Vector2 WindowPosition, float Notches)> _scrollQueue = [];
    private readonly List<ScrollInput> _scrollEvents = [];

    public void FeedPointerDown(Vector2 windowPixels, int pointerId = 0) => _pointerQueue.Add((PointerPhase.Down, pointerId, windowPixels));

    public void FeedPointerMove(Vector2 windowPixels, int pointerId = 0) => _pointerQueue.Add((PointerPhase.Move, pointerId, windowPixels));

    public void FeedPointerUp(Vector2 windowPixels, int pointerId = 0) => _pointerQueue.Add((PointerPhase.Up, pointerId, windowPixels));

    /// <summary>The wheel turned with the mouse at a window pixel; positive notches scroll towards the top.</summary>
    public void FeedScroll(Vector2 windowPixels, float notches) => _scrollQueue.Add((windowPixels, notches));

    public void FeedKeyDown(KeyCode key) => _keyQueue.Add((key, true));

    public void FeedKeyUp(KeyCode key) => _keyQueue.Add((key, false));

    /// <summary>This frame's pointer events in screen space, in the order they happened.</summary>
    public IReadOnlyList<PointerInput> PointerEvents => _pointerEvents;

    /// <summary>This frame's wheel turns in screen space.</summary>
    public IReadOnlyList<ScrollInput> ScrollEvents => _scrollEvents;

    public bool GetKey(KeyCode key) => _held.Contains(key);

    public bool GetKeyDown(KeyCode key) => _downThisFrame.Contains(key);

    public bool GetKeyUp(KeyCode key) => _upThisFrame.Contains(key);

    internal void BeginFrame(int screenHeight)
    {
        _downThisFrame.Clear();
        _upThisFrame.Clear();
        foreach (var (key, down) in _keyQueue)
        {
            if (down)
            {
                if (_held.Add(key)) _downThisFrame.Add(key);
            }
            else if (_held.Remove(key))
            {
                _upThisFrame.Add(key);
            }
        }
        _keyQueue.Clear();

        _pointerEvents.Clear();
        foreach (var (phase, id, window) in _pointerQueue)
        {
            var screen = new Vector2(window.X, screenHeight - window.Y);
            _pointerEvents.Add(new PointerInput(phase, id, screen));
        }
        _pointerQueue.Clear();

        _scrollEvents.Clear();
        foreach (var (window, notches) in _scrollQueue) _scrollEvents.Add(new ScrollInput(new Vector2(window.X, screenHeight - window.Y), notches));
        _scrollQueue.Clear();
    }
}

/// <summary>The current world's input, for game code.</summary>
public static class Input
{
    public static bool GetKey(KeyCode key) => World.Current.Input.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => World.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => World.Current.Input.GetKeyUp(key);
}
