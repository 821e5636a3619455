using System.Runtime.InteropServices;

namespace KelpMoa.Server.Battle;

/// <summary>
/// A unit during a fight: its hit points, shield and buffs, and its attributes as they stand now
/// (base, passive skills, buffs). Buff changes that no hit carried wait here for the round's end record.
/// </summary>
public sealed class Combatant
{
    private readonly List<ActiveBuff> _buffs = [];
    private readonly List<BuffNote> _pendingNotes = [];
    private readonly List<PassiveTuning> _passives = [];

    // The passives' share of each attribute is fixed but for those that work only while life is low;
    // the sums are whole numbers, so adding them up front gives the very same attribute values.
    private readonly int[] _passivePercent = new int[BattleStats.Count];
    private readonly int[] _passivePoints = new int[BattleStats.Count];
    private readonly List<PassiveTuning> _whileLifeIsLow = [];

    // Attributes are read many times between the changes that move them (a buff, or life for the
    // passives above): each is worked out once and kept until then, the same value every time.
    private readonly double[] _stats = new double[BattleStats.Count];
    private int _knownStats;
    private int _hp;

    public Combatant(UnitProfile profile, ReadOnlySpan<PassiveTuning> passives) => Enter(profile, passives);

    /// <summary>A unit waiting in a pool for its first <see cref="Enter"/>.</summary>
    internal Combatant()
    {
    }

    /// <summary>
    /// Makes this unit <paramref name="profile"/> at the start of a fight, forgetting every trace of the
    /// fight it was in before: an engine reuses its units from fight to fight.
    /// </summary>
    public void Enter(UnitProfile profile, ReadOnlySpan<PassiveTuning> passives)
    {
        Profile = profile;
        Side = profile.Side;
        Slot = profile.Slot;
        Column = profile.Column;
        Row = profile.Row;
        MaxHp = profile.MaxHp;
        _hp = MaxHp;
        Shield = 0;
        RoundEndChange = 0;
        _knownStats = 0;
        _buffs.Clear();
        _pendingNotes.Clear();
        _passives.Clear();
        _whileLifeIsLow.Clear();
        Array.Clear(_passivePercent);
        Array.Clear(_passivePoints);
        (DamageTaken, Lifesteal, ReflectMelee, Regen) = (0, 0, 0, 0);
        foreach (var passive in passives)
        {
            _passives.Add(passive);
            DamageTaken += passive.DamageTaken;
            Lifesteal += passive.Lifesteal;
            ReflectMelee += passive.ReflectMelee;
            Regen += passive.Regen;
            if (passive.Stat is { } stat && passive.WhileBelowLife == 0)
            {
                _passivePercent[BattleStats.IndexOf(stat)] += passive.Percent;
                _passivePoints[BattleStats.IndexOf(stat)] += passive.Points;
            }
            else if (passive.Stat is not null)
            {
                _whileLifeIsLow.Add(passive);
            }
        }
    }

    public UnitProfile Profile { get; private set; } = null!;

    public ReadOnlySpan<PassiveTuning> Passives => CollectionsMarshal.AsSpan(_passives);

    public int Side { get; private set; }

    public int Slot { get; private set; }

    /// <summary>The profile's column and row, read for every target picked.</summary>
    public int Column { get; private set; }

    public int Row { get; private set; }

    public int MaxHp { get; private set; }

    public int Hp
    {
        get => _hp;
        private set
        {
            _hp = value;
            if (_whileLifeIsLow.Count > 0)
            {
                _knownStats = 0;
            }
        }
    }

    public int Shield { get; private set; }

    public bool Alive => Hp > 0;

    /// <summary>Hit points gained or lost at the end of the current round, for its end record.</summary>
    public int RoundEndChange { get; set; }

    public IReadOnlyList<ActiveBuff> Buffs => _buffs;

    public bool Stunned
    {
        get
        {
            foreach (var buff in _buffs)
            {
                if (buff.Kind == BuffKind.Stun)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public double LifeShare => (double)Hp / MaxHp;

    /// <summary>The attribute now: base × (1 + percentages) + points, never below 0.</summary>
    public double Stat(BattleStat stat)
    {
        int index = BattleStats.IndexOf(stat);
        if ((_knownStats & (1 << index)) == 0)
        {
            _stats[index] = WorkOut(stat);
            _knownStats |= 1 << index;
        }

        return _stats[index];
    }

    private double WorkOut(BattleStat stat)
    {
        int percent = _passivePercent[BattleStats.IndexOf(stat)];
        int points = _passivePoints[BattleStats.IndexOf(stat)];
        foreach (var passive in _whileLifeIsLow)
        {
            if (passive.Stat == stat && LifeShare * 100 < passive.WhileBelowLife)
            {
                percent += passive.Percent;
                points += passive.Points;
            }
        }

        foreach (var buff in _buffs)
        {
            if (buff.Kind == BuffKind.Stat && buff.Row.valType == (int)stat)
            {
                if (buff.IsPercent)
                {
                    percent += buff.Value;
                }
                else
                {
                    points += buff.Value;
                }
            }
        }

        return Math.Max(0, Profile.Stats[stat] * (1 + percent / 100.0) + points);
    }

    /// <summary>Percentage of damage taken added by the passives (negative: less damage).</summary>
    public int DamageTaken { get; private set; }

    /// <summary>Percentage of the damage dealt that heals the unit.</summary>
    public int Lifesteal { get; private set; }

    /// <summary>Percentage of a melee hit's damage sent back to its striker.</summary>
    public int ReflectMelee { get; private set; }

    /// <summary>Percentage of the maximum hit points regained at each round's end.</summary>
    public int Regen { get; private set; }

    /// <summary>The shield takes what it can, the rest comes off the hit points (never below 0).</summary>
    public (int Absorbed, int Lost) TakeDamage(int amount)
    {
        int absorbed = Math.Min(Shield, amount);
        Shield -= absorbed;
        int lost = Math.Min(Hp, amount - absorbed);
        Hp -= lost;
        return (absorbed, lost);
    }

    /// <summary>Raises the hit points by up to <paramref name="amount"/>, no higher than <paramref name="ceiling"/>; returns the gain.</summary>
    public int Heal(int amount, int ceiling)
    {
        int gain = Math.Clamp(Math.Min(amount, ceiling - Hp), 0, int.MaxValue);
        Hp += gain;
        return gain;
    }

    /// <summary>Takes hit points off without a shield and without killing: the unit keeps at least one.</summary>
    public int Drain(int amount)
    {
        int loss = Math.Clamp(amount, 0, Hp - 1);
        Hp -= loss;
        return loss;
    }

    public int AddShield(int amount, int ceiling)
    {
        int gain = Math.Clamp(Math.Min(amount, ceiling - Shield), 0, int.MaxValue);
        Shield += gain;
        return gain;
    }

    /// <summary>Starts (or restarts) a buff and returns its start entry.</summary>
    public BuffNote AddBuff(ActiveBuff buff, bool self)
    {
        int index = IndexOfBuff(buff.Row.id);
        if (index >= 0)
        {
            _buffs.RemoveAt(index);
        }

        _buffs.Add(buff);
        _knownStats = 0;
        return Note(buff, BuffChange.Starts, self);
    }

    public bool HasBuff(int buffId) => IndexOfBuff(buffId) >= 0;

    /// <summary>Ends a buff if the unit has it; returns its end entry, or null.</summary>
    public BuffNote? EndBuff(int buffId, bool self)
    {
        int index = IndexOfBuff(buffId);
        if (index < 0)
        {
            return null;
        }

        var buff = _buffs[index];
        _buffs.RemoveAt(index);
        _knownStats = 0;
        return Note(buff, BuffChange.Ends, self);
    }

    /// <summary>Counts down the buffs that run out; the ones whose time is up end and are noted for the round's end.</summary>
    public void CountDownBuffs()
    {
        for (int index = 0; index < _buffs.Count; index++)
        {
            var buff = _buffs[index];
            if (!buff.RunsOut)
            {
                continue;
            }

            if (buff.Fresh)
            {
                buff.Fresh = false;
            }
            else if (--buff.RoundsLeft <= 0)
            {
                _buffs.RemoveAt(index--);
                _knownStats = 0;
                _pendingNotes.Add(Note(buff, BuffChange.Ends, self: true));
                continue;
            }

            _buffs[index] = buff;
        }
    }

    public void Remember(BuffNote note) => _pendingNotes.Add(note);

    /// <summary>The buff changes waiting for the round's end record.</summary>
    public ReadOnlySpan<BuffNote> PendingNotes => CollectionsMarshal.AsSpan(_pendingNotes);

    public void ForgetPendingNotes() => _pendingNotes.Clear();

    /// <summary>A unit holds at most one buff of a row (a restart replaces it).</summary>
    private int IndexOfBuff(int buffId)
    {
        for (int index = 0; index < _buffs.Count; index++)
        {
            if (_buffs[index].Row.id == buffId)
            {
                return index;
            }
        }

        return -1;
    }

    private BuffNote Note(ActiveBuff buff, int change, bool self) => new(buff.Row.id, buff.Value, change, self, Slot);
}

/// <summary>A buff that starts or ends on the unit in slot <see cref="Target"/>, as its record will say.</summary>
public readonly record struct BuffNote(int BuffId, int Value, int When, bool Self, int Target);

/// <summary><c>buffWhen</c> values: 3 ends a buff; we send 1 for a start.</summary>
public static class BuffChange
{
    public const int Starts = 1;
    public const int Ends = 3;
}
