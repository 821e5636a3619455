using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// A shop cell: up to six goods of the cell, one purchase in flight at a time, the server deciding each.
/// In a bargaining shop one throw of the die picks a discount (the goods row at the face) for every price.
/// Closing moves on to the next layer.
/// </summary>
public sealed class QidianDlg : EventDlgBase, IQidianShaiziOwner
{
    public const int TemplateID = 1102;
    public const int BargainEffectID = 2004;
    public const int Slots = 6;
    public const int BargainShop = 1;
    public const int PlainShop = 2;
    public const int ShopMusic = 6008;
    public const int Success = 0;
    public const int NotEnoughGoldResult = 1;

    public Button? closeBtn, yaoshaiziBtn, helpBtn;
    public Text? talkTxt, moneyTxt;
    public Transform? zhekoutexiaoRq;
    public ShopShelf? shelf;
    public RenShaiziAnim? shaiziAnimControl;
    public readonly List<int> goodsIDs = [];
    public readonly List<int> goodsPieces = [];
    public int randStepNum;
    public int curBuyIndex;
    public bool isClickedShaizi;
    public int mShopType = BargainShop;

    /// <summary>A shop reopened after a reconnect: the slots the server holds as bought on this layer, bit n for the slot at index n.</summary>
    public int soldBeforeResume;

    private readonly List<Config.shop_Item_Info?> _rows = [];
    private readonly PendingPurchases _pending = new();

    public void SetType(int nType) => mShopType = nType;

    public override void addCommand(NetworkManager mNetMgr) =>
        mNetMgr.On<S2C_Response_Buy_Item>(this, OnBuyResult);

    protected override void Start()
    {
        base.Start();
        closeBtn = Transform.WireButton("guanb", OnCloseBtn);
        shelf = new ShopShelf(Transform, Slots, OnBuy);
        talkTxt = Transform.FindText("laoban/duihua");
        talkTxt.SetText(ShopShelf.Greeting());
        moneyTxt = Transform.FindText("laoban/jinbi/shu7");
        zhekoutexiaoRq = Transform.FindChild("laoban/zhekoutexiao");
        var die = Transform.Find(RenShaiziAnim.ObjectName);
        yaoshaiziBtn = Transform.WireButton("dianji", OnClickShaizi);
        helpBtn = Transform.WireButton("shuoming", OnHelp);
        if (mShopType == BargainShop && die is not null)
        {
            shaiziAnimControl = die.GameObject.AddComponent<RenShaiziAnim>();
            shaiziAnimControl.InitQidianUI(this);
            isClickedShaizi = false;
        }
        else
        {
            die?.GameObject.SetActive(false);
            yaoshaiziBtn?.GameObject.SetActive(false);
            helpBtn?.GameObject.SetActive(false);
        }
        StockShelf();
        MarkSoldBeforeResume();
        UpdateMoney();
        Main.mSoundMgr?.StopSound(MaoxianUIContr.MapMusic);
        Main.mSoundMgr?.PlaySound(ShopMusic);
    }

    private void StockShelf()
    {
        var vals = mDigeConf?.vals ?? [];
        for (var n = 1; n <= Slots; n++)
        {
            var row = n <= vals.Count ? Main.mConfig.getShopItemConfig(vals[n - 1]) : null;
            if (n <= vals.Count) _rows.Add(row);
            if (row is null)
            {
                shelf!.HideSlot(n);
                if (n > vals.Count) continue;
                goodsIDs.Add(0);
                goodsPieces.Add(0);
                continue;
            }
            goodsPieces.Add(row.pieces);
            shelf!.pieceTxts[n - 1].SetText(Number(row.pieces));
            var goods = row.nType == ShopShelf.SoldierGoods ? row.RandAShibing() : row.itemIDs.FirstOrDefault();
            goodsIDs.Add(goods);
            shelf.ShowGoods(n, row, goods);
        }
    }

    private void MarkSoldBeforeResume()
    {
        for (var n = 1; n <= _rows.Count; n++)
            if ((soldBeforeResume >> (n - 1) & 1) != 0 && _rows[n - 1] is not null) shelf!.ShowSold(n, true);
    }

    /// <summary>
    /// One purchase at a time, and none of a slot whose purchase (even one given up) is unanswered; the price
    /// sent is the current one, discounted once the die has spoken.
    /// </summary>
    public void OnBuy(int goodsInd)
    {
        if (curBuyIndex != 0 || goodsInd > _rows.Count || _rows[goodsInd - 1] is not { } row || shelf!.IsSold(goodsInd) || _pending.IsAsked(goodsInd)) return;
        if (ShopShelf.TipIfRosterFull(Transform, row)) return;
        curBuyIndex = goodsInd;
        _pending.Sent(goodsInd);
        Main.mNetMgr.SendMsg(new C2S_Request_Buy_Item { goodsID = goodsIDs[goodsInd - 1], money = goodsPieces[goodsInd - 1] });
    }

    /// <summary>The answer belongs to the oldest purchase unanswered, which may be one the shop gave up waiting for.</summary>
    public void OnBuyResult(S2C_Response_Buy_Item answer)
    {
        var slot = _pending.Answered();
        if (slot == curBuyIndex) curBuyIndex = 0;
        if (answer.result == NotEnoughGoldResult)
        {
            ShopShelf.TipNotEnoughGold(Transform);
            return;
        }
        if (answer.result == ShopShelf.RosterFullResult)
        {
            ShopShelf.TipRosterFull(Transform);
            return;
        }
        if (answer.result != Success || slot == 0) return;
        ShopShelf.Apply(_rows[slot - 1]!, goodsIDs[slot - 1]);
        shelf!.ShowSold(slot, true);
        UpdateMoney();
    }

    protected override void Update()
    {
        if (_pending.GiveUpOverdue()) curBuyIndex = 0;
    }

    public void UpdateMoney() => moneyTxt.SetText(Number(PlayerData.Instance.basicInfo.money));

    /// <summary>The bargaining throw, once per visit.</summary>
    public void OnClickShaizi()
    {
        if (isClickedShaizi || shaiziAnimControl is null) return;
        isClickedShaizi = true;
        randStepNum = Util.Random(1, 6);
        shaiziAnimControl.PlayShaiziPoint(randStepNum, RenShaiziAnim.QidianType);
    }

    /// <summary>The die has fallen away: the bargaining effect plays, then the discount shows.</summary>
    public void DisplayZhekou()
    {
        shaiziAnimControl?.GameObject.SetActive(false);
        if (ScreenUi.Place(BargainEffectID, Transform) is not { } effect)
        {
            DisplayZhekouEffect();
            return;
        }
        effect.AddComponent<SpineUIEffect>().Init("animation", false, (_, go) =>
        {
            DisplayZhekouEffect();
            Destroy(go);
        }, null);
    }

    /// <summary>
    /// The goods row at the thrown face sets the discount for every price (truncated). A face beyond the
    /// goods has no row: no discount, and the throw is spent all the same.
    /// </summary>
    public void DisplayZhekouEffect()
    {
        yaoshaiziBtn?.GameObject.SetActive(false);
        if (randStepNum < 1 || randStepNum > _rows.Count || _rows[randStepNum - 1] is not { } discount) return;
        if (zhekoutexiaoRq is not null && ScreenUi.Place(zhekouAnim.TemplateID, zhekoutexiaoRq) is { } badge)
            badge.AddComponent<zhekouAnim>().InitZhekou(discount.zhekou);
        talkTxt.SetText(discount.GetZhekouText());
        goodsPieces.Clear();
        for (var i = 0; i < _rows.Count; i++)
        {
            goodsPieces.Add((_rows[i]?.pieces ?? 0) * discount.zhekou / 100);
            shelf!.pieceTxts[i].SetText(Number(goodsPieces[i]));
        }
    }

    /// <summary>The discount per face of this shop, as the server published it.</summary>
    public void OnHelp() =>
        ScreenUi.OpenDialog<KanjiaHelpDlg>(KanjiaHelpDlg.TemplateID, help => help.Init(mDigeConf?.id ?? 0));

    /// <summary>Not while a purchase is in flight: its goods would be paid for and never applied.</summary>
    public void OnCloseBtn()
    {
        if (_pending.IsWaiting) return;
        var map = Map;
        if (map is not null)
        {
            map.UpdateMoney();
            map.UpdateBingyingTip();
            map.EnableDice();
        }
        OnClose();
        Main.mSoundMgr?.StopSound(ShopMusic);
        Main.mSoundMgr?.PlaySound(MaoxianUIContr.MapMusic);
        map?.NextLayer();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
