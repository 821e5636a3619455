using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>A soldier gained (by a merge, or by a map event that then moves on): its card and a burst.</summary>
public sealed class GetSolderDlg : BaseDialog
{
    public const int TemplateID = 1080;
    public const int EffectID = 2013;
    public const int FromSynthesis = 1;
    public const int FromMapEvent = 2;

    public Button? okBtn;

    public override Button? DefaultButton => okBtn;
    public tagSoldier_Info? mNewtSolder;
    public SpineUIEffect? moneyEffectControl;
    public int mType;

    public void Init(tagSoldier_Info newtSolder, int nType)
    {
        mNewtSolder = newtSolder;
        mType = nType;
    }

    protected override void Start()
    {
        base.Start();
        okBtn = Transform.WireButton("guanbi", OnOkBtn);
        var place = Transform.FindChild("xingxiang");
        if (place is null) return;
        if (mNewtSolder is not null && Main.mConfig.getShibingConfig(mNewtSolder.soldierId) is { } kind)
            SBUnit.Create(place, kind, isHideXuanzhong: false, isHideClick: false, isHideAllUI: false);
        if (ScreenUi.Place(EffectID, place) is { } effect)
        {
            moneyEffectControl = effect.AddComponent<SpineUIEffect>();
            moneyEffectControl.Init("animation", false, (_, go) => Destroy(go), null);
        }
    }

    /// <summary>Only a map event's soldier gives the dice back and moves on; a merge leaves them as they are (a face may be pending).</summary>
    public void OnOkBtn()
    {
        OnClose();
        if (mType != FromMapEvent || Main.mLayerMgr.mCurActiveLayer is not MaoxianUIContr map) return;
        map.EnableDice();
        map.UpdateUIForNextLayer();
    }
}
