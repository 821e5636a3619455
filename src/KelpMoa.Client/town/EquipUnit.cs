/*
 * Builds the icon for one equipment item. Place instantiates the template, attaches this component
 * and hands over the item through Init; Start then reads those fields to choose the quality frame,
 * picture, level text and tap behaviour, so Init has to run before Start. A tap opens EquipTipDlg
 * for the same item record.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>An item icon: the frame of its quality, its picture and its level; a clickable one opens the item's details.</summary>
public sealed class EquipUnit : Component
{
    public const int TemplateID = 1105;
    public const int QualityCount = 5;

    public tagEquipInfo? mEquipInfo;
    public readonly List<GameObject?> pinzhiFlags = [];
    public Image? iconRq;
    public Text? levTxt;
    public bool mIsClick;

    /// <summary>A new icon for the item under <paramref name="parent"/>; null when the template is missing.</summary>
    public static EquipUnit? Place(Transform parent, tagEquipInfo equip, bool isClick)
    {
        if (ScreenUi.Place(TemplateID, parent) is not { } instance) return null;
        var unit = instance.AddComponent<EquipUnit>();
        unit.Init(equip, isClick);
        return unit;
    }

    public void Init(tagEquipInfo equipInfo, bool isClick)
    {
        mEquipInfo = equipInfo;
        mIsClick = isClick;
    }

    protected override void Start()
    {
        var conf = mEquipInfo is null ? null : Main.mConfig.getEquipmentConfig(mEquipInfo.equipID);
        for (var q = 1; q <= QualityCount; q++)
        {
            // A missing frame is still added, as null, so index q - 1 keeps standing for quality
            // q.
            var frame = Transform.Find("pz" + q)?.GameObject;
            pinzhiFlags.Add(frame);
            frame?.SetActive(false);
        }
        // Quality 3 lights "pz3" at index 2; a quality outside 1 to 5, or an item without a config
        // row, leaves the frames hidden.
        if (conf is not null && conf.pinzhi >= 1 && conf.pinzhi <= QualityCount) pinzhiFlags[conf.pinzhi - 1]?.SetActive(true);
        if (Transform.FindObject("tubiao") is { } icon && conf is not null)
        {
            ScreenUi.SetPicture(icon, conf.iconID);
            iconRq = icon.GetComponent<Image>();
            iconRq?.SetNativeSize();
            // The picture lets taps through, so the Image on the icon's own object decides, by
            // mIsClick, whether the icon reacts.
            if (iconRq) iconRq!.RaycastTarget = false;
        }
        levTxt = Transform.FindText("dengji");
        levTxt.SetText(mEquipInfo is null ? "" : GameNumbers.ToLabel(mEquipInfo.equipLev));
        var hit = GetComponent<Image>();
        if (hit) hit!.RaycastTarget = mIsClick;
        if (mIsClick) EventTriggerListener.Get(GameObject).onClick = _ => OpenTip();
    }

    private void OpenTip()
    {
        if (mEquipInfo is { } equip) ScreenUi.OpenDialog<EquipTipDlg>(EquipTipDlg.TemplateID, dialog => dialog.Init(equip));
    }
}
