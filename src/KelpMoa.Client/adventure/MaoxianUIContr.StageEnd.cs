using System.Collections;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Resources;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Adventure;

// The end of a run: one stage-end dialog, the request to go back to town (repeated until the server
// answers), and the way to the town or, when no answer comes, back to login.
public sealed partial class MaoxianUIContr
{
    public const float GobackRetrySeconds = 3f;
    public const float GobackTimeoutSeconds = 15f;
    public const int GobackAlreadyInTown = 1;

    private Coroutine? _goback;
    private int _gobackFlag;

    /// <summary>Opens the stage-end dialog unless one is already open: a run ends once.</summary>
    public void OpenResetDlg(int exitFlag)
    {
        if (mResetDlg) return;
        mResetDlg = ScreenUi.OpenDialog<GameResetDlg>(GameResetDlg.TemplateID, dlg => dlg.Init(exitFlag));
    }

    /// <summary>The boss fight decided the stage: won opens flag 1, lost flag 2.</summary>
    public void OnResetMaoXian() => OpenResetDlg(Player.mIsWinOrLost ? GameResetDlg.ExitWon : GameResetDlg.ExitFailed);

    public void OnResetDlgCancelled()
    {
        mResetDlg = null;
        EnableDice();
    }

    /// <summary>Asks the server to end the run, and asks again until it answers 0 or the time-out offers a way back.</summary>
    public void RequestGoback(int exitFlag)
    {
        _gobackFlag = exitFlag;
        if (_goback is null) _goback = StartCoroutine(GobackUntilAnswered());
    }

    /// <summary>
    /// Wall time, so fast headless frames do not give up early; a lost connection ends the wait, as the
    /// reconnect redraws the map from the server, which resumes a collected end.
    /// </summary>
    private IEnumerator GobackUntilAnswered()
    {
        var started = Clock.GetTimestamp();
        var sentAt = double.NegativeInfinity;
        while (Clock.GetElapsedTime(started).TotalSeconds < GobackTimeoutSeconds)
        {
            var waited = Clock.GetElapsedTime(started).TotalSeconds;
            if (waited - sentAt >= GobackRetrySeconds)
            {
                mNetMgr.SendMsg(new C2S_Request_Goback_City { isSuccess = _gobackFlag });
                sentAt = waited;
            }
            yield return null;
            if (mNetMgr.mIsLoggedIn) continue;
            _goback = null;
            yield break;
        }
        _goback = null;
        Log.Warning("goback city: no answer within " + GobackTimeoutSeconds + " s");
        if (mResetDlg) mResetDlg!.ShowTimeout();
        else Main.FlyCommonTip(GobackTimeoutTip);
    }

    /// <summary>The server's exit flag of a run whose stage-end gold it took before the way back was confirmed, else 0; taken once.</summary>
    private int TakeCollectedStageEnd()
    {
        var flag = Player.mExternParam.param4;
        Player.mExternParam.param4 = 0;
        return flag;
    }

    /// <summary>The end was collected before a break: the dialog shows it again and the way back goes on, paying nothing twice.</summary>
    private void ResumeCollectedStageEnd(int exitFlag)
    {
        OpenResetDlg(exitFlag);
        mResetDlg?.MarkCollected();
        RequestGoback(exitFlag);
    }

    public const string GobackTimeoutTip = "回城请求没有得到回应，请重新登录";

    /// <summary>
    /// 298: with 0 the run is over on the server, and "not in a stage" (the answer to a repeat whose first
    /// answer was lost) says the same; the map leaves for town. Anything else keeps asking.
    /// </summary>
    public void OnGobackResult(S2C_Response_Goback_City answer)
    {
        if (answer.result is not (0 or GobackAlreadyInTown))
        {
            Log.Warning("goback city error result = " + answer.result);
            return;
        }
        if (_goback is not null) StopCoroutine(_goback);
        _goback = null;
        LeaveMap();
        Player.mIsBattleEnd = false;
        if (Main.mResMgr.TryLoadLoadingPanel() is GameObject panel)
            Main.mLayerMgr.CreateNewLayer<LoadingLayer>(panel, LoadingLayer.LayerName).SetLoadingType(-1, false);
    }

    /// <summary>Drops the connection and shows the login screen; logging in again resumes from the server's state.</summary>
    public void BackToLogin()
    {
        LeaveMap();
        mNetMgr.ResetNet();
        if (Main.mResMgr.LoadDirectPrefab(ResouceMgr.LoginPanelRes) is GameObject login)
            Main.mLayerMgr.CreateNewLayer<LoginUILayer>(login, LoginUILayer.LayerName);
    }

    private void LeaveMap()
    {
        OnDestroyEx();
        ClearAllDlg();
        Main.mSoundMgr?.StopSound(MapMusic);
    }
}
