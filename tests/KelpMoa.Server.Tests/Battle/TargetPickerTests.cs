using KelpMoa.Server.Battle;
using static KelpMoa.Server.Tests.Battle.BattleFixture;

namespace KelpMoa.Server.Tests.Battle;

public sealed class TargetPickerTests
{
    // Enemy cells: 1 and 3 in the front column (rows 0 and 2), 8 in the second (row 2), 18 at the back (row 2).
    private static readonly Combatant[] _enemies =
    [
        new(Monster(1, life: 500), []),
        new(Monster(3, life: 300), []),
        new(Monster(8, life: 200), []),
        new(Monster(18, life: 400), []),
    ];

    [Theory]
    [InlineData(TargetRule.Front, 2, 1)] // row 1: rows 0 and 2 are as near, the upper cell wins
    [InlineData(TargetRule.Front, 3, 3)] // row 2: its own row
    [InlineData(TargetRule.Back, 1, 18)]
    [InlineData(TargetRule.Weakest, 1, 8)]
    public void Each_rule_picks_its_enemy(TargetRule rule, int actorSlot, int expected)
    {
        var actor = new Combatant(Soldier(actorSlot), []);

        Assert.Equal(expected, TargetPicker.Pick(rule, actor, _enemies, new BattleRandom(1))!.Slot);
    }

    [Fact]
    public void A_cast_picks_the_hurt_ally_with_the_lowest_share_and_otherwise_the_least_shielded()
    {
        var healer = new Combatant(Soldier(16, skill: Mend, magic: 100), []);
        var big = new Combatant(Soldier(1, life: 1000), []);
        var small = new Combatant(Soldier(2, life: 100), []);
        var side = new[] { healer, big, small };
        // Nobody hurt, nobody shielded: the front cell.
        Assert.Same(big, TargetPicker.Pick(TargetRule.WeakestAlly, healer, side, new BattleRandom(1)));
        big.AddShield(50, 1000);
        Assert.Same(small, TargetPicker.Pick(TargetRule.WeakestAlly, healer, side, new BattleRandom(1)));

        big.TakeDamage(350);
        small.TakeDamage(40);
        Assert.Same(small, TargetPicker.Pick(TargetRule.WeakestAlly, healer, side, new BattleRandom(1)));

        // The dead are no longer anyone's target.
        small.TakeDamage(60);
        Assert.Same(big, TargetPicker.Pick(TargetRule.WeakestAlly, healer, side, new BattleRandom(1)));
    }
}
