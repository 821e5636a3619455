/*
 * Keeps the components of one world that need a start, an update or a late update, and runs their
 * hooks with exceptions caught and reported to the world. Register fills the lists. RunStarts has
 * to come before RunUpdates and RunLateUpdates, which pass over components not yet started, and
 * FlushDestroys closes the frame. Destruction only blanks places in the update lists, so loops in
 * progress keep their indexes; FlushDestroys then removes the gaps.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace KelpMoa.Engine;

/// <summary>Calls the lifecycle hooks of one world's components and carries out destruction.</summary>
internal sealed class ComponentScheduler(World world)
{
    private static readonly ConcurrentDictionary<Type, Hooks> _hooksByType = new();

    // Lists up to this many places keep their room; a frame's ordinary churn stays within it.
    private const int TrimAbove = 1024;

    private List<Component> _pendingStart = [];
    private List<Component> _starting = [];
    private readonly List<Component?> _updaters = [];
    private readonly List<Component?> _lateUpdaters = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private readonly List<(EngineObject Target, double DueAt)> _delayedDestroys = [];
    private bool _hasVacancies;

    [Flags]
    private enum Hooks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    /// <summary>Awakes a component that just joined the world and queues its start.</summary>
    public void Register(Component component)
    {
        var hooks = HooksOf(component.GetType());
        if (hooks.HasFlag(Hooks.Update)) _updaters.Add(component);
        if (hooks.HasFlag(Hooks.LateUpdate)) _lateUpdaters.Add(component);
        if (component is not Transform) _pendingStart.Add(component);
        try
        {
            // InvokeAwake sets Awoken before the hook runs, so a component whose Awake throws
            // stays registered, can still start and still gets OnDestroy.
            component.InvokeAwake();
        }
        catch (Exception ex)
        {
            world.ReportFailure(component, ex);
        }
    }

    /// <summary>Starts what was added before this frame; objects still inactive keep waiting.</summary>
    public void RunStarts()
    {
        (_starting, _pendingStart) = (_pendingStart, _starting);
        // Components that join during a Start land in the other list, so this loop is not
        // disturbed and they start at the next call.
        foreach (var c in _starting)
        {
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled)
            {
                _pendingStart.Add(c);
                continue;
            }
            Guard(c, static x => x.InvokeStart());
        }
        _starting.Clear();
        // The two lists trade places each frame, so this one next holds about what the other holds now.
        GiveBackRoom(_starting, _pendingStart.Count);
    }

    public void RunUpdates() => RunList(_updaters, static c => c.InvokeUpdate());

    public void RunLateUpdates() => RunList(_lateUpdaters, static c => c.InvokeLateUpdate());

    private void RunList(List<Component?> list, Action<Component> hook)
    {
        // The count is taken first, so components that a hook adds are left for the next pass.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c is null || !c.Started || !c.Enabled || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
            Guard(c, hook);
        }
    }

    private void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            world.ReportFailure(c, ex);
        }
    }

    public void QueueDestroy(EngineObject target, float delay)
    {
        if (delay > 0f) _delayedDestroys.Add((target, world.Clock.Elapsed + delay));
        else _destroyQueue.Add(target);
    }

    /// <summary>End of frame: destroys everything queued, including what OnDestroy callbacks queue.</summary>
    public void FlushDestroys()
    {
        // Walks backwards so that RemoveAt shifts only entries already checked; targets due
        // together are therefore queued last added first.
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            // The margin absorbs rounding in summed game time: a target due at 0.5 s is also taken
            // at 0.4999995 s.
            if (_delayedDestroys[i].DueAt > world.Clock.Elapsed + 1e-6) continue;
            _destroyQueue.Add(_delayedDestroys[i].Target);
            _delayedDestroys.RemoveAt(i);
        }
        // Count is read again on each turn, so targets appended by OnDestroy hooks are reached;
        // DestroyNow ignores one queued twice.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_hasVacancies)
        {
            Compact(_updaters);
            Compact(_lateUpdaters);
            _hasVacancies = false;
        }
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                DestroyTree(go);
                var t = go.Transform;
                if (t.Parent is { } parent) parent.DetachChild(t);
                else world.Scene.RemoveRoot(go);
                t.ClearParentForDestroy();
                break;
            case Component component:
                DestroyComponent(component);
                component.GameObject.RemoveComponent(component);
                break;
        }
    }

    /// <summary>Children first, then the object's own components.</summary>
    private void DestroyTree(GameObject go)
    {
        // Walks a copy, since an OnDestroy hook may destroy a sibling meanwhile; the check then
        // skips that child.
        foreach (var child in go.Transform.Children.ToArray())
            if (!child.IsDestroyed) DestroyTree(child.GameObject);
        foreach (var component in go.Components) DestroyComponent(component);
        go.IsDestroyed = true;
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed) return;
        // Set before the hooks, so destroying the same component again from its own OnDestroy
        // returns at the check above.
        component.IsDestroyed = true;
        Vacate(_updaters, component);
        Vacate(_lateUpdaters, component);
        if (component.Awoken) Guard(component, static c => c.InvokeOnDestroy());
        // Guarded apart from OnDestroy, so owned resources are disposed even if that hook throws
        // or was skipped because Awake never ran.
        Guard(component, static c => c.InvokeDisposeOwned());
    }

    private static void Compact(List<Component?> list)
    {
        list.RemoveAll(static c => c is null);
        GiveBackRoom(list, list.Count);
    }

    /// <summary>
    /// A screen that builds thousands of objects at once would otherwise leave its lists that large for
    /// good; once far fewer places are needed, most of the room goes back.
    /// </summary>
    private static void GiveBackRoom<T>(List<T> list, int needed)
    {
        // With room for 4096 and 300 needed, 4096 exceeds 1200, so the capacity drops to 1024;
        // with 1000 needed it drops to 2000. Shrinking to twice the need, but only from above four
        // times, avoids resizing on small swings. The new capacity must not fall below the list's
        // count.
        if (list.Capacity > TrimAbove && list.Capacity > 4 * needed)
            list.Capacity = Math.Max(TrimAbove, needed * 2);
    }

    private void Vacate(List<Component?> list, Component component)
    {
        var index = list.IndexOf(component);
        if (index < 0) return;
        list[index] = null;
        _hasVacancies = true;
    }

    private static Hooks HooksOf(Type type) => _hooksByType.GetOrAdd(type, static t =>
    {
        var hooks = Hooks.None;
        if (Overrides(t, "Update")) hooks |= Hooks.Update;
        if (Overrides(t, "LateUpdate")) hooks |= Hooks.LateUpdate;
        return hooks;
    });

    /// <summary>
    /// True only for a real override: the method found must trace back to the hook in Component,
    /// which rules out an unrelated or hiding method of that name, and must be declared in a
    /// subclass, which rules out the inherited empty hook.
    /// </summary>
    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.GetBaseDefinition().DeclaringType == typeof(Component)
        && type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?.DeclaringType != typeof(Component);
}
