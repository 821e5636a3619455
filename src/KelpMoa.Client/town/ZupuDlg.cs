using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// A race's tree of kinds: the tier-1 kind, the two tier-2 kinds it merges into, and two tier-3 kinds
/// under each. Opened from the town with a button per race; other screens fix it to one race.
/// </summary>
public sealed class ZupuDlg : BaseDialog
{
    public const int DialogID = 1114;

    protected override string CloseButtonPath => "kaishi";
    public static readonly string[] RaceButtonNames = ["ta", "mao", "quan", "shu", "xiong", "tu"];

    public Text? raceNameTxt;
    public Transform? oneCengRq;
    public readonly List<Transform?> twoCengRqs = [];
    public readonly List<List<Transform?>> threeCengRqs = [];
    public bool mIsHideRaceBtn;
    public Button? mCloseBtn;
    public Config.Zupu_Info? mConf;
    public readonly List<Button?> raceBtns = [];

    /// <summary>Race 0 means none yet (the town's button starts on race 1 anyway).</summary>
    public void Init(int raceID, bool isHideRaceBtn)
    {
        mConf = raceID == 0 ? null : Main.mConfig.getZupuConfig(raceID);
        mIsHideRaceBtn = isHideRaceBtn;
    }

    protected override void Start()
    {
        base.Start();
        raceNameTxt = Transform.FindText("mingziTXT");
        oneCengRq = Transform.FindChild("juese1");
        twoCengRqs.AddRange([Transform.FindChild("juese2"), Transform.FindChild("juese3")]);
        threeCengRqs.Add([Transform.FindChild("juese4"), Transform.FindChild("juese5")]);
        threeCengRqs.Add([Transform.FindChild("juese6"), Transform.FindChild("juese7")]);
        mCloseBtn = Transform.WireButton(CloseButtonPath, OnClose);
        foreach (var name in RaceButtonNames) raceBtns.Add(Transform.FindButton(name));

        if (mIsHideRaceBtn)
        {
            foreach (var button in raceBtns) button?.GameObject.SetActive(false);
            UpdateSodierList();
            return;
        }
        for (var i = 1; i <= raceBtns.Count; i++)
        {
            var race = i;
            raceBtns[i - 1]?.OnClick.AddListener(() =>
            {
                Log.Debug("j == " + race);
                SelectARace(race);
            });
        }
        SelectARace(1);
    }

    public void SelectARace(int ind)
    {
        for (var i = 1; i <= raceBtns.Count; i++)
            if (raceBtns[i - 1] is { } button) button.Interactable = i != ind;
        mConf = Main.mConfig.getZupuConfig(ind);
        UpdateSodierList();
    }

    public void UpdateSodierList()
    {
        if (mConf is not { } tree) return;
        raceNameTxt.SetText(RaceMgr.Instance.GetRaceNameByRaceID(tree.id));
        AddASodier(tree.nOneSodierID, oneCengRq);
        for (var i = 0; i < 2 && i < tree.nTwoSodierIDs.Count; i++) AddASodier(tree.nTwoSodierIDs[i], twoCengRqs[i]);
        for (var j = 0; j < 2 && j < tree.nThreeSodierIDs.Count; j++)
            for (var k = 0; k < 2 && k < tree.nThreeSodierIDs[j].Count; k++)
                AddASodier(tree.nThreeSodierIDs[j][k], threeCengRqs[j][k]);
    }

    /// <summary>A card that opens its own details when tapped.</summary>
    public void AddASodier(int sodierID, Transform? rq)
    {
        if (rq is null) return;
        ScreenUi.ClearChild(rq);
        if (Main.mConfig.getShibingConfig(sodierID) is not { } kind ||
            SBUnit.Create(rq, kind, isHideXuanzhong: true, isHideClick: false, isHideAllUI: false) is not { } card) return;
        // At the tree's card sizes the summary would be a few pixels high; the details a tap opens show it.
        card.Transform.FindObject("allui/gaikuo")?.SetActive(false);
        card.Transform.FindObject("allui/gaikuobg")?.SetActive(false);
    }
}
