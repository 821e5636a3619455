using KelpMoa.Protocol;

namespace KelpMoa.Server.Battle;

/// <summary>
/// A unit during a fight: its hit points, shield and buffs, and its attributes as they stand now
/// (base, passive skills, buffs). Buff changes that no hit carried wait here for the round's end record.
/// </summary>
public sealed class Combatant
{
    private readonly List<ActiveBuff> _buffs = [];
    private readonly List<tagBuff_Info> _pendingNotes = [];

    public Combatant(UnitProfile profile, IReadOnlyList<PassiveTuning> passives)
    {
        Profile = profile;
        Passives = passives;
        MaxHp = profile.MaxHp;
        Hp = MaxHp;
    }

    public UnitProfile Profile { get; }

    public IReadOnlyList<PassiveTuning> Passives { get; }

    public int Side => Profile.Side;

    public int Slot => Profile.Slot;

    public int MaxHp { get; }

    public int Hp { get; private set; }

    public int Shield { get; private set; }

    public bool Alive => Hp > 0;

    /// <summary>Hit points gained or lost at the end of the current round, for its end record.</summary>
    public int RoundEndChange { get; set; }

    public IReadOnlyList<ActiveBuff> Buffs => _buffs;

    public bool Stunned => _buffs.Exists(b => b.Kind == BuffKind.Stun);

    public double LifeShare => (double)Hp / MaxHp;

    /// <summary>The attribute now: base × (1 + percentages) + points, never below 0.</summary>
    public double Stat(BattleStat stat)
    {
        double percent = 0;
        double points = 0;
        foreach (var passive in Passives)
        {
            if (passive.Stat == stat && (passive.WhileBelowLife == 0 || LifeShare * 100 < passive.WhileBelowLife))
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

        return Math.Max(0, Profile.Stats[stat] * (1 + percent / 100) + points);
    }

    public int PassiveSum(Func<PassiveTuning, int> value)
    {
        int sum = 0;
        foreach (var passive in Passives)
        {
            sum += value(passive);
        }

        return sum;
    }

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
    public tagBuff_Info AddBuff(ActiveBuff buff, bool self)
    {
        _buffs.RemoveAll(b => b.Row.id == buff.Row.id);
        _buffs.Add(buff);
        return Note(buff, BuffChange.Starts, self);
    }

    public bool HasBuff(int buffId) => _buffs.Exists(b => b.Row.id == buffId);

    /// <summary>Ends a buff if the unit has it; returns its end entry, or null.</summary>
    public tagBuff_Info? EndBuff(int buffId, bool self)
    {
        var buff = _buffs.Find(b => b.Row.id == buffId);
        if (buff is null)
        {
            return null;
        }

        _buffs.Remove(buff);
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
                _pendingNotes.Add(Note(buff, BuffChange.Ends, self: true));
            }
        }
    }

    public void Remember(tagBuff_Info note) => _pendingNotes.Add(note);

    /// <summary>The buff changes waiting for the round's end record; the list is emptied.</summary>
    public List<tagBuff_Info> TakePendingNotes()
    {
        var notes = new List<tagBuff_Info>(_pendingNotes);
        _pendingNotes.Clear();
        return notes;
    }

    private tagBuff_Info Note(ActiveBuff buff, int change, bool self) => new()
    {
        buffID = buff.Row.id,
        buffVal = buff.Value,
        buffWhen = change,
        isSelf = self ? 1 : 0,
        target = Slot,
    };
}

/// <summary><c>buffWhen</c> values: 3 ends a buff; we send 1 for a start.</summary>
public static class BuffChange
{
    public const int Starts = 1;
    public const int Ends = 3;
}
