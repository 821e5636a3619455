/*
 * Keeps modelTran in moxing, where the base class looks for the renderer, and hands its armature
 * component to Bind; a null modelTran still stores the callback but binds no model.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Armatures;

namespace KelpMoa.Client.Presentation;

/// <summary>A screen armature model: the armature component on <c>modelTran</c>.</summary>
public sealed class DragonArmatureUI : ArmatureRuntimeWrapper
{
    public Transform? moxing;

    protected override Transform? ModelRoot => moxing;

    public override void init(ActionCallback monObject, Transform? modelTran)
    {
        moxing = modelTran;
        Bind(monObject, modelTran?.GetComponent<ArmatureComponent>(), modelTran?.GameObject.ToString() ?? "no model object");
    }
}
