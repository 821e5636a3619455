using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Tables;
using static KelpMoa.EndToEnd.Tests.Combat.Rounds;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>
/// Records the content does not hold today but the tables allow, added to the loaded tables: a short
/// formation, a monster without a life list and with five passive skills, more bonds than slots.
/// </summary>
public sealed class ContentEdgeTests : LocalServerTests
{
    private const int ShortFormation = 9001, Lifeless = 90, ExtraBond = 9100;

    // A crab without a life list and with five passive skills, in the tables both sides read.
    private static readonly Lazy<string> _lifelessMonster = new(() => PackagedCopy.WithTable("monster", xml => xml.Replace("</root>",
        "  <row ID=\"" + Lifeless + "\" name=\"无血蟹\" netlanguageID2=\"3911\" imageID1=\"4801\" imageID=\"5801\" xingji=\"1\" zhiye=\"1\" imageID7=\"1611\" zhongzu=\"7\" " +
        "crit=\"10\" dodge=\"6\" ductile=\"8\" skillID=\"2001\" shifa=\"shifa\" qufen=\"1\" life=\"0\" skillID1=\"3001|3002|3003|3004|3005\" attack=\"38|6\" yuansu=\"0|0\" " +
        "sudu=\"98|1\" hujia=\"24|2\" mokang=\"16|2\" wuchuan=\"6|1\" mochuan=\"0|0\" />\n</root>")));

    // Records the table files cannot hold at all (their formations always have twenty cells) go straight into the loaded tables.
    private static void Add(string table, TableItemBase record) => Main.mConfig.mTables[table + ".xml"][record.id] = record;

    [Fact]
    public void A_short_formation_fills_its_slots_a_lifeless_monster_shows_1_hit_point_and_more_than_twelve_bonds_show_twelve()
    {
        using var run = Town.SeededRole.StartOnDevice(Server, packagedFolder: _lifelessMonster.Value);
        run.LogInToTown();
        Add(Config.ZhenXingTable, new Config.ZhenXing_Info { id = ShortFormation, monsterIDs = [0, Lifeless, 1] });
        var bonds = Main.mConfig.getJiBan();
        for (var i = 0; i < 3; i++)
            Add(Config.JibanTable, new Config.Jiban_Info { id = ExtraBond + i, name = "羁绊" + i, iconID = bonds[0].iconID, iconID1 = bonds[0].iconID1, buffCounts = [1], buffVals = [5] });
        foreach (var bond in Main.mConfig.getJiBan()) PlayerData.Instance.mSoldierJiBan[bond.id] = 1;

        var opening = BattleHarness.Fight(12, 7).Opening;
        opening.monsterEffect.Clear();
        var screen = BattleHarness.Open(run, ShortFormation, opening, [Round(1, [], last: true)]);
        run.Host.RunFor(0.2f);

        Assert.Equal([2, 3], BattleHarness.Field.mMonsterMap.Keys.Order());
        Assert.Equal(20, BattleHarness.Field.mMonsterPosMap.Count);
        var lifeless = BattleHarness.Field.GetMonster(2)!;
        Assert.Equal(1, lifeless.mCurHp);
        Assert.Null(lifeless.hpNumber);

        Assert.Equal(Main.mConfig.getJiBan().Count, screen.mBonds!.keyList.Count);
        Assert.True(screen.mBonds.keyList.Count > BondStrip12);
        Assert.All(screen.mBonds.itemIcons, slot => Assert.True(slot!.ActiveSelf));

        var details = ScreenUi.OpenDialog<MonsterDetailDlg>(MonsterDetailDlg.DialogID, dlg => dlg.Init(Main.mConfig.getMonsterConfig(Lifeless)!, 1))!;
        run.Host.Step();
        Assert.All(details.skills!.skillUnits, slot => Assert.True(slot!.ActiveSelf));
        Assert.Equal(
            new[] { Main.mConfig.getMonsterConfig(1)!.skillid, 3001, 3002, 3003 }.Select(id => Main.mConfig.getSkillConfig(id)!.name),
            details.skills.skillNames.Select(t => t!.Value));
        Assert.Equal("0", details.attributeTxts[3]!.Value);
    }

    private const int BondStrip12 = Client.Town.BondStrip.SlotCount;
}
