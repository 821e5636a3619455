using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Town;

/// <summary>
/// The barracks: the undeployed soldiers in a list, the formation as a board of 20 cells, and the cards
/// dragged between them within the deployable limit; count, bonds and power follow every drop. Closing
/// it, by its button or a tap outside, tells the server the formation.
/// </summary>
public sealed class BingyingDlg : BaseDialogCloseInClick, ISoldierBoardDlg
{
    public const int DialogID = 1054;
    public const string CellPrefix = "gezi";
    private const string Header = "Image/Image8888/";
    private const string BoardRoot = "Image/Image";

    public Button? closeBtn, oneKeyReadyBtn;
    public Text? renshuTxt, zhanliTxt;
    public BondStrip? bonds;
    public SoldierBoard? board;

    public SoldierBoard Board => board!;

    /// <summary>The board's cells: cell name → the card standing there.</summary>
    public Dictionary<string, DropShibing?> mGeziPoss => Board.mGeziPoss;

    public int curShangzhenNum => Board.curShangzhenNum;

    protected override void Awake()
    {
        board = new SoldierBoard(this, Transform, Transform.Find(BoardRoot)!, CellPrefix,
            Transform.Find("Image/KabaoScrollView/Viewport/" + SoldierBoard.ListName)!, card => card.AddComponent<DropShibing>());
    }

    protected override void Start()
    {
        base.Start();
        closeBtn = Transform.WireButton(Header + "guanb", OnClose);
        oneKeyReadyBtn = Transform.WireButton(Header + "shangzhneg", OnOnKeyFight);
        renshuTxt = Transform.FindText(Header + "renshu");
        zhanliTxt = Transform.FindText(BoardRoot + "/zhandouli/shuzhi");
        bonds = new BondStrip(Transform.Find(Header + "jiban"));
        Board.FillSoliders();
        OnFormationChanged();
    }

    public void UpdateNum() => renshuTxt.SetText(Board.CountText);

    public void UpdateZhanli() => zhanliTxt.SetText(PlayerData.Instance.GetSoldierAllZhanli().ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void OnFormationChanged()
    {
        UpdateNum();
        bonds?.UpdateJiBan();
        UpdateZhanli();
    }

    /// <summary>Rebuilds list and board from the roster (after a merge changed it).</summary>
    public void FlushList() => Board.Refill();

    public void OnOnKeyFight() => Board.DeployAll();

    public override void OnClose()
    {
        SendSelectSoildier();
        (Main.mLayerMgr.mCurActiveLayer as Adventure.MaoxianUIContr)?.UpdateBingyingTip();
        base.OnClose();
    }

    public void SendSelectSoildier() => PlayerData.Instance.SendSoldierSet(Board.Formation());
}
