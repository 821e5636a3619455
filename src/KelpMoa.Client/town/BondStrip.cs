using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>
/// The strip of twelve bond slots beside a formation board: the bonds with deployed soldiers, most counted
/// first, each lit when its count reaches a threshold; tapping one opens its tip.
/// </summary>
public sealed class BondStrip
{
    public const int SlotCount = 12;

    public readonly List<Text?> itemNum = [];
    public readonly List<Button?> itemBtns = [];
    public readonly List<GameObject?> itemIcons = [];
    public List<JiBan> keyList = [];

    /// <summary>Collects the slots "jb1" to "jb12" under <paramref name="strip"/> and wires their buttons.</summary>
    public BondStrip(Transform? strip)
    {
        var bonds = Main.mConfig.getJiBan();
        for (var j = 1; j <= SlotCount; j++)
        {
            var slot = strip?.Find("jb" + j.ToString(CultureInfo.InvariantCulture));
            itemIcons.Add(slot?.GameObject);
            itemNum.Add(slot?.FindText("txt"));
            var index = j - 1;
            itemBtns.Add(slot?.WireButton("Button", () => SelectAJibnan(index)));
            if (index < bonds.Count) ScreenUi.SetPicture(slot?.GameObject, bonds[index].iconID);
        }
    }

    /// <summary>Slot i shows the i-th bond by count (the formation's, unless <paramref name="bonds"/> are given); a bond nobody counts for hides its slot.</summary>
    public void UpdateJiBan(List<JiBan>? bonds = null)
    {
        keyList = bonds ?? PlayerData.Instance.GetSoldierJiBanValue();
        for (var i = 0; i < SlotCount; i++)
        {
            var count = i < keyList.Count ? keyList[i].keyValue : 0;
            itemNum[i].SetText(count.ToString(CultureInfo.InvariantCulture));
            if (itemIcons[i] is not { } slot) continue;
            if (count <= 0)
            {
                if (slot.GetComponent<Image>() is { } image) image.Sprite = null;
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            if (Main.mConfig.getJiBanConfig(keyList[i].keyId) is { } bond)
                ScreenUi.SetPicture(slot, bond.IsActive(count) == 1 ? bond.iconID : bond.iconID1);
        }
    }

    public void SelectAJibnan(int index)
    {
        if (index < keyList.Count && keyList[index].keyValue > 0) DisplayJiBanTip(keyList[index].keyId, keyList[index].keyValue);
    }

    public static void DisplayJiBanTip(int keyId, int keyValue) =>
        ScreenUi.OpenDialog<JiBanInfo>(JiBanInfo.DialogID, tip => tip.Init(keyId, keyValue));
}
