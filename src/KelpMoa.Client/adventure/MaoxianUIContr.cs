using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The adventure map: the run's counters, the layer strip and the current layer's cells, and the dice
/// that pick one of them. All run state lives in <see cref="PlayerData"/>; the screen draws it and
/// changes it only through its counter operations, which tell the server at once.
/// </summary>
public sealed partial class MaoxianUIContr : BaseLayer, IMaoxianShaiziOwner
{
    public const string LayerName = "MaoxianUIPanel";
    public const int MapMusic = 6002;
    public const int BattleMusic = 6003;
    public const string GateNamePrefix = "当前关卡：";
    public const string NotOpenYet = "暂未开放";
    private const string Bar = "gongnengla/touxiang/";

    public Button? normBtn, tiaozhanBtn, yaokongShaiziBtn, globalShopBtn, mExitBtn;
    public Button? mBingyingBtn, mHeroBtn, msetBtn;
    public RenShaiziAnim? shaiziAnimControl;
    public int mShaiziType;
    public EventDlgBase? mEventDlg;
    public Text? shiqiTxt, zhanliTxt, moneyTxt, yaokongNumTxt, curGateTxt, nickNameTxt;
    public Text? startLayerTxt, endLayerTxt, eventMiaoshuTxt, yindaoMiaoshuTxt;
    public Slider? shiqiSlider;
    public GameObject? mBingyingTishi, shopTipFlag, yindaoShopArrow, heidiPanel;
    public Transform? headRQ, eventRq;
    public readonly List<Transform?> cengNumRqs = [];
    public readonly List<GameObject?> shakeProcessBars = [];
    public readonly List<EventItemPanel> eventItems = [];
    public Dige? mCurDige;
    public Config.Gate_Info? mGateConf;

    /// <summary>Whether the dice work when the screen opens; false when it comes back from a fight.</summary>
    public bool mCanShaizi = true;

    /// <summary>The one stage-end dialog of this screen, once it has opened.</summary>
    public GameResetDlg? mResetDlg;

    private static PlayerData Player => PlayerData.Instance;

    /// <summary>
    /// Opens the map at the run the server reported (layer, cells, counters): after entering a stage, after
    /// a login inside one, and (with the dice off) when a fight returns.
    /// </summary>
    public static MaoxianUIContr CreateMaoxianLayer(LayerManager layerMgr, GameObject template, bool canShaizi = true)
    {
        var map = layerMgr.CreateNewLayer<MaoxianUIContr>(template, LayerName);
        map.mCanShaizi = canShaizi;
        return map;
    }

    protected override void Start()
    {
        base.Start();
        mShaiziType = 0;
        normBtn = Transform.WireButton("shaizi", OnClickUp);
        tiaozhanBtn = Transform.WireButton("tiaozhan", OnTiaozhan);
        yaokongShaiziBtn = Transform.WireButton("yaokong", OnYaokong);
        yaokongNumTxt = Transform.FindText("yaokong/shuliang");
        UpdateYongkongshu();
        globalShopBtn = Transform.WireButton("shangdian", OnShopBtn);
        shopTipFlag = Transform.FindObject("shangdian/tishi");
        UpdateShopTipFlag();

        if ((Transform.Find(RenShaiziAnim.ObjectName)?.GameObject ?? GameObject.Find(RenShaiziAnim.ObjectName)) is { } die)
        {
            shaiziAnimControl = die.AddComponent<RenShaiziAnim>();
            shaiziAnimControl.Init(this);
        }

        for (var i = 1; i <= LayerStrip.Length; i++) cengNumRqs.Add(Transform.Find("weizhi/biaoji" + i));
        startLayerTxt = Transform.FindText("weizhi/zuo/txt");
        endLayerTxt = Transform.FindText("weizhi/you/txt");
        UpdateLayerFlag();

        eventMiaoshuTxt = Transform.FindText("shijiankuang/shouming");
        yindaoMiaoshuTxt = Transform.FindText("shijiankuang/shouming2");
        yindaoShopArrow = Transform.FindObject("shangdian/jiantou");
        yindaoShopArrow?.SetActive(false);
        if (yindaoMiaoshuTxt) yindaoMiaoshuTxt!.GameObject.SetActive(Player.curGateID == 1);
        eventRq = Transform.FindChild("shijiankuang/shijian");

        for (var i = 1; i <= GameLimits.ThrowsPerFreeDie; i++) shakeProcessBars.Add(Transform.FindObject("leiji/dian" + i + "/liang"));
        UpdateShakeNumUI();

        shiqiTxt = Transform.FindText(Bar + "hp/hpTXT");
        shiqiSlider = Transform.Find(Bar + "hp")?.GameObject.GetComponent<Slider>();
        UpdateShiqiNum();

        mBingyingBtn = Transform.WireButton("gongnengla/daoju/bingyin", OnBingying);
        mBingyingTishi = Transform.FindObject("gongnengla/daoju/bingyin/tishi");
        mHeroBtn = Transform.WireButton("gongnengla/daoju/yingxiong", OnHeroBtn);
        msetBtn = Transform.WireButton("gongnengla/daoju/zheshi", OnSetBtn);
        mExitBtn = Transform.WireButton("tuichu", OnExitMaoxianBtn);

        mGateConf = Main.mConfig.getGateConfig(Player.curGateID);
        curGateTxt = Transform.FindText("guanqia");
        curGateTxt.SetText(GateNamePrefix + (mGateConf?.gateName ?? ""));

        zhanliTxt = Transform.FindText("zhandouli/shuzhi");
        UpdateZhanli();
        heidiPanel = Transform.FindObject("zhezhao");

        var resumed = false;
        var collected = TakeCollectedStageEnd();
        if (Player.mIsBattleEnd) StartCoroutine(OnBattleEnd());
        else if (collected == 0) resumed = OpenLayer();
        else DrawSafely(Player.MakeTheLayerGrid, "drawing the layer's cells");

        Main.mSoundMgr?.StopSound(BattleMusic);
        Main.mSoundMgr?.PlaySound(MapMusic);

        nickNameTxt = Transform.FindText(Bar + "mingziTXT");
        nickNameTxt.SetText(Player.nickName);
        headRQ = Transform.Find(Bar + "touxiangkuang/tupian");
        ScreenUi.AddPicture(headRQ, Player.headID);

        UpdateLayerItem();
        UpdateMoney();
        UpdateBingyingTip();

        SetYaokongShaiziEnable(mCanShaizi);
        SetShaiziEnable(mCanShaizi);
        mCurDige = GameObject.AddComponent<Dige>();
        if (resumed) ResumeReportedCell();
        else if (collected != 0) ResumeCollectedStageEnd(collected);
    }

    public override void addCommand()
    {
        mNetMgr.On<S2C_Response_Goback_City>(this, OnGobackResult);
        // The server's corrections land in PlayerData first (priority 1); the labels follow them here.
        mNetMgr.OnArrival(this, MsgIDDefines.S2CD_UPDATE_ROLE_MAP_INFO_ID, OnServerCorrection, 2);
        mNetMgr.OnArrival(this, MsgIDDefines.S2CD_UPDATE_MONEY_ID, OnServerCorrection, 2);
    }

    /// <summary>Redraws every counter from the role's state as the server has just corrected it.</summary>
    public void OnServerCorrection()
    {
        UpdateShiqiNum();
        UpdateMoney();
        UpdateYongkongshu();
        UpdateShakeNumUI();
    }

    /// <summary>The die and the remote-control die button go first, just before the screen is replaced.</summary>
    public void OnDestroyEx()
    {
        if (shaiziAnimControl) Destroy(shaiziAnimControl!.GameObject);
        if (yaokongShaiziBtn) Destroy(yaokongShaiziBtn!.GameObject);
    }

    public void OnShopBtn()
    {
        if (!MaoxianDialogs.Open(MaoxianDialogs.GlobalShopID)) return;
        SetInteractable(globalShopBtn, false);
        UpdateShopTipFlag();
    }

    public void OnBingying() => MaoxianDialogs.Open(MaoxianDialogs.BingyingID);

    public void OnHeroBtn() => MaoxianDialogs.Open(HeroDlg.DialogID);

    public void OnSetBtn() => MaoxianDialogs.Open(Resources.ResouceMgr.SettingPanelID);

    /// <summary>Leaving by choice asks first: the stage-end dialog of a left run can be cancelled.</summary>
    public void OnExitMaoxianBtn() => OpenResetDlg(GameResetDlg.ExitLeft);

    public void FlyAddSodier()
    {
        if (ScreenUi.Place(Events.FlyAddSodier.TemplateID, LayerManager.UiRoot.Transform) is not { } flyer) return;
        flyer.AddComponent<Events.FlyAddSodier>().mInitPos = mBingyingBtn ? mBingyingBtn!.Transform.Position : Transform.Position;
    }

    public System.Numerics.Vector3 GetHeadRqPos() => headRQ?.Position ?? Transform.Position;
}
