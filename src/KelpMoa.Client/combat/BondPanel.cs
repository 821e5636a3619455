/*
 * Binds the slots once in the constructor, then refills them from the player's bonds on each
 * UpdateJiBan. Slot index j shows entry j of keyList, so a tap reads whatever the latest update
 * put there. Before the first update the icons follow the bond table's order and taps do nothing,
 * because keyList is empty.
 */
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Combat;

/// <summary>
/// The twelve bond slots "jb1" … "jb12" under a holder: the deployed formation's bonds, most counted first,
/// each with its count and its lit or unlit icon; a tap opens the bond's tip. Bonds beyond twelve are not shown.
/// </summary>
public sealed class BondPanel
{
    public const int SlotCount = 12;

    public readonly List<GameObject?> itemIcons = [];
    public readonly List<Text?> itemNum = [];
    public readonly List<Button?> itemBtns = [];
    public List<JiBan> keyList = [];

    public BondPanel(Transform? holder)
    {
        var bonds = Main.mConfig.getJiBan();
        for (var j = 0; j < SlotCount; j++)
        {
            var slot = holder?.Find("jb" + (j + 1).ToString(CultureInfo.InvariantCulture));
            // A missing slot still adds null, so index j means slot j + 1 in each list.
            itemIcons.Add(slot?.GameObject);
            itemNum.Add(slot?.FindText("txt"));
            // The lambda needs its own copy; capturing j would give every button 12 once the loop
            // ends.
            var index = j;
            itemBtns.Add(slot?.WireButton("Button", () => SelectAJibnan(index)));
            if (slot is null || j >= bonds.Count) continue;
            ScreenUi.SetPicture(slot.GameObject, bonds[j].iconID);
            slot.GameObject.GetComponent<Image>()!.RaycastTarget = true;
        }
    }

    public void UpdateJiBan()
    {
        keyList = PlayerData.Instance.GetSoldierJiBanValue();
        for (var j = 0; j < SlotCount; j++)
        {
            if (itemIcons[j] is not { } slot) continue;
            var bond = j < keyList.Count ? keyList[j] : null;
            var count = bond?.keyValue ?? 0;
            itemNum[j].SetText(count.ToString(CultureInfo.InvariantCulture));
            // With 3 bonds, index 3 gets no bond, count 0 and a hidden slot. Testing count first
            // ensures bond is not null when keyId is read.
            if (count <= 0 || Main.mConfig.getJiBanConfig(bond!.keyId) is not { } record)
            {
                if (slot.GetComponent<Image>() is { } image) image.Sprite = null;
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            ScreenUi.SetPicture(slot, record.IsActive(count) == 1 ? record.iconID : record.iconID1);
        }
    }

    public void SelectAJibnan(int index)
    {
        if (index < keyList.Count && keyList[index].keyValue > 0) DisplayJiBanTip(keyList[index].keyId, keyList[index].keyValue);
    }

    public static void DisplayJiBanTip(int key, int count) =>
        ScreenUi.OpenDialog<JiBanInfo>(JiBanInfo.DialogID, tip => tip.Init(key, count));
}
