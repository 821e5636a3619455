using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town.History;

/// <summary>
/// 战绩: the role's last runs as the server keeps them, newest first; a row opens that run. Opened again
/// after a replay, it opens the replayed run once the list is in.
/// </summary>
public sealed class ZhanjiDlg : BaseDialog
{
    public const int DialogID = 1160;
    public const int RowID = 1161;
    public const string Rows = "liebiao/Viewport/Content";

    public List<tagRunSummary>? mRuns;

    /// <summary>The run to open as soon as the list holds it; 0 for none.</summary>
    public int mOpenRunId;

    private Transform? _rows;

    protected override void Start()
    {
        // Asked for only once the dialog listens (base.Start subscribes): an answer dispatched before would be lost.
        base.Start();
        Main.mNetMgr.SendMsg(new C2S_Request_Run_History());
        _rows = Transform.Find(Rows);
        Transform.WireButton("guanbi", OnClose);
        StartCoroutine(RunHistoryView.AnswerWait(() => mRuns is not null, () => Main.FlyCommonTip(RunHistoryView.NoAnswerTip)));
        FlushUI();
    }

    public override void addCommand(NetworkManager mNetMgr) =>
        mNetMgr.On<S2C_Response_Run_History>(this, OnRunHistory);

    public void OnRunHistory(S2C_Response_Run_History msg)
    {
        mRuns = msg.runs;
        FlushUI();
    }

    /// <summary>Draws the rows once the dialog and the list are both there.</summary>
    public void FlushUI()
    {
        if (_rows is null || mRuns is null) return;
        ScreenUi.ClearChild(_rows);
        Transform.FindObject("liebiao/kong")?.SetActive(mRuns.Count == 0);
        foreach (var run in mRuns)
        {
            if (ScreenUi.Place(RowID, _rows) is not { } row) return;
            row.AddComponent<ZhanjiItem>().Init(run, OpenRun);
        }
        if (mRuns.Find(r => r.runID == mOpenRunId) is { } again) OpenRun(again);
        mOpenRunId = 0;
    }

    public void OpenRun(tagRunSummary run) => ScreenUi.OpenDialog<ZhanjiRunDlg>(ZhanjiRunDlg.DialogID, dialog => dialog.Init(run));
}
