using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.App;

/// <summary>The content tables on the start-up object "Main", where the screens and the resource manager find them.</summary>
public sealed class ContentTables : Component
{
    public Config Config { get; } = new();
}
