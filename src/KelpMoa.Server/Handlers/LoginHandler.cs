/*
 * Turns a login request into a session bound to one role. CheckAsync settles the result code and,
 * on success, claims the role's handle from the registry; LoginAsync then refreshes the week under
 * the handle's gate, ties the handle to the session and answers. The router depends on that tie:
 * it rejects other requests on a session whose Tag holds no RoleHandle. A storage exception is not
 * caught here but passes up to the router.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Common;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// 110: checks the version, the password digest and the account. An empty account name makes a new
/// account and role, within the account creation limit (else the answer says the server is full). A
/// second login of a role closes its older session.
/// </summary>
public sealed class LoginHandler(
    ServerSettings settings, GameContent content, IGameStore store, RoleRegistry registry, TimeProvider time, ServerLog log, ServerMetrics metrics)
{
    /// <summary>
    /// Kept as long as the handler, because the limit remembers its refusals in memory.
    /// </summary>
    private readonly AccountCreationLimit _creations = new(settings, store, time, log);
    private readonly string _expectedDigest = AccountKeys.PasswordDigest(settings.LoginPassword);
    private readonly RoleFactory _factory = new(content);

    public void Register(MessageRouter router) => router.OnLogin(LoginAsync);

    private async ValueTask LoginAsync(Session session, C2S_Request_Login request)
    {
        // A nonzero RoleId means this session has already logged in; the request gets no answer.
        if (session.RoleId != 0)
        {
            if (session.RefusalLines.TryTake())
            {
                log.Warn("ignored a second login on a logged-in session", session.Id, session.RoleId);
            }

            return;
        }

        var (code, account, handle) = await CheckAsync(session, request);
        metrics.Login(code);
        if (handle is null)
        {
            if (session.RefusalLines.TryTake())
            {
                log.Info("login refused with code " + code, session.Id, fields: new LogFields { ["code"] = code });
            }

            await session.SendAsync([new S2C_Response_Login { result = code }]);
            return;
        }

        var role = handle.State;
        // The router runs a role's requests and its release under this same gate, so the login
        // waits for any still in progress.
        await handle.Gate.WaitAsync();
        try
        {
            // Refresh returns true only for a new week. No request commit follows a login, so the
            // change is saved here.
            if (WeeklyScores.Refresh(role.Tasks, content, time.GetUtcNow()))
            {
                await store.SaveRoleAsync(role);
            }

            session.Tag = handle;
            session.MarkLoggedIn(role.RoleId);
            log.Info("logged in from " + session.Remote + (role.Run is null ? " (in town)" : " (in stage " + role.Run.GateId + ")"), session.Id, role.RoleId);
            await session.SendAsync([new S2C_Response_Login
            {
                result = (ushort)eLogin_Error_Info.E_Login_Success,
                curGateID = role.Run?.GateId ?? RoleMessages.InTown,
                account = account,
                roleID = role.RoleId,
                timeStamp = (uint)time.GetUtcNow().ToUnixTimeSeconds(),
            }]);
        }
        finally
        {
            handle.Gate.Release();
        }
    }

    /// <summary>
    /// Success is told by a non-null handle, not by the code. The version and password checks come
    /// first and need no database.
    /// </summary>
    private async Task<(ushort Code, string Account, RoleHandle? Handle)> CheckAsync(Session session, C2S_Request_Login request)
    {
        if (request.version != settings.ClientVersion)
        {
            return ((ushort)eLogin_Error_Info.E_Login_Version_No_Same, "", null);
        }

        if (!AccountKeys.DigestMatches(request.password, _expectedDigest))
        {
            return ((ushort)eLogin_Error_Info.E_Login_Password_Error, "", null);
        }

        if (request.account.Length == 0)
        {
            // Requests that fail the version or password check never get here, so they use up none
            // of the limit.
            if (!await _creations.TryTakeAsync(session.RemoteAddress, session.Id))
            {
                return ((ushort)eLogin_Error_Info.E_Login_Gateway_Full, "", null);
            }

            string name = AccountKeys.NewAccountName();
            // The store gets only the key. The plain name goes back in the login answer, and the
            // client needs it to log in again.
            var role = await store.CreateAccountAsync(AccountKeys.KeyOf(name), id => _factory.Create(id, time.GetUtcNow()));
            log.Info("created account and role", session.Id, role.RoleId);
            // The new role is already in memory, so the claim's loader returns it instead of
            // reading the store.
            var created = await registry.ClaimAsync(role.RoleId, session, () => Task.FromResult<RoleState?>(role));
            return ((ushort)0, name, created);
        }

        uint? roleId = await store.FindRoleByAccountAsync(AccountKeys.KeyOf(request.account));
        // For role 1042, roleIDs may be empty or "1042"; "01042" is refused with the same code as
        // an unknown account.
        if (roleId is null || (request.roleIDs.Length > 0 && request.roleIDs != roleId.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            return ((ushort)eLogin_Error_Info.E_Login_Accout_Error, "", null);
        }

        var handle = await registry.ClaimAsync(roleId.Value, session, () => store.ClaimRoleAsync(roleId.Value));
        return handle is null ? ((ushort)eLogin_Error_Info.E_Login_Accout_Error, "", null) : ((ushort)0, request.account, handle);
    }
}
