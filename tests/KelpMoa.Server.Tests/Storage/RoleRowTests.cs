using System.Text.Json;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Tests.Storage;

public sealed class RoleRowTests
{
    [Fact]
    public void The_stored_document_is_the_one_earlier_servers_wrote_and_reads_back_to_itself()
    {
        var role = EveryMemberSet();
        byte[] reflected = JsonSerializer.SerializeToUtf8Bytes(role, new JsonSerializerOptions());

        byte[] stored = Stored(role);

        Assert.Equal(System.Text.Encoding.UTF8.GetString(reflected), System.Text.Encoding.UTF8.GetString(stored));
        Assert.Equal(stored, Stored(RoleRow.Read(stored)!));
        Assert.Equal(stored, Stored(RoleRow.Read(System.Text.Encoding.UTF8.GetString(reflected))!));
    }

    private static byte[] Stored(RoleState role)
    {
        using var row = RoleRow.Of(role);
        return row.State.ToArray();
    }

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
                Fights = [new FightRecord(ulong.MaxValue, 103, 12, 1, 4, [new DeployedSoldier(1, 101)], new Dictionary<int, int> { [1] = 3 }, []) { Won = true, Version = "r2-ab" }],
                BossWon = false, BossLost = true, StageEndPaid = true,
            },
        };
        return role;
    }
}
