/*
 * Tests the behaviour shared by the storage engines through IGameStore, leaving to abstract
 * members what differs: opening, schema versions and direct edits of the closed database. Tests
 * act on a store and often dispose and reopen it, so that the values checked come from the
 * database and not from memory. That works only if repeated Open calls within one test reach the
 * same database. Time stands still unless a test advances the fake clock, which makes window ends
 * exact.
 */
using System.Data.Common;
using KelpMoa.Rules;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;
using KelpMoa.Server.Tests.Support;
using Microsoft.Extensions.Time.Testing;

namespace KelpMoa.Server.Tests.Storage;

/// <summary>What every store promises the handlers; each engine runs it through a subclass of its own.</summary>
public abstract class StoreContract : IDisposable
{
    /// <summary>The clock every store opened by <see cref="Open"/> runs on.</summary>
    protected FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 12, 21, 12, 0, 0, TimeSpan.Zero));

    /// <summary>Opens the store under test on this test's database, migrating it; a second call reopens it.</summary>
    protected abstract IGameStore Open();

    /// <summary>
    /// Takes an open store, so a test can compare the version after the first migration and again
    /// after a reopen, which must leave it unchanged.
    /// </summary>
    protected abstract int SchemaVersionOf(IGameStore store);

    protected abstract int LatestSchemaVersion { get; }

    /// <summary>Records a schema version newer than this server's in the (closed) database.</summary>
    protected abstract void MarkSchemaNewer();

    /// <summary>Puts a role's state into the (closed) database as JSON, the way earlier servers stored it.</summary>
    protected abstract void StoreStateAsJson(uint roleId, string json);

    /// <summary>
    /// xUnit calls this after each test, which makes it the place for a subclass to let go of its
    /// database.
    /// </summary>
    public abstract void Dispose();

    [StoreFact]
    public async Task A_new_database_is_migrated_and_a_role_round_trips_through_a_reopened_store()
    {
        using (var store = Open())
        {
            Assert.Equal(LatestSchemaVersion, SchemaVersionOf(store));
            // The quote and the SQL in the name come back unchanged only if the name travels as a
            // value and not as part of the statement.
            var created = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, NickName = "a'; DROP TABLE roles; --", Gold = 5 });
            // Set after the account is created, so the reopened store can have the run only from
            // SaveRoleAsync. Reading index 1 back as 102 also shows that the list kept its order.
            created.Run = new RunState { GateId = 1, LayerIds = [101, 102] };
            await store.SaveRoleAsync(created);
        }

        using var reopened = Open();
        Assert.Equal(LatestSchemaVersion, SchemaVersionOf(reopened));
        uint roleId = (await reopened.FindRoleByAccountAsync("key"))!.Value;
        var role = (await reopened.LoadRoleAsync(roleId))!;
        Assert.Equal(("a'; DROP TABLE roles; --", 5, 102), (role.NickName, role.Gold, role.Run!.LayerIds[1]));
        // An unknown key and an unknown id both answer null instead of throwing. Only one account
        // exists, so the next id up belongs to nobody.
        Assert.Null(await reopened.FindRoleByAccountAsync("other"));
        Assert.Null(await reopened.LoadRoleAsync(roleId + 1));
    }

    [StoreFact]
    public async Task A_store_let_go_of_twice_closes_once_and_keeps_what_it_saved()
    {
        var store = Open();
        var created = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, Gold = 7 });
        store.Dispose();
        // The second call must return quietly; an exception here would fail the test before the
        // reopen.
        store.Dispose();

        using var reopened = Open();
        Assert.Equal(7, (await reopened.LoadRoleAsync(created.RoleId))!.Gold);
    }

    [StoreFact]
    public async Task Accounts_made_at_once_get_distinct_role_ids_and_a_taken_key_is_refused_whole()
    {
        using var store = Open();
        var roles = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            Task.Run(() => store.CreateAccountAsync("key" + i, id => new RoleState { RoleId = id }))));
        var ids = roles.Select(r => r.RoleId).Order().ToArray();
        // Role ids start at 10001, so twenty creations racing on pool threads must yield exactly
        // 10001 to 10020, with no gap and no repeat, in whatever order they finished.
        Assert.Equal(Enumerable.Range(10001, 20).Select(i => (uint)i), ids);

        // ThrowsAny accepts subclasses of DbException, which is needed because each engine throws
        // its own type.
        await Assert.ThrowsAnyAsync<DbException>(() => store.CreateAccountAsync("key3", id => new RoleState { RoleId = id }));
        Assert.Equal(roles[3].RoleId, await store.FindRoleByAccountAsync("key3"));
        // Whatever id the refused account drew, no role of it was left behind.
        var next = await store.CreateAccountAsync("fresh", id => new RoleState { RoleId = id });
        // If the refused creation used up 10021, the fresh account gets 10022 and the loop checks
        // 10021. If it used up none, the fresh account gets 10021 and the loop makes no pass.
        for (uint id = 10021; id < next.RoleId; id++)
        {
            Assert.Null(await store.LoadRoleAsync(id));
        }
    }

    [StoreFact]
    public async Task Saves_of_many_roles_sent_together_all_commit_and_the_last_save_of_each_wins()
    {
        uint[] ids;
        using (var store = Open())
        {
            var roles = new List<RoleState>();
            for (int i = 0; i < 10; i++)
            {
                roles.Add(await store.CreateAccountAsync("key" + i, id => new RoleState { RoleId = id }));
            }

            // Not awaited one by one, so they queue behind each other and share commits.
            var saves = new List<Task>();
            for (int round = 1; round <= 20; round++)
            {
                foreach (var role in roles)
                {
                    // The same ten objects are changed in each round while their earlier saves may
                    // still be pending, 200 saves in all. Each role's last save carries 20, the
                    // value the reopened store must return.
                    role.Gold = round;
                    saves.Add(store.SaveRoleAsync(role));
                }
            }

            await Task.WhenAll(saves);
            ids = roles.Select(r => r.RoleId).ToArray();
        }

        using var reopened = Open();
        foreach (uint id in ids)
        {
            Assert.Equal(20, (await reopened.LoadRoleAsync(id))!.Gold);
        }
    }

    [StoreFact]
    public async Task Saves_of_one_role_sent_together_all_complete_and_the_last_state_and_progress_are_kept()
    {
        using (var store = Open())
        {
            var role = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, NickName = "n" });
            var saves = new List<Task>();
            // Gold 1 to 10 goes with layer 3 and 11 to 20 with layer 4, so saves that change the
            // ranking columns queue among saves that do not.
            for (int gold = 1; gold <= 20; gold++)
            {
                role.Gold = gold;
                role.Progress.Layer = gold <= 10 ? 3 : 4; // the ranking columns change once, mid-way
                saves.Add(store.SaveRoleAsync(role));
            }

            await Task.WhenAll(saves);
            role.Gold = 99; // the progress as written last: only the state is written
            await store.SaveRoleAsync(role);
            // The save just made did not change the progress, so the ranking must still show the 4
            // from the earlier saves.
            Assert.Equal(4, (await store.ReadRankingAsync(role.RoleId, 10)).Leaders.Single().Layer);
        }

        using var reopened = Open();
        uint roleId = (await reopened.FindRoleByAccountAsync("key"))!.Value;
        // Gold 99 is read from the state and layer 4 from the ranking, so the pair shows that
        // neither kind of write undid the other after a reopen.
        Assert.Equal((99, 4), ((await reopened.LoadRoleAsync(roleId))!.Gold, (await reopened.ReadRankingAsync(roleId, 10)).Leaders.Single().Layer));
    }

    [StoreFact]
    public async Task A_save_of_a_role_that_is_not_stored_fails_without_failing_the_saves_beside_it()
    {
        using var store = Open();
        var role = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id });
        role.Gold = 7;
        // Role ids start at 10001, so 999 is not stored. Neither save is awaited before the other
        // starts, and the failing one goes first, so the two can meet in one commit.
        var stranger = store.SaveRoleAsync(new RoleState { RoleId = 999 });
        var known = store.SaveRoleAsync(role);

        // Only the stranger's task may carry the error; the await of the known save below would
        // rethrow if the failure had spread.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => stranger);
        Assert.Contains("not stored", error.Message);
        await known;
        Assert.Equal(7, (await store.LoadRoleAsync(role.RoleId))!.Gold);
    }

    [StoreFact]
    public async Task The_ranking_orders_by_gate_then_layer_then_who_got_there_first_and_leaves_out_roles_without_progress()
    {
        using var store = Open();
        // Creates the role first and sets its progress afterwards, so the ranking is fed by a save
        // and not by the creation.
        async Task<uint> RoleAt(string key, int gate, int layer, long at)
        {
            var role = await store.CreateAccountAsync(key, id => new RoleState { RoleId = id, NickName = key, HeadId = 3 });
            role.Progress = new RankProgress { Gate = gate, Layer = layer, ReachedAt = at };
            await store.SaveRoleAsync(role);
            return role.RoleId;
        }

        // Created in an order unlike the expected one. Gate 2 puts ahead first despite its layer
        // of 1; early and late tie on gate 1 and layer 9, so reaching it at 10 beats reaching it
        // at 50.
        uint late = await RoleAt("late", 1, 9, 50);
        uint none = await RoleAt("none", 0, 0, 0);
        uint ahead = await RoleAt("ahead", 2, 1, 90);
        uint early = await RoleAt("early", 1, 9, 10);

        // The limit of 2 cuts late from the list, yet its own rank must still be counted, as 3.
        var ranking = await store.ReadRankingAsync(late, 2);
        Assert.Equal([(ahead, "ahead", 2, 1), (early, "early", 1, 9)], ranking.Leaders.Select(e => (e.RoleId, e.NickName, e.Gate, e.Layer)));
        Assert.Equal(3, ranking.Leaders[0].HeadId);
        Assert.Equal(3, ranking.OwnRank);
        // An own rank of 0 means the role is not ranked. With a limit of 10, the three leaders
        // show that this role is left out and not merely cut off.
        Assert.Equal(0, (await store.ReadRankingAsync(none, 10)).OwnRank);
        Assert.Equal(3, (await store.ReadRankingAsync(none, 10)).Leaders.Count);
    }

    [StoreFact]
    public async Task New_accounts_are_counted_per_address_and_for_all_within_windows_that_outlive_a_reopened_store()
    {
        var limits = new CreationLimits(PerAddress: 2, Overall: 3, Window: TimeSpan.FromMinutes(1));
        var none = new CreationCount(CreationLimit.None);
        var firstWindowEnd = Time.GetUtcNow() + TimeSpan.FromMinutes(1);
        using (var store = Open())
        {
            // Two accounts fill the address's share and the third try is refused. The flag in the
            // answer is false for the first refusal by a limit within its window and true for
            // later ones.
            Assert.Equal(none, await store.CountAccountCreationAsync("192.0.2.1", limits));
            Assert.Equal(none, await store.CountAccountCreationAsync("192.0.2.1", limits));
            Assert.Equal(new CreationCount(CreationLimit.PerAddress, false, firstWindowEnd), await store.CountAccountCreationAsync("192.0.2.1", limits));
            Assert.Equal(new CreationCount(CreationLimit.PerAddress, true, firstWindowEnd), await store.CountAccountCreationAsync("192.0.2.1", limits));
            Time.Advance(TimeSpan.FromSeconds(30));
            // This is the third account allowed in the window, which fills the overall limit of 3.
            // It passes only because the two refused tries before it were not counted as accounts.
            Assert.Equal(none, await store.CountAccountCreationAsync("2001:db8::1", limits));
            // This address has made no account, so only the overall limit can refuse it.
            Assert.Equal(new CreationCount(CreationLimit.Overall, false, firstWindowEnd), await store.CountAccountCreationAsync("192.0.2.9", limits));
        }

        using var reopened = Open();
        // 30 + 29 = 59 seconds, one short of the window's end. The limit must still refuse, and
        // the true flag must come from the database, since this store was opened after the first
        // refusal.
        Time.Advance(TimeSpan.FromSeconds(29));
        Assert.Equal(new CreationCount(CreationLimit.Overall, true, firstWindowEnd), await reopened.CountAccountCreationAsync("192.0.2.9", limits));
        // One minute after the first account: the whole game's window and the first address's window end, the second's does not.
        Time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(none, await reopened.CountAccountCreationAsync("192.0.2.1", limits));
        Assert.Equal(none, await reopened.CountAccountCreationAsync("2001:db8::1", limits));
        // The second address opened its window at 30 seconds, so it ends at 90 and already holds
        // two accounts. The new overall window holds only 2 of 3, so the address limit is the one
        // that refuses, with the later end.
        Assert.Equal(new CreationCount(CreationLimit.PerAddress, false, firstWindowEnd + TimeSpan.FromSeconds(30)),
            await reopened.CountAccountCreationAsync("2001:db8::1", limits));
    }

    [StoreFact]
    public async Task New_accounts_counted_at_once_never_pass_the_limit()
    {
        using var store = Open();
        var limits = new CreationLimits(PerAddress: 5, Overall: 7, Window: TimeSpan.FromMinutes(1));
        // Twenty tries from each of two addresses. Their shares of 5 add up to 10, more than the 7
        // allowed overall, so exactly 7 must pass however the calls interleave.
        var counts = await Task.WhenAll(Enumerable.Range(0, 40).Select(i =>
            Task.Run(() => store.CountAccountCreationAsync(i % 2 == 0 ? "192.0.2.1" : "192.0.2.2", limits))));
        Assert.Equal(7, counts.Count(c => c.Allowed));
        Assert.True(counts.Where((_, i) => i % 2 == 0).Count(c => c.Allowed) <= 5);
    }

    [StoreFact]
    public async Task A_healthy_store_can_commit()
    {
        using var store = Open();
        // No account or role is created first; a freshly migrated database must be enough for a
        // true answer.
        Assert.True(await store.CanCommitAsync(TimeSpan.FromSeconds(5)));
    }

    /// <summary>A run of <paramref name="fights"/> fights whose squads and equipment are noise, so they compress badly.</summary>
    private static FinishedRun NoisyRun(int runNo, int fights)
    {
        // Seeding with the run number makes equal arguments build equal runs, which the tests use
        // to send a run twice and to rebuild the expected content.
        var noise = new Random(runNo);
        return new FinishedRun
        {
            RunNo = runNo,
            GateId = 1,
            LayersReached = runNo,
            EndedAt = 1_800_000_000 + runNo,
            Layers = [new LayerVisit(0, [101])],
            Fights = Enumerable.Range(0, fights).Select(i => new FightRecord(
                (ulong)noise.NextInt64(), 103, 12, i, 1,
                Enumerable.Range(1, 20).Select(slot => new KelpMoa.Server.Battle.DeployedSoldier(slot, noise.Next())).ToList(),
                new Dictionary<int, int> { [1] = noise.Next() },
                Enumerable.Range(0, 12).Select(_ => new EquipItem(noise.Next(), 1, [new EquipItemEntry(100, noise.Next()), new EquipItemEntry(101, noise.Next())])).ToList())
            {
                // Alternating results let a comparison notice lost or shifted fights. Each fight
                // gets a version here, so an empty one read back means the store dropped it.
                Won = i % 2 == 0,
                Version = "r2-0123456789abcdef",
            }).ToList(),
        };
    }

    /// <summary>
    /// The save takes the runs from UnsavedRuns, so the list is cleared only after the save has
    /// completed; otherwise the next save would send them again. If the save throws, the list stays
    /// filled.
    /// </summary>
    private static async Task SaveRunsAsync(IGameStore store, RoleState role, params FinishedRun[] runs)
    {
        role.UnsavedRuns.AddRange(runs);
        await store.SaveRoleAsync(role);
        role.UnsavedRuns.Clear();
    }

    [StoreFact]
    public async Task A_save_stores_the_roles_finished_runs_once_and_only_that_role_reads_them()
    {
        uint ownerId, otherId;
        long runId;
        using (var store = Open())
        {
            var owner = await store.CreateAccountAsync("owner", id => new RoleState { RoleId = id });
            var other = await store.CreateAccountAsync("other", id => new RoleState { RoleId = id });
            (ownerId, otherId) = (owner.RoleId, other.RoleId);
            await SaveRunsAsync(store, owner, NoisyRun(1, 2));
            // A save that carries the same run again (one sent before the first committed) stores it once.
            await SaveRunsAsync(store, owner, NoisyRun(1, 2), NoisyRun(2, 0));
            // UnsavedRuns is empty by now, so this save must leave the stored runs as they are.
            owner.Gold = 3;
            await store.SaveRoleAsync(owner);
            // Runs are read newest first, so the last entry is run 1, the one that was sent twice.
            runId = (await store.ReadRunsAsync(ownerId))[^1].RunId;
        }

        using var reopened = Open();
        var runs = await reopened.ReadRunsAsync(ownerId);
        Assert.Equal([2, 1], runs.Select(r => r.Run.RunNo));
        // The samples take the last of 20 soldiers, the last of 12 items and an item's second
        // entry, so a list cut short would fail to match or be out of range.
        Assert.Equal(NoisyRun(1, 2).Fights.Select(f => (f.Seed, f.Squad[19], f.Worn[11].Entries[1], f.Won, f.Version)),
            runs[1].Run.Fights.Select(f => (f.Seed, f.Squad[19], f.Worn[11].Entries[1], f.Won, f.Version)));
        Assert.Equal(runId, (await reopened.ReadRunAsync(ownerId, runId))!.RunId);
        Assert.Empty(await reopened.ReadRunsAsync(otherId));
        // The run id exists but belongs to the owner, so the lookup must go by role as well as by
        // run.
        Assert.Null(await reopened.ReadRunAsync(otherId, runId));
    }

    [StoreFact]
    public async Task A_roles_history_keeps_its_newest_runs_within_64_KiB_and_a_run_too_big_alone_keeps_no_replays()
    {
        using var store = Open();
        var role = await store.CreateAccountAsync("key", id => new RoleState { RoleId = id });
        var sizes = new Dictionary<int, int>();
        for (int runNo = 1; runNo <= 40; runNo++)
        {
            var run = NoisyRun(runNo, 8);
            // Measures the run in the form in which it is stored, so the sums below can be held
            // against the byte limit.
            sizes[runNo] = RunHistoryRows.Of(run).Record.Length;
            await SaveRunsAsync(store, role, run);
        }

        var kept = (await store.ReadRunsAsync(role.RoleId)).Select(r => r.Run.RunNo).ToList();
        // At most 29 of 40 shows that runs were dropped, and at least 2 that the history is more
        // than the latest run.
        Assert.InRange(kept.Count, 2, 29);
        // The kept runs must be the newest, without a hole. With 10 kept, the expected list is 31
        // to 40 reversed, so 40 down to 31.
        Assert.Equal(Enumerable.Range(41 - kept.Count, kept.Count).Reverse(), kept);
        Assert.InRange(kept.Sum(no => sizes[no]), 0, 64 * 1024);
        // Guards against trimming too early: with 10 kept, run 30 is the newest one dropped, and
        // adding its size must pass 65536 bytes.
        Assert.True(kept.Sum(no => sizes[no]) + sizes[40 - kept.Count] > 64 * 1024, "one more run would have fitted");

        var huge = NoisyRun(41, 400);
        await SaveRunsAsync(store, role, huge);
        var stored = (await store.ReadRunsAsync(role.RoleId)).Single(r => r.Run.RunNo == 41).Run;
        Assert.Equal(huge.Fights.Select(f => (f.LayerIndex, f.Won)), stored.Fights.Select(f => (f.LayerIndex, f.Won)));
        // All 400 results survive, but some fights come back without version and squad. The check
        // of the last fight below shows that this detail is not dropped from the whole run.
        Assert.Contains(stored.Fights, f => f.Version.Length == 0 && f.Squad.Count == 0);
        Assert.Equal(huge.Fights[^1].Version, stored.Fights[^1].Version);
        // The oversized run takes the place of the whole earlier history.
        Assert.Equal([41], (await store.ReadRunsAsync(role.RoleId)).Select(r => r.Run.RunNo));
    }

    [StoreFact]
    public async Task A_role_an_earlier_server_saved_as_json_loads_and_saves_on()
    {
        uint roleId;
        using (var store = Open())
        {
            roleId = (await store.CreateAccountAsync("key", id => new RoleState { RoleId = id, NickName = "老玩家" })).RoleId;
        }

        // Gold 77 and the run were not in the state first stored, so reading them back proves that
        // the JSON was used.
        var earlier = new RoleState { RoleId = roleId, NickName = "老玩家", Gold = 77, Run = new RunState { GateId = 2, LayerIds = [201] } };
        StoreStateAsJson(roleId, System.Text.Json.JsonSerializer.Serialize(earlier));

        using var reopened = Open();
        var role = (await reopened.ClaimRoleAsync(roleId))!;
        Assert.Equal((77, 201), (role.Gold, role.Run!.LayerIds[0]));
        // Moves on from 77, so the last gold check passes only on a state written after the JSON
        // one.
        role.Gold = 78;
        await reopened.SaveRoleAsync(role);
        Assert.Equal((78, 201), ((await reopened.LoadRoleAsync(roleId))!.Gold, role.Run.LayerIds[0]));
    }

    [StoreFact]
    public void A_database_from_a_newer_server_is_refused_rather_than_misread()
    {
        // Creates and migrates the database, then closes it, because MarkSchemaNewer works on a
        // closed one.
        Open().Dispose();
        MarkSchemaNewer();
        // The refusal has to come from opening. Dispose is there to close the store if it opens
        // after all, before the assertion fails.
        var error = Assert.Throws<InvalidOperationException>(() => Open().Dispose());
        Assert.Contains("newer than this server", error.Message);
    }
}
