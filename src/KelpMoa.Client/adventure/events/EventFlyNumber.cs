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
/// the map moves on to the next layer and gives the dice back. It acts on the map that was current when it
/// started, and on nothing if that map is gone by then.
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

    /// <summary>
    /// Starts a flying number of this kind's template at the portrait of the current map. Without the
    /// template the value is applied at once, so the event still pays and the map moves on.
    /// </summary>
    public static EventFlyNumber? Fly(int templateID, int value, int eventType)
    {
        if (Main.mLayerMgr.mCurActiveLayer is not MaoxianUIContr map) return null;
        if (ScreenUi.Place(templateID, LayerManager.UiRoot.Transform) is not { } number)
        {
            Apply(map, value, eventType);
            return null;
        }
        var fly = number.AddComponent<EventFlyNumber>();
        fly._map = map;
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
        _map ??= Main.mLayerMgr.mCurActiveLayer as MaoxianUIContr;
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: true);
        // The portrait sits at the top of the map, so the number starts beside and below it and rises into view.
        var unit = LayerManager.UiRoot.Transform.LossyScale.X;
        Transform.Position = mInitPos + new Vector3(110, -70, 0) * unit;
        Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var sequence = Tween.Sequence()
            .Append(Transform.MoveBy(new Vector3(0, 45, 0) * unit, 0.3f))
            .Join(Transform.ScaleTo(1f, 0.3f))
            .AppendInterval(0.4f);
        if (buttext) sequence.Append(buttext!.FadeTo(0f, 0.01f));
        sequence.OnComplete(Land);
        sequence.SetLink(GameObject);
    }

    private void Land()
    {
        Destroy(GameObject);
        if (_map) Apply(_map!, randStepNum, mEventType);
    }

    /// <summary>
    /// The value goes to the counter its type names, the map moves on, and only then do the dice come back:
    /// a throw made while the number was still flying would land on the layer being left.
    /// </summary>
    private static void Apply(MaoxianUIContr map, int value, int eventType)
    {
        switch (eventType)
        {
            case 1 or 22:
                map.AddShangzhenNum(value);
                break;
            case 2 or 5 or 16 or 17 or 18:
                map.AddMoney(value);
                PlayerData.Instance.AddTaskCount(GoldGainedTask, 0, value);
                break;
            case 3 or 7 or 8 or 19:
                map.AddShiqi(value);
                break;
            case 21:
                map.addYongkongshu(value);
                break;
        }
        map.NextLayer();
        map.EnableDice();
        map.SetGlobalBtnEnable(true);
    }
}
