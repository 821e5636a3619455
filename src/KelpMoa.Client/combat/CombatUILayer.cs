using System.Collections;
using System.Globalization;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Combat;

/// <summary>
/// The battle screen over the field: it plays the stored rounds one after another through the
/// controller, shows the round number, the bonds, the playback speed and, from round 3, the skip; then the
/// result, and on its close the way back to the map. A fight of the history plays the same way from its
/// <see cref="BattleReplay"/> under a 回放 banner and leads back where the replay says, leaving the player's
/// fight data alone.
/// </summary>
public sealed class CombatUILayer : BaseLayer
{
    public const int LayerID = 1057;
    public const string LayerName = "BattlePanel";
    public const string RoundText = "quanTXT1";
    public const int BattleMusic = 6003, MapMusic = 6002, SkillSound = 6001, VictorySound = 6017, DefeatSound = 6018;
    public const float StartWait = 1f, GroupStartWait = 0.1f, RoundEndWait = 0.2f, ResultWait = 0.3f;

    public Text? cirNumTxt;
    public Button? mTiaoguoBtn;
    public Button? mSpeedBtn;
    public BattleStartAnim? mBattleStartEffect;
    public BondStrip? mBonds;
    public bool mIsStop;
    public bool isPlaying;
    public int mRoundNo;
    public tagSpellEffect_Info? mSpellInfo;

    /// <summary>The result as the result dialog shows it.</summary>
    public bool mIsWinResult;

    private bool _resultShown;
    private CombatControl? _field;

    private static CombatControl? Battle => Main.mBattleCtrol;

    private static BattleReplay? Replay => Battle?.mReplay;

    private static int WinCode => Replay?.IsWin ?? PlayerData.Instance.mIsWin;

    public override bool AcceptsKeys => false;

    protected override void Start()
    {
        base.Start();
        _field = Battle;
        mIsStop = false;
        isPlaying = false;
        mRoundNo = 0;
        cirNumTxt = GameObject.Find(RoundText)?.GetComponent<Text>();
        UpdateCircleNum();
        mTiaoguoBtn = Transform.FindButton("tiaoguo");
        mTiaoguoBtn?.GameObject.SetActive(false);
        mTiaoguoBtn?.OnClick.AddListener(OnTiaoguoBtn);
        mSpeedBtn = Transform.WireButton("sudu", OnSpeedBtn);
        ApplySpeed();
        Transform.FindObject("huifang")?.SetActive(Replay is not null);
        UpdateJiBan();
        Main.mSoundMgr?.StopSound(MapMusic);
        Main.mSoundMgr?.PlaySound(BattleMusic);
        OnStart();
    }

    public void OnStart()
    {
        Main.mSoundMgr?.StopSound(SkillSound);
        StartCoroutine(Routines.After(StartWait, OnBattleStart));
    }

    /// <summary>The next of the offered speeds, remembered for the next battle.</summary>
    public void OnSpeedBtn()
    {
        var speeds = DataSaveMgr.BattleSpeeds;
        DataSaveMgr.SetBattleSpeed(speeds[(Array.IndexOf(speeds, DataSaveMgr.mBattleSpeed) + 1) % speeds.Length]);
        ApplySpeed();
    }

    // The whole world's game time runs faster, so every wait, tween and animation keeps its place in the
    // playback and a seed plays the same battle at any speed.
    private void ApplySpeed()
    {
        Time.TimeScale = DataSaveMgr.mBattleSpeed;
        mSpeedBtn?.Transform.FindText("label").SetText("×" + DataSaveMgr.mBattleSpeed.ToString(CultureInfo.InvariantCulture));
    }

    public void UpdateCircleNum() => cirNumTxt.SetText(mRoundNo.ToString(CultureInfo.InvariantCulture));

    public void UpdateJiBan()
    {
        mBonds = new BondStrip(Transform.FindChild("jiban"));
        mBonds.UpdateJiBan(Replay?.Bonds());
    }

    public void OnBattleStart()
    {
        if (isPlaying || mIsStop) return;
        isPlaying = true;
        mRoundNo++;
        UpdateCircleNum();
        if (mRoundNo > 2) mTiaoguoBtn?.GameObject.SetActive(true);
        mSpellInfo = Replay is { } replay ? replay.Round(mRoundNo) : PlayerData.Instance.GetCurSpellEffectInfo(mRoundNo);
        if (mSpellInfo is null || Battle is not { } battle)
        {
            OnResult(WinCode == 2);
            return;
        }
        battle.OnSetPlayAttack(mSpellInfo);
        StartCoroutine(Routines.After(GroupStartWait, () =>
        {
            if (!mIsStop) Battle?.OnBattleStart();
        }));
    }

    /// <summary>The controller has taken the round's last group.</summary>
    public void OnBattleEnd()
    {
        if (!mIsStop) StartCoroutine(StartBattleEnd());
    }

    // A skip can come during either wait: each wait is followed by a look at the stop flag.
    private IEnumerator StartBattleEnd()
    {
        yield return new WaitForSeconds(RoundEndWait);
        if (mIsStop || mSpellInfo is not { } round) yield break;
        Battle?.OnCaleRoundEnd(round);
        if (round.isEnd == 1)
        {
            yield return new WaitForSeconds(ResultWait);
            if (!mIsStop) OnResult(round.isWin == 2);
            yield break;
        }
        isPlaying = false;
        OnBattleStart();
    }

    public void OnTiaoguoBtn()
    {
        if (mIsStop) return;
        mIsStop = true;
        Battle?.OnPlayEnd();
        OnResult(WinCode == 2);
    }

    /// <summary>Records the result and opens the result dialog, once per battle.</summary>
    public void OnResult(bool isWin)
    {
        if (_resultShown) return;
        _resultShown = true;
        mIsStop = true;
        mIsWinResult = isWin;
        // The result and the way back are read at the normal pace.
        Time.TimeScale = 1f;
        Main.mSoundMgr?.PlaySound(isWin ? VictorySound : DefeatSound);
        if (Replay is null)
        {
            PlayerData.Instance.mIsWinOrLost = isWin;
            PlayerData.Instance.mIsBattleEnd = true;
        }
        ScreenUi.OpenDialog<JieSuanDlg>(JieSuanDlg.DialogID);
    }

    public void OnBackMaoxian()
    {
        if (Replay is null) PlayerData.Instance.mSpellEffectInfos.Clear();
        OpenStartBattlePlay();
    }

    public void OpenStartBattlePlay()
    {
        if (mBattleStartEffect) return;
        mBattleStartEffect = BattleStartAnim.Create();
        if (mBattleStartEffect is null)
        {
            OnOpenMaoxian();
            return;
        }
        mBattleStartEffect.SetBattleParents(this);
        mBattleStartEffect.PlayStart();
    }

    /// <summary>Under cover of the transition: the field goes and the map comes back, its dice off until the reveal (a replay's own way back instead).</summary>
    public void OnOpenMaoxian()
    {
        var replay = Replay;
        if (Main.mBattleCtrol is { } battle)
        {
            Destroy(battle.GameObject);
            Main.SetBattle(null);
        }
        if (replay is not null)
        {
            Main.mSoundMgr?.StopSound(BattleMusic);
            replay.Finished?.Invoke();
            return;
        }
        if (Main.mResMgr.getResByID(ResouceMgr.MaoxianUIPanelID) is GameObject map)
            MaoxianUIContr.CreateMaoxianLayer(Main.mLayerMgr, map, canShaizi: false);
        else
            Log.Error("the battle has no map screen to return to");
    }

    /// <summary>A screen replaced without the way back (a reconnect's loading screen) takes its battle field along.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GameObject.World is { } world) world.Clock.TimeScale = 1f;
        if (_field is not { IsDestroyed: false } field) return;
        Destroy(field.GameObject);
        if (Main.mBattleCtrol == field) Main.SetBattle(null);
    }

    /// <summary>
    /// Puts the battle field (with its controller) and this screen in place of the current screen, playing
    /// <paramref name="replay"/> when given; null, changing nothing, when either asset is missing.
    /// </summary>
    public static CombatUILayer? Open(BattleReplay? replay = null)
    {
        if (Main.mResMgr.getResByID(LayerID) is not GameObject screen)
        {
            Log.Error("no battle screen template " + LayerID);
            return null;
        }
        if (CombatAssets.Spawn(CombatControl.FieldResID, null) is not { } field) return null;
        field.Transform.Position = System.Numerics.Vector3.Zero;
        var control = field.AddComponent<CombatControl>();
        control.mReplay = replay;
        Main.SetBattle(control);
        Main.mLayerMgr.mCurActiveLayer?.ClearAllDlg();
        return Main.mLayerMgr.CreateNewLayer<CombatUILayer>(screen, LayerName);
    }
}
