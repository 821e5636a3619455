using System.Collections;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Reconnect;

/// <summary>
/// Brings a logged-in player back after the connection is lost. The overlay covers the current screen;
/// attempts follow after about 1, 2, 4 … at most 10 s (each a quarter more or less, so that the players a
/// drained server dropped together do not all come back in the same second) for as long as the player waits (or taps back to the
/// login screen), in wall time; each connects and logs in with the device's account, and an accepted login resumes
/// where the server says the role is. Nothing that was waiting to go out at the drop is sent again: the
/// server's state after the new login is the truth, and the screens are drawn from it.
/// </summary>
public sealed class ReconnectMgr : Component
{
    public const string Reconnecting = "网络已断开，正在重连…";
    public const string ServerFull = "服务器人数已满，正在重试…";
    public const float MaxDelaySeconds = 10f;

    /// <summary>How far a wait may stray from its step, as a share of it.</summary>
    public const float Jitter = 0.25f;

    /// <summary>How long one attempt waits for the login answer, or for the role's data, in real seconds.</summary>
    public const double AnswerTimeoutSeconds = 10;

    public ReconnectOverlay? mOverlay;

    /// <summary>The attempt now running or waited for, from 1.</summary>
    public int mAttempt;

    /// <summary>Losses that started a reconnect since the game started.</summary>
    public int mLosses;

    private NetworkManager _net = null!;

    // A stream of its own from the run's seed: a seed replays the same waits, and the game's draws are not shifted by them.
    private Random _spread = null!;
    private Coroutine? _routine;
    private S2C_Response_Login? _answer;
    private MsgSubscription? _answerWait;
    private int _roleMessagesLeft;
    private readonly List<MsgSubscription> _roleMessageCount = [];

    public bool IsReconnecting => _routine is not null;

    /// <summary>
    /// The wait before an attempt: a step of 1, 2, 4, 8, then 10 s for every later one, strayed by
    /// <paramref name="spread"/> (-1 to 1) times <see cref="Jitter"/> of it; the steady 10 s strays too,
    /// since that is where a crowd waits together.
    /// </summary>
    public static float DelayBefore(int attempt, float spread) =>
        Math.Min(MaxDelaySeconds, MathF.Pow(2, Math.Clamp(attempt - 1, 0, 4))) * (1 + Jitter * Math.Clamp(spread, -1f, 1f));

    protected override void Awake()
    {
        _spread = new Random(Application.RandomSeed);
        _net = GetComponent<NetworkManager>() ?? throw new InvalidOperationException("ReconnectMgr needs the NetworkManager beside it.");
        _net.mConnectionLost = OnConnectionLost;
    }

    /// <summary>
    /// The login screen handles its own attempts, and a running reconnect notices a loss by itself;
    /// everywhere else a loss starts reconnecting.
    /// </summary>
    public void OnConnectionLost()
    {
        if (IsReconnecting || Main.mLayerMgr.mCurActiveLayer is null or LoginUILayer || StoppedByStorageFault()) return;
        mOverlay = ReconnectOverlay.Open(BackToLogin);
        mLosses++;
        mAttempt = 0;
        _routine = StartCoroutine(Reconnect());
    }

    /// <summary>The overlay's button, and where a login refusal that will not pass leads.</summary>
    public void BackToLogin()
    {
        StopRoutine();
        CloseOverlay();
        LoginUILayer.Open();
    }

    /// <summary>A server that cannot store the role meets every attempt with the same fault: the player chooses when to try again.</summary>
    private bool StoppedByStorageFault()
    {
        if (GetComponent<ServerNotice>() is not { IsStorageFault: true } notice) return false;
        var text = notice.TakeText()!;
        BackToLogin();
        Main.FlyCommonTip(text);
        return true;
    }

    private IEnumerator Reconnect()
    {
        // A server that said why it closed (maintenance) is down on purpose: say so while trying.
        var tip = GetComponent<ServerNotice>()?.TakeText() ?? Reconnecting;
        while (true)
        {
            mAttempt++;
            var delay = DelayBefore(mAttempt, (float)(_spread.NextDouble() * 2 - 1));
            mOverlay?.Show(tip, $"{delay:0} 秒后第 {mAttempt} 次重连");
            // Wall time: fast headless frames or a battle played faster must not bring the attempts closer together.
            var waitStarted = Clock.GetTimestamp();
            while (Clock.GetElapsedTime(waitStarted).TotalSeconds < delay) yield return null;
            if (!Connect()) continue;

            yield return LogInAgain();
            if (_answer is not { } answer)
            {
                _net.ResetNet();
                if (StoppedByStorageFault()) yield break;
                continue;
            }
            if (answer.result != 0)
            {
                Log.Warning("login return error = " + answer.result);
                _net.ResetNet();
                if (LoginRefusal.IsPassing(answer.result))
                {
                    tip = ServerFull;
                    continue;
                }
                BackToLogin();
                Main.FlyCommonTip(LoginRefusal.Text(answer.result));
                yield break;
            }

            LoginExchange.Accept(_net, answer);
            if (answer.curGateID == -1 && Main.mLayerMgr.mCurActiveLayer is MainUIContr town)
            {
                yield return AwaitRoleData();
                if (_roleMessagesLeft > 0)
                {
                    _net.ResetNet();
                    continue;
                }
                town.RefreshFromRole();
            }
            else
            {
                OpenLoading(answer.curGateID);
            }

            Log.Info("reconnected after " + mAttempt + " attempt(s)");
            _routine = null;
            CloseOverlay();
            yield break;
        }
    }

    /// <summary>Sends the login with the device's account and waits for its answer (left in _answer), a loss or the time-out.</summary>
    private IEnumerator LogInAgain()
    {
        Log.Info("reconnect attempt " + mAttempt + ": connected, logging in again");
        _answer = null;
        _answerWait = LoginExchange.Send(_net, this, AccountStore.Open(World.Current).Current.Account, serverConfig.loginPassword, answer => _answer = answer);
        var started = Clock.GetTimestamp();
        while (_answer is null && _net.net.IsConnected && !TimedOut(started)) yield return null;
        StopWaitingForAnswer();
    }

    /// <summary>
    /// The town stays: the role's six messages are asked for again (132) and counted behind their owners,
    /// which fill the stores; waits until all came, the connection ends or the time-out. The count takes the
    /// loading screen's counting slot (there is no loading screen now), which leaves the town's own observer be.
    /// </summary>
    private IEnumerator AwaitRoleData()
    {
        _roleMessagesLeft = LoadingLayer.AwaitedMessages.Length;
        foreach (var id in LoadingLayer.AwaitedMessages)
            _roleMessageCount.Add(_net.OnArrival(this, id, () => _roleMessagesLeft--, LoadingLayer.CountPriority));
        _net.SendMsg(new C2L_Request_Enter_Game(), SnLen.SMALL_MSG_LEN);
        var started = Clock.GetTimestamp();
        while (_roleMessagesLeft > 0 && _net.net.IsConnected && !TimedOut(started)) yield return null;
        StopRoleMessageCount();
    }

    private bool Connect()
    {
        if (_net.net.IsConnected) _net.ResetNet();
        var connected = false;
        _net.ConnectServer(serverConfig.serverIp, serverConfig.serverPort, result => connected = result == 1);
        return connected;
    }

    /// <summary>
    /// The screen is not the town the role is in: the loading screen takes it where the server says. A
    /// battle that ended meanwhile is not ended here: the server holds its layer, and the map resumes there.
    /// The old screen goes now, within the step that accepted the login, so nothing it still had in hand
    /// (a report, a repeated request) reaches the new session; the loading screen asks for the role as it starts.
    /// </summary>
    private static void OpenLoading(int curGateID)
    {
        PlayerData.Instance.mIsBattleEnd = false;
        // Without the loading screen's asset the old screen stays: an empty canvas would offer no way on.
        if (Main.mResMgr.TryLoadLoadingPanel() is not { } template)
        {
            Main.mLayerMgr.mCurActiveLayer?.ClearAllDlg();
            return;
        }
        Main.mLayerMgr.mCurActiveLayer?.DestroyNow();
        Main.mLayerMgr.CreateNewLayer<LoadingLayer>(template, LoadingLayer.LayerName).SetLoadingType(curGateID, true);
    }

    private void StopRoleMessageCount()
    {
        foreach (var count in _roleMessageCount) count.Dispose();
        _roleMessageCount.Clear();
    }

    private void StopWaitingForAnswer()
    {
        _answerWait?.Dispose();
        _answerWait = null;
    }

    private void StopRoutine()
    {
        StopCoroutine(_routine);
        _routine = null;
        StopWaitingForAnswer();
        StopRoleMessageCount();
    }

    private void CloseOverlay()
    {
        mOverlay?.Close();
        mOverlay = null;
    }

    private static bool TimedOut(long started) => Clock.GetElapsedTime(started).TotalSeconds > AnswerTimeoutSeconds;

    private static TimeProvider Clock => Application.Time;
}
