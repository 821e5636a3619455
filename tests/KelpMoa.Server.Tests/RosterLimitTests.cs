/*
 * Tests the cap on how many soldiers a role may own, from storage to the wire. StoredRoster writes
 * a role with a chosen number of soldiers into a temporary database, then logs a client in as it,
 * so a test can begin at or above the cap. The tests send roster updates and purchases and read
 * back what the server kept. The last one ties the cap to the frame size by encoding a full roster
 * and comparing its length with the smallest frame limit the options accept.
 */
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;
using KelpMoa.Server.Handlers;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests;

/// <summary>
/// A roster grows to the limit and no further, so its update always fits one frame; a roster stored above
/// the limit (before there was one) still loads, merges and shrinks.
/// </summary>
public sealed class RosterLimitTests
{
    /// <summary>
    /// Three soldiers of this kind are given up for one of MergedKind in the merge test.
    /// </summary>
    private const int Kind = 201;
    private const int MergedKind = 202;

    /// <summary>A server whose stored role owns <paramref name="soldiers"/> level-1 soldiers of <see cref="Kind"/> (ids 1 on), and a client logged in as it.</summary>
    private sealed class StoredRoster : IAsyncDisposable
    {
        /// <summary>
        /// A new GUID for each instance keeps the databases of parallel tests apart.
        /// </summary>
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelpmoa-roster-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// This and the two properties below are null until StartAsync fills them, which it does
        /// before it hands the instance out.
        /// </summary>
        public TestServer Server { get; private set; } = null!;

        public TestClient Client { get; private set; } = null!;

        public RoleSnapshot State { get; private set; } = null!;

        /// <summary>
        /// The order matters: the account is stored first, the server opens that database, and the
        /// roster is written before the client logs in, so that the login loads the enlarged role.
        /// </summary>
        public static async Task<StoredRoster> StartAsync(int soldiers)
        {
            var stored = new StoredRoster();
            Directory.CreateDirectory(stored._folder);
            string database = Path.Combine(stored._folder, "game.db");
            var (account, roleId) = await TestServer.NewStoredPlayerAsync(database);

            stored.Server = TestServer.Start(s => s with { DatabasePath = database });
            var role = (await stored.Server.Store.LoadRoleAsync(roleId))!;
            role.Soldiers = [.. Enumerable.Range(1, soldiers).Select(id => new OwnedSoldier(id, Kind, 1))];
            // The formation names soldier id 1, which exists as long as at least one soldier is
            // asked for.
            role.Formation = new Dictionary<int, int> { [1] = 1 };
            await stored.Server.Store.SaveRoleAsync(role);
            stored.Client = await stored.Server.ConnectAsync();
            Assert.Equal(0, (await stored.Client.LoginAsync(account)).result);
            stored.State = await stored.Client.EnterGameAsync();
            return stored;
        }

        /// <summary>
        /// The folder goes last. Pooled SQLite connections can hold the database file open after
        /// the server has ended, and on Windows that would make the delete fail, hence the clearing
        /// of the pools.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            await Client.DisposeAsync();
            await Server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static List<tagSoldier_Info> Roster(RoleSnapshot state) => state.Soldiers.soldierInfos;

    /// <summary>
    /// The stored count is above the cap, so growth is judged against what the role owns now: 1500
    /// - 3 + 1 = 1498 is accepted, and one more, 1499, is refused although it is below the stored
    /// 1500.
    /// </summary>
    [Fact]
    public async Task A_role_stored_with_1500_soldiers_logs_in_merges_and_shrinks_but_cannot_grow()
    {
        await using var stored = await StoredRoster.StartAsync(1500);
        Assert.Equal(1500, Roster(stored.State).Count);

        // Three merge into one: the update of 1,498 soldiers is 17,988 bytes.
        var merged = Roster(stored.State).Where(s => s.id > 3).Append(new tagSoldier_Info { id = 1501, soldierId = MergedKind, lev = 1 }).ToList();
        await stored.Client.SendAsync(new C2S_Update_Soldier { soldierInfos = merged });
        // The test waits for no answer to an accepted update. The barrier makes sure it has been
        // handled before the role is read again.
        await stored.Client.BarrierAsync();
        Assert.Equal(1498, Roster(await stored.Client.EnterGameAsync()).Count);

        await stored.Client.SendAsync(new C2S_Update_Soldier { soldierInfos = [.. merged, new tagSoldier_Info { id = 1502, soldierId = 101, lev = 1 }] });
        // A refused update is answered with the roster the server kept, so the client can drop its
        // extra soldier.
        Assert.Equal(1498, (await stored.Client.NextAsync<S2CD_Role_Soldier_Infos>()).soldierInfos.Count);
        Assert.Contains("1499 soldiers, more than the roster's limit of " + GameLimits.MaxSoldiers, stored.Server.LogText);
        // The refusal is not logged as bad input, unlike a malformed message.
        Assert.DoesNotContain("bad input", stored.Server.LogText);
    }

    /// <summary>
    /// Covers three ways to gain a soldier at the cap: the start-point shop, the global shop and
    /// the box. The gold is compared after both refused purchases, so a charge made by either would
    /// show.
    /// </summary>
    [Fact]
    public async Task At_the_limit_soldier_goods_are_refused_before_any_gold_is_taken_and_no_box_soldier_joins()
    {
        await using var stored = await StoredRoster.StartAsync(GameLimits.MaxSoldiers);
        var client = stored.Client;
        int gold = stored.State.Detail.basicInfo.money;
        var map = await StageOne.EnterAsync(client);

        // The start-point shop's goods 104 sells a soldier of kind 101 at 75.
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 101, money = 75 });
        Assert.Equal(ShopHandler.RosterFull, (await client.NextAsync<S2C_Response_Buy_Item>()).result);
        // The request names goods by their position in the map's list, so the soldier goods are
        // looked up there.
        int soldierGoods = map.shopGoods.FindIndex(g => TestServer.Content.Tables.getShopItemConfig(g.goodsID)!.nType == ShopGoodsKinds.Soldier);
        await client.SendAsync(new C2S_Request_Global_Buy_Item { goodsIndex = soldierGoods });
        Assert.Equal(ShopHandler.RosterFull, (await client.NextAsync<S2C_Response_Global_Buy_Item>()).result);
        Assert.Equal(gold, (await client.EnterGameAsync()).Detail.basicInfo.money);

        // Other goods still sell: the potion at 40.
        await client.SendAsync(new C2S_Request_Buy_Item { goodsID = 1, money = 40 });
        // The new balance is read before the purchase result, in the order the test expects them
        // to arrive.
        Assert.Equal(gold - 40, (await client.NextAsync<S2CD_Update_Money>()).money);
        Assert.Equal(ShopHandler.Success, (await client.NextAsync<S2C_Response_Buy_Item>()).result);

        // Layer 3 offers the big box (110), whose soldier cannot join a full roster.
        await StageOne.WalkToAsync(client, 3);
        await StageOne.VisitAsync(client, 110);
        // The client claims the box's soldier by sending the full roster plus one. The answer must
        // still hold exactly the cap.
        await client.SendAsync(new C2S_Update_Soldier { soldierInfos = [.. Roster(stored.State), new tagSoldier_Info { id = 1001, soldierId = 101, lev = 1 }] });
        Assert.Equal(GameLimits.MaxSoldiers, (await client.NextAsync<S2CD_Role_Soldier_Infos>()).soldierInfos.Count);
    }

    /// <summary>
    /// Guards a link between two constants: raising the soldier cap or widening the message without
    /// raising the frame limit fails the first assertion. The option is then tried at both sides of
    /// the edge, one byte less throwing and the exact value being taken.
    /// </summary>
    [Fact]
    public void The_update_of_a_full_roster_fits_the_smallest_frame_limit_the_server_takes()
    {
        var full = new C2S_Update_Soldier { soldierInfos = [.. Enumerable.Range(1, GameLimits.MaxSoldiers).Select(id => new tagSoldier_Info { id = id, soldierId = Kind, lev = 1 })] };
        Assert.Equal(full.Encode().GetMsg().Length, Common.ServerSettings.SmallestFrameLimit);
        // The second argument answers null to whatever it is asked, so the frame limit comes from
        // the command line alone.
        Assert.Throws<ArgumentException>(() => Common.ServerOptions.Parse(["--max-frame", (Common.ServerSettings.SmallestFrameLimit - 1).ToString()], _ => null));
        Assert.Equal(Common.ServerSettings.SmallestFrameLimit,
            Common.ServerOptions.Parse(["--max-frame", Common.ServerSettings.SmallestFrameLimit.ToString()], _ => null).MaxFrameLength);
    }
}
