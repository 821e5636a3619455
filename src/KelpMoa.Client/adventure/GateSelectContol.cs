using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The adventure tab: a stage to enter, at first the furthest reached (the server advances it), and any
/// stage before it through the card's arrows, to replay; its card, and the buttons to enter it and to see
/// the ranking. One entry request is in flight at a time: a second one would find the role inside the
/// stage already and be refused. An answer that never comes gives the button back after the time-out,
/// with a tip.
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

    /// <summary>The stage the card shows and the enter button asks for.</summary>
    public int mSelGateID;

    public MapGateUnit? mCard;

    private long? _enterSentAt;

    public bool IsEntering => _enterSentAt is not null;

    protected override void Start()
    {
        gateNameTxt = Transform.FindText("ming/txt");
        enterBtn = Transform.WireButton("kaishimaoxian", OnEnterMaoxian);
        Transform.WireButton("paihuang", OnRankBtn);
        ShowStage(PlayerData.Instance.gateRecode);
    }

    /// <summary>Shows stage <paramref name="gateID"/> on a new card; a stage beyond the furthest, or a change while entering, is ignored.</summary>
    public void ShowStage(int gateID)
    {
        var furthest = PlayerData.Instance.gateRecode;
        if (IsEntering || gateID < 1 || gateID > furthest) return;
        mSelGateID = gateID;
        mGateConf = Main.mConfig.getGateConfig(gateID);
        if (mCard) Destroy(mCard!.GameObject);
        mCard = null;
        if (mGateConf is null)
        {
            Log.Error("no stage row for gateRecode = " + gateID);
            return;
        }
        if (ScreenUi.Place(GateCardID, Transform) is { } card)
        {
            mCard = card.AddComponent<MapGateUnit>();
            mCard.Init(gateID, mGateConf.capterID);
            card.Transform.WireButton("zuo", () => ShowStage(mSelGateID - 1));
            card.Transform.WireButton("you", () => ShowStage(mSelGateID + 1));
            card.Transform.FindObject("zuo")?.SetActive(gateID > 1);
            card.Transform.FindObject("you")?.SetActive(gateID < furthest);
        }
        gateNameTxt.SetText(Main.mConfig.getCapaterConfig(mGateConf.capterID)?.capName ?? "");
    }

    /// <summary>Asks to enter, unless a request is already waiting; the main screen takes the answer.</summary>
    public void OnEnterMaoxian()
    {
        if (IsEntering || !Main.mNetMgr.SendMsg(new C2S_Request_Enter_Gate { curGateID = mSelGateID })) return;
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
