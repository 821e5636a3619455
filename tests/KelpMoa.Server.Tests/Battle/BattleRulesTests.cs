/*
 * Pins single battle rules with one to four hand-made units, so that each expected number can be
 * followed on paper. The Fight helpers run the engine with a fixed seed and pass each record
 * through FightChecker before a test looks at it. Tests then read the effects in playing order or
 * a unit's state at a round's end. Speeds are chosen to fix who acts first, and chances are set to
 * 0 or 100 so that the seed does not matter. In the records damage is a negative hurtVal and
 * healing a positive one.
 */
using KelpMoa.Server.Battle;
using static KelpMoa.Server.Tests.Battle.BattleFixture;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>Small fights whose numbers are worked out by hand.</summary>
public sealed class BattleRulesTests
{
    /// <summary>
    /// Splits the units by their side, so a test may list them in any order. A side may be left
    /// empty.
    /// </summary>
    private static BattleRecord Fight(BattleContent content, params UnitProfile[] units)
    {
        var record = new BattleEngine(content).Fight(7, units.Where(u => u.Side == BattleSide.Soldiers).ToList(),
            units.Where(u => u.Side == BattleSide.Monsters).ToList());
        FightChecker.Check(content, record.Opening, record.Rounds);
        return record;
    }

    /// <summary>
    /// Uses the tuned rules with a damage share of 100 %, without which the strengths in these
    /// tests would not equal the damage dealt.
    /// </summary>
    private static BattleRecord Fight(params UnitProfile[] units) => Fight(Tuned(), units);

    [Theory]
    [InlineData(100, 0, 0, 100)] // nothing in the way
    [InlineData(100, 100, 0, 50)] // armour 100 against scale 100 halves the hit
    [InlineData(100, 100, 50, 67)] // penetration takes 50 off the armour: 100 * 100 / 150 rounded
    [InlineData(100, 20, 50, 100)] // penetration beyond the armour adds nothing
    [InlineData(0, 0, 0, 1)] // a hit always does the least damage
    public void A_hit_lands_at_its_strength_against_the_defence_left_after_penetration(
        double attack, double armour, double penetration, int damage)
    {
        // Speed 200 against 100 makes the soldier act first, so the first effect is his hit on a
        // monster still at its full 1000 life.
        var record = Fight(Soldier(1, attack: attack, penetration: penetration, speed: 200), Monster(1, attack: 0, armour: armour));

        var (_, spell, hit) = Effects(record).First();
        Assert.Equal((1, 1, 1), (spell.stype, spell.speller, hit.target));
        // The sign is turned because damage is recorded as a loss: an attack of 100 against armour
        // 100 gives -50 and leaves 950.
        Assert.Equal(-damage, hit.hurtVal);
        Assert.Equal(1000 - damage, hit.curHp);
        Assert.Equal(1, hit.isHit);
    }

    [Fact]
    public void A_dodged_hit_changes_nothing_and_is_marked()
    {
        // The cap has to be raised along with the unit's dodge: only with both at 100 is the dodge
        // certain under any seed.
        var content = Tuned(r => r with { DodgeCap = 100 });
        var record = Fight(content, Soldier(1, speed: 200), Monster(1, attack: 0, dodge: 100));

        var (_, _, hit) = Effects(record).First();
        Assert.Equal((1, 0, 0, 1000), ((int)hit.isShan, hit.hurtVal, (int)hit.isHit, hit.curHp));
    }

    [Fact]
    public void A_crit_deals_half_again_unless_toughness_takes_the_chance_away()
    {
        // With the cap and the unit's crit both at 100 the crit is certain, and 100 attack becomes
        // 150.
        var content = Tuned(r => r with { CritCap = 100 });

        var crit = Effects(Fight(content, Soldier(1, crit: 100, speed: 200), Monster(1, attack: 0))).First().Effect;
        Assert.Equal((1, -150), ((int)crit.isCrit, crit.hurtVal));

        // 500 toughness at weight 20 takes 100 crit points off.
        var tough = Effects(Fight(content, Soldier(1, crit: 100, speed: 200), Monster(1, attack: 0, toughness: 500))).First().Effect;
        Assert.Equal((0, -100), ((int)tough.isCrit, tough.hurtVal));
    }

    [Fact]
    public void A_cast_on_a_whole_squad_shields_and_the_shield_takes_the_next_hit_first()
    {
        // The mender (fastest) finds nobody hurt and shields the front soldier:
        // 100 magic * 100 % * shieldShare 120 % * (1 + 50 % shield strength) = 180.
        var record = Fight(
            Soldier(16, skill: Mend, magic: 100, speed: 300, shieldStrength: 50),
            Soldier(1, skill: NoAction, life: 1000),
            Monster(1, attack: 250, speed: 200));

        // Speed orders the effects: the mender at 300 comes first and the monster at 200 second.
        // Soldier 1 has no acting skill and adds none.
        var effects = Effects(record).ToList();
        var shield = effects[0].Effect;
        Assert.Equal((1, 180, 0, 180), (shield.target, shield.hurtArmor, shield.hurtVal, shield.curHd));
        Assert.Contains(shield.mBuff, b => b.buffID == Tuning.Rules.ShieldBuff && b.buffWhen == BuffChange.Starts && b.target == 1);

        // The hit of 250 is split: the shield takes 180 and drops to 0, which ends its buff, and
        // the remaining 70 comes off the 1000 life, leaving 930.
        var hit = effects[1].Effect;
        Assert.Equal((1, -180, -70, 0, 930), (hit.target, hit.hurtArmor, hit.hurtVal, hit.curHd, hit.curHp));
        Assert.Contains(hit.mBuff, b => b.buffID == Tuning.Rules.ShieldBuff && b.buffWhen == BuffChange.Ends);
    }

    [Fact]
    public void A_heal_may_raise_hit_points_above_the_start_up_to_the_overheal_cap()
    {
        // The monster hits first for 50; the mender then heals 400, which stops at 120 % of 1000.
        var record = Fight(
            Soldier(16, skill: Mend, magic: 400, speed: 100),
            Soldier(1, skill: NoAction, life: 1000),
            Monster(1, attack: 50, speed: 200));

        // The soldier stands at 1000 - 50 = 950 and may rise to 1200, so the effect must report
        // the 250 really gained and not the 400 cast.
        var heal = Effects(record).First(e => e.Spell.stype == BattleSide.Soldiers).Effect;
        Assert.Equal((1, 250, 1200), (heal.target, heal.hurtVal, heal.curHp));
        Assert.Equal(1200, EndState(record.Rounds[0], BattleSide.Soldiers, 1).curHp);
    }

    [Fact]
    public void Lifesteal_heals_the_striker_and_a_thorny_target_reflects_melee_damage()
    {
        // The monster has no acting skill, so the soldier's life at the round's end is changed by
        // his own strike alone.
        var record = Fight(
            Soldier(1, attack: 100, speed: 200, life: 1000, passives: [Lifesteal]),
            Monster(1, skill: NoAction, passives: [Reflect]));

        var hit = Effects(record).First().Effect;
        // A hit of 100 returns 10 to the striker and throws 15 back at him. Both amounts travel on
        // the hit's own effect as positive numbers, while the damage to the target is negative.
        Assert.Equal((-100, 10, 15, 1), (hit.hurtVal, hit.addHpVal, hit.reHurtVal, (int)hit.isRefun));
        Assert.Equal(1000 + 10 - 15, EndState(record.Rounds[0], BattleSide.Soldiers, 1).curHp);
    }

    [Fact]
    public void A_buff_starts_changes_its_attribute_for_its_rounds_and_ends()
    {
        // The monster's opening passive lowers the soldier's attack by 10 % for the round it starts in
        // and the two after it (buff 2 lasts 2 rounds).
        var record = Fight(Soldier(1, attack: 100), Monster(1, skill: NoAction, life: 100000, passives: [Overlord]));

        // The monster never acts, so there is one effect a round and the first four are rounds 1
        // to 4. Its 100000 life keeps the fight going that long.
        var hits = Effects(record).Take(4).Select(e => e.Effect.hurtVal).ToList();
        Assert.Equal([-90, -90, -90, -100], hits);
        // The buff is in force before the first strike, but its start is reported in the end
        // record of round 1. Round 2 reports no change, and the end comes with round 3, the last
        // round that is still at -90.
        var starts = EndState(record.Rounds[0], BattleSide.Soldiers, 1).mBuff;
        Assert.Equal((2, BuffChange.Starts, -10, 1), (starts[0].buffID, starts[0].buffWhen, starts[0].buffVal, starts[0].target));
        Assert.Empty(EndState(record.Rounds[1], BattleSide.Soldiers, 1).mBuff);
        Assert.Equal((2, BuffChange.Ends), (EndState(record.Rounds[2], BattleSide.Soldiers, 1).mBuff[0].buffID,
            EndState(record.Rounds[2], BattleSide.Soldiers, 1).mBuff[0].buffWhen));
    }

    [Fact]
    public void An_actor_s_own_buff_is_shown_in_its_round_end_record()
    {
        var record = Fight(Soldier(1, skill: GuardStrike), Monster(1, skill: NoAction, life: 100000));

        // The buff falls on the striker while the effect describes the unit struck, so it must
        // show up in the striker's end record and in none of the effects.
        var own = Assert.Single(EndState(record.Rounds[0], BattleSide.Soldiers, 1).mBuff);
        Assert.Equal((3, BuffChange.Starts, 1, 1), (own.buffID, own.buffWhen, own.isSelf, own.target));
        Assert.All(Effects(record), e => Assert.Empty(e.Effect.mBuff));
    }

    [Fact]
    public void Poison_starts_with_a_hit_and_drains_at_each_round_end_but_never_kills()
    {
        // Buff 8: 5 % of the starting life each round end.
        var record = Fight(Soldier(1, skill: NoAction, life: 60), Monster(1, attack: 1, passives: [Venom]));

        var hit = Effects(record).First().Effect;
        Assert.Contains(hit.mBuff, b => b.buffID == 8 && b.buffWhen == BuffChange.Starts && b.target == 1);
        var end = EndState(record.Rounds[0], BattleSide.Soldiers, 1);
        // 5 % of the starting 60 is 3, taken after the hit of 1, so 56 is left. The poison goes by
        // starting life, not by the 59 left after the hit.
        Assert.Equal((-3, 60 - 1 - 3), (end.hurtVal, end.curHp));
        // The soldier falls to the strikes, never to the poison (the checker holds every round end to that).
        Assert.False(record.Won);
    }

    [Fact]
    public void A_fight_nobody_can_finish_is_lost_at_the_round_limit()
    {
        // An attack of 0 still does 1 damage a hit, so the life of 100000 is what keeps both units
        // standing through all four rounds.
        var record = Fight(Tuned(r => r with { MaxRounds = 4 }), Soldier(1, attack: 0, life: 100000), Monster(1, attack: 0, life: 100000));

        // Running out of rounds counts as a loss for the soldiers even though they still stand.
        Assert.False(record.Won);
        Assert.Equal(4, record.Rounds.Count);
        Assert.Equal(BattleEngine.LostCode, record.Rounds[^1].isWin);
    }

    [Fact]
    public void A_side_with_nobody_decides_the_fight_in_one_empty_round()
    {
        var record = Fight(Soldier(3));

        // A round is sent even though nobody acts, because the end mark and the result travel on a
        // round. Its end record still lists the survivor, here the soldier in slot 3.
        var round = Assert.Single(record.Rounds);
        Assert.True(record.Won);
        Assert.Equal((1, BattleEngine.WonCode), (round.isEnd, round.isWin));
        Assert.Empty(round.mSpellEffect);
        Assert.Equal(3, Assert.Single(round.mEndEffect).speller);
    }

    [Fact]
    public void Faster_units_act_first_and_the_killed_never_act()
    {
        // Monster 2 is fastest and kills soldier 2 before it can act; soldier 1 then kills monster 2.
        var record = Fight(
            Soldier(1, attack: 2000, speed: 150),
            Soldier(2, attack: 1, speed: 100, life: 10),
            Monster(2, attack: 50, speed: 300, life: 100),
            Monster(3, attack: 0, speed: 50, life: 5000));

        // The pairs are side and slot, with 1 for soldiers and 2 for monsters. Four units start,
        // but soldier 2 has 10 life against a hit of 50 and is gone before his turn, so three
        // entries remain.
        var firstRound = record.Rounds[0].mSpellEffect.Select(s => (s.stype, s.speller)).ToList();
        Assert.Equal([(2, 2), (1, 1), (2, 3)], firstRound);
        Assert.DoesNotContain(record.Rounds.SelectMany(r => r.mSpellEffect), s => s.stype == 1 && s.speller == 2);
    }
}
