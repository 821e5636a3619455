/*
 * Turns a role's state into a compact byte sequence and back. The bytes carry no member names or
 * tags, so a value is known only by its position, and each write method has a read counterpart
 * that must take the same members in the same order with matching primitives. Write and Read
 * handle the top level and call the paired helpers for tasks, equipment, the run and its fights.
 * One reader is passed by reference through all the read helpers, each going on where the last one
 * stopped. Bytes that cannot be a whole document of the known format are refused with
 * InvalidDataException.
 */
using KelpMoa.Rules;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Storage;

/// <summary>
/// The role document as both stores write it: a format byte, then every member in declaration order
/// in <see cref="CompactWriter"/>'s primitives. A role new to a stage takes about 250 bytes where its JSON
/// took nearly 2,000, so a commit of many saves writes far fewer pages. Rows holding JSON, as earlier servers
/// wrote them, still read (<see cref="RoleRow.Read"/>). Writing anything else needs a new format
/// number, with the old formats still read; RoleRowTests fails while a member is left out.
/// </summary>
internal static class CompactRoleDocument
{
    /// <summary>The first byte of a compact document; a JSON document starts with '{' instead.</summary>
    public const byte Format = 1;

    /// <summary>
    /// Func cannot declare a ref parameter, and the reader has to go by reference so that the next
    /// item starts where this one ended.
    /// </summary>
    private delegate T ItemReader<out T>(ref CompactReader reader);

    /// <summary>
    /// The order of these calls is the stored format; moving, adding or dropping one makes existing
    /// rows unreadable or misread. Signed values are zigzagged first: Gold 300 becomes 600 and
    /// takes the two bytes D8 04.
    /// </summary>
    public static void Write(RoleState role, CompactWriter w)
    {
        w.Byte(Format);
        // Ids go out unsigned, without the zigzag step, so Read must take them with an unsigned
        // primitive too: 300 is AC 02 here.
        w.ULong(role.RoleId);
        w.String(role.NickName);
        w.ULong(role.HeadId);
        w.Int(role.Gold);
        w.Int(role.Gems);
        w.Int(role.GateRecode);
        w.Int(role.ShakeCount);
        // A map is its count plus one, then key and value in turn. A single entry of key 2 and
        // value 5 gives 02 04 0A; an empty map gives 01 and a null one 00.
        w.Map(role.BestLayerByGate, WriteInt);
        w.List(role.Soldiers, static (w, s) => { w.Int(s.Id); w.Int(s.Kind); w.Int(s.Level); });
        w.Map(role.Formation, WriteInt);
        w.Int(role.DeployLimit);
        w.Map(role.RaceLevels, WriteInt);
        WriteTasks(w, role.Tasks);
        WriteEquipment(w, role.Equipment);
        WriteRun(w, role.Run);
        // Writes a flag byte either way, so a null costs one byte and the reader knows to skip the
        // members.
        if (w.Present(role.Progress))
        {
            w.Int(role.Progress.Gate);
            w.Int(role.Progress.Layer);
            w.Long(role.Progress.ReachedAt);
        }

        if (w.Present(role.Credits))
        {
            w.Int(role.Credits.Gold);
            w.Int(role.Credits.Purchases);
            w.Map(role.Credits.Merges, WriteInt);
        }

        w.Int(role.RunsFinished);
    }

    public static RoleState Read(ReadOnlySpan<byte> document)
    {
        var r = new CompactReader(document);
        // Checked before anything else is decoded, since later bytes have meaning only within a
        // known format. A JSON document passed here would be refused as format 123, the code of
        // its opening brace.
        byte format = r.Byte();
        if (format != Format)
        {
            throw new InvalidDataException("role document format " + format + " is not one this server reads");
        }

        // C# runs the initializers in the order they are written, so their order here is the order
        // bytes are consumed. Sorting them by name would compile and put values in the wrong
        // members. The null-forgiving marks only quiet the compiler: an absent Progress or Credits
        // does come back as null.
        var role = new RoleState
        {
            RoleId = r.UInt(),
            NickName = r.String()!,
            HeadId = r.UShort(),
            Gold = r.Int(),
            Gems = r.Int(),
            GateRecode = r.Int(),
            ShakeCount = r.Int(),
            BestLayerByGate = ReadMap(ref r, ReadInt)!,
            Soldiers = ReadList(ref r, static (ref CompactReader r) => new OwnedSoldier(r.Int(), r.Int(), r.Int()))!,
            Formation = ReadMap(ref r, ReadInt)!,
            DeployLimit = r.Int(),
            RaceLevels = ReadMap(ref r, ReadInt)!,
            Tasks = ReadTasks(ref r)!,
            Equipment = ReadEquipment(ref r)!,
            Run = ReadRun(ref r),
            Progress = !r.Present() ? null! : new RankProgress { Gate = r.Int(), Layer = r.Int(), ReachedAt = r.Long() },
            Credits = !r.Present() ? null! : new TaskCredits { Gold = r.Int(), Purchases = r.Int(), Merges = ReadMap(ref r, ReadInt)! },
            RunsFinished = r.Int(),
        };
        // Leftover bytes mean that the reader and the writer disagree about the members, so the
        // role is refused rather than returned with values that may be shifted.
        if (!r.AtEnd)
        {
            throw new InvalidDataException("the role document has bytes after its end");
        }

        return role;
    }

    private static void WriteTasks(CompactWriter w, TaskBook? tasks)
    {
        if (w.Present(tasks))
        {
            w.Long(tasks!.WeekStart);
            w.Int(tasks.WeekGrade);
            w.Ints(tasks.AwardFlags);
            // The map writes the key itself; this adds only the value. Key 3 with Count 1 and the
            // award taken gives 06 02 01 after the count.
            w.Map(tasks.Tasks, static (w, task) => { w.Int(task.Count); w.Bool(task.AwardTaken); });
        }
    }

    private static TaskBook? ReadTasks(ref CompactReader r) => !r.Present() ? null : new TaskBook
    {
        WeekStart = r.Long(),
        WeekGrade = r.Int(),
        AwardFlags = ReadInts(ref r)!,
        Tasks = ReadMap(ref r, static (ref CompactReader r) => new TaskProgress { Count = r.Int(), AwardTaken = r.Bool() })!,
    };

    private static void WriteEquipment(CompactWriter w, EquipmentState? equipment)
    {
        if (w.Present(equipment))
        {
            w.Int(equipment!.BoxLevel);
            w.Int(equipment.BoxExp);
            w.Int(equipment.BoxCount);
            w.Map(equipment.Worn, WriteItem);
            // The item has no null form of its own, so the flag in front tells an absent drawn
            // item from a present one.
            if (w.Present(equipment.Drawn))
            {
                WriteItem(w, equipment.Drawn!);
            }
        }
    }

    private static EquipmentState? ReadEquipment(ref CompactReader r) => !r.Present() ? null : new EquipmentState
    {
        BoxLevel = r.Int(),
        BoxExp = r.Int(),
        BoxCount = r.Int(),
        Worn = ReadMap(ref r, ReadItem)!,
        Drawn = r.Present() ? ReadItem(ref r) : null,
    };

    /// <summary>
    /// Shared by worn equipment, the drawn item and the gear kept in each fight record, so a change
    /// here alters all three places.
    /// </summary>
    private static void WriteItem(CompactWriter w, EquipItem item)
    {
        w.Int(item.EquipId);
        w.Int(item.Level);
        w.List(item.Entries, static (w, entry) => { w.Int(entry.EntryId); w.Int(entry.BaseValue); });
    }

    /// <summary>
    /// Arguments are evaluated left to right, so the record's parameters must stay in the order
    /// WriteItem uses.
    /// </summary>
    private static EquipItem ReadItem(ref CompactReader r) =>
        new(r.Int(), r.Int(), ReadList(ref r, static (ref CompactReader r) => new EquipItemEntry(r.Int(), r.Int()))!);

    private static void WriteRun(CompactWriter w, RunState? run)
    {
        if (!w.Present(run))
        {
            // The flag byte already written is the whole encoding of a missing run.
            return;
        }

        w.Int(run!.GateId);
        w.Ints(run.LayerIds);
        w.Int(run.LayerIndex);
        w.Int(run.Morale);
        w.Int(run.RemoteDice);
        w.List(run.Goods, static (w, goods) => { w.Int(goods.GoodsId); w.Int(goods.ItemId); w.Int(goods.Bought); });
        w.Int(run.LayerRecordAtEntry);
        // Turn and Grants each have their own flag, so either may be missing without moving what
        // follows: a run with neither has two zero bytes here.
        if (w.Present(run.Turn))
        {
            var turn = run.Turn;
            w.Ints(turn.ReportedCells);
            w.Bool(turn.GainTaken);
            w.Bool(turn.EventPaid);
            w.Ints(turn.BoughtShopSlots);
            w.List(turn.ShopPurchases, static (w, purchase) => { w.Int(purchase.Goods); w.Int(purchase.Money); });
            w.Int(turn.WonFightCell);
            w.Bool(turn.FightDecided);
            w.Int(turn.UnpaidMoraleLoss);
        }

        if (w.Present(run.Grants))
        {
            w.Ints(run.Grants.SoldierKinds);
            w.Ints(run.Grants.Morale);
            w.Ints(run.Grants.DeployPlaces);
        }

        w.Int(run.EarnedRemoteDice);
        w.List(run.Fights, WriteFight);
        // Each visit holds a list with its own leading count, which tells the reader where one
        // visit ends and the next begins.
        w.List(run.Visits, static (w, visit) => { w.Int(visit.LayerIndex); w.Ints(visit.CellIds); });
        w.Int(run.GoldGained);
        w.Int(run.SoldiersGained);
        w.Bool(run.BossWon);
        w.Bool(run.BossLost);
        w.Bool(run.StageEndPaid);
    }

    /// <summary>
    /// Mirrors WriteRun member by member, and the nested initializers for Turn and Grants finish
    /// reading before the next outer member starts.
    /// </summary>
    private static RunState? ReadRun(ref CompactReader r) => !r.Present() ? null : new RunState
    {
        GateId = r.Int(),
        LayerIds = ReadInts(ref r)!,
        LayerIndex = r.Int(),
        Morale = r.Int(),
        RemoteDice = r.Int(),
        Goods = ReadList(ref r, static (ref CompactReader r) => new RunGoods(r.Int(), r.Int(), r.Int()))!,
        LayerRecordAtEntry = r.Int(),
        Turn = !r.Present() ? null! : new LayerTurn
        {
            ReportedCells = ReadInts(ref r)!,
            GainTaken = r.Bool(),
            EventPaid = r.Bool(),
            BoughtShopSlots = ReadInts(ref r)!,
            ShopPurchases = ReadList(ref r, static (ref CompactReader r) => new ShopPurchase(r.Int(), r.Int()))!,
            WonFightCell = r.Int(),
            FightDecided = r.Bool(),
            UnpaidMoraleLoss = r.Int(),
        },
        Grants = !r.Present() ? null! : new PurchaseGrants
        {
            SoldierKinds = ReadInts(ref r)!,
            Morale = ReadInts(ref r)!,
            DeployPlaces = ReadInts(ref r)!,
        },
        EarnedRemoteDice = r.Int(),
        Fights = ReadList(ref r, ReadFight)!,
        Visits = ReadList(ref r, static (ref CompactReader r) => new LayerVisit(r.Int(), ReadInts(ref r)!))!,
        GoldGained = r.Int(),
        SoldiersGained = r.Int(),
        BossWon = r.Bool(),
        BossLost = r.Bool(),
        StageEndPaid = r.Bool(),
    };

    private static void WriteFight(CompactWriter w, FightRecord fight)
    {
        // Written without zigzag as the full 64 bits, so a large seed can take ten bytes.
        w.ULong(fight.Seed);
        w.Int(fight.CellId);
        w.Int(fight.FormationId);
        w.Int(fight.LayerIndex);
        w.Int(fight.MonsterLevel);
        w.List(fight.Squad, static (w, soldier) => { w.Int(soldier.Slot); w.Int(soldier.Kind); });
        w.Map(fight.RaceLevels, WriteInt);
        w.List(fight.Worn, WriteItem);
        w.Bool(fight.Won);
        w.String(fight.Version);
        w.String(fight.Digest);
    }

    /// <summary>
    /// Constructor arguments are evaluated before the initializer, so the eight values up to the
    /// worn items are read first, then Won, Version and Digest, just as WriteFight lays them out.
    /// </summary>
    private static FightRecord ReadFight(ref CompactReader r) =>
        new(r.ULong(), r.Int(), r.Int(), r.Int(), r.Int(),
            ReadList(ref r, static (ref CompactReader r) => new DeployedSoldier(r.Int(), r.Int()))!,
            ReadMap(ref r, ReadInt)!,
            ReadList(ref r, ReadItem)!)
        {
            Won = r.Bool(),
            Version = r.String()!,
            Digest = r.String()!,
        };

    private static void WriteInt(CompactWriter w, int value) => w.Int(value);

    private static int ReadInt(ref CompactReader r) => r.Int();

    private static List<int>? ReadInts(ref CompactReader r) => ReadList(ref r, ReadInt);

    private static List<T>? ReadList<T>(ref CompactReader r, ItemReader<T> read)
    {
        // A null count returns null and a zero count an empty list, so the two stay distinct
        // through a save and load.
        if (r.Count() is not int count)
        {
            return null;
        }

        var items = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            items.Add(read(ref r));
        }

        return items;
    }

    private static Dictionary<int, T>? ReadMap<T>(ref CompactReader r, ItemReader<T> read)
    {
        if (r.Count() is not int count)
        {
            return null;
        }

        var items = new Dictionary<int, T>(count);
        for (int i = 0; i < count; i++)
        {
            int key = r.Int();
            // The value is read before TryAdd looks at the key. A dictionary cannot hold a key
            // twice, so Map never writes a repeat; one found here marks a damaged document, and
            // throwing avoids silently keeping one of the two values.
            if (!items.TryAdd(key, read(ref r)))
            {
                throw new InvalidDataException("key " + key + " repeats in a role document's map");
            }
        }

        return items;
    }
}
