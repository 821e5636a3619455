/*
 * Lets the bot play one run with a new role, changes the stored role on the server, then plays a
 * second run and checks what was stored. PlayedOnce returns the device folder and role id of the
 * first run; handing the same folder to BotRun.Play brings that role back. Edits belong between
 * the two runs, so that the second login loads them.
 */
using KelpMoa.Autoplay;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.EndToEnd.Tests.Autoplay;

/// <summary>A role the bot played before comes back on its device and plays on from what the server stored.</summary>
public sealed class ReturningRoleTests
{
    [Fact]
    public async Task A_role_that_played_before_starts_again_on_its_device_and_merges_three_of_a_kind()
    {
        await using var server = LocalServer.Start(seed: 4);
        var (device, roleId) = ReturningRole.PlayedOnce(server, seed: 4);
        var kind = server.LoadRole(roleId).Soldiers[0].Kind;
        server.EditRole(roleId, role =>
        {
            // The highest id is worked out anew on each pass, so the ids stay unique: if it was 5,
            // the extras get 6, 7 and 8. Together with the soldier the kind was taken from, the
            // role then has at least four of it.
            for (var extra = 0; extra < 3; extra++) role.Soldiers.Add(new(role.Soldiers.Max(s => s.Id) + 1, kind, 1));
        });

        var bot = BotRun.Play(server, 5, "greedy", runs: 1, device);

        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(server.Refusals());
        var merged = Main.mConfig.getShibingConfig(kind)!.hechengIDs;
        var stored = server.LoadRole(roleId);
        // Proves that the device brought the old role back; a new role would make the roster check
        // meaningless.
        Assert.Equal(roleId, PlayerData.Instance.roleID);
        Assert.Contains(stored.Soldiers, s => merged.Contains(s.Kind));
    }
}

/// <summary>A role the bot played before comes back rich and spends the gold above the shop's purse on training.</summary>
public sealed class ReturningRichRoleTests
{
    [Fact]
    public async Task A_role_with_gold_above_the_shop_purse_trains_the_race_of_its_roster()
    {
        await using var server = LocalServer.Start(seed: 6);
        var (device, roleId) = ReturningRole.PlayedOnce(server, seed: 6);
        server.EditRole(roleId, role => role.Gold = 1000);

        var bot = BotRun.Play(server, 7, "greedy", runs: 1, device);

        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Empty(server.Refusals());
        // One race above level 1 is enough, since which race gets trained depends on the roster.
        Assert.Contains(server.LoadRole(roleId).RaceLevels, r => r.Value > 1);
    }

    [Fact]
    public async Task A_role_that_reached_stage_3_replays_stage_1_from_the_card_and_keeps_stage_3()
    {
        await using var server = LocalServer.Start(seed: 8);
        var (device, roleId) = ReturningRole.PlayedOnce(server, seed: 8);
        // Raises the stored progress so that stage 1 is a replay; finishing it must not pull the
        // value back from 3.
        server.EditRole(roleId, role => role.GateRecode = 3);

        var bot = BotRun.Play(server, 9, "greedy", runs: 1, device, stage: 1);

        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        Assert.Equal(1, Assert.Single(bot.Context.Runs.Finished).Stage);
        Assert.Equal(3, server.LoadRole(roleId).GateRecode);
        Assert.Empty(server.Refusals());
    }
}

/// <summary>A device whose role the bot has played one run with, to come back to.</summary>
internal static class ReturningRole
{
    public static (string Device, uint RoleId) PlayedOnce(LocalServer server, int seed)
    {
        var device = ClientRun.NewDevice();
        var bot = BotRun.Play(server, seed, "greedy", runs: 1, device);
        // Stops here with the bot's report if the first run fails, before a test builds on a
        // half-played role.
        Assert.True(bot.Outcome == AutoplayOutcome.Finished, bot.Report);
        // PlayerData.Instance is shared by whichever client runs, so the id is taken before
        // another start can replace it.
        return (device, PlayerData.Instance.roleID);
    }
}
