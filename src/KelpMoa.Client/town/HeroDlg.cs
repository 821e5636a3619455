/*
 * Places the worn items from EquipDatas into twelve numbered holders and fills the attribute
 * totals. All of it is read once, in Start.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>The hero: the item worn in each of the twelve positions and what they add up to per attribute.</summary>
public sealed class HeroDlg : BaseDialog
{
    public const int DialogID = 1071;
    public const int SlotCount = 12;

    public readonly List<Transform?> equipRqs = [];
    public readonly Dictionary<int, Text?> totalTxts = [];
    public Button? closeBtn;

    protected override void Start()
    {
        base.Start();
        // Missing holders are kept as null, so position p stays at index p - 1.
        for (var p = 1; p <= SlotCount; p++) equipRqs.Add(Transform.Find("diban/gezi/gezi" + p));
        closeBtn = Transform.WireButton("guanbi", OnCloseBtn);
        var equips = EquipDatas.Instance;
        foreach (var (position, item) in equips.m_allEquips)
        {
            // Position 12 uses index 11. An item with no valid holder gets no icon, yet the totals
            // below are still given the whole equipment store.
            if (position < 1 || position > SlotCount || equipRqs[position - 1] is not { } place) continue;
            ScreenUi.ClearChild(place);
            EquipUnit.Place(place, item, isClick: false);
        }
        foreach (var (attrID, label) in AttributeTotals.FindLabels(Transform)) totalTxts[attrID] = label;
        AttributeTotals.Show(totalTxts, equips);
    }

    public void OnCloseBtn() => OnClose();
}
