/*
 * Fills one row's texts from the run it was given and passes that run to the list's callback when
 * the row's button is clicked.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town.History;

/// <summary>One run in the history list; a tap opens it.</summary>
public sealed class ZhanjiItem : Component
{
    public tagRunSummary? mRun;

    private Action<tagRunSummary>? _open;

    /// <summary>
    /// Must be called before Start, which reads the run once: without a run the row stays unfilled
    /// and its button unwired, and a later call would not redraw the texts.
    /// </summary>
    public void Init(tagRunSummary run, Action<tagRunSummary> open)
    {
        mRun = run;
        _open = open;
    }

    protected override void Start()
    {
        if (mRun is not { } run) return;
        Transform.FindText("guanqia").SetText(RunHistoryView.Stage(run.gateID));
        Transform.FindText("jieguo/txt").SetText(RunHistoryView.Result(run.result));
        Transform.FindText("cengshu").SetText(RunHistoryView.Reached(run));
        Transform.FindText("shouhuo").SetText(RunHistoryView.Gains(run));
        Transform.FindText("shijian").SetText(RunHistoryView.EndTime(run.endTime));
        GetComponent<Button>()?.OnClick.AddListener(() => _open?.Invoke(run));
    }
}
