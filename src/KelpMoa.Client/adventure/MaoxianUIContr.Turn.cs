using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

// A turn: a throw (or the challenge button), the face choosing a cell, and the dice mode that lets an
// open event dialog take the next throw instead.
public sealed partial class MaoxianUIContr
{
    /// <summary>Cell kinds whose dialog stays in view while the next throw is made for it.</summary>
    private static readonly int[] _visibleWhileThrowing = [5, 6, 7, 8, 18, 19];

    public void OnClickUp()
    {
        if (mShaiziType == 1 && mEventDlg && !_visibleWhileThrowing.Contains(mEventDlg!.GetGridType()))
            mEventDlg.GameObject.SetActive(false);
        ShuffShaizi(0f);
        AddShakeNum();
    }

    /// <summary>The only cell of the layer, without a throw. It goes off with the dice, so a second tap opens nothing.</summary>
    public void OnTiaozhan()
    {
        SetInteractable(tiaozhanBtn, false);
        ProcessEvent(1);
    }

    public void OnYaokong()
    {
        if (Player.mCurYaokongNum <= 0) return;
        SetShaiziEnable(false);
        SetYaokongShaiziEnable(false);
        var chooser = ScreenUi.OpenDialog<ShaiziSelectDlg>(ShaiziSelectDlg.TemplateID, dlg => dlg.Init(this));
        if (chooser is null)
        {
            SetShaiziEnable(true);
            SetYaokongShaiziEnable(true);
        }
    }

    public void ShuffShaizi(float holdTime) => Throw(Util.Random(1, 6));

    public void YaokongShuffShaizi(int randStepNum) => Throw(randStepNum);

    private void Throw(int face)
    {
        SetShaiziEnable(false);
        SetYaokongShaiziEnable(false);
        if (shaiziAnimControl) shaiziAnimControl!.PlayShaiziPoint(face, mShaiziType != 0 ? RenShaiziAnim.MaoxianEventType : RenShaiziAnim.MaoxianType);
        else ProcessEvent(face);
    }

    /// <summary>A thrown face: it goes to the dialog holding the dice mode, or it chooses a cell of the layer.</summary>
    public void ProcessEvent(int randStepNum)
    {
        if (mEventDlg)
        {
            var holder = mEventDlg!;
            SetShaiziType(0, null);
            holder.ProcessEvent(randStepNum);
            return;
        }
        mEventDlg = null;
        if (CurrentLayerRow() is not { } layer) return;
        var index = layer.GetDigeIndexByPoint(randStepNum);
        if (index >= Player.curLayerDigeIDs.Count)
        {
            StateFault("face " + randStepNum + " chose option " + index + " of " + Player.curLayerDigeIDs.Count);
            return;
        }
        var chosenCell = Player.curLayerDigeIDs[index];
        for (var i = 0; i < eventItems.Count; i++)
            eventItems[i].DisplayScalEff(i == index ? () => TriggerCell(chosenCell) : null);
        if (index >= eventItems.Count) TriggerCell(chosenCell);
    }

    private void TriggerCell(int digeID)
    {
        if (!mCurDige) return;
        mCurDige!.Init(digeID);
        mCurDige.TriggerEvent();
    }

    public void SetShaiziType(int nType, EventDlgBase? eDlgControl)
    {
        mShaiziType = nType;
        mEventDlg = eDlgControl;
    }

    /// <summary>
    /// The roll and exit buttons together (and the challenge button of a single-cell layer). The shop
    /// button follows them: a shop opened while a throw or its event is under way would give back, when
    /// it closes, the dice as they were then, after that event had already moved on, leaving them off.
    /// </summary>
    public void SetShaiziEnable(bool isEnable)
    {
        SetInteractable(normBtn, isEnable);
        SetInteractable(mExitBtn, isEnable);
        SetInteractable(tiaozhanBtn, isEnable);
        SetGlobalBtnEnable(isEnable);
    }

    public void SetYaokongShaiziEnable(bool isEnable) => SetInteractable(yaokongShaiziBtn, isEnable);

    public void SetGlobalBtnEnable(bool isEnable)
    {
        SetInteractable(globalShopBtn, isEnable);
        UpdateShopTipFlag();
    }

    public void SetHeidiEnable(bool isVis) => heidiPanel?.SetActive(isVis);

    /// <summary>Dice back on after an event that has nothing more to do.</summary>
    public void EnableDice()
    {
        SetShaiziEnable(true);
        SetYaokongShaiziEnable(true);
    }

    /// <summary>Content or state the map cannot follow: say so and give the dice back instead of stopping.</summary>
    private void StateFault(string what)
    {
        KelpMoa.Engine.Log.Error("adventure map: " + what);
        Main.FlyCommonTip(MapFaultTip);
        EnableDice();
    }

    public const string MapFaultTip = "地图数据有误，请重试";

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button) button!.Interactable = interactable;
    }
}
