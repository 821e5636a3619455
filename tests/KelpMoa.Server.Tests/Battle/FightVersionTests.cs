/*
 * Checks the version string that ties a stored fight to the rules and tables behind it. One test
 * changes a single part of the content at a time and compares the resulting version with that of
 * the real content, so that battle data moves it while shop goods and texts do not. The other
 * hands BattleResolver a record with a foreign version and expects a refusal that names both
 * versions.
 */
using KelpMoa.Server.Battle;
using KelpMoa.Server.Game;
using KelpMoa.Server.Tests.Support;
using KelpMoa.Tables;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>A stored fight names the rules and battle content it was fought under; a replay under others is refused.</summary>
public sealed class FightVersionTests
{
    [Theory]
    [InlineData("the same content loaded again", false)]
    [InlineData("another crit cap in the tuning", true)]
    [InlineData("a soldier kind fewer", true)]
    [InlineData("a buff fewer", true)]
    [InlineData("a bond fewer", true)]
    [InlineData("a shop goods row fewer", false)]
    [InlineData("a text fewer", false)]
    public void The_version_follows_the_rules_and_battle_content_only(string change, bool changesVersion)
    {
        // The tables are loaded anew for each row because DropLast changes them in place, and the
        // set in TestServer.Content is used by other tests. The tuning needs no such care, as a
        // with expression makes a new record.
        var tables = new Config();
        tables.LoadAll(PackagedLayout.DefaultPackagedFolder);
        var tuning = BattleFixture.Tuning;
        // A text without a case changes nothing, which the first row relies on. A misspelt case
        // text would go the same way and leave the content untouched.
        switch (change)
        {
            case "another crit cap in the tuning": tuning = tuning with { Rules = tuning.Rules with { CritCap = tuning.Rules.CritCap - 1 } }; break;
            case "a soldier kind fewer": DropLast(tables, Config.ShibingTable); break;
            case "a buff fewer": DropLast(tables, Config.BuffTable); break;
            case "a bond fewer": DropLast(tables, Config.JibanTable); break;
            case "a shop goods row fewer": DropLast(tables, Config.ShopItemTable); break;
            case "a text fewer": DropLast(tables, Config.NetLanguageTable); break;
        }

        string version = new BattleContent(tables, tuning).Version;

        // The form is r, the rules revision, a dash and 16 lower-case hex digits.
        Assert.Matches("^r" + FightVersion.RulesRevision + "-[0-9a-f]{16}$", version);
        Assert.Equal(changesVersion, version != BattleFixture.Real().Version);
    }

    [Theory]
    [InlineData("")]
    [InlineData("r0-0123456789abcdef")]
    public void A_fight_stored_under_another_version_is_refused_by_name(string stored)
    {
        var content = BattleFixture.Real();
        // The kind must exist in the table, because the last check below really replays this
        // record.
        int kind = TestServer.Content.Tables.mTables[Config.ShibingTable + PackagedLayout.TableExtension].Keys.First();
        var fight = new FightRecord(7, 0, 12, 3, 1, [new DeployedSoldier(1, kind)], [], [])
        {
            Version = stored,
        };

        var error = Assert.Throws<FightVersionException>(() => new BattleResolver(content).Replay(fight));

        Assert.Equal((stored, content.Version), (error.Stored, error.Current));
        Assert.Contains("cannot be replayed", error.Message);
        // The same record with only its version replaced does replay, so the refusal above was due
        // to the version and nothing else.
        Assert.NotNull(new BattleResolver(content).Replay(fight with { Version = content.Version }));
    }

    /// <summary>
    /// Puts a copy without the last row in the table's place. The lookup needs the file extension,
    /// while AddATable is given the bare name.
    /// </summary>
    private static void DropLast(Config tables, string table)
    {
        var records = tables.mTables[table + PackagedLayout.TableExtension];
        var fewer = new OrderedDictionary<int, TableItemBase>(records.Take(records.Count - 1));
        tables.AddATable(table, fewer);
    }
}
