using KelpMoa.Protocol;

namespace KelpMoa.Server.Battle;

/// <summary>The course of one fight as records: the opening state and one record per round.</summary>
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

    /// <summary>The fight as records, decoded from its frames: for tools and checks, not for serving.</summary>
    public BattleRecord Fight(ulong seed, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters) =>
        Play(seed, soldiers, monsters).ToRecord();

    /// <summary>
    /// Plays the fight into the thread's frame buffer, each round encoded as soon as it ends, and returns a
    /// view of those frames that lasts until the thread's next fight.
    /// </summary>
    public PlayedFight Play(ulong seed, IReadOnlyList<UnitProfile> soldiers, IReadOnlyList<UnitProfile> monsters)
    {
        var random = new BattleRandom(seed);
        var scratch = FightScratch.Current;
        var records = scratch.Records;
        var frames = scratch.Frames;
        frames.Clear();
        var actions = new ActionResolver(content, random, records);
        // Every unit, soldiers first, each side by slot; reused by every round for its order of play.
        Span<Combatant> everyone = scratch.Everyone(soldiers.Count + monsters.Count);
        ReadOnlySpan<Combatant> soldierSide = EnterBySlot(scratch, 0, soldiers, everyone[..soldiers.Count]);
        ReadOnlySpan<Combatant> monsterSide = EnterBySlot(scratch, soldiers.Count, monsters, everyone[soldiers.Count..]);
        var opening = records.BeginOpening();
        AddStates(records, soldierSide, opening.soldierEffect);
        AddStates(records, monsterSide, opening.monsterEffect);
        frames.WriteFrame(opening);
        StartOpeningBuffs(actions, soldierSide, monsterSide);
        StartOpeningBuffs(actions, monsterSide, soldierSide);

        var order = scratch.Order;
        int roundNo = 0;
        bool? won = Decided(soldierSide, monsterSide);
        do
        {
            var round = records.BeginRound(++roundNo);
            won ??= PlayRound(round, records, actions, random, order.Of(everyone), soldierSide, monsterSide);
            if (won is null && round.roundNo >= content.Rules.MaxRounds)
            {
                won = false;
            }

            if (won is null)
            {
                EndRound(everyone);
            }
            else
            {
                round.isEnd = 1;
                round.isWin = won.Value ? WonCode : LostCode;
            }

            foreach (var unit in everyone)
            {
                if (unit.Alive)
                {
                    round.mEndEffect.Add(EndState(records, unit));
                }
            }

            frames.WriteFrame(records.Attack);
        }
        while (won is null);

        return new PlayedFight(seed, won.Value, roundNo, frames.Written);
    }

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

    private static void AddStates(RoundRecords records, ReadOnlySpan<Combatant> side, List<tagEffect_Round> states)
    {
        foreach (var unit in side)
        {
            states.Add(records.State(unit));
        }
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
        tagSpellEffect_Info round, RoundRecords records, ActionResolver actions, BattleRandom random, ReadOnlySpan<Combatant> order,
        ReadOnlySpan<Combatant> soldiers, ReadOnlySpan<Combatant> monsters)
    {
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

            var spell = records.Spell(plan.SkillId, actor.Slot, actor.Side);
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

    private static tagEffect_Round EndState(RoundRecords records, Combatant unit)
    {
        var state = records.State(unit);
        state.hurtVal = unit.RoundEndChange;
        foreach (var note in unit.PendingNotes)
        {
            state.mBuff.Add(records.Buff(note));
        }

        unit.ForgetPendingNotes();
        unit.RoundEndChange = 0;
        return state;
    }
}
