using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>
/// The "diban/shuxing" table that the hero dialog and the equipment page both show: one row per attribute
/// with the total that the worn items add to it.
/// </summary>
public static class AttributeTotals
{
    /// <summary>The rows and the attribute each one sums.</summary>
    public static readonly (string row, int attrID)[] Rows =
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

    /// <summary>The value label of every row under <paramref name="page"/>, by attribute.</summary>
    public static Dictionary<int, Text?> FindLabels(Transform page) =>
        Rows.ToDictionary(r => r.attrID, r => page.FindText("diban/shuxing/" + r.row + "/shuzhi"));

    /// <summary>Writes each attribute's current total, rates with a percent sign.</summary>
    public static void Show(IReadOnlyDictionary<int, Text?> labels, EquipDatas equips)
    {
        foreach (var (attrID, label) in labels)
            label.SetText(GameNumbers.ToLabel(equips.GetEquipAddVal(attrID)) + (EquipEntryDefine.IsRate(attrID) ? "%" : ""));
    }
}
