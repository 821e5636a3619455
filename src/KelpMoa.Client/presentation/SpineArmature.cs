/*
 * Takes the SkeletonAnimation from the callback's own object, ignoring modelTran, and lets Bind
 * keep its state and skeleton; GetReander searches that same object on each call and gives null
 * before init.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Presentation;

/// <summary>A world slot-and-skin model: the skeleton component on the callback's own object.</summary>
public sealed class SpineArmature : SlotSkinArmature
{
    public SkeletonAnimation? skeletonAnimation;

    public override void init(ActionCallback monObject, Transform? modelTran)
    {
        skeletonAnimation = monObject.GetComponent<SkeletonAnimation>();
        Bind(monObject, skeletonAnimation, monObject.GameObject.ToString());
    }

    public override Renderer? GetReander() => mMonObject?.GetComponent<Renderer>();
}
