namespace KelpMoa.Engine.Skeletons.Armatures;

/// <summary>The event type names an armature dispatches.</summary>
public static class ArmatureEventType
{
    /// <summary>The last of an animation's play times has ended (never for endless playing).</summary>
    public const string Complete = "complete";

    /// <summary>One play of an animation has ended.</summary>
    public const string LoopComplete = "loopComplete";

    /// <summary>Playback passed a named frame event.</summary>
    public const string FrameEvent = "frameEvent";
}

/// <summary>What an armature reports: the event type, the animation, and for frame events the event's name.</summary>
public sealed record ArmatureEventObject(string Type, string AnimationName, string? Name);

/// <summary>
/// Listeners by event type name. The same listener may be added more than once and is then called once per
/// addition; removing takes away one addition and does nothing for a listener that is not there. A dispatch
/// calls the listeners present when it began.
/// </summary>
public sealed class ArmatureEventDispatcher
{
    private readonly Dictionary<string, List<Action<ArmatureEventObject>>> _listeners = [];

    public void AddEventListener(string type, Action<ArmatureEventObject> listener)
    {
        if (!_listeners.TryGetValue(type, out var list)) _listeners[type] = list = [];
        list.Add(listener);
    }

    public void RemoveEventListener(string type, Action<ArmatureEventObject> listener)
    {
        if (!_listeners.TryGetValue(type, out var list)) return;
        var index = list.LastIndexOf(listener);
        if (index >= 0) list.RemoveAt(index);
    }

    internal void Dispatch(ArmatureEventObject e)
    {
        if (!_listeners.TryGetValue(e.Type, out var list) || list.Count == 0) return;
        foreach (var listener in list.ToArray()) listener(e);
    }
}
