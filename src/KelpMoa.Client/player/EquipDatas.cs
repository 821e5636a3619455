using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Player;

/// <summary>
/// The role's equipment as the server last reported it: the box, the item worn in each slot and the item
/// drawn and not yet decided on. Every change arrives as a whole new copy of the equipment message.
/// </summary>
public sealed class EquipDatas
{
    public int m_boxLev;
    public int m_boxExp;
    public int m_boxNum;

    /// <summary>Slot (<see cref="Equip_Position"/>) → the item worn there.</summary>
    public Dictionary<int, tagEquipInfo> m_allEquips = [];

    /// <summary>The item drawn from the last box; <c>equipID</c> 0 means none.</summary>
    public tagEquipInfo m_curChouEquip = new();

    private EquipDatas()
    {
    }

    /// <summary>The current game world's copy.</summary>
    public static EquipDatas Instance => World.Current.GetSystem(static _ => new EquipDatas());

    private MsgSubscription? _subscription;

    /// <summary>Subscribes the equipment handler, ending the one of an earlier login.</summary>
    public void addCommand(NetworkManager netMgr)
    {
        _subscription?.Dispose();
        _subscription = netMgr.On<S2CD_Response_Role_Equips>(OnRoleEquips);
    }

    public void OnRoleEquips(S2CD_Response_Role_Equips msg)
    {
        m_boxLev = msg.boxLev;
        m_boxExp = msg.boxExp;
        m_boxNum = msg.boxNum;
        m_allEquips = msg.allEquips;
        m_curChouEquip = msg.curChouEquip;
        Log.Info("recv message S2CD_Response_Role_Equips");
    }

    /// <summary>The worn items' total bonus for one attribute kind (<see cref="EquipEntryDefine"/>).</summary>
    public float GetEquipAddVal(int attrType) =>
        EquipmentBonus.GetEquipAddVal(PlayerContent.Tables, m_allEquips.Values.Select(Item), attrType);

    /// <summary>An item as the rules read it.</summary>
    public static EquipItem Item(tagEquipInfo equip) =>
        new(equip.equipID, equip.equipLev, equip.equipEntrys.Select(e => new EquipItemEntry(e.entryID, e.baseAttrVal)).ToList());

    /// <summary>The item in a slot, or null when the slot is empty.</summary>
    public tagEquipInfo? GetEquipByPosition(int position) => m_allEquips.GetValueOrDefault(position);

    public string GetAttrNameByID(int attrID) => EquipEntryDefine.GetAttrName(attrID);

    /// <summary>The colour of a quality; an unknown quality shows as the highest, orange.</summary>
    public Color32 GetEquipColor(int pinzhi) => pinzhi switch
    {
        Equipment_Pinzhi_Type.white_pinzhi_type => new Color32(255, 248, 236, 255),
        Equipment_Pinzhi_Type.green_pinzhi_type => new Color32(80, 250, 75, 255),
        Equipment_Pinzhi_Type.blue_pinzhi_type => new Color32(90, 191, 255, 255),
        Equipment_Pinzhi_Type.purple_pinzhi_type => new Color32(220, 80, 255, 255),
        _ => new Color32(247, 159, 21, 255),
    };
}
