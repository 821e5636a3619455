using KelpMoa.Client.App;
using KelpMoa.Engine;

namespace KelpMoa.Client.Adventure;

/// <summary>One layer's marker on the strip: the current layer is ringed, every layer reached is marked.</summary>
public sealed class LayerBiaoji : Component
{
    public int mLayerID;
    public int mFlag;
    public GameObject? curBaoji;
    public GameObject? hasBaoji;

    public void Init(int layerID, int flag)
    {
        mLayerID = layerID;
        mFlag = flag;
    }

    protected override void Start()
    {
        curBaoji = Transform.FindChild("biaoji1")?.GameObject;
        hasBaoji = Transform.FindChild("biaoji2")?.GameObject;
        curBaoji?.SetActive(mFlag == LayerStrip.Current);
        hasBaoji?.SetActive(mFlag != LayerStrip.Ahead);
    }
}
