using System.Collections;
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// The small box: six soldier kinds drawn from the cell, and the map's next throw picks one (a face
/// beyond the kinds wraps round: index (face − 1) mod count). The roll button stays reachable under the
/// dialog, so the throw can always be made.
/// </summary>
public sealed class SmallBoxDlg : EventDlgBase
{
    public const int TemplateID = 1056;
    public const int Choices = 6;
    public const float HideStepSeconds = 0.2f;

    public Text? miaoshuTxt;
    public Button? okBtn;
    public readonly List<Transform?> geziRqs = [];
    public readonly List<int> shibingList = [];
    public readonly List<SBUnit?> headUnits = [];

    /// <summary>The face shown over each slot ("dian" 1 to 6); it goes with its card.</summary>
    public readonly List<GameObject?> faceMarks = [];

    private bool _thrown;

    protected override void Start()
    {
        base.Start();
        miaoshuTxt = Transform.FindText("shuomin");
        if (mDigeConf is not null) miaoshuTxt.SetText(mDigeConf.GetMiaoshuText());
        okBtn = Transform.WireButton("kaishi", Onok);
        okBtn?.GameObject.SetActive(false);
        // Opened straight from a cell, the throw that chose it left the roll button off.
        Map?.SetShaiziEnable(true);
        LetMapDiceThrough(withYaokong: false);

        var drawn = BoxKinds.Draw(mDigeConf, Choices);
        for (var j = 0; j < Choices; j++)
        {
            geziRqs.Add(Transform.Find("Panel1/gezi" + (j + 1)));
            faceMarks.Add(Transform.FindObject("Panel1/dian" + (j + 1)));
            var filled = j < drawn.Count && geziRqs[j] is not null;
            faceMarks[j]?.SetActive(filled);
            if (!filled || geziRqs[j] is not { } holder) continue;
            shibingList.Add(drawn[j].id);
            headUnits.Add(SBUnit.Create(holder, drawn[j], isHideXuanzhong: false, isHideClick: false, isHideAllUI: false));
        }
    }

    /// <summary>The card at a face: faces beyond the drawn kinds wrap round.</summary>
    public static int IndexOfFace(int face, int count) => count == 0 ? -1 : ((face - 1) % count + count) % count;

    public override void ProcessEvent(int randStepNum)
    {
        if (_thrown) return;
        _thrown = true;
        var index = IndexOfFace(randStepNum, shibingList.Count);
        StartCoroutine(HideOtherHeads(index));
        if (Map is { } map)
        {
            map.SetShaiziEnable(false);
            map.SetYaokongShaiziEnable(false);
        }
        if (index >= 0) SoldierGifts.Give(shibingList[index]);
        Map?.CommitCurLayer();
    }

    /// <summary>Every card but the thrown one disappears in turn, with its face; then the OK shows.</summary>
    public IEnumerator HideOtherHeads(int selIndex)
    {
        for (var i = 0; i < headUnits.Count; i++)
        {
            if (i == selIndex)
            {
                yield return null;
                continue;
            }
            if (headUnits[i]) headUnits[i]!.GameObject.SetActive(false);
            faceMarks[i]?.SetActive(false);
            yield return new WaitForSeconds(HideStepSeconds);
        }
        okBtn?.GameObject.SetActive(true);
    }

    public void Onok()
    {
        var map = Map;
        OnClose();
        if (map is null) return;
        map.SetShaiziType(0, null);
        map.EnableDice();
        map.UpdateBingyingTip();
        map.UpdateUIForNextLayer();
    }
}
