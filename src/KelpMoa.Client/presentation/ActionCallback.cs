using KelpMoa.Engine;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// A component that hears its skeletal model: the completion of an animation it subscribed to, and the
/// firing of a named event inside one. Units and battle effects derive from it.
/// </summary>
public abstract class ActionCallback : Component
{
    /// <summary>A subscribed animation has completed.</summary>
    public virtual void AnimateFinishedEvent() { }

    /// <summary>A named event inside an animation has fired.</summary>
    public virtual void ProcessActionFrame(string eventName) { }
}
