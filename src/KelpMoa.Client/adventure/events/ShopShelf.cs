using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>
/// What the start-point shop and the global shop share: a shelf slot's elements, the goods shown in it,
/// and what a granted purchase does (the server has taken the gold; the client applies the goods).
/// </summary>
public sealed class ShopShelf
{
    public const int ItemCardID = 1105;
    public const int ItemTipID = 1106;
    public const int BoughtSound = 6011;
    public const int NoGoldSound = 6012;
    public const string NotEnoughGold = "金币不足";
    public const string SoldOut = "已售完";
    public const string RosterFull = "兵营已满，无法招募更多士兵";

    /// <summary>The server's answer to soldier goods for a full roster; the shops do not ask for them, so it only comes when the two disagree.</summary>
    public const int RosterFullResult = 4;
    public const int ShopkeeperText = 601;
    public const int PurchaseTaskType = 5;

    /// <summary>Goods kinds: an item raising the deployable limit, an item raising morale, a soldier.</summary>
    public const int ShangzhenItem = 1;
    public const int ShiqiItem = 2;
    public const int SoldierGoods = 3;

    public readonly List<GameObject?> goodsRqs = [];
    public readonly List<Text?> pieceTxts = [];
    public readonly List<GameObject?> selledFlags = [];
    public readonly List<Button?> buyBtns = [];

    /// <summary>Collects slots 1 to <paramref name="slots"/> of the shelf "huojia" and wires each buy button.</summary>
    public ShopShelf(Transform dialog, int slots, Action<int> onBuy)
    {
        for (var n = 1; n <= slots; n++)
        {
            var slot = n;
            goodsRqs.Add(dialog.FindObject("huojia/shangpin" + n));
            pieceTxts.Add(dialog.FindText("huojia/goumai" + n + "/shu" + n));
            selledFlags.Add(dialog.FindObject("huojia/shouqing" + n));
            buyBtns.Add(dialog.WireButton("huojia/goumai" + n, () => onBuy(slot)));
        }
    }

    /// <summary>The slot's sold mark; its buy button goes with it, so a sold slot cannot be bought again.</summary>
    public void ShowSold(int slot, bool sold)
    {
        selledFlags[slot - 1]?.SetActive(sold);
        if (buyBtns[slot - 1] is { } button) button.Interactable = !sold;
    }

    public bool IsSold(int slot) => selledFlags[slot - 1] is { ActiveSelf: true };

    /// <summary>A slot with no goods shows neither card nor buy button.</summary>
    public void HideSlot(int slot)
    {
        goodsRqs[slot - 1]?.SetActive(false);
        buyBtns[slot - 1]?.GameObject.SetActive(false);
        selledFlags[slot - 1]?.SetActive(false);
    }

    /// <summary>Puts the goods in its slot: an item card with its tip, or a soldier card.</summary>
    public void ShowGoods(int slot, Config.shop_Item_Info goods, int itemOrKind)
    {
        if (goodsRqs[slot - 1] is not { } place) return;
        if (goods.nType == SoldierGoods)
        {
            if (Main.mConfig.getShibingConfig(itemOrKind) is { } kind)
                SBUnit.Create(place.Transform, kind, isHideXuanzhong: true, isHideClick: false, isHideAllUI: false);
            return;
        }
        if (ScreenUi.Place(ItemCardID, place.Transform) is not { } card) return;
        if (Main.mConfig.getItemConfig(itemOrKind) is { } item
            && ScreenUi.AddPicture(card.Transform.FindChild("tubiao"), item.imageID, raycast: true) is { } picture)
            EventTriggerListener.Get(picture.GameObject).onClick = _ => DisplaySkillTip(itemOrKind);
        card.Transform.FindText("shuliangtxt").SetText("");
        card.Transform.FindObject("dengji")?.SetActive(false);
        for (var q = 1; q <= 5; q++) card.Transform.FindObject("pz" + q)?.SetActive(false);
    }

    public static void DisplaySkillTip(int itemID) =>
        ScreenUi.OpenDialog<ItemSkillTip>(ItemTipID, tip => tip.Init(ItemSkillTip.ItemType, itemID));

    /// <summary>The shopkeeper's greeting.</summary>
    public static string Greeting() => Main.mConfig.getTextConfig(ShopkeeperText)?.chineseTxt ?? "";

    /// <summary>A granted purchase: the goods' effect through the map's counters, or the soldier joins.</summary>
    public static void Apply(Config.shop_Item_Info goods, int itemOrKind)
    {
        var map = Main.mLayerMgr.mCurActiveLayer as MaoxianUIContr;
        var effect = Main.mConfig.getItemConfig(itemOrKind)?.effectVal ?? 0;
        switch (goods.nType)
        {
            case SoldierGoods: SoldierGifts.Give(itemOrKind); break;
            case ShiqiItem: map?.AddShiqi(effect); break;
            case ShangzhenItem: map?.AddShangzhenNum(effect); break;
        }
        Main.mSoundMgr?.PlaySound(BoughtSound);
        PlayerData.Instance.AddTaskCount(PurchaseTaskType, 0, 1);
    }

    /// <summary>Soldier goods for a full roster are not asked for, so no gold goes on them: true, with the tip, when <paramref name="goods"/> are such.</summary>
    public static bool TipIfRosterFull(Transform dialog, Config.shop_Item_Info goods)
    {
        if (goods.nType != SoldierGoods || GameLimits.CanGainSoldier(PlayerData.Instance.mSoldierInfos.Count)) return false;
        TipRosterFull(dialog);
        return true;
    }

    public static void TipRosterFull(Transform dialog) => CommonTip.ShowAt(dialog.Position, RosterFull);

    public static void TipNotEnoughGold(Transform dialog)
    {
        CommonTip.ShowAt(dialog.Position, NotEnoughGold);
        Main.mSoundMgr?.PlaySound(NoGoldSound);
    }
}
