using KelpMoa.Engine.Desktop.Display;

namespace KelpMoa.Engine.Desktop.InputDevices;

/// <summary>
/// Turns samples of the left mouse button into touches: a press inside the game area starts one, moves while
/// held drag it, the release ends it. Without a press the pointer does not exist, as on a phone.
/// </summary>
public sealed class PointerTranslator(InputState input)
{
    private bool _touching;
    private bool _buttonWasDown;
    private int _lastX = int.MinValue, _lastY = int.MinValue;

    /// <summary>One sample of the mouse, in window pixels.</summary>
    public void Sample(int windowX, int windowY, bool leftButtonDown, Letterbox area)
    {
        var moved = windowX != _lastX || windowY != _lastY;
        _lastX = windowX;
        _lastY = windowY;
        var pressed = leftButtonDown && !_buttonWasDown;
        _buttonWasDown = leftButtonDown;
        var position = area.ToScreen(windowX, windowY);

        if (!_touching)
        {
            // Presses on the bars around the game area are not the game's, even when dragged into it.
            if (pressed && area.Contains(windowX, windowY))
            {
                _touching = true;
                input.FeedPointerDown(position);
            }
            return;
        }

        if (!leftButtonDown)
        {
            _touching = false;
            input.FeedPointerUp(position);
        }
        else if (moved)
        {
            input.FeedPointerMove(position);
        }
    }
}
