/*
 * Shows one finished run, handed over through Init before Start sends its ID to the server. Start
 * fills the summary from that object at once, while the layer strip and fight list wait for the
 * detail answer, which addCommand routes to OnRunDetail. Subscribing happens in base.Start, so it
 * has to come before the request. A fight's replay button passes the run ID and fight index to the
 * loader that Start attaches.
 */
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town.History;

/// <summary>
/// One run of the history: its summary, its layers as a strip with the cells met on each, and its fights;
/// 回放 plays a fight again on the battle screen while the server can give it exactly as it was.
/// </summary>
public sealed class ZhanjiRunDlg : BaseDialog
{
    public const int DialogID = 1162;
    public const int LayerID = 1163;
    public const int FightRowID = 1164;
    public const string Strip = "cengs/Viewport/Content";
    public const string FightRows = "zhandous/Viewport/Content";
    public const string WonText = "胜利", LostText = "失败";

    public tagRunSummary? mRun;
    public S2C_Response_Run_Detail? mDetail;
    public FightReplayLoader? mReplay;

    public void Init(tagRunSummary run) => mRun = run;

    protected override void Start()
    {
        base.Start();
        Transform.WireButton("guanbi", OnClose);
        mReplay = GameObject.AddComponent<FightReplayLoader>();
        // Without a run nothing is requested and no wait is started; only the close button works.
        if (mRun is not { } run) return;
        Transform.FindText("zongjie/guanqia").SetText(RunHistoryView.Stage(run.gateID) + "  " + RunHistoryView.Result(run.result) + "  " + RunHistoryView.Reached(run));
        Transform.FindText("zongjie/shouhuo").SetText(RunHistoryView.Gains(run) + "  " + RunHistoryView.EndTime(run.endTime));
        Main.mNetMgr.SendMsg(new C2S_Request_Run_Detail { runID = run.runID });
        StartCoroutine(RunHistoryView.AnswerWait(() => mDetail is not null, () => Main.FlyCommonTip(RunHistoryView.NoAnswerTip)));
    }

    public override void addCommand(NetworkManager mNetMgr) =>
        mNetMgr.On<S2C_Response_Run_Detail>(this, OnRunDetail);

    public void OnRunDetail(S2C_Response_Run_Detail msg)
    {
        // An answer for another run is dropped and leaves mDetail null, so the wait begun in Start
        // goes on. A null mRun matches no ID, so it drops every answer.
        if (msg.summary.runID != mRun?.runID) return;
        // Stored before the result check, so a refusal also counts as an answer and the no-answer
        // tip does not follow the run-gone tip.
        mDetail = msg;
        if (msg.result != 0)
        {
            Main.FlyCommonTip(RunHistoryView.RunGoneTip);
            return;
        }
        ShowLayers(msg.layers);
        ShowFights(msg.fights);
    }

    private void ShowLayers(List<tagRunLayer> layers)
    {
        var strip = Transform.Find(Strip);
        ScreenUi.ClearChild(strip);
        if (strip is null) return;
        foreach (var layer in layers)
        {
            if (ScreenUi.Place(LayerID, strip) is not { } tile) return;
            // IDs without a config entry drop out here: of three IDs with one unknown, two names
            // are joined, and the picture comes from the first known cell.
            var cells = layer.digeIDs.Select(Main.mConfig.getDigeConfig).OfType<KelpMoa.Tables.Config.Dige_Info>().ToList();
            tile.Transform.FindText("ceng").SetText(RunHistoryView.Layer(layer.layerInd));
            tile.Transform.FindText("mingzi").SetText(string.Join("、", cells.Select(c => c.name)));
            if (cells.Count > 0) ScreenUi.AddPicture(tile.Transform.FindChild("tubiao"), cells[0].resID);
        }
    }

    private void ShowFights(List<tagRunFight> fights)
    {
        var rows = Transform.Find(FightRows);
        ScreenUi.ClearChild(rows);
        Transform.FindObject("zhandous/kong")?.SetActive(fights.Count == 0);
        if (rows is null) return;
        foreach (var fight in fights)
        {
            if (ScreenUi.Place(FightRowID, rows) is not { } row) return;
            var cell = Main.mConfig.getDigeConfig(fight.digeID);
            // A cell missing from the config shows its number instead of a name, and any isWin
            // other than 1 reads as lost.
            row.Transform.FindText("miaoshu").SetText(RunHistoryView.Layer(fight.layerInd) + " " + (cell?.name ?? fight.digeID.ToString(CultureInfo.InvariantCulture)) +
                                                      " " + (fight.isWin == 1 ? WonText : LostText));
            var replayable = fight.canReplay == 1;
            row.Transform.FindObject("huifang")?.SetActive(replayable);
            row.Transform.FindObject("bukeyong")?.SetActive(!replayable);
            // Each pass has its own fight variable, so every button keeps its own fightInd. mRun
            // is set by now, since OnRunDetail lets no answer through without it.
            if (replayable) row.Transform.WireButton("huifang", () => mReplay?.Request(mRun!.runID, fight.fightInd));
        }
    }
}
