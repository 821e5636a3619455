using System.Globalization;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Resources;

/// <summary>One step of a load and its share of the 0–100 bar.</summary>
public readonly record struct Load_Item_Info(string contentName, int perOfTotal);

/// <summary>
/// The screen between login, town and adventure: it reads the tables, waits for the role's data and
/// preloads the next screen's resources, each step worth a share of the bar, then opens that screen.
/// A step that fails or never ends shows what went wrong and a way back to the login screen.
/// </summary>
public sealed class LoadingLayer : BaseLayer, ITableLoadListener, IPreloadListener
{
    public const string LayerName = "LodingPanel";
    public const string TableItem = "table";
    public const string RoleInfoItem = "recvRoleInfo";
    public const string MapResItem = "loadMapResouce";
    public const string MainResItem = "loadMainUIResouce";
    public const string FirstLoadTip = "第一次加载比较慢，请耐心等待";
    public const string BackButton = "fanhui";
    public const string TownButton = "huicheng";
    public const string LeaveRefused = "暂时无法返回城镇，请稍后再试";

    /// <summary>The role-data messages the load waits for, in no particular order.</summary>
    public static readonly ushort[] AwaitedMessages =
    [
        MsgIDDefines.S2C_ROLE_DATAIL_INFO_ID,
        MsgIDDefines.S2CD_ROLE_SOLDIER_INFOS_ID,
        MsgIDDefines.S2C_ROLE_MAP_INFO_ID,
        MsgIDDefines.S2CD_SYNC_RACE_INFOS_ID,
        MsgIDDefines.S2CD_SYNC_TASK_INFOS_ID,
        MsgIDDefines.S2CD_RESPONSE_ROLE_EQUIPS_ID,
    ];

    /// <summary>The priority the role-data messages are counted at, behind their stores (1).</summary>
    public const int CountPriority = 2;

    /// <summary>How long the role's data may take to arrive, in wall-clock seconds, before the screen gives up.</summary>
    public const double RoleInfoTimeoutSeconds = 20;

    public Slider? mSlider;
    public Text? mTxtJindu;
    public Text? mTxtTip;
    public float curPer;
    public int loadingItemInd = -1;
    public List<Load_Item_Info> allLoadItems = [];
    public int messageNum;
    public float oneMessagePer;
    public int mCurGateID = -1;
    public bool mIsLoginLoading;

    /// <summary>Set once a step has failed: the screen then only offers the way back.</summary>
    public string? mFailure;

    private long? _roleInfoWaitStart;

    public void SetLoadingType(int curGateID, bool isLoginLoading)
    {
        mCurGateID = curGateID;
        mIsLoginLoading = isLoginLoading;
        allLoadItems = (isLoginLoading, curGateID == -1) switch
        {
            (true, true) => [new(TableItem, 10), new(RoleInfoItem, 10), new(MainResItem, 80)],
            (true, false) => [new(TableItem, 5), new(RoleInfoItem, 5), new(MapResItem, 90)],
            (false, true) => [new(MainResItem, 100)],
            (false, false) => [new(MapResItem, 100)],
        };
        if (!isLoginLoading) Main.mResMgr.ClearUnloadAB();
        loadingItemInd = -1;
    }

    protected override void Start()
    {
        base.Start();
        mSlider = Transform.FindChild("SliderLoading")?.GameObject.GetComponent<Slider>();
        mTxtJindu = Transform.FindText("TextJindu");
        mTxtTip = Transform.FindText("TextTip");
        if (Transform.Find(BackButton)?.GameObject is { } back)
        {
            back.SetActive(false);
            back.GetComponent<Button>()?.OnClick.AddListener(OnBackToLogin);
        }
        if (Transform.Find(TownButton)?.GameObject is { } town)
        {
            town.SetActive(false);
            town.GetComponent<Button>()?.OnClick.AddListener(OnLeaveStage);
        }
        if (mSlider) mSlider!.Value = 0f;
        if (mTxtJindu) mTxtJindu!.Value = "0";
        if (mTxtTip) mTxtTip!.Value = FirstLoadTip;
        curPer = 0f;
        NextLoadItem();
    }

    /// <summary>
    /// The answer to leaving the stage (298), listened for from the first tap on: the map holds that slot
    /// otherwise, and this screen offers the way out only when no map can follow it.
    /// </summary>
    private MsgSubscription? _leaveWait;

    public override void addCommand()
    {
        foreach (var id in AwaitedMessages) mNetMgr.OnArrival(this, id, OnMessageRecv, CountPriority);
        messageNum = AwaitedMessages.Length;
    }

    public void NextLoadItem()
    {
        if (mFailure is not null) return;
        loadingItemInd++;
        if (loadingItemInd >= allLoadItems.Count)
        {
            Finish();
            return;
        }
        var item = allLoadItems[loadingItemInd];
        switch (item.contentName)
        {
            case TableItem:
                StartCoroutine(Main.mConfig.LoadAllTablesRoutine(this, item.perOfTotal));
                break;
            case RoleInfoItem:
                oneMessagePer = item.perOfTotal / (float)messageNum;
                _roleInfoWaitStart = Application.Time.GetTimestamp();
                mNetMgr.SendMsg(new C2L_Request_Enter_Game(), 64);
                break;
            case MapResItem:
                var capterID = Main.mConfig.getGateConfig(mCurGateID)?.capterID ?? 0;
                Main.mResMgr.LoadAllMaoxianRes(Main.mConfig, capterID, this, item.perOfTotal);
                break;
            case MainResItem:
                Main.mResMgr.LoadAllMainRes(Main.mConfig, this, item.perOfTotal);
                break;
        }
    }

    public void AddPer(float oneTaskPer)
    {
        curPer = Math.Min(curPer + oneTaskPer, 100f);
        if (mSlider) mSlider!.Value = curPer / 100f;
        // Shares such as 10/27 do not add up exactly in floating point; the small allowance keeps the
        // whole number true at the end of each step instead of showing 9 for 9.999998.
        if (mTxtJindu) mTxtJindu!.Value = ((int)(curPer + 0.001f)).ToString(CultureInfo.InvariantCulture);
    }

    public void OnMessageRecv()
    {
        if (messageNum <= 0 || mFailure is not null) return;
        messageNum--;
        AddPer(oneMessagePer);
        if (messageNum == 0)
        {
            _roleInfoWaitStart = null;
            Log.Info("recv message finished!!!!!");
            NextLoadItem();
        }
    }

    public void OnTableLoadFailed(TableLoadException error)
    {
        Log.Error("table load stopped: " + error.Message);
        Fail("配置表读取失败：" + error.FileName);
    }

    public void OnPreloadFailed(int resID)
    {
        if (mCurGateID == -1) Fail("资源加载失败：" + resID);
        else FailInsideStage("资源加载失败：" + resID);
    }

    protected override void Update()
    {
        if (_roleInfoWaitStart is { } start && Application.Time.GetElapsedTime(start).TotalSeconds > RoleInfoTimeoutSeconds)
        {
            _roleInfoWaitStart = null;
            Fail("角色数据接收超时，请检查网络后重新登录");
        }
    }

    private void Finish()
    {
        AddPer(100f);
        var layerMgr = Main.mLayerMgr;
        if (mCurGateID == -1)
        {
            if (Main.mResMgr.getResByID(ResouceMgr.MainUIPanelID) is GameObject town)
                layerMgr.CreateNewLayer<MainUIContr>(town, MainUIContr.LayerName);
            else
                Fail("资源加载失败：" + ResouceMgr.MainUIPanelID);
            return;
        }
        if (Main.mResMgr.getResByID(ResouceMgr.MaoxianUIPanelID) is GameObject map)
            MaoxianUIContr.CreateMaoxianLayer(layerMgr, map);
        else
            FailInsideStage("资源加载失败：" + ResouceMgr.MaoxianUIPanelID);
    }

    private void Fail(string message)
    {
        mFailure = message;
        Log.Error("loading stopped: " + message);
        if (mTxtTip) mTxtTip!.Value = message;
        Transform.Find(BackButton)?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The role is inside a stage whose map cannot be shown: going back to login would only lead here
    /// again, so the way out leaves the stage instead.
    /// </summary>
    private void FailInsideStage(string message)
    {
        Fail(message);
        Transform.Find(BackButton)?.GameObject.SetActive(false);
        Transform.Find(TownButton)?.GameObject.SetActive(true);
    }

    /// <summary>Leaves the stage on the server; its acceptance (298 with 0) loads the town.</summary>
    public void OnLeaveStage()
    {
        _leaveWait ??= mNetMgr.On<S2C_Response_Goback_City>(this, OnLeaveStageResult);
        mNetMgr.SendMsg(new C2S_Request_Goback_City { isSuccess = 3 }, SnLen.SMALL_MSG_LEN);
    }

    private void OnLeaveStageResult(S2C_Response_Goback_City answer)
    {
        if (answer.result != 0)
        {
            Log.Warning("goback city error result = " + answer.result);
            Main.FlyCommonTip(LeaveRefused);
            return;
        }
        if (Main.mResMgr.TryLoadLoadingPanel() is GameObject panel)
            Main.mLayerMgr.CreateNewLayer<LoadingLayer>(panel, LayerName).SetLoadingType(-1, false);
    }

    /// <summary>Drops the connection so the next tap logs in afresh, and shows the login screen again.</summary>
    public void OnBackToLogin() => LoginUILayer.Open();
}
