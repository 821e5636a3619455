using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>
/// The first screen: consent to the privacy agreement once, then one tap logs in with the account the
/// device remembers (none at first; the server's answer names it). Also resets the remembered account
/// (after asking) and opens the settings. A failed attempt says why and closes its connection, so the
/// next tap starts afresh.
/// </summary>
public sealed class LoginUILayer : BaseLayer
{
    public const string LayerName = "LoginUI";
    public const string AgreementKey = "yinsiflag";
    public const string AccountKey = AccountStore.AccountKey;
    public const string RoleIdKey = AccountStore.RoleIdKey;
    public const string AgreementPanel = "ScrollView388338";
    public const string ReadAgreementFirst = "请先阅读隐私协议";
    public const string ResetDone = "重置成功!";
    public const string ResetTitle = "重置账号";
    public const string ResetQuestion = "确定要重置账号吗？";
    public const string Confirm = "确定";
    public const string Cancel = "取消";
    public const string ConnectFailed = "无法连接服务器，请检查网络后重试";
    public const string NoAnswer = "服务器没有回应，请稍后重试";
    public const string ConnectionLost = "与服务器的连接已断开，请重试";
    public const string AccountsLostTitle = "账号已损坏";

    /// <summary>The client version the login sends, per game world (a test may pretend to be an older client).</summary>
    public static string ServerVersion
    {
        get => World.Current.GetSystem(static _ => new ClientVersion()).Text;
        set => World.Current.GetSystem(static _ => new ClientVersion()).Text = value;
    }

    /// <summary>How long the login answer may take, in real seconds, before the attempt is given up.</summary>
    public const double LoginAnswerTimeoutSeconds = 10;

    public string userName = "";
    public string password = "";
    public string ip = "";
    public ushort port;
    public Button? resetBtn;
    public Button? msetBtn;
    public GameObject? yinsiDlg;
    public bool isEnterGame;

    /// <summary>When the running login attempt began (wall time stamp), or null when none runs.</summary>
    private long? _attemptStarted;

    /// <summary>The attempt's wait for the login answer, from the login sent until the answer or the attempt's end.</summary>
    private MsgSubscription? _answerWait;

    protected override void Awake()
    {
        ip = serverConfig.serverIp;
        port = serverConfig.serverPort;
    }

    protected override void Start()
    {
        base.Start();
        Transform.WireButton("logo/Button", OnUnName);
        resetBtn = Transform.WireButton("chongzhi", OnResetGame);
        msetBtn = Transform.WireButton("zheshi", OnSetBtn);
        yinsiDlg = Transform.Find(AgreementPanel)?.GameObject;
        isEnterGame = PlayerPrefs.GetString(AgreementKey) != "";
        yinsiDlg?.SetActive(!isEnterGame);
        if (!isEnterGame)
        {
            Transform.WireButton(AgreementPanel + "/guanbi", OnAgree);
            Transform.WireButton(AgreementPanel + "/jujue", OnRejustBtn);
        }
    }

    public void OnAgree()
    {
        yinsiDlg?.SetActive(false);
        isEnterGame = true;
        Store(AgreementKey, "1");
    }

    public void OnRejustBtn() => Application.Quit();

    public void OnUnName()
    {
        if (!isEnterGame)
        {
            Main.FlyCommonTip(ReadAgreementFirst);
            return;
        }
        if (_attemptStarted is not null) return;
        var accounts = AccountStore.Open(World.Current);
        if (accounts.Current.Account.Length == 0 && accounts.LostCopies.Count > 0)
        {
            // No copy of the account could be read: a new role only when the player says so.
            QuestionDlg.OpenLong(AccountsLostTitle, AccountsLostQuestion(accounts.LostCopies), LoginRefusal.NewRole, Cancel, OnNewRole, () => { });
            return;
        }
        SendLoginMsg(accounts.Current.Account, serverConfig.loginPassword);
    }

    public static string AccountsLostQuestion(IReadOnlyList<string> keptCopies) =>
        "账号文件和设置里的账号都已损坏，原文件保留为：\n" + string.Join("\n", keptCopies) +
        "\n可从备份放回后重启游戏，或在 设置 中恢复以前的账号；也可以新建角色。";

    public void SendLoginMsg(string uname, string pswTxt)
    {
        userName = uname;
        password = pswTxt;
        _attemptStarted = Clock.GetTimestamp();
        // A connection left from an earlier attempt would swallow the connect and its login.
        if (mNetMgr.net.IsConnected && !mNetMgr.mIsLoggedIn) mNetMgr.ResetNet();
        Main.mNetMgr.ConnectServer(ip, port, ConnectResult);
    }

    /// <summary>A login through an outside platform account; nothing in this client calls it.</summary>
    public void LoginPlaformResult(bool isSuccess, string plaUid)
    {
        if (!isSuccess)
        {
            Main.FlyCommonTip(plaUid);
            return;
        }
        SendLoginMsg(plaUid, plaUid);
    }

    public void ConnectResult(int result)
    {
        if (result != 1)
        {
            Log.Warning("connect(" + ip + ":" + port + ") failed");
            EndAttempt(ConnectFailed);
            return;
        }
        _answerWait = LoginExchange.Send(mNetMgr, this, userName, password, LoginResut);
        Log.Info("connect success!!");
    }

    public void LoginResut(S2C_Response_Login msg)
    {
        StopWaiting();
        if (msg.result != 0)
        {
            Log.Warning("login return error = " + msg.result);
            mNetMgr.ResetNet();
            ShowRefusal(msg.result);
            return;
        }
        LoginExchange.Accept(mNetMgr, msg);
        if (Main.mResMgr.TryLoadLoadingPanel() is not { } template) return;
        Main.mLayerMgr.CreateNewLayer<LoadingLayer>(template, LoadingLayer.LayerName).SetLoadingType(msg.curGateID, true);
    }

    /// <summary>
    /// Asks first, then forgets the account, the role and the consent; the agreement shows again at the
    /// next start. The account stays listed in the settings, so the reset can be undone.
    /// </summary>
    public void OnResetGame() => QuestionDlg.Open(ResetTitle, ResetQuestion, Confirm, Cancel, ResetAccount, () => { });

    private static void ResetAccount()
    {
        AccountStore.Open(World.Current).Forget();
        Store(AgreementKey, "");
        Main.FlyCommonTip(ResetDone);
    }

    /// <summary>An unknown account can be given up for a new role (it stays restorable) or tried again.</summary>
    private void ShowRefusal(int code)
    {
        if (code != (int)eLogin_Error_Info.E_Login_Accout_Error)
        {
            Main.FlyCommonTip(LoginRefusal.Text(code));
            return;
        }
        QuestionDlg.Open(LoginRefusal.UnknownAccountTitle, LoginRefusal.UnknownAccountQuestion,
            LoginRefusal.NewRole, LoginRefusal.TryAgain, OnNewRole, OnUnName);
    }

    private void OnNewRole()
    {
        AccountStore.Open(World.Current).Forget();
        OnUnName();
    }

    protected override void Update()
    {
        if (_attemptStarted is not { } started) return;
        if (Clock.GetElapsedTime(started).TotalSeconds > LoginAnswerTimeoutSeconds)
        {
            Log.Warning("no login answer within " + LoginAnswerTimeoutSeconds + " s");
            mNetMgr.ResetNet();
            EndAttempt(NoAnswer);
        }
        else if (!mNetMgr.net.IsConnected)
        {
            EndAttempt(ConnectionLost);
        }
    }

    private void EndAttempt(string tip)
    {
        StopWaiting();
        Main.FlyCommonTip(tip);
    }

    private void StopWaiting()
    {
        _attemptStarted = null;
        _answerWait?.Dispose();
        _answerWait = null;
    }

    private static TimeProvider Clock => Application.Time;

    /// <summary>Replaces the current screen by the login screen; the connection is closed first, so the next tap logs in afresh.</summary>
    public static void Open()
    {
        Main.mNetMgr.ResetNet();
        Main.mLayerMgr.mCurActiveLayer?.ClearAllDlg();
        if (Main.mResMgr.LoadDirectPrefab(ResouceMgr.LoginPanelRes) is GameObject login)
            Main.mLayerMgr.CreateNewLayer<LoginUILayer>(login, LayerName);
    }

    public void OnSetBtn()
    {
        if (Main.mResMgr.TryLoadSettingPanel() is not { } template) return;
        AddDlg(Instantiate(template, LayerManager.UiRoot.Transform).AddComponent<SettingDlg>());
    }

    private static void Store(string key, string value)
    {
        PlayerPrefs.SetString(key, value);
        PlayerPrefs.Save();
    }
}

file sealed class ClientVersion
{
    public string Text = "v 1.0.0";
}
