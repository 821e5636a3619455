using KelpMoa.Rules;

namespace KelpMoa.Client.Player;

/// <summary>The logged-in role's bonuses: its race levels and its worn equipment.</summary>
internal sealed class PlayerBonusSource : IUnitBonusSource
{
    public static readonly PlayerBonusSource Instance = new();

    public int GetRaceLevel(int raceID) => RaceMgr.Instance.GetLevByRaceID(raceID);

    public float GetEquipAddVal(int attrType) => EquipDatas.Instance.GetEquipAddVal(attrType);
}
