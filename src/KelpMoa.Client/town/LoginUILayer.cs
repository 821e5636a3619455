using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// The first screen: consent to the privacy agreement once, then one tap logs in with the account the
/// device remembers (none at first; the server's answer names it). Also resets the remembered account
/// and opens the settings.
/// </summary>
public sealed class LoginUILayer : BaseLayer
{
    public const string LayerName = "LoginUI";
    public const string AgreementKey = "yinsiflag";
    public const string AccountKey = "unName";
    public const string RoleIdKey = "roleid";
    public const string AgreementPanel = "ScrollView388338";
    public const string ReadAgreementFirst = "请先阅读隐私协议";
    public const string ResetDone = "重置成功!";

    public static string ServerVersion = "v 1.0.0";

    public string userName = "";
    public string password = "";
    public string ip = "";
    public ushort port;
    public Button? resetBtn;
    public Button? msetBtn;
    public GameObject? yinsiDlg;
    public bool isEnterGame;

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

    public override void addCommand() => mNetMgr.RegisterMsg(MsgIDDefines.S2C_RESPONSE_LOGIN_ID, LoginResut, 1);

    public override void removeCommand() => mNetMgr.UnRegisterMsg(MsgIDDefines.S2C_RESPONSE_LOGIN_ID, 1);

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
        SendLoginMsg(PlayerPrefs.GetString(AccountKey), serverConfig.loginPassword);
    }

    public void SendLoginMsg(string uname, string pswTxt)
    {
        userName = uname;
        password = pswTxt;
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
            return;
        }
        mNetMgr.SendMsg(new C2S_Request_Login
        {
            account = userName,
            version = ServerVersion,
            password = Util.md5(password),
            roleIDs = PlayerPrefs.GetString(RoleIdKey),
        }, 1024);
        Log.Info("connect success!!");
    }

    public void LoginResut(MsgUsn body)
    {
        var msg = new S2C_Response_Login();
        msg.Usn(body);
        if (msg.result != 0)
        {
            Log.Warning("login return error = " + msg.result);
            return;
        }
        mNetMgr.MarkLoggedIn();
        PlayerData.Instance.addCommand(mNetMgr);
        RaceMgr.Instance.addCommand(mNetMgr);
        EquipDatas.Instance.addCommand(mNetMgr);
        PlayerPrefs.SetString(RoleIdKey, msg.roleID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.SetString(AccountKey, msg.account);
        PlayerPrefs.Save();
        if (Main.mResMgr.TryLoadLoadingPanel() is not { } template) return;
        Main.mLayerMgr.CreateNewLayer<LoadingLayer>(template, LoadingLayer.LayerName).SetLoadingType(msg.curGateID, true);
    }

    /// <summary>Forgets the account, the role and the consent; the agreement shows again at the next start.</summary>
    public void OnResetGame()
    {
        PlayerPrefs.SetString(AccountKey, "");
        PlayerPrefs.SetString(RoleIdKey, "");
        PlayerPrefs.SetString(AgreementKey, "");
        PlayerPrefs.Save();
        Main.FlyCommonTip(ResetDone);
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
