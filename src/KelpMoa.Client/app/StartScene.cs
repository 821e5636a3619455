using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.App;

/// <summary>
/// The start scene: the object "Main" with the table store, the resource manager and the asset loader,
/// then <see cref="Main"/> itself. The world's "UICanvas" must exist already.
/// </summary>
public static class StartScene
{
    public static Main Build(World world)
    {
        world.MakeCurrent();
        var root = new GameObject(Main.ObjectName);
        root.AddComponent<Config>();
        root.AddComponent<ResouceMgr>();
        root.AddComponent<ResourceLoader>();
        root.AddComponent<LogNetOutput>();
        return root.AddComponent<Main>();
    }
}
