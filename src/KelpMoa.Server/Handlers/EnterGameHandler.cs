using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// 132: the six role messages the loading screen waits for, each exactly once, then the odds this server
/// uses (which a client of an older server never receives, and no original client waits for). Gains
/// an earlier session did not report take effect first, so the messages show them.
/// </summary>
public sealed class EnterGameHandler(GameContent content, S2CD_Published_Odds odds)
{
    public void Register(MessageRouter router) =>
        router.On<C2L_Request_Enter_Game>(MsgIDDefines.C2L_REQUEST_ENTER_GAME_ID, EnterGame);

    private void EnterGame(RequestContext context, C2L_Request_Enter_Game request)
    {
        var role = context.Role;
        if (WeeklyScores.Refresh(role.Tasks, content, context.Now))
        {
            context.MarkChanged();
        }

        if (UnreportedGrants.Apply(role) is { } applied)
        {
            context.Info("applied gains the last session did not report: " + applied);
            context.MarkChanged();
        }

        context.Reply(RoleMessages.Detail(role));
        context.Reply(RoleMessages.Soldiers(role));
        context.Reply(RoleMessages.MapInfo(role));
        context.Reply(RoleMessages.Races(role));
        context.Reply(RoleMessages.Tasks(role));
        context.Reply(RoleMessages.Equipment(role));
        context.Reply(odds);
    }
}
