using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The adventure tab: the one stage the role may enter next (the server advances it), its card, and the
/// buttons to enter it and to see the ranking. One entry request is in flight at a time: a second one
/// would find the role inside the stage already and be refused. An answer that never comes gives the
/// button back after the time-out, with a tip.
/// </summary>
public sealed class GateSelectContol : Component
{
    public const int PageID = 1108;
    public const int GateCardID = 1139;
    public const double AnswerTimeoutSeconds = 10;
    public const string NoAnswer = "服务器没有回应，请稍后再试";

    public Config.Gate_Info? mGateConf;
    public Text? gateNameTxt;
    public Button? enterBtn;

    private long? _enterSentAt;

    public bool IsEntering => _enterSentAt is not null;

    protected override void Start()
    {
        var gateID = PlayerData.Instance.gateRecode;
        mGateConf = Main.mConfig.getGateConfig(gateID);
        if (mGateConf is null) Log.Error("no stage row for gateRecode = " + gateID);
        else if (ScreenUi.Place(GateCardID, Transform) is { } card)
            card.AddComponent<MapGateUnit>().Init(gateID, mGateConf.capterID);

        gateNameTxt = Transform.FindText("ming/txt");
        if (mGateConf is not null) gateNameTxt.SetText(Main.mConfig.getCapaterConfig(mGateConf.capterID)?.capName ?? "");
        enterBtn = Transform.WireButton("kaishimaoxian", OnEnterMaoxian);
        Transform.WireButton("paihuang", OnRankBtn);
    }

    /// <summary>Asks to enter, unless a request is already waiting; the main screen takes the answer.</summary>
    public void OnEnterMaoxian()
    {
        if (IsEntering || !Main.mNetMgr.SendMsg(new C2S_Request_Enter_Gate { curGateID = PlayerData.Instance.gateRecode })) return;
        _enterSentAt = Clock.GetTimestamp();
        if (enterBtn) enterBtn!.Interactable = false;
    }

    /// <summary>The main screen has the answer: a refusal lets the player try again.</summary>
    public void OnEnterAnswered() => GiveButtonBack();

    protected override void Update()
    {
        if (_enterSentAt is not { } sentAt || Clock.GetElapsedTime(sentAt).TotalSeconds <= AnswerTimeoutSeconds) return;
        Log.Warning("enter gate: no answer within " + AnswerTimeoutSeconds + " s");
        GiveButtonBack();
        Main.FlyCommonTip(NoAnswer);
    }

    private void GiveButtonBack()
    {
        _enterSentAt = null;
        if (enterBtn) enterBtn!.Interactable = true;
    }

    private static TimeProvider Clock => Application.Time;

    public void OnRankBtn() => ScreenUi.OpenDialog<RankDlg>(RankDlg.DialogID);
}
