namespace KelpMoa.Server.Battle;

/// <summary>Chooses a skill's target among the living units of a side; null when none is left.</summary>
public static class TargetPicker
{
    public static Combatant? Pick(TargetRule rule, Combatant actor, IReadOnlyList<Combatant> side, BattleRandom random)
    {
        var living = side.Where(u => u.Alive).ToList();
        if (living.Count == 0)
        {
            return null;
        }

        return rule switch
        {
            TargetRule.Front => Nearest(living, actor, living.Min(u => u.Profile.Column)),
            TargetRule.Back => Nearest(living, actor, living.Max(u => u.Profile.Column)),
            TargetRule.Random => living[random.Next(living.Count)],
            TargetRule.Weakest => living.MinBy(u => (u.Hp, u.Slot)),
            TargetRule.WeakestAlly => WeakestAlly(living),
            _ => throw new ArgumentOutOfRangeException(nameof(rule), rule, null),
        };
    }

    /// <summary>In the given column, the unit whose row is closest to the actor's; the upper one on a tie.</summary>
    private static Combatant Nearest(List<Combatant> living, Combatant actor, int column) =>
        living.Where(u => u.Profile.Column == column)
            .MinBy(u => (Math.Abs(u.Profile.Row - actor.Profile.Row), u.Slot))!;

    /// <summary>The hurt ally with the lowest share of life; with nobody hurt, the one with the least shield.</summary>
    private static Combatant WeakestAlly(List<Combatant> living)
    {
        var hurt = living.Where(u => u.Hp < u.MaxHp).ToList();
        return hurt.Count > 0
            ? hurt.MinBy(u => (u.LifeShare, u.Slot))!
            : living.MinBy(u => (u.Shield, u.Slot))!;
    }
}
