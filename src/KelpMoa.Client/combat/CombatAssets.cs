using KelpMoa.Client.App;
using KelpMoa.Engine;

namespace KelpMoa.Client.Combat;

/// <summary>Instances of the battle's templates by resource id, under a parent or at the scene root.</summary>
public static class CombatAssets
{
    /// <summary>An instance of the template resource; null (and logged) when the resource is no template.</summary>
    public static GameObject? Spawn(int resID, Transform? parent)
    {
        if (Main.mResMgr.getResByID(resID) is GameObject template)
            return EngineObject.Instantiate(template, parent);
        Log.Error("no template for resID = " + resID);
        return null;
    }
}
