/*
 * Checks the race levels and equipment that the server sends, and the values worked out from them
 * for display. Each message goes through its registered handler into RaceMgr or EquipDatas, whose
 * getters then combine that state with the real tables. The last test joins both sources in the
 * attributes and power of a soldier kind.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Tests.Player;

public sealed class RaceAndEquipmentTests : PlayerStateTest
{
    /// <summary>
    /// Read from Instance at each use, since every test has a world with new role state; a stored
    /// reference would outlive its test.
    /// </summary>
    private static RaceMgr Races => RaceMgr.Instance;

    private static EquipDatas Equips => EquipDatas.Instance;

    [Fact]
    public void Race_levels_come_from_the_server_and_give_the_training_sums_of_the_real_rows()
    {
        // Level 3 for race 1 and level 9 for race 3 make the sums run over several rows, where
        // level 1 would cover a single one.
        Receive(new S2CD_Sync_Race_Infos { raceInfos = new() { [1] = 3, [2] = 1, [3] = 9, [4] = 1, [5] = 1, [6] = 1 } });

        Assert.Equal((3, 40, 6, 0), (Races.GetLevByRaceID(1), Races.GetAddLifeVal(1), Races.GetAddAttackVal(1), Races.GetAddMoliVal(1)));
        Assert.Equal((200, 150), (Races.GetNeedMoney(1), Races.GetNeedMoney(2)));
        // Rows 1 to 9 of race 3: speed 2 at 7, armour 5 at 5, magic resistance 5 at 6, magic 6 at 4.
        Assert.Equal((2, 5, 5, 6), (Races.GetAddSpeedVal(3), Races.GetAddHujiaVal(3), Races.GetAddMokangVal(3), Races.GetAddMoliVal(3)));
        Assert.Equal("攻击+12", Races.GetLiveupPiaoAttr(3, out int attrType));
        Assert.Equal(2, attrType);

        // A new message replaces the whole map instead of merging into it, so race 1 is gone and
        // its lookup throws.
        Receive(new S2CD_Sync_Race_Infos { raceInfos = new() { [2] = 2 } });
        Assert.Throws<KeyNotFoundException>(() => Races.GetLevByRaceID(1));
    }

    /// <summary>
    /// Ids 0 and 7 lie just outside the range 1 to 6 and give an empty name, unlike the level
    /// lookup, which throws for an unknown race.
    /// </summary>
    [Theory]
    [InlineData(1, "獭族")]
    [InlineData(4, "鼠族")]
    [InlineData(6, "兔族")]
    [InlineData(0, "")]
    [InlineData(7, "")]
    public void Races_have_their_names(int raceID, string name) => Assert.Equal(name, Races.GetRaceNameByRaceID(raceID));

    [Fact]
    public void The_equipment_message_replaces_the_box_the_slots_and_the_drawn_item()
    {
        Receive(new S2CD_Response_Role_Equips
        {
            boxLev = 3, boxExp = 40, boxNum = 2,
            allEquips = new()
            {
                [Equip_Position.jin_weapone_type] = Item(1001, 10, 1011, 10),
                [Equip_Position.head_pos_type] = Item(1001, 5),
            },
            curChouEquip = Item(1201, 60),
        });

        Assert.Equal((3, 40, 2, 1201), (Equips.m_boxLev, Equips.m_boxExp, Equips.m_boxNum, Equips.m_curChouEquip.equipID));
        Assert.Equal(16f, Equips.GetEquipAddVal(EquipEntryDefine.EFFECT_ATTRIBUTE_ATTACK));
        Assert.Equal(0f, Equips.GetEquipAddVal(EquipEntryDefine.EFFECT_ATTRIBUTE_HP));
        Assert.Equal(1011, Equips.GetEquipByPosition(Equip_Position.jin_weapone_type)!.equipEntrys[1].entryID);
        // An empty slot gives null, so callers have to check before reading an item.
        Assert.Null(Equips.GetEquipByPosition(Equip_Position.ring_pos_type));
        Assert.Equal("生命", Equips.GetAttrNameByID(EquipEntryDefine.EFFECT_ATTRIBUTE_HP));
    }

    /// <summary>
    /// Quality 5 has the same orange as the fallback, so 0 and 9 cannot be told from it by colour.
    /// </summary>
    [Theory]
    [InlineData(1, 255, 248, 236)]
    [InlineData(2, 80, 250, 75)]
    [InlineData(3, 90, 191, 255)]
    [InlineData(4, 220, 80, 255)]
    [InlineData(5, 247, 159, 21)]
    [InlineData(9, 247, 159, 21)]
    [InlineData(0, 247, 159, 21)]
    public void Each_quality_has_its_colour_and_unknown_ones_show_in_orange(int pinzhi, byte r, byte g, byte b) =>
        Assert.Equal(new Color32(r, g, b, 255), Equips.GetEquipColor(pinzhi));

    [Fact]
    public void Soldier_kinds_show_their_attributes_with_the_roles_training_and_equipment()
    {
        // The row is fetched before either message arrives, so its getters must read training and
        // equipment when they are called.
        var otter = PlayerContent.Tables.getShibingConfig(101)!;
        Receive(new S2CD_Sync_Race_Infos { raceInfos = Enumerable.Range(1, 6).ToDictionary(r => r, _ => 3) });
        Receive(new S2CD_Response_Role_Equips { allEquips = new() { [1] = Item(1001, 10, 1011, 10), [5] = Item(1001, 5) } });

        // The total of 70 splits into 54 without equipment and 16 from equipment; the 54 already
        // holds the 6 from race level 3.
        Assert.Equal((70f, 54f, 16f), (otter.GetAttackVal(), otter.GetAttackValB(), otter.GetAttackValE()));
        Assert.Equal((481f, 0.08f), (otter.GetLifeVal(), otter.GetBaojiVal() / 100));
        // Untrained and bare it is 178; attack +22 and life +40 (and the trained defences) raise it.
        Assert.Equal(225, otter.GetZhanLi());
    }

    /// <summary>
    /// Takes entry id and base value in pairs, and the first entry id doubles as the equipment id:
    /// Item(1001, 10, 1011, 10) is equipment 1001 with two entries. An odd number of arguments
    /// throws, as the last chunk has no second element.
    /// </summary>
    private static tagEquipInfo Item(params int[] entryAndBase) => new()
    {
        equipID = entryAndBase[0],
        equipLev = 1,
        equipEntrys = [.. entryAndBase.Chunk(2).Select(p => new Equip_Entry { entryID = p[0], baseAttrVal = p[1] })],
    };
}
