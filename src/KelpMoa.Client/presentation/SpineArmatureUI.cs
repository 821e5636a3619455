using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Presentation;

/// <summary>A screen slot-and-skin model: the skeleton graphic on <c>modelTran</c>.</summary>
public sealed class SpineArmatureUI : SlotSkinArmature
{
    public SkeletonGraphic? mGraphicAnim;
    public Transform? moxing;

    public override void init(ActionCallback monObject, Transform? modelTran)
    {
        moxing = modelTran;
        mGraphicAnim = modelTran?.GetComponent<SkeletonGraphic>();
        Bind(monObject, mGraphicAnim, modelTran?.GameObject.ToString() ?? "no model object");
    }

    /// <summary>A canvas skeleton draws in tree order and has no renderer of its own, unless the model object adds one.</summary>
    public override Renderer? GetReander() => moxing?.GetComponent<Renderer>();
}
