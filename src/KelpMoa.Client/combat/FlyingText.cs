using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A text that rises from a unit on the screen canvas and fades: it starts raised above the unit's
/// position, rises by a random 50 to 100 pixels, fades from 0.6 s on and is gone at 0.8 s.
/// </summary>
public abstract class FlyingText : Component
{
    public const string TextChild = "sqTXT";
    public const float FadeAt = 0.6f;
    public const float FadeTime = 0.2f;
    public const float RiseTime = 0.4f;

    public Vector3 mInitPos;
    public Text? buttext;

    private string _text = "";

    /// <summary>Height above the unit's position where the text starts, in world units.</summary>
    protected abstract float RaisedBy { get; }

    /// <summary>When the rise begins, in seconds.</summary>
    protected abstract float RiseAt { get; }

    protected void SetUp(Vector3 initPos, string text)
    {
        mInitPos = initPos;
        _text = text;
    }

    protected override void Start()
    {
        buttext = Transform.FindText(TextChild);
        buttext.SetText(_text);
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: false);
        if (Camera.Main is { } camera) Transform.Position = camera.WorldToScreenPoint(mInitPos + new Vector3(0, RaisedBy, 0));
        var rise = Util.LookRandom(50, 100);
        var sequence = Tween.Sequence();
        if (RiseAt > 0) sequence.AppendInterval(RiseAt);
        sequence.Append(Transform.MoveBy(new Vector3(0, rise * LayerManager.UiRoot.Transform.LossyScale.Y, 0), RiseTime));
        if (buttext) sequence.Insert(FadeAt, buttext!.FadeTo(0f, FadeTime));
        else sequence.InsertCallback(FadeAt + FadeTime, () => { });
        sequence.OnComplete(() => Destroy(GameObject));
        sequence.SetLink(GameObject);
    }
}

/// <summary>A damage or heal number over a unit: it lingers 0.2 s, then rises.</summary>
public sealed class HurtFlyNumber : FlyingText
{
    public const int ResID = 1069;

    protected override float RaisedBy => 1.0f;

    protected override float RiseAt => 0.2f;

    /// <summary>Every number looks alike: colour and size are the asset's, whatever <paramref name="col"/> and <paramref name="isCrit"/> say.</summary>
    public void Init(Vector3 initPos, string ziTxt, Color col, bool isCrit) => SetUp(initPos, ziTxt);
}

/// <summary>A skill name, "闪避", "吸血" or "反弹伤害" over a unit: it rises at once, then lingers.</summary>
public sealed class FlySkillName : FlyingText
{
    public const int ResID = 1117;

    protected override float RaisedBy => 0.5f;

    protected override float RiseAt => 0f;

    public void Init(Vector3 initPos, string ziTxt) => SetUp(initPos, ziTxt);
}
