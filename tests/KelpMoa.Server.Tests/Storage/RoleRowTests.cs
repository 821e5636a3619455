/*
 * Checks that RoleRow stores a role compactly and reads it back without loss. Roles are compared
 * as JSON text, which covers the serialized members at every depth. EveryMemberSet builds the full
 * fixture, and a separate test walks it by reflection to make sure no stored member was left at
 * its default, since a member lost in storage would otherwise go unnoticed. The remaining tests
 * read rows held as plain JSON and reject damaged ones.
 */
using System.Text.Json;
using KelpMoa.Rules;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Tests.Storage;

public sealed class RoleRowTests
{
    public static TheoryData<string> Roles => ["every member set", "fresh, in town"];

    [Theory]
    [MemberData(nameof(Roles))]
    public void A_saved_role_reads_back_to_every_member_it_had(string which)
    {
        var role = Fixture(which);

        byte[] stored = Stored(role);

        Assert.Equal(Json(role), Json(RoleRow.Read(stored)!));
        // The stored form must be less than a quarter of the JSON: for 1,000 bytes of JSON, at
        // most 249.
        Assert.True(stored.Length * 4 < JsonSerializer.SerializeToUtf8Bytes(role).Length, stored.Length + " bytes stored");
    }

    [Fact]
    public void Rows_that_earlier_servers_wrote_as_json_still_read()
    {
        var role = EveryMemberSet();
        byte[] json = JsonSerializer.SerializeToUtf8Bytes(role);

        // Plain JSON is accepted both as bytes and as a string, and both must give the same role.
        Assert.Equal(Json(role), Json(RoleRow.Read(json)!));
        Assert.Equal(Json(role), Json(RoleRow.Read(System.Text.Encoding.UTF8.GetString(json))!));
    }

    [Fact]
    public void The_fixture_sets_every_stored_member_so_the_round_trip_covers_it()
    {
        var set = new HashSet<string>();
        var unset = new SortedSet<string>();

        Visit(EveryMemberSet(), set, unset);
        // A member may hold its default in one object and a real value in another. One LayerVisit
        // has an empty list and the other has cells 3 and 4, so that member counts as covered and
        // is taken out of the unset names.
        unset.ExceptWith(set);

        Assert.Empty(unset);
    }

    [Fact]
    public void A_broken_document_fails_to_read_instead_of_loading_a_wrong_role()
    {
        byte[] stored = Stored(EveryMemberSet());

        // Each cut from one byte up to one short of the full length must be refused, so no
        // shortened row can pass for a complete role.
        for (int length = 1; length < stored.Length; length++)
        {
            Assert.Throws<InvalidDataException>(() => RoleRow.Read(stored[..length]));
        }

        // One byte too many is refused as well, so a reader has to check that it used up the whole
        // row.
        Assert.Throws<InvalidDataException>(() => RoleRow.Read(stored.Append((byte)0).ToArray()));
        byte[] newer = [.. stored];
        // The first byte holds the format number. Raising it by one on a copy stands for a row in
        // a format this reader does not know.
        newer[0] = CompactRoleDocument.Format + 1;
        Assert.Throws<InvalidDataException>(() => RoleRow.Read(newer));
    }

    private static byte[] Stored(RoleState role)
    {
        // The bytes are copied out before the row is disposed, so the result does not depend on
        // the row's own memory.
        using var row = RoleRow.Of(role, savedAt: 0);
        return row.State.ToArray();
    }

    private static string Json(RoleState role) => JsonSerializer.Serialize(role);

    private static RoleState Fixture(string which) =>
        which == "fresh, in town" ? new RoleState { RoleId = 10002, NickName = "新人" } : EveryMemberSet();

    /// <summary>Notes, per class and member, whether some instance in the graph holds a value other than its default.</summary>
    private static void Visit(object value, HashSet<string> set, SortedSet<string> unset)
    {
        // Dictionaries must be handled before other sequences. As a plain sequence a dictionary
        // yields key-value pairs, whose type lies outside the KelpMoa namespaces, and the walk
        // would stop there. Only the values are visited, not the keys.
        if (value is System.Collections.IDictionary map)
        {
            foreach (System.Collections.DictionaryEntry entry in map)
            {
                Visit(entry.Value!, set, unset);
            }

            return;
        }

        // A string is a sequence of characters too, so it is kept out here and ends at the
        // namespace check below.
        if (value is System.Collections.IEnumerable items and not string)
        {
            foreach (var item in items)
            {
                Visit(item!, set, unset);
            }

            return;
        }

        var type = value.GetType();
        // Numbers, strings and other library types have no members of interest, so the walk goes
        // into the project's own types only.
        if (type.Namespace?.StartsWith("KelpMoa", StringComparison.Ordinal) != true)
        {
            return;
        }

        foreach (var member in type.GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // Members without a public setter, or marked to be ignored in JSON, are neither noted
            // nor entered. An init accessor counts as a setter.
            if (member.SetMethod is not { IsPublic: true } || member.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute), true))
            {
                continue;
            }

            string name = type.Name + "." + member.Name;
            object? held = member.GetValue(value);
            // Null, empty text, an empty collection and a value type's zero value count as
            // default, so Gold = -5 is set while 0 or false would not be. An object of a class
            // counts as set as soon as it exists, and its own members are judged when the walk
            // enters it.
            bool isDefault = held switch
            {
                null => true,
                string text => text.Length == 0,
                System.Collections.ICollection collection => collection.Count == 0,
                _ => held.GetType().IsValueType && held.Equals(Activator.CreateInstance(held.GetType())),
            };
            (isDefault ? (ISet<string>)unset : set).Add(name);
            if (held is not null)
            {
                Visit(held, set, unset);
            }
        }
    }

    /// <summary>
    /// A new stored member needs a value other than its default here, or the coverage test fails
    /// and names it. Several values are also chosen to strain the format: the largest int and
    /// ulong, negative numbers, text outside ASCII with a quote and angle brackets, and dictionary
    /// keys that are not in ascending order.
    /// </summary>
    private static RoleState EveryMemberSet()
    {
        var role = new RoleState
        {
            RoleId = 10001, NickName = "海藻旅人\"<1>", HeadId = 3, Gold = -5, Gems = 2, GateRecode = 2, ShakeCount = 9,
            BestLayerByGate = { [1] = 4, [2] = 1 },
            Soldiers = [new OwnedSoldier(1, 101, 2), new OwnedSoldier(2, 201, 1)],
            Formation = { [13] = 1, [2] = 2 },
            DeployLimit = 5,
            RaceLevels = { [1] = 3 },
            Tasks = { WeekStart = 1_800_000_000, WeekGrade = 2, AwardFlags = [1, 0], Tasks = { [4] = new TaskProgress { Count = 7, AwardTaken = true } } },
            Equipment = { BoxLevel = 2, BoxExp = 30, BoxCount = 1, Worn = { [1] = new EquipItem(11, 2, [new EquipItemEntry(100, 7)]) }, Drawn = new EquipItem(12, 1, []) },
            Progress = { Gate = 2, Layer = 3, ReachedAt = 1_800_000_100 },
            Credits = { Gold = 40, Purchases = 1, Merges = { [201] = 1 } },
            RunsFinished = 3,
            Run = new RunState
            {
                GateId = 2, LayerIds = [201, 202], LayerIndex = 1, Morale = 80, RemoteDice = 1,
                Goods = [new RunGoods(1, 101, 1)], LayerRecordAtEntry = 3,
                Turn = { ReportedCells = [5], GainTaken = true, EventPaid = true, BoughtShopSlots = [501], ShopPurchases = [new ShopPurchase(3, 40)], WonFightCell = 7, FightDecided = true, UnpaidMoraleLoss = -5 },
                Grants = { SoldierKinds = [301], Morale = [10], DeployPlaces = [1] },
                EarnedRemoteDice = 1,
                Fights =
                [
                    new FightRecord(ulong.MaxValue, 103, 12, 1, 4, [new DeployedSoldier(1, 101)], new Dictionary<int, int> { [1] = 3 }, [new EquipItem(11, 2, [new EquipItemEntry(100, -7)])])
                    {
                        Won = true, Version = "r2-ab", Digest = "9f0c",
                    },
                ],
                Visits = [new LayerVisit(0, [3, 4]), new LayerVisit(1, [])],
                GoldGained = int.MaxValue, SoldiersGained = 1,
                BossWon = true, BossLost = true, StageEndPaid = true,
            },
        };
        return role;
    }
}
