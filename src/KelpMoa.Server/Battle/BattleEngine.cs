using KelpMoa.Protocol;

namespace KelpMoa.Server.Battle;

/// <summary>The course of one fight, ready to send: the opening state and one record per round.</summary>
public sealed record BattleRecord(ulong Seed, bool Won, S2C_Spell_Battle_Info Opening, IReadOnlyList<tagSpellEffect_Info> Rounds);

/// <summary>
/// Plays a fight between two lineups from a seed. Each round every living unit acts once, fastest
/// first (soldiers before monsters, then lower slots, on equal speed); a unit that is stunned or has no
/// skill it can perform passes. The fight ends as soon as a side has nobody standing, or after the
/// round limit as a loss for the soldiers.
/// </summary>
public sealed class BattleEngine(BattleContent content)
{
    public const int WonCode = 2;
    public const int LostCode = 1;

    public BattleRecord Fight(ulong seed, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        var random = new BattleRandom(seed);
        var actions = new ActionResolver(content, random);
        var scratch = FightScratch.Current;
        // Every unit, soldiers first, each side by slot; reused by every round for its order of play.
        Span<Combatant> everyone = scratch.Everyone(soldiers.Count + monsters.Count);
        ReadOnlySpan<Combatant> soldierSide = EnterBySlot(scratch, 0, soldiers, everyone[..soldiers.Count]);
        ReadOnlySpan<Combatant> monsterSide = EnterBySlot(scratch, soldiers.Count, monsters, everyone[soldiers.Count..]);
        var opening = new S2C_Spell_Battle_Info
        {
            soldierEffect = States(soldierSide),
            monsterEffect = States(monsterSide),
        };
        StartOpeningBuffs(actions, soldierSide, monsterSide);
        StartOpeningBuffs(actions, monsterSide, soldierSide);

        var order = scratch.Order;
        var rounds = new List<tagSpellEffect_Info>(Math.Min(content.Rules.MaxRounds, ExpectedRounds));
        bool? won = Decided(soldierSide, monsterSide);
        do
        {
            var round = new tagSpellEffect_Info { roundNo = rounds.Count + 1 };
            won ??= PlayRound(round, actions, random, order.Of(everyone), soldierSide, monsterSide);
            if (won is null && round.roundNo >= content.Rules.MaxRounds)
            {
                won = false;
            }

            if (won is null)
            {
                EndRound(everyone);
            }

            round.mEndEffect.EnsureCapacity(Living(everyone));
            foreach (var unit in everyone)
            {
                if (unit.Alive)
                {
                    round.mEndEffect.Add(EndState(unit));
                }
            }

            rounds.Add(round);
        }
        while (won is null);

        rounds[^1].isEnd = 1;
        rounds[^1].isWin = won.Value ? WonCode : LostCode;
        return new BattleRecord(seed, won.Value, opening, rounds);
    }

    /// <summary>Enough record room for most fights; longer ones grow the list once or twice.</summary>
    private const int ExpectedRounds = 12;

    /// <summary>Fills <paramref name="side"/> with the side's units in slot order (slots are unique within a side).</summary>
    private Span<Combatant> EnterBySlot(FightScratch scratch, int firstUnit, IReadOnlyList<UnitProfile> profiles, Span<Combatant> side)
    {
        for (int i = 0; i < side.Length; i++)
        {
            var unit = scratch.Enter(firstUnit + i, profiles[i], content);
            int at = i;
            for (; at > 0 && side[at - 1].Slot > unit.Slot; at--)
            {
                side[at] = side[at - 1];
            }

            side[at] = unit;
        }

        return side;
    }

    private static List<tagEffect_Round> States(ReadOnlySpan<Combatant> side)
    {
        var states = new List<tagEffect_Round>(side.Length);
        foreach (var unit in side)
        {
            states.Add(State(unit));
        }

        return states;
    }

    private static int Living(ReadOnlySpan<Combatant> units)
    {
        int count = 0;
        foreach (var unit in units)
        {
            count += unit.Alive ? 1 : 0;
        }

        return count;
    }

    private static void StartOpeningBuffs(ActionResolver actions, ReadOnlySpan<Combatant> side, ReadOnlySpan<Combatant> enemies)
    {
        foreach (var unit in side)
        {
            foreach (var passive in unit.Passives)
            {
                if (passive.OpeningEnemyBuff <= 0)
                {
                    continue;
                }

                foreach (var enemy in enemies)
                {
                    actions.StartBuffLater(enemy, passive.OpeningEnemyBuff, passive.OpeningBuffValue, self: false);
                }
            }
        }
    }

    /// <returns>True when the soldiers have won, false when they have lost, null while both sides stand.</returns>
    private bool? PlayRound(
        tagSpellEffect_Info round, ActionResolver actions, BattleRandom random, ReadOnlySpan<Combatant> order,
        ReadOnlySpan<Combatant> soldiers, ReadOnlySpan<Combatant> monsters)
    {
        round.mSpellEffect.EnsureCapacity(order.Length);
        foreach (var actor in order)
        {
            if (!actor.Alive || actor.Stunned || content.Plan(actor.Profile.SkillId) is not { } plan)
            {
                continue;
            }

            var enemies = actor.Side == BattleSide.Soldiers ? monsters : soldiers;
            var allies = actor.Side == BattleSide.Soldiers ? soldiers : monsters;
            var target = TargetPicker.Pick(plan.Tuning.Target, actor, plan.Mode == ActMode.Cast ? allies : enemies, random);
            if (target is null)
            {
                continue;
            }

            var spell = new tagSpell_Info { skillID = plan.SkillId, speller = actor.Slot, stype = actor.Side };
            spell.mEffectInfo.EnsureCapacity(1);
            spell.mEffectInfo.Add(plan.Mode == ActMode.Cast ? actions.Cast(actor, target, plan) : actions.Strike(actor, target, plan));
            if (actor.Alive && plan.Tuning.SelfBuff > 0)
            {
                actions.StartBuffLater(actor, plan.Tuning.SelfBuff);
            }

            round.mSpellEffect.Add(spell);
            if (Decided(soldiers, monsters) is { } result)
            {
                return result;
            }
        }

        return null;
    }

    private static bool? Decided(ReadOnlySpan<Combatant> soldiers, ReadOnlySpan<Combatant> monsters) =>
        !AnyAlive(monsters) ? true
        : !AnyAlive(soldiers) ? false
        : null;

    private static bool AnyAlive(ReadOnlySpan<Combatant> side)
    {
        foreach (var unit in side)
        {
            if (unit.Alive)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Poison and regeneration work, then buffs count down; nobody dies at a round's end.</summary>
    private static void EndRound(ReadOnlySpan<Combatant> units)
    {
        foreach (var unit in units)
        {
            if (!unit.Alive)
            {
                continue;
            }

            int before = unit.Hp;
            for (int index = 0; index < unit.Buffs.Count; index++)
            {
                var buff = unit.Buffs[index];
                int amount = buff.IsPercent ? ActionResolver.Percent(unit.MaxHp, Math.Abs(buff.Value)) : Math.Abs(buff.Value);
                if (buff.Kind == BuffKind.Poison)
                {
                    unit.Drain(amount);
                }
                else if (buff.Kind == BuffKind.Regeneration)
                {
                    unit.Heal(amount, unit.MaxHp);
                }
            }

            unit.Heal(ActionResolver.Percent(unit.MaxHp, unit.Regen), unit.MaxHp);
            unit.RoundEndChange = unit.Hp - before;
            unit.CountDownBuffs();
        }
    }

    private static tagEffect_Round State(Combatant unit) => new()
    {
        skillID = unit.Profile.SkillId,
        speller = unit.Slot,
        stype = unit.Side,
        curHp = unit.Hp,
        curHd = unit.Shield,
    };

    private static tagEffect_Round EndState(Combatant unit)
    {
        var state = State(unit);
        state.hurtVal = unit.RoundEndChange;
        unit.TakePendingNotes(state.mBuff);
        unit.RoundEndChange = 0;
        return state;
    }
}
