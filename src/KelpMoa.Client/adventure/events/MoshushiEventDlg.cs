using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// The magician: the player picks a soldier, which becomes another kind of the same tier at the same
/// level and keeps its only id. With no soldier to pick, the OK gives nothing and moves on.
/// </summary>
public sealed class MoshushiEventDlg : EventDlgBase
{
    public const int TemplateID = 1078;
    public const string ListPath = "KabaoScrollView/Viewport/Content2222";

    public Button? okBtn;
    public Text? miaoshuTxt;

    /// <summary>Card by roster index (null where the soldier's kind has no row).</summary>
    public readonly List<SBUnit?> selectObjs = [];
    public int curSelectIndex;

    protected override void Start()
    {
        base.Start();
        okBtn = Transform.WireButton("kaishi", OnOkBtn);
        Transform.FindText("tx").SetText(mDigeConf?.name ?? "");
        miaoshuTxt = Transform.FindText("shuomin");
        if (mDigeConf is not null) miaoshuTxt.SetText(mDigeConf.GetMiaoshuText());
        var list = Transform.Find(ListPath);
        var roster = PlayerData.Instance.mSoldierInfos;
        for (var i = 0; i < roster.Count; i++)
        {
            var card = list is not null && Main.mConfig.getShibingConfig(roster[i].soldierId) is { } kind
                ? SBUnit.Create(list, kind, isHideXuanzhong: i != 0, isHideClick: true, isHideAllUI: false)
                : null;
            selectObjs.Add(card);
            var index = i;
            card?.Transform.WireButton("xuankuang", () => SelectAShibing(index));
        }
        curSelectIndex = 0;
    }

    public void SelectAShibing(int index)
    {
        for (var i = 0; i < selectObjs.Count; i++) selectObjs[i]?.SetXuanzhong(i == index);
        curSelectIndex = index;
    }

    public void OnOkBtn()
    {
        var map = Map;
        OnClose();
        var player = PlayerData.Instance;
        if (curSelectIndex >= player.mSoldierInfos.Count || Main.mConfig.getShibingConfig(player.mSoldierInfos[curSelectIndex].soldierId) is not { } kind)
        {
            map?.EnableDice();
            map?.NextLayer();
            return;
        }
        var soldier = player.mSoldierInfos[curSelectIndex];
        if (player.IsHasSoldierInPose(soldier.id)) player.TryDeleteSoidPoseByID(soldier.id);
        var changed = new tagSoldier_Info
        {
            id = soldier.id,
            soldierId = Main.mConfig.RandSameJiechengShibing(kind.mJiecheng, kind.id),
            lev = soldier.lev,
        };
        player.mSoldierInfos[curSelectIndex] = changed;
        SendSelectSoildier();
        OpenHuodeUI(changed);
        map?.UpdateBingyingTip();
        map?.CommitCurLayer();
    }

    /// <summary>The formation first (it may have lost the soldier), then the roster.</summary>
    public static void SendSelectSoildier()
    {
        var player = PlayerData.Instance;
        player.SendSoldierSet(new Dictionary<int, int>(player.mSoldierSet));
        player.SendSoldierInfos();
    }

    public static void OpenHuodeUI(tagSoldier_Info newtSolder) =>
        ScreenUi.OpenDialog<GetSolderDlg>(GetSolderDlg.TemplateID, dlg => dlg.Init(newtSolder, GetSolderDlg.FromMapEvent));
}
