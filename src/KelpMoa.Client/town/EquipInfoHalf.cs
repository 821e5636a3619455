using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// One item shown in full: name in its quality colour, icon, level text and up to four attribute rows
/// ("shuxing1" … "shuxing4", each naming its attribute, with the value in "shuzhi"). The decision panel
/// shows two of these, the item details dialog one.
/// </summary>
public sealed class EquipInfoHalf
{
    public const int RowCount = 4;
    public const string NothingWorn = "未装备";

    public readonly GameObject Root;
    public readonly Text? NameTxt;
    public readonly Transform? IconRq;
    public readonly GameObject? EmptyFrame;
    public readonly Text? LevelTxt;
    public readonly Text?[] AttrBars = new Text?[RowCount];
    public readonly Text?[] AttrVals = new Text?[RowCount];

    public EquipInfoHalf(Transform root)
    {
        Root = root.GameObject;
        NameTxt = root.FindText("mingzi");
        IconRq = root.FindChild("tubiao/gezi");
        // Only the worn half has an empty frame to show.
        EmptyFrame = root.Find("tubiao/kong")?.GameObject;
        LevelTxt = root.FindText("tubiao/dengji");
        for (var r = 0; r < RowCount; r++)
        {
            AttrBars[r] = root.FindText("shuxing" + (r + 1));
            AttrVals[r] = root.FindText("shuxing" + (r + 1) + "/shuzhi");
        }
    }

    /// <summary>The row object of row <paramref name="index"/> (0-based), shown only while the item has that entry.</summary>
    public GameObject? Row(int index) => AttrBars[index]?.GameObject;

    public void Fill(tagEquipInfo equip)
    {
        var conf = Main.mConfig.getEquipmentConfig(equip.equipID);
        if (NameTxt)
        {
            NameTxt!.Value = conf?.name ?? "";
            NameTxt.Color = EquipDatas.Instance.GetEquipColor(conf?.pinzhi ?? 0).ToColor();
        }
        EmptyFrame?.SetActive(false);
        if (IconRq is not null)
        {
            ScreenUi.ClearChild(IconRq);
            EquipUnit.Place(IconRq, equip, isClick: false);
        }
        LevelTxt.SetText("");
        for (var r = 0; r < RowCount; r++)
        {
            var entry = r < equip.equipEntrys.Count ? EntryValue.Of(equip, r) : null;
            Row(r)?.SetActive(entry is not null);
            if (entry is null) continue;
            AttrBars[r].SetText(EquipDatas.Instance.GetAttrNameByID(entry.Value.Conf.atrrID));
            AttrVals[r].SetText(entry.Value.Label);
        }
    }

    /// <summary>The empty slot: its frame without an icon, "未装备" for a name and no attribute rows.</summary>
    public void ShowEmpty()
    {
        if (NameTxt)
        {
            NameTxt!.Value = NothingWorn;
            NameTxt.Color = EquipDatas.Instance.GetEquipColor(Equipment_Pinzhi_Type.white_pinzhi_type).ToColor();
        }
        EmptyFrame?.SetActive(true);
        if (IconRq is not null) ScreenUi.ClearChild(IconRq);
        LevelTxt.SetText("");
        for (var r = 0; r < RowCount; r++) Row(r)?.SetActive(false);
    }
}

/// <summary>An item's attribute entry with its record and its value at the item's level.</summary>
public readonly record struct EntryValue(Config.Equip_Entry_Conf Conf, float Value)
{
    public string Label => GameNumbers.ToLabel(Value) + (Conf.isPer == 1 ? "%" : "");

    /// <summary>Entry <paramref name="index"/> of the item; null when its record is missing from the table.</summary>
    public static EntryValue? Of(tagEquipInfo equip, int index)
    {
        var entry = equip.equipEntrys[index];
        if (Main.mConfig.getEquipEntryConfig(entry.entryID) is not { } conf)
        {
            Log.Error("no equipment attribute " + entry.entryID);
            return null;
        }
        return new EntryValue(conf, conf.GetAttrVal(equip.equipLev, entry.baseAttrVal));
    }
}
