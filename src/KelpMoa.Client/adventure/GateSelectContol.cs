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
/// buttons to enter it and to see the ranking.
/// </summary>
public sealed class GateSelectContol : Component
{
    public const int PageID = 1108;
    public const int GateCardID = 1139;

    public Config.Gate_Info? mGateConf;
    public Text? gateNameTxt;

    protected override void Start()
    {
        var gateID = PlayerData.Instance.gateRecode;
        mGateConf = Main.mConfig.getGateConfig(gateID);
        if (mGateConf is null) Log.Error("no stage row for gateRecode = " + gateID);
        else if (ScreenUi.Place(GateCardID, Transform) is { } card)
            card.AddComponent<MapGateUnit>().Init(gateID, mGateConf.capterID);

        gateNameTxt = Transform.FindText("ming/txt");
        if (mGateConf is not null) gateNameTxt.SetText(Main.mConfig.getCapaterConfig(mGateConf.capterID)?.capName ?? "");
        Transform.WireButton("kaishimaoxian", OnEnterMaoxian);
        Transform.WireButton("paihuang", OnRankBtn);
    }

    /// <summary>Every tap asks again; the main screen takes the answer.</summary>
    public void OnEnterMaoxian() =>
        Main.mNetMgr.SendMsg(new C2S_Request_Enter_Gate { curGateID = PlayerData.Instance.gateRecode });

    public void OnRankBtn() => ScreenUi.OpenDialog<RankDlg>(RankDlg.DialogID);
}
