using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Armatures;

namespace KelpMoa.Client.Presentation;

/// <summary>A world armature model: the armature component on the callback's own object.</summary>
public sealed class DragonArmature : ArmatureRuntimeWrapper
{
    protected override Transform? ModelRoot => mMonObject?.Transform;

    public override void init(ActionCallback monObject, Transform? modelTran) =>
        Bind(monObject, monObject.GetComponent<ArmatureComponent>(), monObject.GameObject.ToString());
}
