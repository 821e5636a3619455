namespace KelpMoa.Engine;

/// <summary>A named node of the scene: an active flag, a transform, ordered children and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private string _name;

    /// <summary>Creates a root object in the current world.</summary>
    public GameObject(string name = "GameObject") : this(name, World.Current, rect: false)
    {
    }

    private GameObject(string name, World? world, bool rect)
    {
        _name = name;
        World = world;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        _components.Add(Transform);
        world?.Scene.AddRoot(this);
    }

    /// <summary>Creates a root UI object (with a <see cref="RectTransform"/>) in the current world.</summary>
    public static GameObject CreateUI(string name) => new(name, World.Current, rect: true);

    /// <summary>
    /// Creates an object that belongs to no world: a template. Its components get no lifecycle calls
    /// until a clone is instantiated into a world.
    /// </summary>
    public static GameObject CreateTemplate(string name, bool rect = true) => new(name, null, rect);

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    /// <summary>The world this object lives in; null for templates.</summary>
    public World? World { get; internal set; }

    public bool IsTemplate => World is null;

    public Transform Transform { get; private set; }

    public RectTransform? RectTransform => Transform as RectTransform;

    internal bool KeepOnLoad { get; set; }

    public ReadOnlyItems<Component> Components => new(_components);

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool active) => _activeSelf = active;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component component)
    {
        if (component is RectTransform rect)
            return ReplaceTransform(rect);
        if (component.NeedsRectTransform) ReplaceTransform(new RectTransform());
        component.GameObject = this;
        _components.Add(component);
        World?.Scheduler.Register(component);
        return component;
    }

    /// <summary>Turns a plain transform into a rect transform, keeping placement, parent and children.</summary>
    private RectTransform ReplaceTransform(RectTransform rect)
    {
        if (Transform is RectTransform existing) return existing;
        rect.GameObject = this;
        var old = Transform;
        old.MoveStateTo(rect);
        old.IsDestroyed = true;
        Transform = rect;
        _components[0] = rect;
        return rect;
    }

    /// <summary>Adopts an already-built component while cloning; lifecycle is started by the cloner.</summary>
    internal void AttachClone(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) return match;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) list.Add(match);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        foreach (var c in _components)
            if (c is T match && !c.IsDestroyed) into.Add(match);
        foreach (var child in Transform.Children)
            child.GameObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object anywhere in the current world by name, or by a path from a root object.</summary>
    public static GameObject? Find(string nameOrPath) => World.Current.Scene.Find(nameOrPath);

    public override string ToString() => Transform.GetPath();
}
