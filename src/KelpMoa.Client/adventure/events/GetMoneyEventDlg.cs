using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// A value reward (gold, morale, remote-control dice, deployable places, or a won fight's gold): a burst
/// shows the amount drawn from the cell; once it is over a tap anywhere, on the dialog or around it, collects
/// it as a flying number, once.
/// </summary>
public sealed class GetMoneyEventDlg : EventDlgBase
{
    public const string Burst = "animation";
    public static readonly Color LossColor = new(0.88f, 0.25f, 0.16f);

    public SkeletonGraphic? mGraphicAnim;
    public AnimationState? spineAnimationState;
    public Text? numbTxt;
    public int val;
    public int txtUIRes;
    public bool mIsCombat;
    public GameObject? combatTipTxt;

    private bool _collected;
    private int? _combatGold;

    /// <summary>The gold of a won fight, drawn when its result arrived, in place of a draw of the cell's own.</summary>
    public void SetCombatReward(int gold)
    {
        mIsCombat = true;
        _combatGold = gold;
    }

    /// <summary>The flying number's template for a cell kind.</summary>
    public static int FlyNumberFor(int typeID) => typeID switch
    {
        3 or 7 or 8 => EventFlyNumber.MoraleID,
        21 => EventFlyNumber.YaokongID,
        22 => EventFlyNumber.ShangzhenID,
        _ => EventFlyNumber.GoldID,
    };

    public static int SoundFor(int typeID) => typeID switch
    {
        2 or 5 or 16 or 17 => 6005,
        8 => 6007,
        21 => 6013,
        _ => 6006,
    };

    protected override void Start()
    {
        base.Start();
        // The dialog says "点击任意位置领取": a tap on the dialog itself collects like one around it.
        EventTriggerListener.Get(GameObject).onClick = OnCloseThis;
        numbTxt = Transform.FindText("shuTXT");
        // Only the gold reward, which a won fight pays too, has the fight's line.
        combatTipTxt = Transform.Find("Text")?.GameObject;
        combatTipTxt?.SetActive(mIsCombat);

        var kind = GetGridType();
        txtUIRes = FlyNumberFor(kind);
        var vals = mDigeConf?.vals ?? [];
        val = _combatGold ?? (vals.Count == 0 ? 0 : vals[Util.Random(0, vals.Count - 1)]);
        numbTxt.SetText(val < 1 ? val.ToString(CultureInfo.InvariantCulture) : "+" + val.ToString(CultureInfo.InvariantCulture));
        if (val < 0 && numbTxt) numbTxt!.Color = LossColor;
        numbTxt?.GameObject.SetActive(false);
        if (mDigeConf is not null && !mIsCombat) Transform.FindText("title/txt").SetText(mDigeConf.name);
        if (Map is { } map)
        {
            map.SetShaiziEnable(false);
            map.SetYaokongShaiziEnable(false);
        }
        PlayAnimate(Burst, false, 1f);
    }

    public void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        mGraphicAnim = Transform.FindChild("texiao")?.GameObject.GetComponent<SkeletonGraphic>();
        spineAnimationState = mGraphicAnim?.AnimationState;
        if (spineAnimationState is null)
        {
            // Without its burst the reward is shown at once, so it can still be collected.
            numbTxt?.GameObject.SetActive(true);
            SetIsCloseInClick(true);
            return;
        }
        spineAnimationState.TimeScale = speed;
        spineAnimationState.SetAnimation(0, animateName, isLoop);
        spineAnimationState.Complete += CompleteEvent;
        spineAnimationState.Event += ProcessActionFrame;
    }

    public void ProcessActionFrame(TrackEntry entry, SkeletonEvent e)
    {
        if (e.Name == "music") Main.mSoundMgr?.PlaySound(SoundFor(GetGridType()));
        else if (e.Name == "shuliang") numbTxt?.GameObject.SetActive(true);
    }

    public void CompleteEvent(TrackEntry entry)
    {
        spineAnimationState!.Complete -= CompleteEvent;
        spineAnimationState.Event -= ProcessActionFrame;
        spineAnimationState.TimeScale = 0f;
        numbTxt?.GameObject.SetActive(true);
        SetIsCloseInClick(true);
    }

    /// <summary>A tap once the burst is over: the value flies to the portrait; the dice come back when it lands.</summary>
    public override void OnCloseThis(GameObject eventData)
    {
        if (!IsCloseInClick || _collected) return;
        _collected = true;
        OnClose();
        EventFlyNumber.Fly(txtUIRes, val, GetGridType());
    }
}
