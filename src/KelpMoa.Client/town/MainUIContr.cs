/*
 * Runs the town screen: Start finds the widgets, fills the top bar from PlayerData and EquipDatas
 * and opens the adventure tab. The tab buttons go through OpenTab, which empties the container
 * before it builds the next page, so one page at a time lives in mCurTabPage. Server answers
 * registered in addCommand go to the page if it is the one open, and then refresh the bar or a
 * badge from the stored data. RefreshFromRole repeats the drawing after a reconnect, using
 * mCurTabResID to pick the tab to rebuild.
 */
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>
/// The town: the role's gold, gems, name, portrait and box level, one tab page at a time in the container
/// "rongqi", and the buttons to the other town features.
/// </summary>
public sealed class MainUIContr : BaseLayer
{
    public const string LayerName = "MainUIPanel";
    public const string TopBar = "Imagedfsadffdssfd";
    public const string TabContainer = "rongqi";
    public const string NotOpenYet = "暂未开放";
    public const string EnterRefused = "暂时无法进入关卡，请稍后再试";
    public const int TownMusic = 6014;

    public Button? mHallBtn, mEquipBtn, mMaoxianBtn, mXunlianBtn, mTaskBtn, msetBtn, zupuBtn, zhanjiBtn;
    public GameObject? mEquipObj, mTaskObj;
    public Text? moneyTxt, baoshiTxt, nickNameTxt, levTxt;
    public Transform? headRQ, mtabRQ;

    /// <summary>The page now in the container, and which tab it is.</summary>
    public Component? mCurTabPage;
    /// <summary>
    /// Is 0 while the container is empty. OpenTab sets it before it knows whether the page can be
    /// built, so it names the chosen tab even when mCurTabPage stays null.
    /// </summary>
    public int mCurTabResID;

    /// <summary>
    /// A cast of the current page, so it turns null by itself once another tab opens, and an answer
    /// that arrives late is dropped by the null checks in the handlers.
    /// </summary>
    public Adventure.GateSelectContol? mGateControl => mCurTabPage as Adventure.GateSelectContol;
    public TaskDlg? mTaskPage => mCurTabPage as TaskDlg;

    /// <summary>The equipment page while its tab is open; the box answers go to it.</summary>
    public EquipPage? mEquipPage => mCurTabPage as EquipPage;

    /// <summary>The training page while its tab is open; the training answers go to it.</summary>
    public SodierXunlian? mXunlianPage;

    protected override void Start()
    {
        base.Start();
        mHallBtn = Transform.WireButton("shangcheng", OnHallBtn);
        mEquipBtn = Transform.WireButton("zhuangbei", OnEquipBtn);
        mMaoxianBtn = Transform.WireButton("maoxian", OnMaoxianBtn);
        mXunlianBtn = Transform.WireButton("xuanlian", OnXunLianBtn);
        mTaskBtn = Transform.WireButton("renwu", OnTaskBtn);
        mEquipObj = Transform.FindChild("zhuangbei/tishi")?.GameObject;
        mTaskObj = Transform.FindChild("renwu/tishi")?.GameObject;
        moneyTxt = Transform.FindText(TopBar + "/jinbi/shu1");
        baoshiTxt = Transform.FindText(TopBar + "/baoshi/shu2");
        nickNameTxt = Transform.FindText(TopBar + "/diban/mingziTXT");
        levTxt = Transform.FindText(TopBar + "/dengji/jishu");
        headRQ = Transform.Find(TopBar + "/touxiangkuang/tupian");
        mtabRQ = Transform.Find(TabContainer);
        mTaskObj?.SetActive(false);
        UpdateEquipIcon();
        UpdateTaskIcon();

        UpdateMoneyAndBaoshi();
        if (nickNameTxt) nickNameTxt!.Value = PlayerData.Instance.nickName;
        ShowHead();
        UpdateTotalLev();

        // Has to follow the lookups above: OpenTab switches the four tab buttons found there and
        // builds no page while mtabRQ is null.
        OnMaoxianBtn();
        zupuBtn = Transform.WireButton("zupu", OnZupuBtn);
        msetBtn = Transform.WireButton("zheshi", OnSetBtn);
        zhanjiBtn = Transform.WireButton("zhanji", OnZhanjiBtn);
        Main.mSoundMgr?.PlaySound(TownMusic);
    }

    public override void addCommand()
    {
        mNetMgr.On<S2CD_Response_Enter_Gate>(this, OnEnterGateResult);
        mNetMgr.On<S2C_Response_Liveup_Race>(this, OnLiveupRaceResult);
        mNetMgr.On<S2C_OPEN_BOX_BY_POINT>(this, OnOpenBoxResult);
        mNetMgr.On<S2C_Response_Award_ID>(this, OnTaskResult);
        // Box openings change with more than the box (a score chest grants some): the badge follows the equipment data.
        mNetMgr.OnArrival(this, MsgIDDefines.S2CD_RESPONSE_ROLE_EQUIPS_ID, UpdateEquipIcon, 3);
        Log.Info("MainUIContr.addCommand");
    }

    public override void removeCommand()
    {
        Log.Info("MainUIContr.removeCommand");
        // Counterpart of the PlaySound call at the end of Start; without it the town music would
        // not be stopped here when the layer goes.
        Main.mSoundMgr?.StopSound(TownMusic);
    }

    public void UpdateMoneyAndBaoshi()
    {
        var basic = PlayerData.Instance.basicInfo;
        if (moneyTxt) moneyTxt!.Value = basic.money.ToString(CultureInfo.InvariantCulture);
        if (baoshiTxt) baoshiTxt!.Value = basic.yb.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateTotalLev()
    {
        if (levTxt) levTxt!.Value = EquipDatas.Instance.m_boxLev.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateEquipIcon() => mEquipObj?.SetActive(EquipDatas.Instance.m_boxNum > 0);

    /// <summary>The task badge shows while a score award or a finished task waits to be claimed.</summary>
    public void UpdateTaskIcon()
    {
        // Hidden first, so each loop below only has to switch it on at its first hit; running
        // through both without one leaves it off.
        mTaskObj?.SetActive(false);
        var player = PlayerData.Instance;
        for (var i = 1; i <= 5; i++)
        {
            if (Main.mConfig.getGradeAward(i) is not { } award) continue;
            // Grades count from 1 and the flags from 0. A flag list shorter than the grade counts
            // as unclaimed: with two flags stored and i = 3 the flag is 0, and the badge then
            // depends on mWeekGrade reaching award.id alone.
            var flag = i - 1 < player.mAwardFlags.Count ? player.mAwardFlags[i - 1] : 0;
            if (player.mWeekGrade >= award.id && flag == 0)
            {
                mTaskObj?.SetActive(true);
                return;
            }
        }
        foreach (var taskId in player.getTaskInfo())
        {
            // A task that lacks either the player's record or its config row is skipped, as there
            // is nothing to compare.
            if (player.getTask(taskId) is not { } task || Main.mConfig.getTaskInfoConfig(taskId) is not { } row) continue;
            // targetNum is the progress made and mCount the amount needed: 3 of 3 with isGotAward
            // 0 lights the badge, 2 of 3 does not.
            if (task.targetNum >= row.mCount && task.isGotAward == 0)
            {
                mTaskObj?.SetActive(true);
                return;
            }
        }
    }

    /// <summary>
    /// After a reconnect, once the role's data has arrived again: the bar and the open tab are drawn anew
    /// from it, and dialogs close (what they showed or waited for may no longer hold).
    /// </summary>
    public void RefreshFromRole()
    {
        ClearAllDlg();
        UpdateMoneyAndBaoshi();
        nickNameTxt.SetText(PlayerData.Instance.nickName);
        UpdateTotalLev();
        UpdateEquipIcon();
        UpdateTaskIcon();
        // The tab handlers do not check whether their page is already open, so calling the current
        // one destroys the page and builds it from the new data. The default branch also covers 0,
        // when no tab was chosen.
        switch (mCurTabResID)
        {
            case TownPages.EquipPageID: OnEquipBtn(); break;
            case TownPages.TaskPageID: OnTaskBtn(); break;
            case TownPages.XunlianPageID: OnXunLianBtn(); break;
            default: OnMaoxianBtn(); break;
        }
    }

    /// <summary>3 opens the equipment tab, anything else the adventure tab.</summary>
    public void OnSwitchPage(int index)
    {
        if (index == 3) OnEquipBtn();
        else OnMaoxianBtn();
    }

    public void OnHallBtn() => Main.FlyCommonTip(NotOpenYet);

    public void OnXunLianBtn()
    {
        OpenTab(mXunlianBtn, TownPages.XunlianPageID);
        // Set after OpenTab, because OpenTab clears this field on its way through ClearCurTabPage.
        mXunlianPage = mCurTabPage as SodierXunlian;
    }

    public void OnMaoxianBtn() => OpenTab(mMaoxianBtn, TownPages.GateSelectPageID);

    public void OnEquipBtn()
    {
        OpenTab(mEquipBtn, TownPages.EquipPageID);
        // This page's handlers are registered here by hand, and ClearCurTabPage removes them
        // again; keep the two calls paired. If the page could not be built, mEquipPage is null and
        // nothing is registered.
        mEquipPage?.addCommand(Main.mNetMgr);
    }

    public void OnTaskBtn() => OpenTab(mTaskBtn, TownPages.TaskPageID);

    public void OnZupuBtn() => OpenDialog(TownPages.ZupuDlgID);

    public void OnSetBtn() => OpenDialog(ResouceMgr.SettingPanelID);

    public void OnZhanjiBtn() => ScreenUi.OpenDialog<History.ZhanjiDlg>(History.ZhanjiDlg.DialogID);

    /// <summary>Empties the container; a page that registered handlers takes them away when it is destroyed.</summary>
    public void ClearCurTabPage()
    {
        // Must come before mCurTabPage is set to null: mEquipPage is only a cast of that field, so
        // afterwards the handlers could no longer be reached.
        if (mEquipPage) mEquipPage!.removeCommand(Main.mNetMgr);
        if (mtabRQ) ScreenUi.ClearChild(mtabRQ);
        mCurTabPage = null;
        mXunlianPage = null;
        mCurTabResID = 0;
    }

    private void OpenTab(Button? chosen, int pageResID)
    {
        ClearCurTabPage();
        // The chosen tab's button is disabled and the other three enabled, so tapping the open tab
        // does not rebuild it. Buttons the template lacks are skipped.
        foreach (var button in new[] { mMaoxianBtn, mXunlianBtn, mTaskBtn, mEquipBtn })
            if (button) button!.Interactable = button != chosen;
        mCurTabResID = pageResID;
        // An unknown page leaves the container empty, yet its button and ID stay chosen.
        if (!TownPages.Exists(pageResID) || mtabRQ is null) return;
        if (Main.mResMgr.getResByID(pageResID) is GameObject template)
            mCurTabPage = TownPages.Attach(pageResID, Instantiate(template, mtabRQ));
    }

    private void OpenDialog(int resID)
    {
        // The settings panel is let past the TownPages check because its component is added
        // directly below and not through TownPages.Attach.
        if (resID != ResouceMgr.SettingPanelID && !TownPages.Exists(resID)) return;
        if (Main.mResMgr.getResByID(resID) is not GameObject template) return;
        var instance = Instantiate(template, LayerManager.UiRoot.Transform);
        var dialog = resID == ResouceMgr.SettingPanelID ? instance.AddComponent<SettingDlg>() : TownPages.Attach(resID, instance) as BaseDialog;
        // Only a component that really is a BaseDialog is handed to AddDlg; if Attach yields
        // something else, the instance stays under the UI root without being registered.
        if (dialog is not null) AddDlg(dialog);
    }

    private void ShowHead()
    {
        // Adds a new child on each call and clears nothing, so a second call would stack another
        // portrait; Start calls it once. If the head resource is not a sprite, the frame stays as
        // it is.
        if (headRQ is null || Main.mResMgr.getResByID(PlayerData.Instance.headID) is not KelpMoa.Engine.Rendering.Sprite head) return;
        var picture = GameObject.CreateUI("head");
        picture.Transform.SetParent(headRQ, worldPositionStays: false);
        var image = picture.AddComponent<Image>();
        image.Sprite = head;
        // The picture must not catch taps meant for what lies beneath it.
        image.RaycastTarget = false;
        image.SetNativeSize();
    }

    public void OnEnterGateResult(S2CD_Response_Enter_Gate msg)
    {
        // Told before the result is checked, so that the stage page learns of a refusal as well as
        // of a success.
        mGateControl?.OnEnterAnswered();
        if (msg.result != 0)
        {
            Log.Warning("enter gate error result = " + msg.result);
            Main.FlyCommonTip(EnterRefused);
            return;
        }
        // Stored before the loading layer is created, so that PlayerData already holds the new
        // gate when that layer starts its work. If the loading template is missing, the town stays
        // open with the gate info already updated.
        PlayerData.Instance.UpdateGateInfo(msg);
        if (Main.mResMgr.TryLoadLoadingPanel() is not { } template) return;
        Main.mLayerMgr.CreateNewLayer<LoadingLayer>(template, LoadingLayer.LayerName).SetLoadingType(msg.curGateID, false);
    }

    public void OnLiveupRaceResult(S2C_Response_Liveup_Race msg)
    {
        if (mXunlianPage) mXunlianPage!.LiveupResult(msg.result);
        // Runs whatever the result and whichever tab is open, since the bar shows stored data and
        // not the answer itself.
        UpdateMoneyAndBaoshi();
    }

    public void OnTaskResult(S2C_Response_Award_ID msg)
    {
        mTaskPage?.TaskInfoResult(msg.result, msg.retId, msg.type);
        // Comes after the page has handled the answer, and runs even when the task tab is closed,
        // because the badge sits on the tab button.
        UpdateTaskIcon();
    }

    public void OnOpenBoxResult(S2C_OPEN_BOX_BY_POINT msg)
    {
        if (mEquipPage) mEquipPage!.OpenBox(msg.result, msg.newEquip);
        UpdateEquipIcon();
    }

}
