using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using KelpMoa.Tables;

namespace KelpMoa.Server.Battle;

/// <summary>
/// Names the rules and the battle content a fight is fought under. A stored fight replays byte for byte
/// only under the same version, so a replay under any other is refused instead of showing another fight.
/// </summary>
public static class FightVersion
{
    /// <summary>Raise whenever a change of the battle code changes what a seed produces.</summary>
    public const int RulesRevision = 2;

    /// <summary>The tables a fight reads: the units, their skills and buffs, bonds, race training and equipment attributes.</summary>
    public static readonly string[] BattleTables =
    [
        Config.ShibingTable, Config.MonsterTable, Config.ZhenXingTable, Config.SkillTable, Config.BuffTable,
        Config.JibanTable, Config.ChengZhangTable, Config.EquipEntryTable,
    ];

    // Only what a record is read with counts; shown texts and other derived values are left out.
    private static readonly JsonSerializerOptions _settableMembers = new()
    {
        TypeInfoResolver = new DefaultJsonTypeInfoResolver
        {
            Modifiers =
            {
                info =>
                {
                    if (info.Kind != JsonTypeInfoKind.Object) return;
                    foreach (var member in info.Properties.Where(p => p.Set is null).ToList())
                        info.Properties.Remove(member);
                },
            },
        },
    };

    /// <summary>"r{revision}-" and 16 hex digits of a SHA-256 over the tuning and the battle tables, records in id order.</summary>
    public static string Of(Config tables, BattleTuning tuning)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Add(hash, tuning);
        foreach (string table in BattleTables)
        {
            var records = tables.mTables.GetValueOrDefault(table + PackagedLayout.TableExtension);
            Add(hash, table);
            foreach (var record in records?.Values.OrderBy(r => r.id) ?? Enumerable.Empty<TableItemBase>())
                Add(hash, (object)record);
        }

        return "r" + RulesRevision + "-" + Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    private static void Add(IncrementalHash hash, object value) =>
        hash.AppendData(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(value, value.GetType(), _settableMembers) + "\n"));
}

/// <summary>A stored fight was fought under other rules or content than this server has.</summary>
public sealed class FightVersionException(string stored, string current)
    : InvalidOperationException("the fight was fought under rules " + (stored.Length == 0 ? "of no recorded version" : stored) +
                                "; this server plays " + current + ", so it cannot be replayed")
{
    public string Stored { get; } = stored;

    public string Current { get; } = current;
}
