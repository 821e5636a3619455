using KelpMoa.Protocol;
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

        var slot = FindSlot(run, request);
        if (slot is null)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID, "goods " + request.goodsID + " at " + request.money + " is not for sale on this layer");
            return NotOffered;
        }

        if (role.Gold < request.money)
        {
            return NotEnoughGold;
        }

        var (cell, index, goods) = slot.Value;
        run.Turn.BoughtShopSlots.Add(cell.id * 100 + index);
        Pay(context, role, request.money);
        Grant(run, goods, request.goodsID);
        return Success;
    }

    /// <summary>
    /// The slot of a shop cell on this layer that sells the asked goods at the asked price: its full
    /// price, or for a bargaining shop the price after any discount one of its goods can set.
    /// </summary>
    private (Config.Dige_Info Cell, int Index, Config.shop_Item_Info Goods)? FindSlot(RunState run, C2S_Request_Buy_Item request)
    {
        foreach (var cell in content.Offer(run.CurrentLayerId).Shops)
        {
            var rows = cell.vals.Take(6).Select(id => content.Tables.getShopItemConfig(id)).ToList();
            var discounts = cell.typeID == CellKinds.PointShop ? rows.Where(r => r is not null).Select(r => r!.zhekou).ToList() : [];
            for (int index = 0; index < rows.Count; index++)
            {
                if (rows[index] is not { } goods || run.Turn.BoughtShopSlots.Contains(cell.id * 100 + index) || !Sells(goods, request.goodsID))
                {
                    continue;
                }

                if (request.money == goods.pieces || discounts.Any(z => request.money == goods.pieces * z / 100))
                {
                    return (cell, index, goods);
                }
            }
        }

        return null;
    }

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
