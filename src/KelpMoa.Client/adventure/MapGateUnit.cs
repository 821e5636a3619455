using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Rules;

namespace KelpMoa.Client.Adventure;

/// <summary>The stage card: its picture, the best layer reached and how many layers the stage has.</summary>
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
        Transform.FindText("cengshu1").SetText(GameNumbers.ToLabel(PlayerData.Instance.mExternParam.layerRecode));
        Transform.FindText("cengshu2").SetText(GameNumbers.ToLabel(gate.cengNum));
    }
}
