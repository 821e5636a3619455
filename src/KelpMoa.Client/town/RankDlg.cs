using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>The server's ranking by furthest stage and layer, with the role's own place above the list.</summary>
public sealed class RankDlg : BaseDialog
{
    public const int DialogID = 1115;
    public const int RowID = 1116;
    public const string Panel = "Image222";
    public const string EmptyText = "还没有人上榜，去冒险创下第一个纪录！";

    public Transform? rankItemRq;
    public List<tagMaxLayerRankInfo>? maxLayerRanks;
    public tagMaxLayerRankInfo? ownerMaxLayer;

    private Transform? _own;

    protected override void Start()
    {
        // Asked for only once the dialog listens (base.Start subscribes): an answer dispatched before would be lost.
        base.Start();
        Main.mNetMgr.SendMsg(new C2S_REQUEST_ROLE_RANK { nType = 1 });
        _own = Transform.Find(Panel + "/xiangxi");
        rankItemRq = Transform.Find(Panel + "/KabaoScrollView/Viewport/Content2222");
        if (_own is not null) RankEntryView.HideMarks(_own);
        TryFlushUI();
        Transform.WireButton(Panel + "/tiaozhan", CloseDlg);
    }

    public override void addCommand(NetworkManager mNetMgr) =>
        mNetMgr.On<S2C_RESPONSE_ROLE_RANK>(this, OnRoleRank);

    public void OnRoleRank(S2C_RESPONSE_ROLE_RANK msg)
    {
        maxLayerRanks = msg.maxLayerRanks;
        ownerMaxLayer = msg.ownerMaxLayer;
        TryFlushUI();
    }

    /// <summary>Draws once both the list and the ranking are there; a later answer replaces the rows.</summary>
    public void TryFlushUI()
    {
        if (rankItemRq is null || _own is null || maxLayerRanks is null || ownerMaxLayer is null) return;
        RankEntryView.Show(_own, ownerMaxLayer, (int)ownerMaxLayer.roleID);
        ScreenUi.ClearChild(rankItemRq);
        var empty = Transform.FindText(Panel + "/kong");
        empty.SetText(EmptyText);
        empty?.GameObject.SetActive(maxLayerRanks.Count == 0);
        for (var i = 0; i < maxLayerRanks.Count; i++)
        {
            if (ScreenUi.Place(RowID, rankItemRq) is not { } row) return;
            var item = row.AddComponent<RankItem>();
            item.ownerMaxLayer = maxLayerRanks[i];
            item.mSortNO = i + 1;
        }
    }

    public void CloseDlg() => OnClose();

    protected override string CloseButtonPath => Panel + "/tiaozhan";
}
