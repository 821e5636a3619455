/*
 * Logs a new device in to the town while LogLines captures the log, then checks that neither the
 * stored account nor the login password appears in the captured lines.
 */
using KelpMoa.Client.App;

namespace KelpMoa.EndToEnd.Tests;

public sealed class LogSecretsTests : LocalServerTests
{
    [Fact]
    public void A_first_login_logs_neither_the_account_that_is_the_key_to_the_role_nor_the_login_password()
    {
        using var run = ClientRun.Start(Server.Port);
        using var log = new LogLines();
        run.Agree();
        run.LogInToTown();

        var account = run.StoredSettings().GetString(AccountStore.AccountKey);
        Assert.NotEmpty(account);
        Assert.False(log.Any(account));
        Assert.False(log.Any(run.InWorld(() => serverConfig.loginPassword)));
    }
}
