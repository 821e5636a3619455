using System.Collections;

namespace KelpMoa.Engine;

/// <summary>
/// Behaviour attached to a game object. Lifecycle: <see cref="Awake"/> when added (or when a clone enters a
/// world), <see cref="Start"/> on the first frame after that, before the first <see cref="Update"/>;
/// <see cref="LateUpdate"/> after every update of the frame; <see cref="OnDestroy"/> when destroyed.
/// </summary>
public abstract class Component : EngineObject
{
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public RectTransform? RectTransform => GameObject.Transform as RectTransform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    /// <summary>A disabled component is not started or updated; its routines keep running.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>UI components place themselves by a rectangle; adding one gives its object a <see cref="RectTransform"/>.</summary>
    protected internal virtual bool NeedsRectTransform => false;

    internal bool Awoken { get; set; }

    private List<IDisposable>? _owned;

    /// <summary>Ties a resource (a message subscription) to this component: it is disposed when the component is destroyed.</summary>
    public void DisposeOnDestroy(IDisposable resource) => (_owned ??= []).Add(resource);

    /// <summary>Disposes what is tied to this component now, before its destruction (a dialog that closes).</summary>
    protected void DisposeOwned()
    {
        if (_owned is null) return;
        var owned = _owned;
        _owned = null;
        foreach (var resource in owned) resource.Dispose();
    }

    internal bool Started { get; set; }

    protected virtual void Awake() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDestroy() { }

    /// <summary>
    /// Called on a fresh clone after every object of the cloned tree exists and references into the
    /// tree have been remapped; components holding per-instance state (listener lists) renew it here.
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal void InvokeAwake() { Awoken = true; Awake(); }

    internal void InvokeStart() { Started = true; Start(); }

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeOnDestroy() => OnDestroy();

    internal void InvokeDisposeOwned() => DisposeOwned();

    /// <summary>
    /// Runs an iterator as a routine: it runs to its first yield now, then resumes per what it yields
    /// (null: next frame; <see cref="WaitForEndOfFrame"/>; <see cref="WaitForSeconds"/> of game time;
    /// another routine or iterator: when that one ends). It stops when this component is destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var world = GameObject.World ?? throw new InvalidOperationException("Routines run only on objects in a world.");
        return world.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public override string ToString() => $"{GameObject} ({GetType().Name})";
}
