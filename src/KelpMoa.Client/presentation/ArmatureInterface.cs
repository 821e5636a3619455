using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// One interface over a unit's skeletal model, whichever runtime draws it. Notifications are one-shot:
/// each subscription yields at most one callback to the <see cref="ActionCallback"/>, and the owner decides
/// when to subscribe.
/// </summary>
public abstract class ArmatureInterface
{
    /// <summary>Finds the model (on the callback's own object, or on <paramref name="modelTran"/> for screen models) and keeps the callback target.</summary>
    public abstract void init(ActionCallback monObject, Transform? modelTran);

    public abstract void RegistCompleteEvent();

    public abstract void RegistFrameEvent();

    public abstract void UnRegistCompleteEvent();

    /// <summary>Plays <paramref name="animateName"/> at once, replacing what plays, looping or once, at <paramref name="speed"/>.</summary>
    public abstract void PlayAnimate(string animateName, bool isLoop, float speed);

    /// <summary>The renderer of the model (its bounds and sorting order); null when the model has none.</summary>
    public abstract Renderer? GetReander();

    public abstract void SetSortOrder(int sortOrder);

    /// <summary>Takes off the part an appearance record names (slot-and-skin models only).</summary>
    public abstract void ResetAvatar(int xiangxiangID);

    /// <summary>Shows the default look with the one part an appearance record names (slot-and-skin models only).</summary>
    public abstract void UpdateAvatar(int xiangxiangID);
}
