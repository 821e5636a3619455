namespace KelpMoa.Engine;

/// <summary>The root objects of a world, in creation order (which is also their draw order).</summary>
public sealed class Scene
{
    internal List<Transform> RootTransforms { get; } = [];

    public ReadOnlyItems<Transform> Roots => new(RootTransforms);

    internal void AddRoot(GameObject go) => RootTransforms.Add(go.Transform);

    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.Transform);

    internal void ReplaceRoot(Transform old, Transform replacement)
    {
        var index = RootTransforms.IndexOf(old);
        if (index >= 0) RootTransforms[index] = replacement;
    }

    /// <summary>
    /// Finds an active object by name, depth-first in tree order; a name with '/' is a path whose first
    /// segment names a root object.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var root in RootTransforms)
            {
                if (root.GameObject.Name != rootName || !root.GameObject.ActiveSelf || root.IsDestroyed) continue;
                var found = root.Find(nameOrPath[(slash + 1)..]);
                if (found is not null && found.GameObject.ActiveInHierarchy) return found.GameObject;
            }
            return null;
        }
        foreach (var root in RootTransforms)
        {
            var found = FindActive(root, nameOrPath);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindActive(Transform t, string name)
    {
        if (!t.GameObject.ActiveSelf || t.IsDestroyed) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var child in t.Children)
        {
            var found = FindActive(child, name);
            if (found is not null) return found;
        }
        return null;
    }
}
