using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// Before a fight: the enemy formation drawn from the cell's list, at the stage's level for the layer, beside
/// the player's board, which works as the barracks' does; starting sends the formation and the attack
/// request and covers the map with the transition. The only way out is the fight (or, with nobody who can
/// be deployed, the stage's exit).
/// </summary>
public sealed class ReadyFightEventDlg : EventDlgBase, ISoldierBoardDlg
{
    public const int TemplateID = 1011;
    public const string CellPrefix = "wofang";
    public const string EnemyPrefix = "difang";
    public const string NobodyDeployedTip = "没有上阵的士兵，不能进入战斗";
    public const string NobodyDeployableTip = "没有可以上阵的士兵，只能离开关卡";
    public const int FirstGuideText = 758, SecondGuideText = 759;
    private const string Strip = "kabao/";
    private const int EnemyPositions = GameLimits.FormationSize;

    public bool bSendFight;
    public Button? readyFightBtn, oneKeyReadyBtn;
    public readonly Dictionary<int, Transform> mMonsterPosMap = [];
    public Text? renshuTxt, zhanliTxt, enemyZhanliTxt;
    public Text? yindaoMiaoshuTxt1, yindaoMiaoshuTxt2;
    public BondStrip? bonds;
    public SoldierBoard? board;
    public int curShangzhenNum;
    public int mMonLev;

    private static PlayerData Player => PlayerData.Instance;

    public SoldierBoard Board => board!;

    public Dictionary<string, DropShibing?> mGeziPoss => Board.mGeziPoss;

    /// <summary>Fight preparation is left only by starting the fight; the back key does nothing here.</summary>
    public override void OnBackKey() { }

    protected override void Awake()
    {
        board = new SoldierBoard(this, Transform, Transform, CellPrefix,
            Transform.Find("KabaoScrollView/Viewport/" + SoldierBoard.ListName)!, card => card.AddComponent<DropShibing2>());
    }

    protected override void Start()
    {
        base.Start();
        bSendFight = false;
        if (mDigeConf is not { } cell) return;
        Player.randDigeID = cell.id;
        Player.mZhenxingID = ChooseFormation(cell);
        oneKeyReadyBtn = Transform.WireButton(Strip + "shangzhneg", OnOnKeyFight);
        readyFightBtn = Transform.WireButton(Strip + "kaishi", OnBeginFight);
        Transform.FindText("Image (1)/tx").SetText(cell.name);
        renshuTxt = Transform.FindText(Strip + "Image (2)/renshu");
        zhanliTxt = Transform.FindText(Strip + "zhandouli1/shuzhi");
        enemyZhanliTxt = Transform.FindText(Strip + "zhandouli2/shuzhi");
        Board.FillSoliders();
        FillMonsters();
        curShangzhenNum = Player.mSoldierSet.Count;
        bonds = new BondStrip(Transform.Find(Strip + "jiban"));
        OnFormationChanged();
        ShowGuides();
    }

    /// <summary>
    /// One of the cell's formations at random; a fight already asked for on this layer keeps its formation,
    /// so asking again gets the server's stored answer.
    /// </summary>
    private static int ChooseFormation(Config.Dige_Info cell)
    {
        if (Player.mSentFight is { } sent && sent.CellId == cell.id && sent.GateId == Player.curGateID && sent.LayerIndex == Player.curCengInd)
            return sent.FormationId;
        return cell.zhengxing.Count == 0 ? 0 : cell.zhengxing[Util.Random(0, cell.zhengxing.Count - 1)];
    }

    public void FillMonsters()
    {
        mMonLev = Main.mConfig.getGateConfig(Player.curGateID)?.GetMonsterLev(Player.curCengInd) ?? 1;
        var ids = Main.mConfig.getZhenXingConfig(Player.mZhenxingID)?.monsterIDs ?? [];
        var total = 0;
        for (var p = 1; p <= EnemyPositions; p++)
        {
            if (Transform.Find(EnemyPrefix + p.ToString(CultureInfo.InvariantCulture)) is not { } position) continue;
            mMonsterPosMap[p] = position;
            // A formation with fewer than twenty ids leaves the remaining positions empty.
            if (p > ids.Count || Main.mConfig.getMonsterConfig(ids[p - 1]) is not { } monster) continue;
            MonsterHead.Create(position, monster, position.GameObject, mMonLev);
            total += monster.GetZhanLi(mMonLev);
        }
        enemyZhanliTxt.SetText(total.ToString(CultureInfo.InvariantCulture));
    }

    private void ShowGuides()
    {
        yindaoMiaoshuTxt1 = Transform.FindText(Strip + "shouming2");
        yindaoMiaoshuTxt2 = Transform.FindText(Strip + "shouming3");
        yindaoMiaoshuTxt1?.GameObject.SetActive(false);
        yindaoMiaoshuTxt2?.GameObject.SetActive(false);
        if (Player.curGateID != 1) return;
        var (guide, text) = Player.curCengInd switch
        {
            2 => (yindaoMiaoshuTxt1, FirstGuideText),
            6 => (yindaoMiaoshuTxt2, SecondGuideText),
            _ => (null, 0),
        };
        if (guide is null) return;
        guide.SetText(Main.mConfig.getTextConfig(text)?.chineseTxt ?? "");
        guide.GameObject.SetActive(true);
    }

    public void UpdateNum() => renshuTxt.SetText(Board.CountText);

    public void UpdateZhanli() => zhanliTxt.SetText(Player.GetSoldierAllZhanli().ToString(CultureInfo.InvariantCulture));

    public void UpdateJiBan() => bonds?.UpdateJiBan();

    public void OnFormationChanged()
    {
        curShangzhenNum = Board.curShangzhenNum;
        UpdateNum();
        UpdateJiBan();
        UpdateZhanli();
    }

    public void FlushList() => Board.Refill();

    public void OnOnKeyFight() => Board.DeployAll();

    public void SendSelectSoildier() => Player.SendSoldierSet(Board.Formation());

    public void OnBeginFight()
    {
        if (bSendFight) return;
        // Nobody can ever stand on the board: the fight cannot start, so the stage's exit is offered instead.
        if (Player.mSoldierInfos.Count == 0 || Player.mCurCanShangzhenNum <= 0)
        {
            Main.FlyCommonTip(NobodyDeployableTip);
            Map?.OpenResetDlg(GameResetDlg.ExitLeft);
            return;
        }
        SendSelectSoildier();
        if (Player.mSoldierSet.Count == 0)
        {
            Main.FlyCommonTip(NobodyDeployedTip);
            return;
        }
        Player.mSpellEffectInfos.Clear();
        Player.SendFightRequest();
        bSendFight = true;
        Map?.OpenStartBattlePlay();
        OnClose();
    }
}
