/*
 * Covers the way from connecting to a playable role: creating an account, entering the game,
 * coming back, and being refused. Each test starts its own server and drives it with TestClient
 * over TCP. LoginAsync without arguments creates a new account, while passing an account name
 * returns to an existing role. A refused login leaves the connection open for another try, but any
 * other message before login closes it.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

public sealed class LoginTests
{
    [Fact]
    public async Task New_account_gets_an_unguessable_name_and_a_starting_role_in_town()
    {
        await using var server = TestServer.Start();
        await using var first = await server.ConnectAsync();
        await using var second = await server.ConnectAsync();

        var a = await first.LoginAsync();
        var b = await second.LoginAsync();

        Assert.Equal(0, a.result);
        // A role in town has no current stage, which is sent as -1; a role inside a stage gets
        // that stage's number.
        Assert.Equal(-1, a.curGateID);
        Assert.Matches("^km[0-9a-f]{32}$", a.account);
        Assert.NotEqual(a.account, b.account);
        Assert.NotEqual(a.roleID, b.roleID);
        // The account name is enough to log in to a role again, as the returning-account test
        // does, so it must not be readable in the log.
        Assert.DoesNotContain(a.account, server.LogText);
    }

    [Fact]
    public async Task Enter_game_sends_the_six_role_messages_once_each_with_a_playable_start()
    {
        await using var server = TestServer.Start();
        var (client, state) = await server.NewPlayerAsync();
        await using var _ = client;

        Assert.Equal(client.RoleId, state.Detail.roleID);
        Assert.Equal(300, state.Detail.basicInfo.money);
        Assert.Equal(5, state.Soldiers.soldierInfos.Count);
        Assert.All(state.Soldiers.soldierInfos, s => Assert.Equal(1, TestServer.Content.Tables.getShibingConfig(s.soldierId)!.mJiecheng));
        // Sorting both sides compares them as sets with repeats: the five soldiers are all placed,
        // and none stands in two positions.
        Assert.Equal(state.Soldiers.soldierInfos.Select(s => s.id).Order(), state.Soldiers.soldierSet.Values.Order());
        Assert.All(state.Soldiers.soldierSet.Keys, p => Assert.InRange(p, 1, 20));
        Assert.Equal(1, state.Map.gateRecode);
        Assert.Equal(-1, state.Map.curGateID);
        Assert.Equal(Enumerable.Range(1, 6), state.Races.raceInfos.Keys.Order());
        Assert.All(state.Races.raceInfos.Values, level => Assert.Equal(1, level));
        Assert.Equal(TestServer.Content.Tasks.Count, state.Tasks.taskInfos.Count);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, state.Tasks.getAwardFlags);
        Assert.Equal(3, state.Equipment.boxNum);
        Assert.Equal(0, state.Equipment.curChouEquip.equipID);
        // Nothing else follows the six.
        await client.BarrierAsync();
    }

    [Fact]
    public async Task Returning_account_finds_its_role_and_a_second_login_ends_the_older_session()
    {
        await using var server = TestServer.Start();
        var (first, _) = await server.NewPlayerAsync();
        await using var _first = first;
        // Leaves the role inside stage 1, so that finding it there again proves its state was kept
        // and that no new role was made, which would report -1.
        Assert.Equal(0, (await StageOne.EnterAsync(first)).result);

        await using var second = await server.ConnectAsync();
        var again = await second.LoginAsync(first.Account, first.RoleId.ToString());

        Assert.Equal(0, again.result);
        Assert.Equal(first.RoleId, again.roleID);
        Assert.Equal(1, again.curGateID);
        Assert.True(await first.ClosedByServerAsync());
        var state = await second.EnterGameAsync();
        Assert.Equal(1, state.Map.curGateID);
    }

    /// <summary>
    /// The codes are 3 for the version, 2 for the password, and 1 for an unknown account or a role
    /// id that does not belong to it. A null password stands for the client's default. The last row
    /// has no account name yet, since one exists only once the server runs; the test fills it in.
    /// </summary>
    public static TheoryData<string, string?, string, bool, ushort> Refusals => new()
    {
        { "v 0.9.0", null, "", false, 3 },
        { "v 1.0.0", "999", "", false, 2 },
        { "v 1.0.0", null, "km00000000000000000000000000000000", false, 1 },
        { "v 1.0.0", null, "", true, 1 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Login_refusals_carry_their_code_and_leave_the_session_usable(
        string version, string? password, string account, bool wrongRoleId, ushort code)
    {
        await using var server = TestServer.Start();
        string roleId = "";
        if (wrongRoleId)
        {
            // Uses a real account with a role id one too high, so the account is found and the
            // mismatch alone causes the refusal. The owner disconnects at the end of this block,
            // before the login under test.
            var (owner, _) = await server.NewPlayerAsync();
            await using var _owner = owner;
            account = owner.Account;
            roleId = (owner.RoleId + 1).ToString();
        }

        await using var client = await server.ConnectAsync();
        Assert.Equal(code, (await client.LoginAsync(account, roleId, password, version)).result);

        // Still not logged in: only a login is accepted, and a correct one works.
        Assert.Equal(0, (await client.LoginAsync()).result);
    }

    [Fact]
    public async Task Anything_but_a_login_before_logging_in_closes_the_session()
    {
        await using var server = TestServer.Start();
        await using var client = await server.ConnectAsync();

        await client.SendAsync(new C2L_Request_Enter_Game());

        Assert.True(await client.ClosedByServerAsync());
        Assert.Contains("message 132 before login", server.LogText);
    }

    [Fact]
    public async Task The_login_password_is_a_setting()
    {
        await using var server = TestServer.Start(s => s with { LoginPassword = "4711" });
        await using var client = await server.ConnectAsync();

        // The default password now gets code 2, and the same connection then succeeds with the
        // configured one.
        Assert.Equal(2, (await client.LoginAsync()).result);
        Assert.Equal(0, (await client.LoginAsync(password: "4711")).result);
    }
}
