using Microsoft.Xna.Framework.Input;

namespace KelpMoa.Engine.Desktop.InputDevices;

/// <summary>Feeds changes of the keys the engine knows, as downs and ups. Escape is the back key.</summary>
public sealed class KeyTranslator(InputState input)
{
    private static readonly IReadOnlyDictionary<Keys, KeyCode> _keyMap = BuildKeyMap();

    private readonly HashSet<Keys> _held = [];

    public void Sample(KeyboardState keyboard)
    {
        foreach (var (key, code) in _keyMap)
        {
            var down = keyboard.IsKeyDown(key);
            if (down && _held.Add(key)) input.FeedKeyDown(code);
            else if (!down && _held.Remove(key)) input.FeedKeyUp(code);
        }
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
