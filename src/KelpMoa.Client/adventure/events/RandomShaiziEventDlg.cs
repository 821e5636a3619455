/*
 * Shows six values and lets one throw of the map's dice choose among them, as gold for kind 18 and
 * as morale for the other kinds. Start fills the labels, ProcessEvent takes the thrown face and
 * stores the value, and the SendSelectPoint coroutine hides the other values before the collect
 * button appears. Onok then closes the dialog and flies the stored value.
 */
using System.Collections;
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// A throw event: six values by die face, and the map's next throw picks one. The map's roll button and
/// remote-control die stay usable under this dialog; everything else behind it stays blocked.
/// </summary>
public sealed class RandomShaiziEventDlg : EventDlgBase
{
    public const int GoldKind = 18;
    public const int Faces = 6;
    public const float HideStepSeconds = 0.2f;

    public Text? miaoshuTxt;
    public Button? okBtn;
    public readonly List<Text?> valTxts = [];
    public readonly List<GameObject?> units = [];
    public int val;
    public int txtUIRes;

    /// <summary>
    /// Set by the first throw and never cleared, so a second one cannot change val or start another
    /// fade.
    /// </summary>
    private bool _thrown;

    protected override void Start()
    {
        base.Start();
        Map?.EnableDice();
        LetMapDiceThrough(withYaokong: true);
        miaoshuTxt = Transform.FindText("shuomin");
        if (mDigeConf is not null) miaoshuTxt.SetText(mDigeConf.GetMiaoshuText());
        okBtn = Transform.WireButton("kaishi", Onok);
        // Hidden until the fade ends, because val and txtUIRes are set only by the throw.
        okBtn?.GameObject.SetActive(false);

        var gold = GetGridType() == GoldKind;
        var group = gold ? "jinbi" : "shiqi";
        Transform.FindObject("jinbi")?.SetActive(gold);
        Transform.FindObject("shiqi")?.SetActive(!gold);
        for (var k = 1; k <= Faces; k++)
        {
            units.Add(Transform.FindObject(group + "/" + group + k));
            var label = Transform.FindText(group + "/" + group + k + "/" + group + "txt" + k);
            valTxts.Add(label);
            // A cell that is missing or has no values shows 0 on each face.
            var value = mDigeConf?.vals.Count > 0 ? mDigeConf.GetValByPoint(k) : 0;
            var text = value.ToString(CultureInfo.InvariantCulture);
            // Only positive morale gets a sign: 5 reads "+5", -3 reads "-3", while 50 gold reads
            // "50".
            label.SetText(!gold && value > 0 ? "+" + text : text);
        }
    }

    public override void ProcessEvent(int randStepNum)
    {
        if (_thrown) return;
        _thrown = true;
        txtUIRes = GetGridType() == GoldKind ? EventFlyNumber.GoldID : EventFlyNumber.MoraleID;
        val = mDigeConf?.vals.Count > 0 ? mDigeConf.GetValByPoint(Math.Clamp(randStepNum, 1, Faces)) : 0;
        Transform.FindObject("hint")?.SetActive(false);
        // Faces count from 1 and units from 0, so face 4 keeps units[3].
        StartCoroutine(SendSelectPoint(randStepNum - 1));
        if (Map is { } map)
        {
            map.SetShaiziEnable(false);
            map.SetYaokongShaiziEnable(false);
        }
    }

    /// <summary>Every value but the thrown one fades out in turn; then the collect button shows.</summary>
    public IEnumerator SendSelectPoint(int selIndex)
    {
        // With one of six kept, five steps of 0.2 s make about one second; a missing unit still
        // takes its step.
        for (var i = 0; i < units.Count; i++)
        {
            if (i == selIndex)
            {
                yield return null;
                continue;
            }
            units[i]?.SetActive(false);
            yield return new WaitForSeconds(HideStepSeconds);
        }
        okBtn?.GameObject.SetActive(true);
    }

    public void Onok()
    {
        if (!okBtn || !okBtn!.Interactable) return;
        // Turned off before closing, so a second tap cannot fly the value twice.
        okBtn.Interactable = false;
        OnClose();
        Map?.SetShaiziType(0, null);
        EventFlyNumber.Fly(txtUIRes, val, GetGridType());
    }
}
