using System.Collections.Concurrent;
using KelpMoa.Tables;

namespace KelpMoa.Server.Battle;

/// <summary>How a unit performs its skill on the battle field, which decides where its effects land.</summary>
public enum ActMode
{
    /// <summary>Walks to the target and strikes: effects on the enemy side, reflection applies.</summary>
    Melee,

    /// <summary>Strikes from its place: effects on the enemy side.</summary>
    Ranged,

    /// <summary>Casts on its own side: heals and shields.</summary>
    Cast,
}

/// <summary>An acting skill: how it is performed and how strong it is.</summary>
public sealed record SkillPlan(int SkillId, ActMode Mode, SkillTuning Tuning)
{
    public const int Melee = 1;
    public const int Ranged = 2;
    public const int OnEnemies = 1;
    public const int OnOwnSide = 2;

    /// <summary>
    /// The plan of a skill row, or null when the unit cannot act with it: reach and act of the row must
    /// be one of the three combinations the battle screen plays, and the tuning must know the skill.
    /// </summary>
    /// <exception cref="FormatException">The tuning gives a cast an enemy target rule, or a strike an ally rule.</exception>
    public static SkillPlan? For(Config.Skill_Info? row, BattleTuning tuning)
    {
        if (row is null || !tuning.Skills.TryGetValue(row.id, out var skill))
        {
            return null;
        }

        ActMode? mode = (row.yuanjin, row.target) switch
        {
            (Melee, _) => ActMode.Melee,
            (Ranged, OnEnemies) => ActMode.Ranged,
            (Ranged, OnOwnSide) => ActMode.Cast,
            _ => null,
        };
        if (mode is null)
        {
            return null;
        }

        if ((mode == ActMode.Cast) != (skill.Target == TargetRule.WeakestAlly))
        {
            throw new FormatException("skill " + row.id + " is played as " + mode + " but tuned to target " + skill.Target);
        }

        return new SkillPlan(row.id, mode.Value, skill);
    }
}

/// <summary>The tables and the tuning a fight reads, with the skill plans worked out once.</summary>
public sealed class BattleContent
{
    private readonly Dictionary<int, SkillPlan?> _plans = [];
    private readonly Dictionary<int, PassiveTuning> _passives;

    // Fights look buffs up on every hit; the table lookup builds its key string each time.
    private readonly ConcurrentDictionary<int, Config.Buff_Info?> _buffs = new();

    public BattleContent(Config tables, BattleTuning tuning)
    {
        Tables = tables;
        Tuning = tuning;
        _passives = new Dictionary<int, PassiveTuning>(tuning.Passives);
        foreach (int skillId in tuning.Skills.Keys)
        {
            _plans[skillId] = SkillPlan.For(tables.getSkillConfig(skillId), tuning);
        }

        Version = FightVersion.Of(tables, tuning);
    }

    /// <summary>The version a fight played with this content is stored under (<see cref="FightVersion"/>).</summary>
    public string Version { get; }

    public Config Tables { get; }

    public BattleTuning Tuning { get; }

    public BattleRules Rules => Tuning.Rules;

    public SkillPlan? Plan(int skillId) => _plans.TryGetValue(skillId, out var plan) ? plan : null;

    /// <summary>Replaces the content of <paramref name="into"/> with the tuned passives among <paramref name="skillIds"/>; other ids are ignored.</summary>
    public void PassivesOf(IReadOnlyList<int> skillIds, List<PassiveTuning> into)
    {
        into.Clear();
        for (int i = 0; i < skillIds.Count; i++)
        {
            if (_passives.TryGetValue(skillIds[i], out var passive))
            {
                into.Add(passive);
            }
        }
    }

    public Config.Buff_Info? Buff(int buffId)
    {
        if (buffId <= 0)
        {
            return null;
        }

        if (!_buffs.TryGetValue(buffId, out var row))
        {
            row = Tables.getBuffConfig(buffId);
            _buffs.TryAdd(buffId, row);
        }

        return row;
    }
}
