using System.Globalization;
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// A value flying up from the portrait; when it has faded it is applied to the counter its type names and
/// the map moves on to the next layer. It acts on the map that was current when it started, and on
/// nothing if that map is gone by then.
/// </summary>
public sealed class EventFlyNumber : Component
{
    public const int MoraleID = 1010;
    public const int GoldID = 1008;
    public const int YaokongID = 1122;
    public const int ShangzhenID = 1005;
    public const int GoldGainedTask = 4;
    public static readonly Color LossColor = new(1f, 0.25f, 0.2f);

    public Vector3 mInitPos;
    public Text? buttext;
    public int randStepNum;
    public int mEventType;

    private MaoxianUIContr? _map;

    /// <summary>Starts a flying number of this kind's template at the portrait of the current map.</summary>
    public static EventFlyNumber? Fly(int templateID, int value, int eventType)
    {
        if (Main.mLayerMgr.mCurActiveLayer is not MaoxianUIContr map ||
            ScreenUi.Place(templateID, LayerManager.UiRoot.Transform) is not { } number) return null;
        var fly = number.AddComponent<EventFlyNumber>();
        fly.Init(map.GetHeadRqPos(), value, eventType);
        return fly;
    }

    public void Init(Vector3 initPos, int ziTxt, int eventType)
    {
        mInitPos = initPos;
        randStepNum = ziTxt;
        mEventType = eventType;
        buttext = Transform.FindText("sqTXT");
        buttext.SetText(ziTxt < 0 ? ziTxt.ToString(CultureInfo.InvariantCulture) : "+" + ziTxt.ToString(CultureInfo.InvariantCulture));
        if (ziTxt < 0 && buttext) buttext!.Color = LossColor;
    }

    protected override void Start()
    {
        _map = Main.mLayerMgr.mCurActiveLayer as MaoxianUIContr;
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: true);
        Transform.Position = mInitPos + new Vector3(-50, 100, 0);
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var sequence = Tween.Sequence()
            .Append(Transform.MoveBy(new Vector3(0, 45, 0), 0.3f))
            .Join(Transform.ScaleTo(1f, 0.3f))
            .AppendInterval(0.4f);
        if (buttext) sequence.Append(buttext!.FadeTo(0f, 0.01f));
        sequence.OnComplete(Land);
        sequence.SetLink(GameObject);
    }

    private void Land()
    {
        Destroy(GameObject);
        if (!_map) return;
        var map = _map!;
        switch (mEventType)
        {
            case 1 or 22:
                map.AddShangzhenNum(randStepNum);
                break;
            case 2 or 5 or 16 or 17 or 18:
                map.AddMoney(randStepNum);
                PlayerData.Instance.AddTaskCount(GoldGainedTask, 0, randStepNum);
                break;
            case 3 or 7 or 8 or 19:
                map.AddShiqi(randStepNum);
                break;
            case 21:
                map.addYongkongshu(randStepNum);
                break;
        }
        map.NextLayer();
    }
}
