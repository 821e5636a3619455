/*
 * Shows six races and trains the selected one. Start finds the labels and wires the buttons, then
 * selects race 1; after that a tap on a race runs SelectARace, which redraws the details from
 * RaceMgr through DisTheRaceInfo. Training takes two steps: OnLiveup only sends the request, and
 * LiveupResult redraws the numbers and plays the effects once the answer arrives. All of these
 * share curIndex, the race on display.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>
/// Race training: the six races with their levels, the selected race's accumulated bonuses and the gold
/// of its next level, and the request to train it. The server checks the gold and the highest level; its
/// answer reaches this page through the main screen's training tab (<see cref="MainUIContr.mXunlianPage"/>).
/// </summary>
public sealed class SodierXunlian : Component
{
    public const int LiveupTipID = 1113;
    public const int AttrHighlightID = 2014;
    public const string NotEnoughGold = "金币不足";
    public const string HighestLevel = "已达到最高等级";
    public const string SoldierSuffix = "士兵";

    public Button? zupuBtn;
    public readonly List<Button?> raceBtns = [];
    public readonly List<Text?> raceLevs = [];
    public Text? curSelRaceNameTxt, curSelRaceLevTxt;
    public Text? curLifeTxt, curAttackTxt, curMoliTxt, curWukangTxt, curMokangTxt, curSpeedTxt;
    public Text? needMoneyTxt;
    public Button? liveupBtn;
    /// <summary>
    /// Race on display, counted from 1; 0 means none and lasts only until Start selects race 1.
    /// </summary>
    public int curIndex;

    private Transform? _detail;

    protected override void Start()
    {
        zupuBtn = Transform.WireButton("zupu", OnZupuBtn);
        for (var i = 1; i <= ZupuDlg.RaceButtonNames.Length; i++)
        {
            // The lambda needs its own copy: it would otherwise capture the shared loop variable,
            // which is 7 after the loop, and each button would select race 7.
            var race = i;
            var path = "zhongzu/" + ZupuDlg.RaceButtonNames[i - 1];
            raceBtns.Add(Transform.WireButton(path, () =>
            {
                Log.Info("j == " + race);
                SelectARace(race);
            }));
            // Added even when null, so race i stays at index i - 1 in both lists. For race 2 the
            // path is "zhongzu/mao/dengji2".
            raceLevs.Add(Transform.FindText(path + "/dengji" + i));
        }
        _detail = Transform.FindChild("xiangxi");
        curSelRaceNameTxt = Transform.FindText("xiangxi/shuxing/zhongzuming");
        curSelRaceLevTxt = Transform.FindText("xiangxi/shuxing/dengji");
        curLifeTxt = Transform.FindText("xiangxi/shengming/shuzhi");
        curAttackTxt = Transform.FindText("xiangxi/gongji/shuzhi");
        curMoliTxt = Transform.FindText("xiangxi/moli/shuzhi");
        curWukangTxt = Transform.FindText("xiangxi/wukang/shuzhi");
        curMokangTxt = Transform.FindText("xiangxi/mokang/shuzhi");
        curSpeedTxt = Transform.FindText("xiangxi/sudu/shuzhi");
        needMoneyTxt = Transform.FindText("jinbi/txjjsjs");
        UpdateRaceLev();
        liveupBtn = Transform.WireButton("shengji", OnLiveup);
        // Must differ from 1, or the early return in SelectARace would leave the details unfilled.
        curIndex = 0;
        SelectARace(1);
    }

    public void UpdateRaceLev()
    {
        for (var i = 1; i <= raceLevs.Count; i++)
            raceLevs[i - 1].SetText(GameNumbers.ToLabel(RaceMgr.Instance.GetLevByRaceID(i)));
    }

    /// <summary>
    /// Selecting the race already shown does nothing, so this cannot serve as a refresh;
    /// DisTheRaceInfo redraws unconditionally.
    /// </summary>
    public void SelectARace(int ind)
    {
        if (ind == curIndex) return;
        curIndex = ind;
        // The selected race's button is disabled and the others enabled: race 3 disables
        // raceBtns[2].
        for (var i = 1; i <= raceBtns.Count; i++)
            if (raceBtns[i - 1] is { } button) button.Interactable = i != ind;
        DisTheRaceInfo(ind);
    }

    public void DisTheRaceInfo(int raceID)
    {
        var races = RaceMgr.Instance;
        curSelRaceNameTxt.SetText(races.GetRaceNameByRaceID(raceID) + SoldierSuffix);
        curSelRaceLevTxt.SetText(GameNumbers.ToLabel(races.GetLevByRaceID(raceID)));
        curLifeTxt.SetText(GameNumbers.ToLabel(races.GetAddLifeVal(raceID)));
        curAttackTxt.SetText(GameNumbers.ToLabel(races.GetAddAttackVal(raceID)));
        curMoliTxt.SetText(GameNumbers.ToLabel(races.GetAddMoliVal(raceID)));
        // The wukang label takes its number from GetAddHujiaVal; the two names mean the same bonus
        // here.
        curWukangTxt.SetText(GameNumbers.ToLabel(races.GetAddHujiaVal(raceID)));
        curMokangTxt.SetText(GameNumbers.ToLabel(races.GetAddMokangVal(raceID)));
        curSpeedTxt.SetText(GameNumbers.ToLabel(races.GetAddSpeedVal(raceID)));
        needMoneyTxt.SetText(GameNumbers.ToLabel(races.GetNeedMoney(raceID)));
    }

    /// <summary>
    /// Changes nothing on the page, as the outcome is known only when LiveupResult runs.
    /// </summary>
    public void OnLiveup()
    {
        Main.mNetMgr.SendMsg(new C2S_Request_Liveup_Race { raceID = curIndex });
        Log.Info("send OnLiveup");
    }

    /// <summary>The server's answer to training, passed on by the main screen; it has sent the new levels first.</summary>
    public void LiveupResult(int result)
    {
        // Result 2 is the highest level and 3 is too little gold; both leave the numbers as they
        // are.
        if (result is 2 or 3)
        {
            Main.FlyCommonTip(result == 2 ? HighestLevel : NotEnoughGold);
            return;
        }
        // Other non-zero results end without a tip or a redraw.
        if (result != 0) return;
        Log.Info("LiveupResult");
        // Called directly because SelectARace would return early for the unchanged race.
        DisTheRaceInfo(curIndex);
        UpdateRaceLev();
        // One call gives both the tip's text and the attribute whose label flashes below.
        var text = RaceMgr.Instance.GetLiveupPiaoAttr(curIndex, out var attrType);
        if (_detail is not null && ScreenUi.Place(LiveupTipID, Transform) is { } tip)
            tip.AddComponent<RaceLiveupTip>().Init(_detail.Position, text);
        AddAttrChangeEffect(attrType);
        (Main.mLayerMgr.mCurActiveLayer as MainUIContr)?.UpdateTotalLev();
    }

    /// <summary>
    /// Passing true hides the dialog's race buttons, so it stays on the race selected here.
    /// </summary>
    public void OnZupuBtn() => ScreenUi.OpenDialog<ZupuDlg>(ZupuDlg.DialogID, dialog => dialog.Init(curIndex, true));

    /// <summary>Flashes the label of attribute 1 life, 2 attack, 3 magic, 4 armour, 5 magic resistance or 6 speed.</summary>
    public void AddAttrChangeEffect(int attrType)
    {
        // Speed is the default branch, so 6 and any number outside 1 to 5 flash the speed label.
        var label = attrType switch
        {
            1 => curLifeTxt,
            2 => curAttackTxt,
            3 => curMoliTxt,
            4 => curWukangTxt,
            5 => curMokangTxt,
            _ => curSpeedTxt,
        };
        // The callback destroys the effect object, so repeated training does not pile up flashes
        // on the label.
        if (label && ScreenUi.Place(AttrHighlightID, label!.Transform) is { } flash)
            flash.AddComponent<SpineUIEffect>().Init("animation", false, (_, effect) => Destroy(effect), null);
    }
}
