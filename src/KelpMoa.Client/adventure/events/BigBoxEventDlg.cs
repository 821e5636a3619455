/*
 * Offers up to three soldier cards and turns the player's choice into one gift and one step to the
 * next layer. Start switches the dice off, draws the kinds and wires the buttons; a card button
 * goes through SelectAShibing to ProcessEvent, while an empty box leaves through MoveOnEmpty. Both
 * exits share _done, so whichever runs first gives the dice back, closes the dialog and advances
 * once.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// The big box: three soldier kinds drawn from the cell, and the player picks one. A cell with no kind
/// to show gets an OK that moves on, so the map never stays without its dice.
/// </summary>
public sealed class BigBoxEventDlg : EventDlgBase
{
    public const int TemplateID = 1012;
    public const int Choices = 3;

    public Text? miaoshuTxt;
    public readonly List<Transform?> geziRqs = [];
    public readonly List<int> shibingList = [];
    public readonly List<SBUnit> selectObjs = [];
    public int curSelectIndex;
    public readonly List<Button?> selectBtns = [];
    public Button? okBtn;

    private bool _done;

    protected override void Start()
    {
        base.Start();
        if (Map is { } map)
        {
            map.SetShaiziEnable(false);
            map.SetYaokongShaiziEnable(false);
        }
        var player = PlayerData.Instance;
        Transform.FindObject("tx")?.SetActive(!player.mIsBattleReward);
        Transform.FindObject("tx2")?.SetActive(player.mIsBattleReward);
        miaoshuTxt = Transform.FindText("miaoshu1");
        miaoshuTxt.SetText(player.mIsBattleReward || mDigeConf is null ? "" : mDigeConf.GetMiaoshuText());
        // Cleared only after the lines above have read it, so the next box opens as an ordinary
        // one.
        player.mIsBattleReward = false;
        Transform.FindText("tx").SetText(mDigeConf?.name ?? "");

        var drawn = BoxKinds.Draw(mDigeConf, Choices);
        for (var j = 0; j < Choices; j++)
        {
            geziRqs.Add(Transform.Find("gezi" + (j + 1)));
            var index = j;
            selectBtns.Add(Transform.WireButton("xuanze" + (j + 1), () => SelectAShibing(index)));
            // With two kinds drawn, the third button (j = 2) is hidden and gets no card.
            if (j >= drawn.Count || geziRqs[j] is not { } holder)
            {
                selectBtns[j]?.GameObject.SetActive(false);
                continue;
            }
            shibingList.Add(drawn[j].id);
            if (SBUnit.Create(holder, drawn[j], isHideXuanzhong: true, isHideClick: false, isHideAllUI: false) is { } card) selectObjs.Add(card);
        }
        curSelectIndex = 0;
        okBtn = Transform.WireButton("kaishi", MoveOnEmpty);
        okBtn?.GameObject.SetActive(shibingList.Count == 0);
    }

    public void SelectAShibing(int index)
    {
        if (index < 0 || index >= shibingList.Count) return;
        curSelectIndex = index;
        ProcessEvent(0);
    }

    public override void ProcessEvent(int randStepNum)
    {
        // The face is ignored; curSelectIndex decides, and it is 0 until a card is tapped. In an
        // empty box 0 >= 0 returns here, before _done is set, so the OK button still works.
        if (_done || curSelectIndex >= shibingList.Count) return;
        _done = true;
        Map?.EnableDice();
        SendSelectSoildier(shibingList[curSelectIndex]);
        OnClose();
        Map?.NextLayer();
    }

    public void SendSelectSoildier(int soildierId)
    {
        SoldierGifts.Give(soildierId);
        Map?.UpdateBingyingTip();
    }

    private void MoveOnEmpty()
    {
        if (_done) return;
        _done = true;
        // Read once, so both calls below reach the same map whatever layer is current after
        // closing.
        var map = Map;
        map?.EnableDice();
        OnClose();
        map?.NextLayer();
    }
}
