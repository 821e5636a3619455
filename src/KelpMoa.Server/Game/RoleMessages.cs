/*
 * Turns a RoleState into protocol messages and only reads the role while doing so. The three map
 * messages differ in type and a few own fields, and all pass through Fill, which writes the run or
 * its in-town defaults. Task and Item shape single entries for the messages that carry tasks and
 * equipment. Lists and dictionaries are built anew, so a later change to the role's collections
 * does not reach a message already made.
 */
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Server.Game;

/// <summary>The role's state as the client's messages carry it. Every message here is a full snapshot.</summary>
public static class RoleMessages
{
    public const int InTown = -1;

    /// <summary>
    /// The level sent here is the equipment box's level; RoleState holds no separate role level.
    /// </summary>
    public static S2C_Role_Datail_Info Detail(RoleState role) => new()
    {
        headID = role.HeadId,
        roleID = role.RoleId,
        nickName = role.NickName,
        basicInfo = new Role_Basic_Info { level = (ushort)role.Equipment.BoxLevel, money = role.Gold, yb = role.Gems },
    };

    public static S2C_Role_Map_Info MapInfo(RoleState role) => Fill(new S2C_Role_Map_Info { gateRecode = role.GateRecode }, role);

    public static S2CD_Update_Role_Map_Info MapUpdate(RoleState role) => Fill(new S2CD_Update_Role_Map_Info { gateRecode = role.GateRecode }, role);

    public static S2CD_Response_Enter_Gate EnterGate(RoleState role, int result) => Fill(new S2CD_Response_Enter_Gate { result = result }, role);

    public static S2CD_Role_Soldier_Infos Soldiers(RoleState role) => new()
    {
        curCanShangzhenNum = role.DeployLimit,
        soldierInfos = role.Soldiers.Select(s => new tagSoldier_Info { id = s.Id, soldierId = s.Kind, lev = s.Level }).ToList(),
        soldierSet = new Dictionary<int, int>(role.Formation.OrderBy(p => p.Key)),
    };

    public static S2CD_Sync_Race_Infos Races(RoleState role) => new()
    {
        raceInfos = new Dictionary<int, int>(role.RaceLevels.OrderBy(r => r.Key)),
    };

    public static S2CD_Sync_Task_Infos Tasks(RoleState role) => new()
    {
        taskInfos = role.Tasks.Tasks.ToDictionary(t => t.Key, t => Task(t.Key, t.Value)),
        getAwardFlags = [.. role.Tasks.AwardFlags],
        weekGrade = role.Tasks.WeekGrade,
    };

    /// <summary>
    /// Repeated ids are dropped first because ToDictionary throws on a duplicate key. Each id must
    /// already be in the role's task book, or the lookup throws.
    /// </summary>
    public static S2CD_Update_Task_Infos TaskUpdate(RoleState role, IEnumerable<int> taskIds) => new()
    {
        taskInfos = taskIds.Distinct().ToDictionary(id => id, id => Task(id, role.Tasks.Tasks[id])),
    };

    public static S2CD_Update_Grade_Infos Grade(RoleState role) => new()
    {
        getAwardFlags = [.. role.Tasks.AwardFlags],
        weekGrade = role.Tasks.WeekGrade,
    };

    public static S2CD_Response_Role_Equips Equipment(RoleState role) => new()
    {
        roleID = role.RoleId,
        boxLev = role.Equipment.BoxLevel,
        boxExp = role.Equipment.BoxExp,
        boxNum = role.Equipment.BoxCount,
        allEquips = role.Equipment.Worn.OrderBy(w => w.Key).ToDictionary(w => w.Key, w => Item(w.Value)),
        curChouEquip = Item(role.Equipment.Drawn),
    };

    public static S2CD_Update_Money Money(RoleState role) => new() { money = role.Gold };

    /// <summary>
    /// An empty slot becomes an empty tagEquipInfo rather than null, which is how Equipment reports
    /// that no drawn item is waiting.
    /// </summary>
    public static tagEquipInfo Item(EquipItem? item) => item is null
        ? new tagEquipInfo()
        : new tagEquipInfo
        {
            equipID = item.EquipId,
            equipLev = item.Level,
            equipEntrys = item.Entries.Select(e => new Equip_Entry { entryID = e.EntryId, baseAttrVal = e.BaseValue }).ToList(),
        };

    private static tagTaskInfo Task(int id, TaskProgress progress) => new()
    {
        taskid = id,
        targetNum = progress.Count,
        isGotAward = progress.AwardTaken ? 1 : 0,
    };

    /// <summary>
    /// Without a run the stage is InTown, the numbers fall to 0 and the lists are empty. The
    /// message is filled in place and returned, so callers can set their own fields in the
    /// initializer.
    /// </summary>
    private static T Fill<T>(T message, RoleState role) where T : RoleMapLayout
    {
        var run = role.Run;
        message.curGateID = run?.GateId ?? InTown;
        message.curCengInd = run?.LayerIndex ?? 0;
        message.shiqi = run?.Morale ?? 0;
        message.curYaokongNum = run?.RemoteDice ?? 0;
        message.layerIDs = run is null ? [] : [.. run.LayerIds];
        // During a run layerRecode stays at the record held on entry, so progress made meanwhile
        // does not move it; in town it is the best layer of the stage in GateRecode, or 1 if none
        // is stored. param3 has one bit per slot bought in the resumed cell: for cell 12, keys
        // 1200 and 1202 set bits 0 and 2, giving 5. param4 is 0 until the stage-end gold is paid,
        // then 1 after a boss win and 2 after any other end.
        message.externParam = new tagMapParam
        {
            layerRecode = run?.LayerRecordAtEntry ?? role.BestLayerByGate.GetValueOrDefault(role.GateRecode, 1),
            shakeShaiziNum = role.ShakeCount,
            param1 = run?.Turn.EventPaid == true ? tagMapParam.LayerEventTaken : 0,
            param2 = run?.ResumedCell ?? 0,
            param3 = run?.BoughtSlotMask(run.ResumedCell) ?? 0,
            param4 = run is { StageEndPaid: true } ? run.BossWon ? 1 : 2 : 0,
        };
        message.shopGoods = run is null
            ? []
            : run.Goods.Select(g => new Shop_Goods_Info { goodsID = g.GoodsId, itemID = g.ItemId, buyedNum = g.Bought }).ToList();
        return message;
    }
}
