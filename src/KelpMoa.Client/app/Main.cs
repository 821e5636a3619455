using System.Numerics;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.App;

/// <summary>
/// The long-lived start-up component on the object "Main": it creates the global managers, publishes
/// them for every screen, opens the login screen once the asset loader is ready, and owns the exit
/// dialog of the back key, which it opens only when no popup is left for the key to close (<see cref="DialogKeys"/>).
/// </summary>
public sealed class Main : Component
{
    public const string ObjectName = "Main";
    public const int TargetFrameRate = 50;

    // Each game world has its own managers, so several games (parallel tests) run in one process.
    public static Config mConfig { get => Published.Config; set => Published.Config = value; }

    public static NetworkManager mNetMgr { get => Published.NetMgr; set => Published.NetMgr = value; }

    public static LayerManager mLayerMgr { get => Published.LayerMgr; set => Published.LayerMgr = value; }

    public static ResouceMgr mResMgr { get => Published.ResMgr; set => Published.ResMgr = value; }

    public static SoundMgr mSoundMgr { get => Published.SoundMgr; set => Published.SoundMgr = value; }

    /// <summary>The battle field's controller while a battle exists, else null.</summary>
    public static CombatControl? mBattleCtrol { get => Published.BattleCtrol; set => Published.BattleCtrol = value; }

    private static Managers Published => World.Current.GetSystem(static _ => new Managers());

    public ExitGameDlg? mExitGameDlg;
    public bool isInitFinished;
    public bool isHasExitGame;

    /// <summary>False when the start scene holds the extraction screen, which initialises the loader itself.</summary>
    public bool mInitLoaderOnStart = true;

    protected override void Awake()
    {
        Application.TargetFrameRate = TargetFrameRate;
        Log.Info("Application.targetFrameRate = " + Application.TargetFrameRate);
        DataSaveMgr.LoadAllData();
        GameChance.Seed(Application.RandomSeed);
        DontDestroyOnLoad(GameObject);
        isInitFinished = false;
        isHasExitGame = false;
    }

    protected override void Start()
    {
        mConfig = GetComponent<ContentTables>()?.Config ?? throw new InvalidOperationException("\"Main\" carries no content tables.");
        mConfig.mPackagedFolder = AppPaths.GetRelativePath();
        PlayerContent.Tables = mConfig;
        mNetMgr = GameObject.AddComponent<NetworkManager>();
        GameObject.AddComponent<ServerNotice>();
        mLayerMgr = GameObject.AddComponent<LayerManager>();
        GameObject.AddComponent<Reconnect.ReconnectMgr>();
        GameObject.AddComponent<Guide.FirstRunGuide>();
        mResMgr = GetComponent<ResouceMgr>() ?? throw new InvalidOperationException("\"Main\" carries no ResouceMgr.");
        if (!mInitLoaderOnStart) return;
        var loader = GetComponent<ResourceLoader>() ?? throw new InvalidOperationException("\"Main\" carries no ResourceLoader.");
        loader.Initialize(AppConst.AssetDir, () => CreateLoginUI(loader));
    }

    public void CreateLoginUI(ResourceLoader resLoder)
    {
        mResMgr.mResLoader = resLoder;
        // Without its template the game still gets a sound manager, so the switches keep working.
        var sound = mResMgr.LoadDirectPrefab(ResouceMgr.SoundMgrRes) is GameObject soundTemplate
            ? Instantiate(soundTemplate)
            : new GameObject(ResouceMgr.SoundMgrRes.path);
        mSoundMgr = sound.GetComponent<SoundMgr>() ?? sound.AddComponent<SoundMgr>();
        if (mResMgr.LoadDirectPrefab(ResouceMgr.LoginPanelRes) is GameObject loginTemplate)
            mLayerMgr.CreateNewLayer<LoginUILayer>(loginTemplate, LoginUILayer.LayerName);
        isInitFinished = true;
    }

    protected override void Update()
    {
        if (!isInitFinished) return;
        var mayAskToQuit = DialogKeys.Handle(mLayerMgr.mCurActiveLayer);
        if (mayAskToQuit && !isHasExitGame)
        {
            isHasExitGame = true;
            CreateExitDlg(onExitConfirm, onExitCancle);
        }
    }

    public void CreateExitDlg(Action callback, Action cancelCall)
    {
        if (mResMgr.LoadDirectPrefab(ResouceMgr.ExitDialogRes) is not GameObject template)
        {
            isHasExitGame = false;
            return;
        }
        mExitGameDlg = Instantiate(template, LayerManager.UiRoot.Transform).AddComponent<ExitGameDlg>();
        mExitGameDlg.Init(callback, cancelCall);
    }

    public void onExitConfirm() => Application.Quit();

    public void onExitCancle() => isHasExitGame = false;

    /// <summary>Shows a one-line message that rises from the bottom of the screen and disappears.</summary>
    public static void FlyCommonTip(string txt) => CommonTip.Stage(Vector3.Zero, txt, isButtomFly: true);

    public static Config getConfig() => mConfig;

    public static ResouceMgr getResMgr() => mResMgr;

    public static void SetBattle(CombatControl? battle) => mBattleCtrol = battle;

    public static CombatControl? getMainBattle() => mBattleCtrol;

    /// <summary>The picture id of the dice face for a point; anything but 1 to 5 shows six pips.</summary>
    public static int GetShaiziResByPoint(int point) => point switch
    {
        >= 1 and <= 4 => 1127 + point,
        5 => 1132,
        _ => 1133,
    };

    private sealed class Managers
    {
        public Config Config = null!;
        public NetworkManager NetMgr = null!;
        public LayerManager LayerMgr = null!;
        public ResouceMgr ResMgr = null!;
        public SoundMgr SoundMgr = null!;
        public CombatControl? BattleCtrol;
    }
}
