using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// The login request and what an accepted answer sets up, shared by the login screen and the reconnect.
/// The answer's handler slot belongs to the login that waits for it, so it is held by one of the two at a
/// time, and only while its login is out.
/// </summary>
public static class LoginExchange
{
    /// <summary>
    /// Listens for the answer (111) on behalf of <paramref name="waiter"/>, then sends 110 with the account, the
    /// digest of the password and the remembered role id. The caller ends the returned wait once the answer
    /// came or it gave up; the waiter's destruction ends it too.
    /// </summary>
    public static MsgSubscription Send(NetworkManager net, Component waiter, string account, string password, Action<S2C_Response_Login> onAnswer)
    {
        var wait = net.On(waiter, onAnswer);
        net.SendMsg(new C2S_Request_Login
        {
            account = account,
            version = LoginUILayer.ServerVersion,
            password = Util.md5(password),
            roleIDs = AccountStore.Open(World.Current).Current.RoleId,
        }, 1024);
        return wait;
    }

    /// <summary>
    /// An accepted login: other requests may go out, the role-data stores listen (registering again only
    /// replaces their handlers) and the device remembers the account the answer names.
    /// </summary>
    public static void Accept(NetworkManager net, S2C_Response_Login answer)
    {
        net.MarkLoggedIn();
        PlayerData.Instance.addCommand(net);
        RaceMgr.Instance.addCommand(net);
        EquipDatas.Instance.addCommand(net);
        PublishedOdds.Instance.Forget();
        PublishedOdds.Instance.addCommand(net);
        AccountStore.Open(World.Current).Remember(answer.account, answer.roleID.ToString(CultureInfo.InvariantCulture));
    }
}
