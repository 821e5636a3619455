namespace KelpMoa.Engine;

/// <summary>
/// Base of everything that lives in a world: game objects and their components.
/// A destroyed object converts to false, so <c>if (obj)</c> reads "still alive".
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    public bool IsDestroyed { get; internal set; }

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed) return;
        RefuseTransform(obj);
        var world = WorldOf(obj);
        if (world is null) obj.IsDestroyed = true;
        else world.Scheduler.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object now, running its OnDestroy callbacks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        RefuseTransform(obj);
        var world = WorldOf(obj);
        if (world is null) obj.IsDestroyed = true;
        else world.Scheduler.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root across <see cref="World.UnloadScene"/>.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? ((Component)obj).GameObject;
        go.Transform.Root.GameObject.KeepOnLoad = true;
    }

    /// <summary>
    /// Clones a game object tree (or the tree of a component's object, returning the matching component)
    /// into the current world under <paramref name="parent"/>; references inside the tree point into the clone.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        var sourceObject = original as GameObject ?? ((Component)(EngineObject)original).GameObject;
        var world = parent?.GameObject.World ?? World.Current;
        var map = ObjectCloner.Clone(sourceObject, world, parent, worldPositionStays);
        return (T)map[original];
    }

    private static void RefuseTransform(EngineObject obj)
    {
        if (obj is Transform)
            throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
    }

    private static World? WorldOf(EngineObject obj) =>
        obj is GameObject go ? go.World : ((Component)obj).GameObject.World;
}
