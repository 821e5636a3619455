using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// 603: the leading roles by furthest stage, then furthest layer in it, then who got there first;
/// the role's own entry carries its rank in place of its id (0 before it has entered any stage). Before
/// that its progress is the recorded stage at its layer record, as the stage card shows it, not "stage 0".
/// </summary>
public sealed class RankHandler(GameContent content, IGameStore store)
{
    public void Register(MessageRouter router) =>
        router.OnAsync<C2S_REQUEST_ROLE_RANK>(MsgIDDefines.C2S_REQUEST_ROLE_RANK_ID, RankAsync);

    private async Task RankAsync(RequestContext context, C2S_REQUEST_ROLE_RANK request)
    {
        var role = context.Role;
        var ranking = await store.ReadRankingAsync(role.RoleId, content.Tuning.RankingSize);
        var (gate, layer) = role.Progress.Gate > 0
            ? (role.Progress.Gate, role.Progress.Layer)
            : (role.GateRecode, role.BestLayerByGate.GetValueOrDefault(role.GateRecode, 1));
        context.Reply(new S2C_RESPONSE_ROLE_RANK
        {
            maxLayerRanks = ranking.Leaders.Select(e => new tagMaxLayerRankInfo
            {
                roleID = e.RoleId,
                headID = e.HeadId,
                nickName = e.NickName,
                maxGateID = e.Gate,
                maxLayer = e.Layer,
            }).ToList(),
            ownerMaxLayer = new tagMaxLayerRankInfo
            {
                roleID = (uint)ranking.OwnRank,
                headID = role.HeadId,
                nickName = role.NickName,
                maxGateID = gate,
                maxLayer = layer,
            },
        });
    }
}
