using KelpMoa.Tables;

namespace KelpMoa.Client.Player;

/// <summary>
/// The content tables the role's state reads (layers, soldier kinds, bonds, training steps, equipment
/// entries, tasks). Set once the tables have loaded, before the role's messages are handled.
/// </summary>
public static class PlayerContent
{
    private static Config? _tables;

    public static Config Tables
    {
        get => _tables ?? throw new InvalidOperationException("the content tables have not been loaded yet");
        set => _tables = value;
    }
}
