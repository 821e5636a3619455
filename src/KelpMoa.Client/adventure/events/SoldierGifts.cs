using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Rules;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// A soldier joining on the map (bought, or from a box): a new level-1 roster entry, the whole roster sent,
/// the flyer from the barracks button. A full roster takes no one: the tip says so and the roster stays.
/// </summary>
public static class SoldierGifts
{
    public static void Give(int kind)
    {
        if (!GameLimits.CanGainSoldier(PlayerData.Instance.mSoldierInfos.Count))
        {
            Main.FlyCommonTip(ShopShelf.RosterFull);
            return;
        }
        PlayerData.Instance.AddASoldier(kind);
        PlayerData.Instance.SendSoldierInfos();
        if (Main.mLayerMgr.mCurActiveLayer is MaoxianUIContr map) map.FlyAddSodier();
    }
}
