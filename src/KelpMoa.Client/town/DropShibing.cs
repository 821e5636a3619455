using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>Where a soldier card stands: in the list of undeployed soldiers, or in a cell of the board.</summary>
public enum DragType
{
    DragSelf = 0,
    DragScroll = 1,
    None = 2,
}

/// <summary>
/// A soldier card that can be dragged between the list and the cells of a formation board. A drop on a
/// cell deploys it (or swaps it with the card there), a drop on the list takes it off the board, and a
/// drop anywhere else returns it where it came from.
/// </summary>
public class DropShibing : DragBase
{
    public const float CellScale = 0.8f;

    public Vector2 offsetPos;
    public ISoldierBoardDlg? parentDlg;
    public GridLayoutGroup? group;
    public Transform? centens;
    public Transform? lastParents;
    public DragType dropType;
    public Config.Shibing_Info? mConf;
    public tagSoldier_Info? mSoldierInfo;
    public Vector3 orgScale = Vector3.One;

    private SoldierBoard Board => parentDlg!.Board;

    public void Init(DragType dt, ISoldierBoardDlg parent, Config.Shibing_Info conf, tagSoldier_Info soldierInfo)
    {
        dropType = dt;
        parentDlg = parent;
        mConf = conf;
        mSoldierInfo = soldierInfo;
        orgScale = Transform.LocalScale;
        if (dt == DragType.DragScroll) ShrinkForCell();
    }

    protected override void Awake()
    {
        beginAction = BeginDrag;
        dragingAction = Draging;
        endAction = EndDrag;
    }

    protected override void Start()
    {
        centens = Board.List;
        group = centens.GameObject.GetComponent<GridLayoutGroup>();
        Transform.FindObject("xuanzhong")?.SetActive(false);
        Transform.WireButton("xuankuang", OnDetail);
        IgnorePointerOnSkeletons();
    }

    // The model and the tier badge are decoration: the drop must see what lies below the dragged card.
    private void IgnorePointerOnSkeletons()
    {
        foreach (var skeleton in GameObject.GetComponentsInChildren<SkeletonGraphic>())
            skeleton.RaycastTarget = false;
    }

    /// <summary>The cell (or list) name the card stands in.</summary>
    public string ParentName => Transform.Parent?.GameObject.Name ?? "";

    public void BeginDrag(PointerEventData e)
    {
        lastParents = Transform.Parent;
        Transform.SetParent(LayerManager.UiRoot.Transform, worldPositionStays: true);
        if (dropType == DragType.DragSelf && group) group!.Enabled = false;
        HideNames(false);
        IgnorePointerOnSkeletons();
        var position = Transform.Position;
        offsetPos = e.Position - new Vector2(position.X, position.Y);
    }

    public void Draging(PointerEventData e)
    {
        var target = e.Position - offsetPos;
        Transform.Position = new Vector3(target, Transform.Position.Z);
        Board.ShowDropCell(e.PointerCurrentRaycast, dropType == DragType.DragSelf);
    }

    public void EndDrag(PointerEventData e)
    {
        var hit = e.PointerCurrentRaycast;
        Board.ClearDropCell();
        if (dropType == DragType.DragSelf) EndDragFromList(hit);
        else EndDragFromCell(hit);
        if (group) group!.Enabled = true;
    }

    private void EndDragFromList(GameObject? hit)
    {
        var cell = Board.GetHitGridObject(hit);
        if (cell is not null && (Board.GetHitGridObject(cell.Name) is { } standing))
        {
            // A swap is allowed on a full board: the count does not change.
            Board.PutTheToViewport(standing, cell.Name);
            DeployInto(cell.Transform);
        }
        else if (cell is not null && !Board.IsFull())
        {
            DeployInto(cell.Transform);
        }
        else
        {
            if (Board.IsFull()) Board.TipSoiderFull();
            PutViewPort();
        }
    }

    private void EndDragFromCell(GameObject? hit)
    {
        var lastName = lastParents?.GameObject.Name ?? "";
        var cell = Board.GetHitGridObject(hit);
        if (hit is not null && Board.IsHitViewPort(hit.Name, hit))
        {
            Board.DecTarget(lastName);
            PutViewPort();
        }
        else if (cell is not null && cell.Name != lastName)
        {
            if (Board.GetHitGridObject(cell.Name) is { } other) Board.ReplaceSodierGrid(other, cell.Name, lastParents!);
            else Board.DecTarget(lastName);
            PutNewGrid(cell.Transform);
            Board.AddTarget(cell.Name, this);
            ShrinkForCell();
        }
        else
        {
            // Dropped on nothing, or back on its own cell.
            PutNewGrid(lastParents!);
        }
    }

    private void DeployInto(Transform cell)
    {
        PutNewGrid(cell);
        Board.AddTarget(cell.GameObject.Name, this);
        dropType = DragType.DragScroll;
        ShrinkForCell();
    }

    /// <summary>Back into the list, at its list size, with its names shown.</summary>
    public void PutViewPort()
    {
        Transform.SetParent(Board.List, worldPositionStays: false);
        dropType = DragType.DragSelf;
        Transform.LocalScale = orgScale;
        HideNames(true);
        Transform.FindObject(SBUnit.CellPlate)?.SetActive(false);
    }

    /// <summary>Into a cell, at its centre, tappable again.</summary>
    public void PutNewGrid(Transform newGrid)
    {
        Transform.SetParent(newGrid, worldPositionStays: false);
        if (Transform is RectTransform rect)
        {
            rect.Anchor = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vector2.Zero;
        }
        Transform.FindObject("xuankuang")?.SetActive(true);
        Transform.FindObject(SBUnit.CellPlate)?.SetActive(true);
    }

    /// <summary>Shows or hides the card's names and its tap area (hidden while dragged, so the drop sees what lies below).</summary>
    public void HideNames(bool isShow)
    {
        Transform.FindObject("allui")?.SetActive(isShow);
        Transform.FindObject("xuankuang")?.SetActive(isShow);
    }

    private void ShrinkForCell() => Transform.LocalScale = new Vector3(orgScale.X * CellScale, orgScale.Y * CellScale, 1f);

    public virtual void OnDetail()
    {
        Log.Info("DropShibing OnDetail");
        OpenDetails();
    }

    /// <summary>The details of this kind, with the board's dialog as the one a merge refreshes.</summary>
    protected void OpenDetails()
    {
        if (mConf is not { } conf) return;
        ScreenUi.OpenDialog<SBDetailDlg>(SBDetailDlg.DialogID, dlg => dlg.Init(conf, parentDlg));
    }
}
