/*
 * Drives a unit's armature model. A subclass's init hands the component to Bind, and later calls
 * reach it through dragonAnimationState. Subscribing puts a private handler on the armature's
 * dispatcher; when the event fires, the handler takes itself off and passes the news to
 * mMonObject. Without a model, Bind logs an error, and playing, subscribing and sorting then do
 * nothing.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Armatures;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// What the two armature wrappers share: one-shot listeners on the armature's dispatcher, play counts, and
/// no appearance changes (armatures have no skins).
/// </summary>
public abstract class ArmatureRuntimeWrapper : ArmatureInterface
{
    public ArmatureComponent? dragonAnimationState;
    public ActionCallback? mMonObject;

    protected void Bind(ActionCallback monObject, ArmatureComponent? model, string where)
    {
        mMonObject = monObject;
        dragonAnimationState = model;
        if (model is null) Log.Error($"{where} carries no armature for {monObject.GetType().Name}");
    }

    /// <summary>The object whose children hold the model's renderer.</summary>
    protected abstract Transform? ModelRoot { get; }

    public override void RegistCompleteEvent() =>
        dragonAnimationState?.EventDispatcher.AddEventListener(ArmatureEventType.Complete, OnComplete);

    public override void RegistFrameEvent() =>
        dragonAnimationState?.EventDispatcher.AddEventListener(ArmatureEventType.FrameEvent, OnFrameEvent);

    public override void UnRegistCompleteEvent() =>
        dragonAnimationState?.EventDispatcher.RemoveEventListener(ArmatureEventType.Complete, OnComplete);

    public override void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        if (dragonAnimationState is null) return;
        dragonAnimationState.Animation.TimeScale = speed;
        // The last argument is a play count: 0 repeats without end, 1 plays once.
        dragonAnimationState.Animation.Play(animateName, isLoop ? 0 : 1);
    }

    public override Renderer? GetReander() => ModelRoot?.GetComponentInChildren<Renderer>();

    public override void SetSortOrder(int sortOrder)
    {
        if (dragonAnimationState is not null) dragonAnimationState.SortingOrder = sortOrder;
    }

    public override void ResetAvatar(int xiangxiangID) { }

    public override void UpdateAvatar(int xiangxiangID) { }

    private void OnComplete(ArmatureEventObject e)
    {
        // The listener goes before the callback runs, so an AnimateFinishedEvent that subscribes
        // again for its next animation keeps the new listener; in the reverse order this line
        // would remove it.
        UnRegistCompleteEvent();
        mMonObject?.AnimateFinishedEvent();
    }

    private void OnFrameEvent(ArmatureEventObject e)
    {
        // Removed first for the same reason as in OnComplete; an event without a name arrives as
        // an empty string.
        dragonAnimationState?.EventDispatcher.RemoveEventListener(ArmatureEventType.FrameEvent, OnFrameEvent);
        mMonObject?.ProcessActionFrame(e.Name ?? "");
    }
}
