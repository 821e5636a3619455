using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Player;

/// <summary>
/// The logged-in role as the server last reported it, plus what the client derives from it: the current
/// layer's cells, the formation's bonds and combat power. Most fields are replaced whole by messages;
/// the map and the barracks change a few locally and tell the server at the same time.
/// </summary>
public sealed partial class PlayerData
{

    public ushort userID;
    public ushort sex;
    public ushort headID;
    public ushort vipLev;
    public uint roleID;
    public string nickName = "";
    public Role_Basic_Info basicInfo = new();
    public List<ushort> bootInfos = [];

    /// <summary>The stage the player may enter next.</summary>
    public int gateRecode;

    public int curGateID;

    /// <summary>Index, from 0, of the current layer within the stage.</summary>
    public int curCengInd;

    /// <summary>Morale, 0 to 20.</summary>
    public int mShiqi;

    /// <summary>Remote-control dice owned, 0 to 99.</summary>
    public int mCurYaokongNum;

    /// <summary>The stage's layers in order ("cengshu" ids).</summary>
    public List<int> mLayerIDs = [];

    public tagMapParam mExternParam = new() { layerRecode = 1 };
    public List<Shop_Goods_Info> mShopGoods = [];

    /// <summary>Cell kind of the fight being prepared.</summary>
    public int randDigeID;

    /// <summary>Monster formation chosen for that fight.</summary>
    public int mZhenxingID;

    /// <summary>The roster, in server order.</summary>
    public List<tagSoldier_Info> mSoldierInfos = [];

    /// <summary>The formation: position 1 to 20 → only id of the soldier standing there.</summary>
    public Dictionary<int, int> mSoldierSet = [];

    /// <summary>Bond key → how many deployed soldiers count for it.</summary>
    public Dictionary<int, int> mSoldierJiBan = [];

    /// <summary>How many soldiers may stand in the formation, at most 20.</summary>
    public int mCurCanShangzhenNum;

    /// <summary>The last attack result's isWin (2: the soldiers won).</summary>
    public int mIsWin;

    public List<tagEffect_Round> mSoldierEffect = [];
    public List<tagEffect_Round> mMonsterEffect = [];

    /// <summary>Battle rounds received so far, by round number.</summary>
    public Dictionary<int, tagSpellEffect_Info> mSpellEffectInfos = [];

    public bool mIsBattleReward;
    public bool mIsBattleEnd;
    public bool mIsWinOrLost;

    /// <summary>The current layer's options: one cell kind per option, in option order.</summary>
    public List<int> curLayerDigeIDs = [];

    public int mWeekGrade;
    public List<int> mAwardFlags = [];

    /// <summary>The role's tasks by task id.</summary>
    public Dictionary<int, tagTaskInfo> mTaskInfos = [];

    private NetworkManager? _netMgr;
    private readonly MsgSubscriptionGroup _subscriptions = new();

    private PlayerData()
    {
    }

    /// <summary>The current game world's copy.</summary>
    public static PlayerData Instance => World.Current.GetSystem(static _ => new PlayerData());

    /// <summary>Subscribes the role-state handlers (ending those of an earlier login); the same manager carries the reports this state sends.</summary>
    public void addCommand(NetworkManager netMgr)
    {
        _netMgr = netMgr;
        _subscriptions.Dispose();
        _subscriptions.Add(netMgr.On<S2C_Role_Datail_Info>(OnRoleDatailInfo));
        _subscriptions.Add(netMgr.On<S2CD_Update_Money>(OnRoleMoney));
        _subscriptions.Add(netMgr.On<S2C_Role_Map_Info>(OnRoleMapInfo));
        _subscriptions.Add(netMgr.On<S2CD_Role_Soldier_Infos>(UpdateSoldierInfos));
        _subscriptions.Add(netMgr.On<S2CD_Update_Role_Map_Info>(UpdateMapInfos));
        _subscriptions.Add(netMgr.On<S2CD_Sync_Task_Infos>(LoadTaskInfos));
        _subscriptions.Add(netMgr.On<S2CD_Update_Task_Infos>(UpdateTaskInfos));
        _subscriptions.Add(netMgr.On<S2CD_Update_Grade_Infos>(UpdateGradeInfos));
    }

    public void OnRoleDatailInfo(S2C_Role_Datail_Info msg)
    {
        userID = msg.userID;
        sex = msg.sex;
        headID = msg.headID;
        vipLev = msg.vipLev;
        roleID = msg.roleID;
        nickName = msg.nickName;
        basicInfo = msg.basicInfo;
        bootInfos = msg.bootInfos;
        Log.Info("recv message S2C_Role_Datail_Info");
    }

    public void OnRoleMoney(S2CD_Update_Money msg) => basicInfo.money = msg.money;

    public void OnRoleMapInfo(S2C_Role_Map_Info msg)
    {
        gateRecode = msg.gateRecode;
        TakeRun(msg);
        Log.Info("recv message S2C_Role_Map_Info");
    }

    public void UpdateMapInfos(S2CD_Update_Role_Map_Info msg)
    {
        gateRecode = msg.gateRecode;
        TakeRun(msg);
    }

    /// <summary>Entering a stage succeeded: take the run it starts (the recorded stage stays).</summary>
    public void UpdateGateInfo(S2CD_Response_Enter_Gate msg) => TakeRun(msg);

    public void UpdateSoldierInfos(S2CD_Role_Soldier_Infos msg)
    {
        mSoldierInfos = msg.soldierInfos;
        mSoldierSet = msg.soldierSet;
        mCurCanShangzhenNum = msg.curCanShangzhenNum;
        Log.Info("recv message S2CD_Role_Soldier_Infos");
        UpdateSoldierJiBan();
    }

    public void UpdateSpellBattleInfos(S2C_Spell_Battle_Info msg)
    {
        mSoldierEffect = msg.soldierEffect;
        mMonsterEffect = msg.monsterEffect;
    }

    /// <summary>Keeps one battle round; a round number already kept is not replaced.</summary>
    public void UpdateSpellAttackInfos(S2C_Spell_Attack_Info msg)
    {
        tagSpellEffect_Info round = msg.round;
        mSpellEffectInfos.TryAdd(round.roundNo, round);
        Log.Info("UpdateSpellAttackInfos(" + round.roundNo + ":" + round.isEnd + ") ");
    }

    public tagSpellEffect_Info? GetCurSpellEffectInfo(int roundNo) => mSpellEffectInfos.GetValueOrDefault(roundNo);

    /// <summary>Draws the current layer's cells: one member of each candidate group, in option order.</summary>
    /// <exception cref="InvalidOperationException">The layer index or the layer's row does not exist.</exception>
    public void MakeTheLayerGrid()
    {
        if (curCengInd < 0 || curCengInd >= mLayerIDs.Count)
            throw new InvalidOperationException($"layer index {curCengInd} is outside the stage's {mLayerIDs.Count} layers");
        int layerId = mLayerIDs[curCengInd];
        var layer = PlayerContent.Tables.getGateLayerConfig(layerId)
            ?? throw new InvalidOperationException($"layer {layerId} is not in \"{Config.GateLayerTable}\"");
        curLayerDigeIDs = layer.GetRandomDigeIDs();
    }

    private void TakeRun(RoleMapLayout msg)
    {
        curGateID = msg.curGateID;
        curCengInd = msg.curCengInd;
        mShiqi = msg.shiqi;
        mCurYaokongNum = msg.curYaokongNum;
        mLayerIDs = msg.layerIDs;
        mExternParam = msg.externParam;
        mShopGoods = msg.shopGoods;
    }

    private void Send(MsgHead msg)
    {
        if (_netMgr is null)
        {
            Log.Error("msg " + msg.msgID + " not sent: the role's handlers are not registered with a network manager");
            return;
        }
        _netMgr.SendMsg(msg);
    }
}
