using System.Globalization;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>
/// The stage's shop, opened from the map: the goods the server lists for this run, each with the stock
/// left and its price, which rises with every unit bought. The server decides each purchase; the client
/// applies the goods. Closing gives the map back its buttons as they were when the shop opened.
/// </summary>
public sealed class GLobalShopDlg : BaseDialog
{
    public const int DialogID = 1512;
    public const int Slots = 9;
    public const int Success = 0;
    public const int NotEnoughGoldResult = 1;
    public const int SoldOutResult = 3;

    public Button? closeBtn;
    public Text? talkTxt, moneyTxt;
    public ShopShelf? shelf;
    public readonly List<Text?> goodsNums = [];

    private (bool Roll, bool Yaokong)? _mapButtons;
    private readonly PendingPurchases _pending = new();

    /// <summary>True while a purchase is out and not answered.</summary>
    public bool IsBuying => _pending.IsWaiting;

    public override void addCommand(NetworkManager mNetMgr) =>
        mNetMgr.On<S2C_Response_Global_Buy_Item>(this, OnBuyResult);

    protected override void Start()
    {
        base.Start();
        if (Main.mLayerMgr.mCurActiveLayer is MaoxianUIContr map) _mapButtons = (IsOn(map.normBtn), IsOn(map.yaokongShaiziBtn));
        closeBtn = Transform.WireButton("guanb", OnCloseBtn);
        talkTxt = Transform.FindText("laoban/duihua");
        talkTxt.SetText(ShopShelf.Greeting());
        moneyTxt = Transform.FindText("laoban/jinbi/shu7");
        UpdateMoney();
        shelf = new ShopShelf(Transform, Slots, OnBuy);
        var goods = PlayerData.Instance.mShopGoods;
        for (var n = 1; n <= Slots; n++)
        {
            goodsNums.Add(Transform.FindText("huojia/goumai" + n + "/shuliang"));
            if (n > goods.Count || Main.mConfig.getShopItemConfig(goods[n - 1].goodsID) is not { } row)
            {
                shelf.HideSlot(n);
                continue;
            }
            shelf.ShowGoods(n, row, goods[n - 1].itemID);
            ShowSlot(n);
        }
    }

    /// <summary>Sold out: the mark (and no buy button); otherwise the stock left and the current price.</summary>
    private void ShowSlot(int slot)
    {
        var entry = PlayerData.Instance.mShopGoods[slot - 1];
        if (Main.mConfig.getShopItemConfig(entry.goodsID) is not { } row) return;
        var left = row.nNum - entry.buyedNum;
        shelf!.ShowSold(slot, left <= 0);
        if (left <= 0) return;
        goodsNums[slot - 1].SetText(left.ToString(CultureInfo.InvariantCulture));
        shelf.pieceTxts[slot - 1].SetText(row.GetCurPiece(entry.buyedNum).ToString(CultureInfo.InvariantCulture));
    }

    private static bool IsOn(Button? button) => button is null || button.Interactable;

    public void OnBuy(int goodsInd)
    {
        var goods = PlayerData.Instance.mShopGoods;
        if (goodsInd >= 1 && goodsInd <= goods.Count && Main.mConfig.getShopItemConfig(goods[goodsInd - 1].goodsID) is { } row
            && ShopShelf.TipIfRosterFull(Transform, row)) return;
        _pending.Sent();
        Main.mNetMgr.SendMsg(new C2S_Request_Global_Buy_Item { goodsIndex = goodsInd - 1 });
    }

    protected override void Update() => _pending.GiveUpOverdue();

    public void OnBuyResult(S2C_Response_Global_Buy_Item answer)
    {
        _pending.Answered();
        switch (answer.result)
        {
            case SoldOutResult:
                CommonTip.ShowAt(Transform.Position, ShopShelf.SoldOut);
                return;
            case NotEnoughGoldResult:
                ShopShelf.TipNotEnoughGold(Transform);
                return;
            case ShopShelf.RosterFullResult:
                ShopShelf.TipRosterFull(Transform);
                return;
            case Success:
                break;
            default:
                return;
        }
        var goods = PlayerData.Instance.mShopGoods;
        if (answer.goodsIndex < 0 || answer.goodsIndex >= goods.Count
            || Main.mConfig.getShopItemConfig(goods[answer.goodsIndex].goodsID) is not { } row) return;
        ShopShelf.Apply(row, goods[answer.goodsIndex].itemID);
        if (answer.goodsIndex < Slots) ShowSlot(answer.goodsIndex + 1);
        UpdateMoney();
    }

    public void UpdateMoney() => moneyTxt.SetText(PlayerData.Instance.basicInfo.money.ToString(CultureInfo.InvariantCulture));

    /// <summary>The map's dice come back as they were when the shop opened: a face still pending keeps them off.</summary>
    public void OnCloseBtn()
    {
        // Not while a purchase is in flight: its goods would be paid for and never applied.
        if (_pending.IsWaiting) return;
        if (Main.mLayerMgr.mCurActiveLayer is MaoxianUIContr map)
        {
            map.UpdateMoney();
            map.UpdateBingyingTip();
            if (_mapButtons is { } saved)
            {
                map.SetShaiziEnable(saved.Roll);
                map.SetYaokongShaiziEnable(saved.Yaokong);
            }
            map.SetGlobalBtnEnable(true);
        }
        OnClose();
    }
}
