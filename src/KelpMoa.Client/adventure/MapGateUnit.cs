using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Rules;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The stage card: its picture, number and name, the best layer reached and how many layers the stage
/// has. A stage before the furthest one was cleared, so its best layer is its last.
/// </summary>
public sealed class MapGateUnit : Component
{
    public int mGateID;
    public int mCapterID;
    public Transform? gateIconRq;

    public void Init(int gateID, int zhangjieID)
    {
        mGateID = gateID;
        mCapterID = zhangjieID;
    }

    protected override void Start()
    {
        gateIconRq = Transform.FindChild("tupian");
        if (Main.mConfig.getGateConfig(mGateID) is not { } gate) return;
        ScreenUi.AddPicture(gateIconRq, gate.imagePic);
        var player = PlayerData.Instance;
        var best = StageEndPay.IsReplay(mGateID, player.gateRecode) ? gate.cengNum : player.mExternParam.layerRecode;
        Transform.FindText("guanming/txt").SetText(StageLabel(mGateID) + " " + gate.gateName);
        Transform.FindText("cengshu1").SetText(GameNumbers.ToLabel(best));
        Transform.FindText("cengshu2").SetText(GameNumbers.ToLabel(gate.cengNum));
    }

    public static string StageLabel(int gateID) => "第" + GameNumbers.ToLabel(gateID) + "关";
}
