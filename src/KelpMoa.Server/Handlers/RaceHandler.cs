using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// 501: training a race costs the gold of the training row of its current level. The new levels and
/// the gold arrive before the answer, which the training page reads them on.
/// </summary>
public sealed class RaceHandler(GameContent content)
{
    public const int Success = 0;
    public const int UnknownRace = 1;
    public const int HighestLevel = 2;
    public const int NotEnoughGold = 3;

    public void Register(MessageRouter router) =>
        router.On<C2S_Request_Liveup_Race>(MsgIDDefines.C2S_REQUEST_LIVEUP_RACE_ID, Train);

    private void Train(RequestContext context, C2S_Request_Liveup_Race request)
    {
        var role = context.Role;
        int result = Success;
        if (!role.RaceLevels.TryGetValue(request.raceID, out int level))
        {
            result = UnknownRace;
        }
        else if (content.Tables.getRaceLiveupConfig(level) is null || content.Tables.getRaceLiveupConfig(level + 1) is null)
        {
            result = HighestLevel;
        }
        else if (role.Gold < RaceTraining.GetNeedMoney(content.Tables, level))
        {
            result = NotEnoughGold;
        }
        else
        {
            role.Gold -= RaceTraining.GetNeedMoney(content.Tables, level);
            role.RaceLevels[request.raceID] = level + 1;
            context.MarkChanged();
            context.Reply(RoleMessages.Races(role));
            context.Reply(RoleMessages.Money(role));
        }

        // The page does not know the last level: reaching it is an answer, not a refusal.
        if (result is UnknownRace)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_LIVEUP_RACE_ID, "race " + request.raceID + " at level " + level + ", code " + result);
        }

        context.Reply(new S2C_Response_Liveup_Race { result = result });
    }
}
