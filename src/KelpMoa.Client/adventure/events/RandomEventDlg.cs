using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// The tarot: a card drawn from the cell names another cell kind, whose event runs when the card is
/// closed (its visit is not counted). A kind the tarot does not run, a card without a cell row, or a
/// cell with no cards opens nothing: the player throws again on the same layer.
/// </summary>
public sealed class RandomEventDlg : EventDlgBase
{
    public const int TemplateID = 1060;

    public Transform? texiaoRQ;
    public GameObject? kapaiObj;
    public Text? nameMiaoshuTxt, miaoshuTxt;
    public Button? closeBtn;
    public Config.Dige_Info? mGeziConf;
    public int eventID;

    /// <summary>How the drawn kind's dialog opens, and whether it takes the next throw (then only the remote-control die goes off).</summary>
    private static readonly Dictionary<int, (Func<Config.Dige_Info, EventDlgBase?> Open, bool TakesThrow)> _drawn = new()
    {
        [3] = (cell => DigeEvents.OpenDialog<GetMoneyEventDlg>(DigeEvents.ValueMoraleID, cell), false),
        [21] = (cell => DigeEvents.OpenDialog<GetMoneyEventDlg>(DigeEvents.ValueYaokongID, cell), false),
        [22] = (cell => DigeEvents.OpenDialog<GetMoneyEventDlg>(DigeEvents.ValueShangzhenID, cell), false),
        [4] = (cell => DigeEvents.OpenDialog<BigBoxEventDlg>(BigBoxEventDlg.TemplateID, cell), false),
        [10] = (cell => DigeEvents.OpenDialog<SamllBoxEventDlg>(SamllBoxEventDlg.TemplateID, cell), false),
        [13] = (cell => DigeEvents.OpenDialog<MoshushiEventDlg>(MoshushiEventDlg.TemplateID, cell), false),
        [6] = (cell => DigeEvents.OpenDialog<SmallBoxDlg>(SmallBoxDlg.TemplateID, cell), true),
        [8] = (cell => DigeEvents.OpenDialog<RandomShaiziEventDlg>(DigeEvents.ThrowEventID, cell), true),
        [18] = (cell => DigeEvents.OpenDialog<RandomShaiziEventDlg>(DigeEvents.ThrowEventID, cell), true),
        [19] = (cell => DigeEvents.OpenDialog<RandomShaiziEventDlg>(DigeEvents.ThrowEventID, cell), true),
    };

    protected override void Start()
    {
        base.Start();
        nameMiaoshuTxt = Transform.FindText("jieshi");
        miaoshuTxt = Transform.FindText("maoshu");
        nameMiaoshuTxt?.GameObject.SetActive(false);
        miaoshuTxt?.GameObject.SetActive(false);
        kapaiObj = Transform.FindObject("kapai");
        texiaoRQ = Transform.FindChild("texiao");
        closeBtn = Transform.WireButton("guanbi", OnCloseDlg);
        closeBtn?.GameObject.SetActive(false);
        Map?.EnableDice();
        if (texiaoRQ is not null && ScreenUi.Place(TaluopaiAnim.TemplateID, texiaoRQ) is { } effect)
        {
            effect.AddComponent<TaluopaiAnim>().SetParents(this);
            return;
        }
        DisplayACard();
        DisplayMiaoshu();
    }

    public const string Reversed = "逆位";

    /// <summary>Draws the card; a cell with no cards draws none.</summary>
    public void DisplayACard()
    {
        var cards = mDigeConf?.vals ?? [];
        eventID = cards.Count == 0 ? 0 : cards[Util.Random(0, cards.Count - 1)];
        if (Main.mConfig.getEventConfig(eventID) is not { } card || kapaiObj is null) return;
        // A reversed card is drawn upside down, as it lies on the table.
        if (ScreenUi.AddPicture(kapaiObj.Transform, card.resID) is { } picture && card.nameMiaoshu.Contains(Reversed, StringComparison.Ordinal))
            picture.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 180);
    }

    public void DisplayMiaoshu()
    {
        var card = Main.mConfig.getEventConfig(eventID);
        nameMiaoshuTxt.SetText(card?.nameMiaoshu ?? "");
        miaoshuTxt.SetText(card?.miaoshu ?? "");
        nameMiaoshuTxt?.GameObject.SetActive(true);
        miaoshuTxt?.GameObject.SetActive(true);
        closeBtn?.GameObject.SetActive(true);
        mGeziConf = card is null ? null : Main.mConfig.getDigeConfig(card.digeID);
    }

    public void OnCloseDlg()
    {
        var map = Map;
        OnClose();
        if (map is null) return;
        map.SetShaiziType(0, null);
        var cell = mGeziConf;
        if (cell is not null && _drawn.TryGetValue(cell.typeID, out var run))
        {
            var dialog = run.Open(cell);
            if (run.TakesThrow && dialog is not null) map.SetShaiziType(1, dialog);
            if (!run.TakesThrow) map.SetShaiziEnable(false);
        }
        else if (cell is not null && DigeEvents.FightKinds.Contains(cell.typeID) && DigeEvents.Exists(cell.typeID))
        {
            DigeEvents.Open(map, cell);
            map.SetShaiziEnable(false);
        }
        map.SetYaokongShaiziEnable(false);
    }
}
