using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>The small-box event: one soldier kind of the cell, given as the dialog opens; a cell with none gives nothing and still moves on.</summary>
public sealed class SamllBoxEventDlg : EventDlgBase
{
    public const int TemplateID = 1082;

    public Button? okBtn;
    public Text? miaoshuTxt;

    /// <summary>The kind given, or 0.</summary>
    public int mGivenKind;

    protected override void Start()
    {
        base.Start();
        okBtn = Transform.WireButton("kaishi", OnOkBtn);
        Transform.FindText("tx").SetText(mDigeConf?.name ?? "");
        miaoshuTxt = Transform.FindText("shuomin");
        if (mDigeConf is not null) miaoshuTxt.SetText(mDigeConf.GetMiaoshuText());

        if (BoxKinds.Draw(mDigeConf, 1).FirstOrDefault() is { } kind)
        {
            mGivenKind = kind.id;
            SendSelectSoildier(kind.id);
            if (Transform.FindChild("xingxiang") is { } place)
                SBUnit.Create(place, kind, isHideXuanzhong: true, isHideClick: false, isHideAllUI: false);
        }
        Map?.CommitCurLayer();
    }

    public void SendSelectSoildier(int soildierId)
    {
        SoldierGifts.Give(soildierId);
        Map?.UpdateBingyingTip();
    }

    public void OnOkBtn()
    {
        var map = Map;
        OnClose();
        if (map is null) return;
        map.EnableDice();
        map.UpdateUIForNextLayer();
    }
}
