using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Player;

/// <summary>The training level of each of the six races, as the server reports it, and what the levels give.</summary>
public sealed class RaceMgr
{
    /// <summary>Race id → training level; replaced whole by each race message.</summary>
    public Dictionary<int, int> mRaceToLev = [];

    /// <summary>The race names, index = race id − 1.</summary>
    public readonly List<string> mRaceNames = ["獭族", "猫族", "犬族", "鼠族", "熊族", "兔族"];

    private RaceMgr()
    {
    }

    /// <summary>The current game world's copy.</summary>
    public static RaceMgr Instance => World.Current.GetSystem(static _ => new RaceMgr());

    private MsgSubscription? _subscription;

    /// <summary>Subscribes the race handler, ending the one of an earlier login.</summary>
    public void addCommand(NetworkManager netMgr)
    {
        _subscription?.Dispose();
        _subscription = netMgr.On<S2CD_Sync_Race_Infos>(OnRoleRaceInfo);
    }

    public void OnRoleRaceInfo(S2CD_Sync_Race_Infos msg)
    {
        mRaceToLev = msg.raceInfos;
        Log.Info("recv message S2CD_Sync_Race_Infos");
    }

    /// <exception cref="KeyNotFoundException">The server has not reported that race.</exception>
    public int GetLevByRaceID(int raceID) =>
        mRaceToLev.TryGetValue(raceID, out int level)
            ? level
            : throw new KeyNotFoundException($"no training level has been reported for race {raceID}");

    /// <summary>The gold for the race's next level.</summary>
    public int GetNeedMoney(int raceID) => RaceTraining.GetNeedMoney(PlayerContent.Tables, GetLevByRaceID(raceID));

    /// <summary>The race's name; the empty text for an id outside 1 to 6.</summary>
    public string GetRaceNameByRaceID(int raceID) =>
        raceID >= 1 && raceID <= mRaceNames.Count ? mRaceNames[raceID - 1] : "";

    public int GetAddSpeedVal(int raceID) => Bonus(raceID, RaceAttribute.Speed);
    public int GetAddLifeVal(int raceID) => Bonus(raceID, RaceAttribute.Life);
    public int GetAddAttackVal(int raceID) => Bonus(raceID, RaceAttribute.Attack);
    public int GetAddMoliVal(int raceID) => Bonus(raceID, RaceAttribute.Moli);
    public int GetAddHujiaVal(int raceID) => Bonus(raceID, RaceAttribute.Hujia);
    public int GetAddMokangVal(int raceID) => Bonus(raceID, RaceAttribute.Mokang);

    /// <summary>The floating text of the level the race has just reached, and which attribute row it names (1 to 6).</summary>
    public string GetLiveupPiaoAttr(int raceID, out int attrType) =>
        RaceTraining.GetLiveupPiaoAttr(PlayerContent.Tables, GetLevByRaceID(raceID), out attrType);

    private int Bonus(int raceID, RaceAttribute attribute) =>
        RaceTraining.GetBonus(PlayerContent.Tables, GetLevByRaceID(raceID), attribute);
}
