using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Net;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>The login request and what an accepted answer sets up, shared by the login screen and the reconnect.</summary>
public static class LoginExchange
{
    /// <summary>Sends 110 with the account, the digest of the password and the remembered role id.</summary>
    public static bool Send(NetworkManager net, string account, string password)
    {
        return net.SendMsg(new C2S_Request_Login
        {
            account = account,
            version = LoginUILayer.ServerVersion,
            password = Util.md5(password),
            roleIDs = AccountStore.Open(World.Current).Current.RoleId,
        }, 1024);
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
