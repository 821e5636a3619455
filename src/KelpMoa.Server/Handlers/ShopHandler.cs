using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Tables;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Purchases: a start-point shop on the current layer (400) and the stage's global shop (403). The
/// server checks the goods and the price, deducts the gold and sends it (and the new stock) before
/// the answer; the effect the client then applies is granted to this run once.
/// </summary>
public sealed class ShopHandler(GameContent content)
{
    public const int Success = 0;
    public const int NotEnoughGold = 1;
    public const int NotOffered = 2;
    public const int SoldOut = 3;

    /// <summary>Soldier goods for a roster that is full (<see cref="GameLimits.MaxSoldiers"/>, counting those already paid for).</summary>
    public const int RosterFull = 4;

    public void Register(MessageRouter router)
    {
        router.On<C2S_Request_Buy_Item>(MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID, BuyAtPointShop);
        router.On<C2S_Request_Global_Buy_Item>(MsgIDDefines.C2S_REQUEST_GLOBAL_BUY_ITEM_ID, BuyAtGlobalShop);
    }

    private void BuyAtPointShop(RequestContext context, C2S_Request_Buy_Item request)
    {
        var role = context.Role;
        int result = PointShopPurchase(context, role, request);
        context.Reply(new S2C_Response_Buy_Item { result = result });
    }

    private int PointShopPurchase(RequestContext context, RoleState role, C2S_Request_Buy_Item request)
    {
        if (role.Run is not { } run)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID, "not in a stage");
            return NotOffered;
        }

        var slots = ShopSlots(run);
        var purchases = run.Turn.ShopPurchases.Append(new ShopPurchase(request.goodsID, request.money)).ToList();
        // Slots bought before purchases were kept (a run stored by an older server) come first and stay where they are.
        var fixedSlots = run.Turn.BoughtShopSlots.Take(run.Turn.BoughtShopSlots.Count - run.Turn.ShopPurchases.Count).ToList();
        var assignment = ShopSlotMatching.Assign(purchases
            .Select(p => (IReadOnlyList<int>)Enumerable.Range(0, slots.Count)
                .Where(i => !fixedSlots.Contains(slots[i].Key) && Explains(slots[i], p.Goods, p.Money)).ToList())
            .ToList());
        if (assignment is null)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID, "goods " + request.goodsID + " at " + request.money + " is not for sale on this layer");
            return NotOffered;
        }

        if (RefuseFullRoster(context, MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID, role, run, slots[assignment[^1]].Goods))
        {
            return RosterFull;
        }

        if (role.Gold < request.money)
        {
            return NotEnoughGold;
        }

        run.Turn.ShopPurchases.Add(purchases[^1]);
        run.Turn.BoughtShopSlots = [.. fixedSlots, .. assignment.Select(i => slots[i].Key)];
        Pay(context, role, request.money);
        Grant(run, slots[assignment[^1]].Goods, request.goodsID);
        return Success;
    }

    private sealed record ShopSlot(int Key, Config.shop_Item_Info Goods, IReadOnlyList<int> Discounts);

    /// <summary>Every slot of the shop cells on this layer, with the discounts a bargaining throw there can set.</summary>
    private List<ShopSlot> ShopSlots(RunState run)
    {
        var slots = new List<ShopSlot>();
        foreach (var cell in content.Offer(run.CurrentLayerId).Shops)
        {
            var rows = cell.vals.Take(6).Select(id => content.Tables.getShopItemConfig(id)).ToList();
            var discounts = cell.typeID == CellKinds.PointShop ? BargainRule.PercentPerFace(content.Tables, cell) : [];
            for (int index = 0; index < rows.Count; index++)
            {
                if (rows[index] is { } goods) slots.Add(new ShopSlot(cell.id * 100 + index, goods, discounts));
            }
        }

        return slots;
    }

    /// <summary>The slot sells the goods at the price: its full price, or after a discount its shop's throw can set.</summary>
    private static bool Explains(ShopSlot slot, int goodsId, int money) =>
        Sells(slot.Goods, goodsId) && (money == slot.Goods.pieces || slot.Discounts.Any(z => money == BargainRule.Price(slot.Goods.pieces, z)));

    private static bool Sells(Config.shop_Item_Info goods, int goodsId) =>
        goods.nType == ShopGoodsKinds.Soldier ? goods.itemIDs.Contains(goodsId) : goods.itemIDs.Count > 0 && goods.itemIDs[0] == goodsId;

    private void BuyAtGlobalShop(RequestContext context, C2S_Request_Global_Buy_Item request)
    {
        var role = context.Role;
        int result = GlobalShopPurchase(context, role, request.goodsIndex);
        context.Reply(new S2C_Response_Global_Buy_Item { result = result, goodsIndex = request.goodsIndex });
    }

    private int GlobalShopPurchase(RequestContext context, RoleState role, int index)
    {
        if (role.Run is not { } run || index < 0 || index >= run.Goods.Count ||
            content.Tables.getShopItemConfig(run.Goods[index].GoodsId) is not { } row)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_GLOBAL_BUY_ITEM_ID, "goods index " + index + (role.Run is null ? " in town" : ""));
            return NotOffered;
        }

        var goods = run.Goods[index];
        if (goods.Bought >= row.nNum)
        {
            return SoldOut;
        }

        if (RefuseFullRoster(context, MsgIDDefines.C2S_REQUEST_GLOBAL_BUY_ITEM_ID, role, run, row))
        {
            return RosterFull;
        }

        int price = row.GetCurPiece(goods.Bought);
        if (role.Gold < price)
        {
            return NotEnoughGold;
        }

        run.Goods[index] = goods with { Bought = goods.Bought + 1 };
        Pay(context, role, price);
        context.Reply(RoleMessages.MapUpdate(role));
        Grant(run, row, goods.ItemId);
        return Success;
    }

    /// <summary>Soldier goods for a roster that could not take them: refused before any gold is taken.</summary>
    private static bool RefuseFullRoster(RequestContext context, ushort msgId, RoleState role, RunState run, Config.shop_Item_Info goods)
    {
        if (goods.nType != ShopGoodsKinds.Soldier || GameLimits.CanGainSoldier(role.Soldiers.Count, run.Grants.SoldierKinds.Count))
        {
            return false;
        }

        context.Refuse(msgId, "soldier goods " + goods.id + " for a roster of " + role.Soldiers.Count + " (" + run.Grants.SoldierKinds.Count +
                              " more paid for), at most " + GameLimits.MaxSoldiers);
        return true;
    }

    private static void Pay(RequestContext context, RoleState role, int price)
    {
        role.Gold -= price;
        role.Credits.Purchases++;
        context.MarkChanged();
        context.Reply(RoleMessages.Money(role));
    }

    private void Grant(RunState run, Config.shop_Item_Info goods, int itemOrKind)
    {
        int effect = content.Tables.getItemConfig(itemOrKind)?.effectVal ?? 0;
        switch (goods.nType)
        {
            case ShopGoodsKinds.Soldier:
                run.Grants.SoldierKinds.Add(itemOrKind);
                break;
            case ShopGoodsKinds.MoraleItem:
                run.Grants.Morale.Add(effect);
                break;
            case ShopGoodsKinds.DeployPlacesItem:
                run.Grants.DeployPlaces.Add(effect);
                break;
        }
    }
}
