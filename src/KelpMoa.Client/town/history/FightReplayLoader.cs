using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Net;
using KelpMoa.Client.Resources;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town.History;

/// <summary>
/// Asks the server for a fight of the history and, once its rounds are all in, plays it on the battle
/// screen; afterwards the town comes back with the history open on that run. A refusal or no answer in
/// time ends in a tip, and the run's dialog stays as it was. It lives on the run's dialog, so a dialog
/// that closes takes its waiting with it.
/// </summary>
public sealed class FightReplayLoader : Component
{
    private BattleReplay? _replay;
    private int _runId, _fightIndex;
    private Coroutine? _wait;
    private readonly MsgSubscriptionGroup _answers = new();

    public bool Waiting => _wait is not null;

    public void Request(int runId, int fightIndex)
    {
        if (Waiting) return;
        (_runId, _fightIndex, _replay) = (runId, fightIndex, null);
        _answers.Add(Main.mNetMgr.On<S2C_Response_Fight_Replay>(this, OnReplayStart));
        _answers.Add(Main.mNetMgr.On<S2C_Fight_Replay_Round>(this, OnReplayRound));
        Main.mNetMgr.SendMsg(new C2S_Request_Fight_Replay { runID = runId, fightInd = fightIndex });
        _wait = StartCoroutine(RunHistoryView.AnswerWait(() => _replay?.Complete == true, () => Stop(RunHistoryView.ReplayNoAnswerTip)));
    }

    public void OnReplayStart(S2C_Response_Fight_Replay msg)
    {
        if (msg.runID != _runId || msg.fightInd != _fightIndex) return;
        if (msg.result != 0 || msg.roundNum <= 0)
        {
            Stop(msg.result == RunHistoryResult.ReplayUnavailable ? RunHistoryView.ReplayGoneTip : RunHistoryView.RunGoneTip);
            return;
        }
        _replay = new BattleReplay(_runId, _fightIndex, msg);
    }

    public void OnReplayRound(S2C_Fight_Replay_Round msg)
    {
        if (_replay is not { } replay) return;
        replay.AddRound(msg.round);
        if (!replay.Complete) return;
        Stop(null);
        replay.Finished = () => BackToHistory(replay.RunId);
        if (CombatUILayer.Open(replay) is null) Main.FlyCommonTip(RunHistoryView.ReplayNoAnswerTip);
    }

    /// <summary>The town again, with the history opening the replayed run.</summary>
    public static void BackToHistory(int runId)
    {
        if (Main.mResMgr.getResByID(ResouceMgr.MainUIPanelID) is not GameObject town)
        {
            Log.Error("the replay has no town screen to return to");
            return;
        }
        Main.mLayerMgr.CreateNewLayer<MainUIContr>(town, MainUIContr.LayerName);
        ScreenUi.OpenDialog<ZhanjiDlg>(ZhanjiDlg.DialogID, history => history.mOpenRunId = runId);
    }

    private void Stop(string? tip)
    {
        if (_wait is not null) StopCoroutine(_wait);
        _wait = null;
        _answers.Dispose();
        if (tip is not null) Main.FlyCommonTip(tip);
    }
}
