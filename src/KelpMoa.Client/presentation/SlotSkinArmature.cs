/*
 * Drives a slot-and-skin skeleton for a unit. A subclass's init passes the component to Bind,
 * which keeps its animation state for playing and events and its skeleton for skins. Event
 * handlers unsubscribe themselves, then call mMonObject. The avatar methods turn an id into a skin
 * name and a part name through AppearanceRecords, and change nothing when no record is found.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Tables;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// What the two slot-and-skin wrappers share: one-shot subscriptions on the animation state, playing on
/// track 0, and appearance changes through skins.
/// </summary>
public abstract class SlotSkinArmature : ArmatureInterface
{
    public AnimationState? spineAnimationState;
    public Skeleton? skeleton;
    public ActionCallback? mMonObject;

    /// <summary>Keeps the model's state and skeleton; a missing model is logged and leaves the wrapper inert.</summary>
    protected void Bind(ActionCallback monObject, ISkeletonComponent? model, string where)
    {
        mMonObject = monObject;
        if (model is null)
        {
            Log.Error($"{where} carries no skeleton for {monObject.GetType().Name}");
            return;
        }
        spineAnimationState = model.AnimationState;
        skeleton = model.Skeleton;
    }

    public override void RegistCompleteEvent()
    {
        if (spineAnimationState is not null) spineAnimationState.Complete += OnComplete;
    }

    public override void RegistFrameEvent()
    {
        if (spineAnimationState is not null) spineAnimationState.Event += OnFrameEvent;
    }

    public override void UnRegistCompleteEvent()
    {
        if (spineAnimationState is not null) spineAnimationState.Complete -= OnComplete;
    }

    public override void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        if (spineAnimationState is null) return;
        spineAnimationState.TimeScale = speed;
        spineAnimationState.SetAnimation(0, animateName, isLoop);
    }

    public override void SetSortOrder(int sortOrder)
    {
        // The subclass decides where the renderer is; without one the order is dropped silently.
        if (GetReander() is { } renderer) renderer.SortingOrder = sortOrder;
    }

    public override void ResetAvatar(int xiangxiangID)
    {
        // With no skin set there is nothing to take off, so this returns before the record lookup
        // and its warning.
        if (skeleton?.Skin is null || AppearanceRecords.Find(xiangxiangID) is not { } record) return;
        if (skeleton.Data.FindSkin(record.skinName) is { } skin)
        {
            for (var i = 0; i < skeleton.Slots.Count; i++)
            {
                var setup = skeleton.Slots[i].Data.AttachmentName;
                if (setup is not null && setup == record.partName && skin.GetAttachment(i, setup) is not null)
                    skeleton.Slots[i].Attachment = null;
            }
        }
        // Runs even when the record's skin is unknown; in that case no slot has been emptied.
        skeleton.SetSkin(null);
    }

    public override void UpdateAvatar(int xiangxiangID)
    {
        if (skeleton is null || AppearanceRecords.Find(xiangxiangID) is not { } record) return;
        // A fresh skin on each call keeps parts from earlier calls from piling up, and leaves the
        // shared default skin unwritten.
        var newSkin = new Skin("newSkin");
        newSkin.CopySkin(skeleton.Data.DefaultSkin);
        if (skeleton.Data.FindSkin(record.skinName) is { } skin)
        {
            for (var i = 0; i < skeleton.Slots.Count; i++)
            {
                // A slot takes the part only if its setup attachment has the part's name and the
                // skin holds that name at the same slot index. For part "hat", slot 3 with setup
                // attachment "hat" receives the skin's "hat" stored for index 3.
                if (skeleton.Slots[i].Data.AttachmentName == record.partName && skin.GetAttachment(i, record.partName) is { } part)
                    newSkin.SetAttachment(i, record.partName, part);
            }
        }
        skeleton.SetSkin(newSkin);
    }

    private void OnComplete(TrackEntry entry)
    {
        // Unsubscribing first lets AnimateFinishedEvent subscribe again for the animation it
        // starts; done afterwards, it would cancel that new subscription.
        UnRegistCompleteEvent();
        mMonObject?.AnimateFinishedEvent();
    }

    private void OnFrameEvent(TrackEntry entry, SkeletonEvent e)
    {
        if (spineAnimationState is not null) spineAnimationState.Event -= OnFrameEvent;
        mMonObject?.ProcessActionFrame(e.Name);
    }
}

/// <summary>Appearance records (skin and part names) from the content tables on the start-up object "Main".</summary>
internal static class AppearanceRecords
{
    /// <summary>
    /// Searches for the tables on every call. A missing "Main", a missing ContentTables and an
    /// unknown id all end in the same warning and null.
    /// </summary>
    public static Config.XingXiang_Info? Find(int id)
    {
        var record = GameObject.Find("Main")?.GetComponent<ContentTables>()?.Config.getXingXiangConfig(id);
        if (record is null) Log.Warning($"no appearance record {id}");
        return record;
    }
}
