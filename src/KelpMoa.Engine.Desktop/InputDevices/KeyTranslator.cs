using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace KelpMoa.Engine.Desktop.InputDevices;

/// <summary>
/// Feeds the keys the engine knows as downs and ups, from the window's key events rather than a
/// once-a-frame poll, so a tap shorter than a frame still counts. Escape is the back key.
/// </summary>
public sealed class KeyTranslator(InputState input)
{
    private static readonly IReadOnlyDictionary<Keys, KeyCode> _keyMap = BuildKeyMap();

    private readonly HashSet<Keys> _held = [];

    public void Attach(GameWindow window)
    {
        window.KeyDown += (_, e) => OnKeyDown(e.Key);
        window.KeyUp += (_, e) => OnKeyUp(e.Key);
    }

    /// <summary>A held key's auto-repeat reports it down again; only the first down counts.</summary>
    public void OnKeyDown(Keys key)
    {
        if (_keyMap.TryGetValue(key, out var code) && _held.Add(key)) input.FeedKeyDown(code);
    }

    public void OnKeyUp(Keys key)
    {
        if (_keyMap.TryGetValue(key, out var code) && _held.Remove(key)) input.FeedKeyUp(code);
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
