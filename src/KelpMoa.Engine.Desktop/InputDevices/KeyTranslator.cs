using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace KelpMoa.Engine.Desktop.InputDevices;

/// <summary>
/// Feeds the keys the engine knows as downs and ups, from the window's key events rather than a
/// once-a-frame poll, so a tap shorter than a frame still counts. Escape is the back key. F11 and Alt+Enter
/// are the window's (full screen) and never reach the game.
/// </summary>
public sealed class KeyTranslator(InputState input)
{
    private static readonly IReadOnlyDictionary<Keys, KeyCode> _keyMap = BuildKeyMap();

    private readonly HashSet<Keys> _held = [];
    private readonly HashSet<Keys> _windowKeys = [];

    public Action? ToggleFullscreen { get; init; }

    public void Attach(GameWindow window)
    {
        window.KeyDown += (_, e) => OnKeyDown(e.Key);
        window.KeyUp += (_, e) => OnKeyUp(e.Key);
    }

    /// <summary>A held key's auto-repeat reports it down again; only the first down counts.</summary>
    public void OnKeyDown(Keys key)
    {
        if (key is Keys.LeftAlt or Keys.RightAlt)
        {
            _held.Add(key);
            return;
        }
        var altHeld = _held.Contains(Keys.LeftAlt) || _held.Contains(Keys.RightAlt);
        if (key == Keys.F11 || (key == Keys.Enter && altHeld))
        {
            if (_windowKeys.Add(key)) ToggleFullscreen?.Invoke();
            return;
        }
        if (_keyMap.TryGetValue(key, out var code) && _held.Add(key)) input.FeedKeyDown(code);
    }

    public void OnKeyUp(Keys key)
    {
        if (_windowKeys.Remove(key)) return;
        if (_held.Remove(key) && _keyMap.TryGetValue(key, out var code)) input.FeedKeyUp(code);
    }

    private static Dictionary<Keys, KeyCode> BuildKeyMap()
    {
        var map = new Dictionary<Keys, KeyCode>
        {
            [Keys.Escape] = KeyCode.Escape,
            [Keys.Enter] = KeyCode.Return,
            [Keys.Space] = KeyCode.Space,
            [Keys.Back] = KeyCode.Backspace,
            [Keys.Tab] = KeyCode.Tab,
            [Keys.Up] = KeyCode.UpArrow,
            [Keys.Down] = KeyCode.DownArrow,
            [Keys.Left] = KeyCode.LeftArrow,
            [Keys.Right] = KeyCode.RightArrow,
        };
        for (var i = 0; i <= 9; i++) map[Keys.D0 + i] = KeyCode.Alpha0 + i;
        for (var i = 0; i < 26; i++) map[Keys.A + i] = KeyCode.A + i;
        for (var i = 0; i < 12; i++) map[Keys.F1 + i] = KeyCode.F1 + i;
        return map;
    }
}
