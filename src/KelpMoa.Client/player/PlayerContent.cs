using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.Player;

/// <summary>
/// The content tables the role's state reads (layers, soldier kinds, bonds, training steps, equipment
/// entries, tasks), one set per game world. Set once the tables have loaded, before the role's messages are handled.
/// </summary>
public sealed class PlayerContent
{
    private Config? _tables;

    public static Config Tables
    {
        get => Current._tables ?? throw new InvalidOperationException("the content tables have not been loaded yet");
        set => Current._tables = value;
    }

    private static PlayerContent Current => World.Current.GetSystem(static _ => new PlayerContent());
}
