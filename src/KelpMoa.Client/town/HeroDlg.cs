using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>The hero: the item worn in each of the twelve positions and what they add up to per attribute.</summary>
public sealed class HeroDlg : BaseDialog
{
    public const int DialogID = 1071;
    public const int SlotCount = 12;

    /// <summary>The total rows under "shuxing" and the attribute each one sums.</summary>
    public static readonly (string row, int attrID)[] TotalRows =
    [
        ("gongji", EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK),
        ("moli", EquipEntryDefine.EFFECT_ATTRIBUTE_MOLI),
        ("baoji", EquipEntryDefine.EFFECT_ATTRIBUTE_CRIT),
        ("shengming", EquipEntryDefine.EFFECT_ATTRIBUTE_HP),
        ("hujia", EquipEntryDefine.EFFECT_ATTRIBUTE_PHICAL_DEFENSE),
        ("mokang", EquipEntryDefine.EFFECT_ATTRIBUTE_MAGIC_DEFENSE),
        ("shanb", EquipEntryDefine.EFFECT_ATTRIBUTE_DODGE),
        ("sudu", EquipEntryDefine.EFFECT_ATTRIBUTE_SPEED),
        ("wuchuan", EquipEntryDefine.EFFECT_ATTRIBUTE_PHSICAL_CHUAN),
        ("mochuan", EquipEntryDefine.EFFECT_ATTRIBUTE_MAGIC_CHUAN),
        ("renxing", EquipEntryDefine.EFFECT_ATTRIBUTE_TOUGHNESS),
    ];

    public readonly List<Transform?> equipRqs = [];
    public readonly Dictionary<int, Text?> totalTxts = [];
    public Button? closeBtn;

    protected override void Start()
    {
        base.Start();
        for (var p = 1; p <= SlotCount; p++) equipRqs.Add(Transform.Find("diban/gezi/gezi" + p));
        closeBtn = Transform.WireButton("guanbi", OnCloseBtn);
        var equips = EquipDatas.Instance;
        foreach (var (position, item) in equips.m_allEquips)
        {
            if (position < 1 || position > SlotCount || equipRqs[position - 1] is not { } place) continue;
            KelpMoa.Tables.Util.ClearChild(place);
            EquipUnit.Place(place, item, isClick: false);
        }
        foreach (var (row, attrID) in TotalRows)
        {
            var label = Transform.FindText("diban/shuxing/" + row + "/shuzhi");
            totalTxts[attrID] = label;
            label.SetText(GameNumbers.ToLabel(equips.GetEquipAddVal(attrID)) + (EquipEntryDefine.IsRate(attrID) ? "%" : ""));
        }
    }

    public void OnCloseBtn() => OnClose();
}
