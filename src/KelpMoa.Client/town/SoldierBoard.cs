using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>
/// The formation board shared by the barracks and the fight preparation: 20 named cells, the list of
/// undeployed soldiers, and the bookkeeping the dragged cards ask for. The formation in
/// <see cref="PlayerData"/> follows every drop; telling the server is the dialog's business.
/// </summary>
public sealed class SoldierBoard
{
    public const string ListName = "Content2222";
    public const string ViewportName = "Viewport";
    public const string TapAreaName = "xuankuang";
    public const string FullTip = "上阵士兵已达到上限";

    /// <summary>Cell name → the card standing in it, or null.</summary>
    public readonly Dictionary<string, DropShibing?> mGeziPoss = [];

    private readonly ISoldierBoardDlg _owner;
    private readonly Transform _dialog;
    private readonly Transform _cells;
    private readonly string _cellPrefix;
    private readonly Func<GameObject, DropShibing> _addCard;
    private Image? _dropCell;
    private Color _dropCellColour;

    /// <summary>The tint of the cell a dragged card would land in.</summary>
    public static readonly Color DropCellColour = new(1f, 0.85f, 0.35f);

    /// <param name="owner">The dialog the cards belong to.</param>
    /// <param name="dialog">Where the "full" tip shows.</param>
    /// <param name="cells">The parent of the cells named <paramref name="cellPrefix"/> followed by 1 to 20.</param>
    /// <param name="list">The list of undeployed soldiers ("Content2222").</param>
    /// <param name="addCard">Adds the dialog's kind of drag card to a soldier card.</param>
    public SoldierBoard(ISoldierBoardDlg owner, Transform dialog, Transform cells, string cellPrefix, Transform list,
        Func<GameObject, DropShibing> addCard)
    {
        _owner = owner;
        _dialog = dialog;
        _cells = cells;
        _cellPrefix = cellPrefix;
        List = list;
        _addCard = addCard;
    }

    public Transform List { get; }

    /// <summary>Soldiers on the board: the cards standing in cells.</summary>
    public int curShangzhenNum => mGeziPoss.Values.Count(card => card is not null);

    /// <summary>Deployed / allowed, as the count label shows it.</summary>
    public string CountText =>
        curShangzhenNum.ToString(CultureInfo.InvariantCulture) + "/" + PlayerData.Instance.mCurCanShangzhenNum.ToString(CultureInfo.InvariantCulture);

    public string CellName(int position) => _cellPrefix + position.ToString(CultureInfo.InvariantCulture);

    /// <summary>Undeployed soldiers as list cards in roster order, deployed ones as cards in their cells.</summary>
    public void FillSoliders()
    {
        var player = PlayerData.Instance;
        foreach (var soldier in player.mSoldierInfos.Where(s => !player.IsHasSoldierInPose(s.id)))
            AddCard(soldier, List, DragType.DragSelf);
        for (var position = 1; position <= GameLimits.FormationSize; position++)
        {
            var name = CellName(position);
            mGeziPoss[name] = null;
            if (!player.mSoldierSet.TryGetValue(position, out var onlyId) || player.GetSoldierByID(onlyId) is not { } soldier) continue;
            if (_cells.Find(name) is not { } cell) continue;
            if (AddCard(soldier, cell, DragType.DragScroll) is { } card)
            {
                card.PutNewGrid(cell);
                mGeziPoss[name] = card;
            }
        }
    }

    /// <summary>Rebuilds list and board from the roster (after a merge or an automatic deployment changed it).</summary>
    public void Refill()
    {
        Clear();
        FillSoliders();
        _owner.OnFormationChanged();
    }

    /// <summary>Automatic deployment: with someone still in the list, the roster is deployed within the limit and the board rebuilt.</summary>
    public void DeployAll()
    {
        if (!PlayerData.Instance.IsHasSoldierNoReady()) return;
        PlayerData.Instance.OneKeySoldierSet();
        _owner.FlushList();
    }

    /// <summary>Removes every card from the list and the cells.</summary>
    public void Clear()
    {
        foreach (var card in List.Children.ToArray()) EngineObject.Destroy(card.GameObject);
        foreach (var card in mGeziPoss.Values) if (card) EngineObject.Destroy(card!.GameObject);
        mGeziPoss.Clear();
    }

    /// <summary>The cell a drop hit: the object itself when it is a cell, or its grandparent (a card's tap area in a cell).</summary>
    public GameObject? GetHitGridObject(GameObject? hitObject)
    {
        if (hitObject is null) return null;
        if (IsCell(hitObject)) return hitObject;
        var grandparent = hitObject.Transform.Parent?.Parent?.GameObject;
        return grandparent is not null && IsCell(grandparent) ? grandparent : null;
    }

    public DropShibing? GetHitGridObject(string gridName) => mGeziPoss.GetValueOrDefault(gridName);

    public void AddTarget(string gridName, DropShibing card)
    {
        mGeziPoss[gridName] = card;
        UpdateSoldierSet();
    }

    public void DecTarget(string lastName)
    {
        mGeziPoss[lastName] = null;
        UpdateSoldierSet();
    }

    /// <summary>Sends a deployed card back to the list, emptying its cell.</summary>
    public void PutTheToViewport(DropShibing card, string gridName)
    {
        mGeziPoss[gridName] = null;
        card.PutViewPort();
    }

    /// <summary>Moves <paramref name="card"/> from <paramref name="hitName"/> into <paramref name="newGrid"/> (the other half of a swap).</summary>
    public void ReplaceSodierGrid(DropShibing card, string hitName, Transform newGrid)
    {
        card.PutNewGrid(newGrid);
        mGeziPoss[newGrid.GameObject.Name] = card;
        DecTarget(hitName);
    }

    /// <summary>
    /// Lights the cell a card dragged over <paramref name="hit"/> would land in; none when the drop would
    /// not deploy it (no cell, or an empty cell while a list card meets a full board).
    /// </summary>
    public void ShowDropCell(GameObject? hit, bool fromList)
    {
        var cell = GetHitGridObject(hit);
        if (cell is not null && fromList && IsFull() && GetHitGridObject(cell.Name) is null) cell = null;
        var image = cell?.GetComponent<Image>();
        if (image == _dropCell) return;
        ClearDropCell();
        if (image is null) return;
        _dropCell = image;
        _dropCellColour = image.Color;
        image.Color = DropCellColour;
    }

    public void ClearDropCell()
    {
        if (_dropCell) _dropCell!.Color = _dropCellColour;
        _dropCell = null;
    }

    public bool IsFull() => curShangzhenNum >= PlayerData.Instance.mCurCanShangzhenNum;

    public void TipSoiderFull() => CommonTip.ShowAt(_dialog.Position, FullTip);

    /// <summary>Whether a drop hit the list: its viewport, or a card's tap area inside it.</summary>
    public bool IsHitViewPort(string hitName, GameObject hit) =>
        hitName == ViewportName
        || (hitName == TapAreaName && hit.Transform.Parent?.Parent?.GameObject.Name == ListName);

    /// <summary>Makes the board the formation of <see cref="PlayerData"/> (the server is not told yet).</summary>
    public void UpdateSoldierSet()
    {
        PlayerData.Instance.SetSoldierSet(Formation());
        _owner.OnFormationChanged();
    }

    /// <summary>The board as a formation: cell number → only id of the soldier standing there.</summary>
    public Dictionary<int, int> Formation()
    {
        var formation = new Dictionary<int, int>();
        foreach (var (name, card) in mGeziPoss)
        {
            if (card?.mSoldierInfo is not { } soldier) continue;
            formation[int.Parse(name.AsSpan(_cellPrefix.Length), CultureInfo.InvariantCulture)] = soldier.id;
        }
        return formation;
    }

    private bool IsCell(GameObject candidate) => mGeziPoss.ContainsKey(candidate.Name) && candidate.Transform.Parent == _cells;

    private DropShibing? AddCard(tagSoldier_Info soldier, Transform place, DragType type)
    {
        if (Main.mConfig.getShibingConfig(soldier.soldierId) is not { } kind) return null;
        var inCell = type == DragType.DragScroll;
        if (SBUnit.Create(place, kind, isHideXuanzhong: true, isHideClick: true, isHideAllUI: inCell) is not { } unit) return null;
        var card = _addCard(unit.GameObject);
        card.Init(type, _owner, kind, soldier);
        return card;
    }
}
