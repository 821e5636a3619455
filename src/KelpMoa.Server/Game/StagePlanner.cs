using KelpMoa.Server.Content;
using KelpMoa.Tables;

namespace KelpMoa.Server.Game;

/// <summary>
/// Starts a run. The layers follow the content's numbering (stage * step + position) unless the
/// tuning file gives the stage pools, one per position, each drawing one layer per run. The global
/// shop lists the goods of the stage's shop, a soldier goods showing one kind drawn from its candidates.
/// </summary>
public sealed class StagePlanner(GameContent content, RandomSource chance)
{
    public RunState? Start(RoleState role, int gateId)
    {
        if (content.Tables.getGateConfig(gateId) is not { } gate)
        {
            return null;
        }

        var layers = content.Tuning.StageLayerPools.TryGetValue(gateId, out var pools)
            ? pools.Select(pool => pool[chance.Next(pool.Count)]).ToList()
            : Enumerable.Range(1, gate.cengNum).Select(n => gateId * content.Tuning.LayerIdStep + n).ToList();
        if (layers.Count == 0 || layers.Any(id => content.Tables.getGateLayerConfig(id) is null))
        {
            return null;
        }

        return new RunState
        {
            GateId = gateId,
            LayerIds = layers,
            Morale = content.Tuning.Run.Morale,
            RemoteDice = content.Tuning.Run.RemoteDice,
            Goods = StageGoods(gate),
            LayerRecordAtEntry = role.BestLayerByGate.GetValueOrDefault(gateId, 1),
        };
    }

    private List<RunGoods> StageGoods(Config.Gate_Info gate)
    {
        var goods = new List<RunGoods>();
        foreach (int goodsId in content.Tables.getShopConfig(gate.shopID)?.goodsIDs ?? [])
        {
            if (content.Tables.getShopItemConfig(goodsId) is { itemIDs.Count: > 0 } row)
            {
                int item = row.nType == ShopGoodsKinds.Soldier ? row.itemIDs[chance.Next(row.itemIDs.Count)] : row.itemIDs[0];
                goods.Add(new RunGoods(goodsId, item, 0));
            }
        }

        return goods;
    }
}
