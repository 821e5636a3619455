using KelpMoa.Engine.Desktop.Display;

namespace KelpMoa.Engine.Desktop.InputDevices;

/// <summary>
/// Turns the left mouse button into touches: a press inside the game area starts one, moves while it is held
/// drag it, the release ends it. Without a press the pointer does not exist, as on a phone. The wheel
/// scrolls wherever the mouse is over the game area.
/// </summary>
public sealed class PointerTranslator(InputState input)
{
    private bool _touching;

    public void Apply(MouseEvent mouse, Letterbox area)
    {
        var position = area.ToScreen(mouse.X, mouse.Y);
        switch (mouse.Kind)
        {
            // Presses on the bars around the game area are not the game's, even when dragged into it.
            case MouseEventKind.LeftDown when !_touching && area.Contains(mouse.X, mouse.Y):
                _touching = true;
                input.FeedPointerDown(position);
                break;
            case MouseEventKind.Move when _touching:
                input.FeedPointerMove(position);
                break;
            case MouseEventKind.Wheel when area.Contains(mouse.X, mouse.Y):
                input.FeedScroll(position, mouse.Notches);
                break;
            case MouseEventKind.LeftUp when _touching:
                _touching = false;
                input.FeedPointerUp(position);
                break;
        }
    }
}
