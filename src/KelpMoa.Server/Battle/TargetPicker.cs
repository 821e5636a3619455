namespace KelpMoa.Server.Battle;

/// <summary>
/// Chooses a skill's target among the living units of a side; null when none is left. Plain loops over
/// the side, since this runs for every action of every fight: ties go to the lower slot.
/// </summary>
public static class TargetPicker
{
    public static Combatant? Pick(TargetRule rule, Combatant actor, ReadOnlySpan<Combatant> side, BattleRandom random)
    {
        int living = 0;
        int front = int.MaxValue;
        int back = int.MinValue;
        for (int i = 0; i < side.Length; i++)
        {
            if (side[i].Alive)
            {
                living++;
                front = Math.Min(front, side[i].Column);
                back = Math.Max(back, side[i].Column);
            }
        }

        if (living == 0)
        {
            return null;
        }

        return rule switch
        {
            TargetRule.Front => Nearest(side, actor, front),
            TargetRule.Back => Nearest(side, actor, back),
            TargetRule.Random => NthLiving(side, random.Next(living)),
            TargetRule.Weakest => Weakest(side),
            TargetRule.WeakestAlly => WeakestAlly(side),
            _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, null),
        };
    }

    /// <summary>In the given column, the living unit whose row is closest to the actor's; the upper one on a tie.</summary>
    private static Combatant Nearest(ReadOnlySpan<Combatant> side, Combatant actor, int column)
    {
        Combatant? best = null;
        int bestDistance = int.MaxValue;
        for (int i = 0; i < side.Length; i++)
        {
            var unit = side[i];
            int distance = Math.Abs(unit.Row - actor.Row);
            if (unit.Alive && unit.Column == column && Before(distance, unit, bestDistance, best))
            {
                (best, bestDistance) = (unit, distance);
            }
        }

        return best!;
    }

    private static Combatant NthLiving(ReadOnlySpan<Combatant> side, int n)
    {
        for (int i = 0; ; i++)
        {
            if (side[i].Alive && n-- == 0)
            {
                return side[i];
            }
        }
    }

    private static Combatant Weakest(ReadOnlySpan<Combatant> side)
    {
        Combatant? best = null;
        for (int i = 0; i < side.Length; i++)
        {
            var unit = side[i];
            if (unit.Alive && Before(unit.Hp, unit, best?.Hp ?? 0, best))
            {
                best = unit;
            }
        }

        return best!;
    }

    /// <summary>The hurt ally with the lowest share of life; with nobody hurt, the one with the least shield.</summary>
    private static Combatant WeakestAlly(ReadOnlySpan<Combatant> side)
    {
        Combatant? hurt = null;
        Combatant? unshielded = null;
        for (int i = 0; i < side.Length; i++)
        {
            var unit = side[i];
            if (!unit.Alive)
            {
                continue;
            }

            if (unit.Hp < unit.MaxHp && Before(unit.LifeShare, unit, hurt?.LifeShare ?? 0, hurt))
            {
                hurt = unit;
            }

            if (Before(unit.Shield, unit, unshielded?.Shield ?? 0, unshielded))
            {
                unshielded = unit;
            }
        }

        return hurt ?? unshielded!;
    }

    /// <summary>Whether a unit with <paramref name="key"/> comes before the best so far: a lower key, or the same key and a lower slot.</summary>
    private static bool Before<TKey>(TKey key, Combatant unit, TKey bestKey, Combatant? best) where TKey : IComparable<TKey>
    {
        if (best is null)
        {
            return true;
        }

        int order = key.CompareTo(bestKey);
        return order < 0 || (order == 0 && unit.Slot < best.Slot);
    }
}
