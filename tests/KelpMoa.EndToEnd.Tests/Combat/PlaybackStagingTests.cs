/*
 * Plays rounds written by hand on a field whose units come from a real fight's opening, so each
 * test decides exactly what happens and when. Most tests open the screen through BattleHarness,
 * run the host frame by frame and watch units, flying texts, round number or dialogs until the
 * result. The last two use the screen only as a stage and drive a hit-point bar and a projectile
 * directly. Times are checked in frames of a 60th of a second.
 */
using KelpMoa.Client.Combat;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using static KelpMoa.EndToEnd.Tests.Combat.Rounds;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>How hand-written rounds are staged: the groups and their waits, the round end, a skip, what a hit shows.</summary>
public sealed class PlaybackStagingTests : LocalServerTests
{
    private const int Formation = 12;
    /// <summary>
    /// Slots that formation 12 fills with monsters; the rounds below name their targets by these
    /// numbers.
    /// </summary>
    private const int FrontMonster = 2, OtherMonster = 3;

    /// <summary>
    /// Returns a slot, not a soldier id: it follows slot, owned soldier, soldier kind and skill,
    /// and takes the first whose skill has yuanjin 1. It needs a logged-in role and throws if no
    /// placed soldier qualifies.
    /// </summary>
    private static int MeleeSoldier() =>
        PlayerData.Instance.mSoldierSet
            .First(p => KelpMoa.Client.App.Main.mConfig.getSkillConfig(
                KelpMoa.Client.App.Main.mConfig.getShibingConfig(PlayerData.Instance.GetSoldierByID(p.Value)!.soldierId)!.skillid)!.yuanjin == 1)
            .Key;

    /// <summary>
    /// Only the start states of the fight are kept; its rounds are dropped in favour of the
    /// hand-written ones.
    /// </summary>
    private static S2C_Spell_Battle_Info Opening() => BattleHarness.Fight(Formation, 7).Opening;

    /// <summary>
    /// Slots are unique only within a side, so the side picks the list first. It throws for a slot
    /// without a start state.
    /// </summary>
    private static int StartHp(S2C_Spell_Battle_Info opening, int side, int slot) =>
        (side == Soldier ? opening.soldierEffect : opening.monsterEffect).First(e => e.speller == slot).curHp;

    [Fact]
    public void Sides_taking_turns_play_as_one_group_each_1_1_s_apart_and_an_empty_round_still_ends_with_its_states()
    {
        using var run = Town.SeededRole.LogIn(Server);
        var opening = Opening();
        int soldier = MeleeSoldier();
        int monsterHp = StartHp(opening, Monster, FrontMonster), soldierHp = StartHp(opening, Soldier, soldier);
        // The sides alternate, so no two neighbouring spells can share a group. Each hit carries
        // the hit points left after it and the change: the second hit on the same unit therefore
        // says 20 below the start, with a change of -10.
        tagSpell_Info[] spells =
        [
            Spell(Soldier, soldier, Hit(FrontMonster, monsterHp - 10, -10)),
            Spell(Monster, FrontMonster, Hit(soldier, soldierHp - 10, -10)),
            Spell(Soldier, soldier, Hit(FrontMonster, monsterHp - 20, -10)),
            Spell(Monster, FrontMonster, Hit(soldier, soldierHp - 20, -10)),
        ];
        var screen = BattleHarness.Open(run, Formation, opening,
            [Round(1, spells), Round(2, [], [State(Monster, OtherMonster, 5)], last: true)]);

        var handedAt = new Dictionary<tagSpell_Info, long>();
        long round2At = 0, endAppliedAt = 0;
        // The callback sees each frame and keeps the first one on which something was true: a unit
        // holding a spell, round 2 being current, the end state applied. A 0 means not seen yet.
        run.RunUntil(() => BattleHarness.Result(run) is not null, 30, () =>
        {
            long frame = run.Host.World.Clock.FrameCount;
            foreach (var unit in BattleHarness.Units)
                if (unit.mSpellInfo is { } spell && !handedAt.ContainsKey(spell)) handedAt[spell] = frame;
            if (screen.mRoundNo == 2 && round2At == 0) round2At = frame;
            if (endAppliedAt == 0 && BattleHarness.Field.GetMonster(OtherMonster)?.mCurHp == 5) endAppliedAt = frame;
        });

        var starts = spells.Select(s => handedAt[s]).ToArray();
        // 1.1 s are 66 frames; the one extra frame allows for a wait that ends on the frame after
        // its time.
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.InRange(pair.Second - pair.First, 66, 67));
        // The empty round takes 0.1 s to its end and 0.2 s more to its states, 0.3 s or 18 frames
        // in all, again with one to spare.
        Assert.InRange(endAppliedAt - round2At, 18, 19);
        Assert.Equal((monsterHp - 20, soldierHp - 20), (BattleHarness.Field.GetMonster(FrontMonster)!.mCurHp, BattleHarness.Field.GetSoldier(soldier)!.mCurHp));
    }

    [Fact]
    public void A_hit_shows_its_skill_name_and_number_a_dodge_shows_闪避_and_no_number_and_only_the_named_slot_takes_a_buff()
    {
        using var run = Town.SeededRole.LogIn(Server);
        var opening = Opening();
        int soldier = MeleeSoldier();
        int skill = KelpMoa.Client.App.Main.mConfig.getShibingConfig(
            PlayerData.Instance.GetSoldierByID(PlayerData.Instance.mSoldierSet[soldier])!.soldierId)!.skillid;
        int monsterHp = StartHp(opening, Monster, FrontMonster);
        // Round 1 strikes only the front monster but lists a buff for each of two slots. The buff
        // naming the other slot must show up on neither bar. Round 2 repeats the hit as a dodge,
        // with no change in hit points.
        BattleHarness.Open(run, Formation, opening,
        [
            Round(1, [Spell(Soldier, soldier, Hit(FrontMonster, monsterHp - 37, -37, skill, buffs: [Buff(1, FrontMonster), Buff(2, OtherMonster)]))]),
            Round(2, [Spell(Soldier, soldier, Hit(FrontMonster, monsterHp - 37, 0, skill, isShan: 1))], last: true),
        ]);
        var monster = () => BattleHarness.Field.GetMonster(FrontMonster)!;

        // Flying texts vanish after a while, so they are gathered on every frame; the set keeps
        // each text object once however long it stays.
        var seen = new HashSet<FlyingText>();
        var texts = () => seen.Select(t => t.buttext!.Value).Order();
        run.RunUntil(() => monster().mCurHp == monsterHp - 37, 10, () => seen.UnionWith(BattleHarness.FlyingTexts()));
        // Goes on a little after the hit points change, so that a text arriving later than the hit
        // would be caught too.
        run.Host.RunFor(0.3f);
        seen.UnionWith(BattleHarness.FlyingTexts());
        var skillName = KelpMoa.Client.App.Main.mConfig.getSkillConfig(skill)!.name;
        Assert.Equal(new[] { "-37", skillName }.Order(), texts());
        // The bar has five places and 0 marks an empty one.
        Assert.Equal([1, 0, 0, 0, 0], monster().hpNumber!.mBuffIDs);
        Assert.Equal([0, 0, 0, 0, 0], BattleHarness.Field.GetMonster(OtherMonster)!.hpNumber!.mBuffIDs);

        // A copy of round 1's texts, subtracted after round 2 so that only the dodge's own texts
        // remain.
        var first = seen.ToList();
        run.RunUntil(() => BattleHarness.Result(run) is not null, 10, () => seen.UnionWith(BattleHarness.FlyingTexts()));
        seen.ExceptWith(first);
        Assert.Equal(new[] { ModelControl.DodgeText, skillName }.Order(), texts());
    }

    [Fact]
    public void A_skip_from_round_3_shows_the_final_result_at_once_and_no_further_round_starts()
    {
        using var run = Town.SeededRole.LogIn(Server);
        var opening = Opening();
        int soldier = MeleeSoldier();
        // Only round 10 is marked last and it is lost, so a defeat shown after a skip in round 3
        // must come from the end of the list and not from the round being played.
        var rounds = Enumerable.Range(1, 10)
            .Select(r => Round(r, [Spell(Soldier, soldier, Hit(FrontMonster, 1000, -1))], last: r == 10, won: false))
            .ToList();
        var screen = BattleHarness.Open(run, Formation, opening, rounds);

        run.RunUntil(() => screen.mRoundNo == 2, 20);
        Assert.False(screen.mTiaoguoBtn!.GameObject.ActiveSelf);
        run.RunUntil(() => screen.mRoundNo == 3, 20);
        Assert.True(screen.mTiaoguoBtn!.GameObject.ActiveSelf);
        run.Ui.Click("UICanvas/BattlePanel/tiaoguo");

        var result = BattleHarness.Result(run);
        Assert.NotNull(result);
        // A second tap on the same place right after does not close the result unread.
        run.Host.Step();
        run.Ui.Click("UICanvas/BlockFullPanel");
        Assert.Same(result, BattleHarness.Result(run));
        // Long enough for further rounds to start if the skip had left playback running; the round
        // number must stay at 3.
        run.Host.RunFor(5f);
        Assert.Equal(3, screen.mRoundNo);
        Assert.Same(result, BattleHarness.Result(run));
        Assert.False(result!.mWin!.ActiveSelf);
        Assert.Single(run.Layer!.dlgMgr);
    }

    [Fact]
    public void A_skip_while_the_last_round_waits_for_its_result_shows_the_result_once()
    {
        using var run = Town.SeededRole.LogIn(Server);
        // Three rounds are the fewest that work here, because the skip button first appears in
        // round 3.
        var screen = BattleHarness.Open(run, Formation, Opening(),
            [Round(1, []), Round(2, []), Round(3, [], [State(Monster, FrontMonster, 9)], last: true)]);
        run.RunUntil(() => screen.mRoundNo == 3, 20);

        // 0.1 s to the empty round's end, 0.2 s to its end states, then the 0.3 s wait for the result.
        run.Host.RunFor(0.4f);
        // 0.4 s lies between 0.3 s, when the end state is set, and 0.6 s, when the result is due,
        // so the state is visible and the dialog is not.
        Assert.Equal(9, BattleHarness.Field.GetMonster(FrontMonster)!.mCurHp);
        Assert.Null(BattleHarness.Result(run));
        run.Ui.Click("UICanvas/BattlePanel/tiaoguo");
        // Runs past the moment the waiting result would have opened; a second dialog would make
        // the count 2.
        run.Host.RunFor(1f);
        Assert.Single(run.Layer!.dlgMgr);
        Assert.IsType<JieSuanDlg>(run.Layer.dlgMgr.Peek());
    }

    [Fact]
    public void Units_without_a_start_state_or_with_no_hit_points_get_a_readable_bar_and_a_melee_spell_without_target_strikes_in_place()
    {
        using var run = Town.SeededRole.LogIn(Server);
        var opening = Opening();
        int soldier = MeleeSoldier();
        // One monster gets no start state at all and the other starts with 0 hit points, the two
        // cases where a bar has no usable maximum.
        opening.monsterEffect.RemoveAll(e => e.speller == OtherMonster);
        opening.monsterEffect.First(e => e.speller == FrontMonster).curHp = 0;
        BattleHarness.Open(run, Formation, opening,
            [Round(1, [Spell(Soldier, soldier)], [State(Monster, OtherMonster, 3)], last: true)]);
        run.Host.RunFor(0.2f);

        var front = BattleHarness.Field.GetMonster(FrontMonster)!;
        Assert.Equal("0/0", front.hpNumber!.buttext!.Value);
        // With 0 of 0 the filled share has no value of its own; the slider has to show empty.
        Assert.Equal(0f, front.hpNumber.hpSlider!.Value);
        var other = BattleHarness.Field.GetMonster(OtherMonster)!;
        // Without a start state there is no bar until the round's end state arrives. The bar made
        // then takes its maximum from the first life value in the monster table, as the last
        // assertion checks.
        Assert.Null(other.hpNumber);

        var striker = BattleHarness.Field.GetSoldier(soldier)!;
        var home = striker.Transform.Position;
        var states = new List<string>();
        // Only changes of state are recorded, so the list reads as a sequence. The position is
        // compared on every frame, since a step forward and back would go unnoticed at the end.
        run.RunUntil(() => BattleHarness.Result(run) is not null, 10, () =>
        {
            if (states.Count == 0 || states[^1] != striker.mCurState) states.Add(striker.mCurState);
            Assert.Equal(home, striker.Transform.Position);
        });
        Assert.Equal([ModelControl.Idle, ModelControl.Attack, ModelControl.Idle], states);
        Assert.Equal("3/" + KelpMoa.Client.App.Main.mConfig.getMonsterConfig(other.mModelId)!.lifes[0], other.hpNumber!.buttext!.Value);
    }

    [Fact]
    public void A_bar_shows_each_buff_once_in_five_slots_that_keep_their_places()
    {
        using var run = Town.SeededRole.LogIn(Server);
        BattleHarness.Open(run, Formation, Opening(), [Round(1, [], last: true)]);
        run.Host.Step();
        var bar = BattleHarness.Field.GetMonster(FrontMonster)!.hpNumber!;
        var shown = () => bar.mBuffPos.Select(slot => slot!.ActiveSelf).ToArray();

        // Buffs 1 to 5 fill the slots, 6 finds no room and is dropped, and the second 3 is already
        // shown.
        foreach (var buff in new[] { 1, 2, 3, 4, 5, 6, 3 }) bar.AddBuff(buff);
        Assert.Equal([1, 2, 3, 4, 5], bar.mBuffIDs);
        // Removing 2 empties the second slot without moving the others, and removing 6, which
        // never got in, changes nothing. Buff 7 then takes the freed second slot.
        bar.RemoveBuff(2);
        bar.RemoveBuff(6);
        Assert.Equal([true, false, true, true, true], shown());
        bar.AddBuff(7);
        Assert.Equal([1, 7, 3, 4, 5], bar.mBuffIDs);
        Assert.All(shown(), Assert.True);
    }

    [Fact]
    public void A_projectile_flies_0_2_s_to_its_target_and_one_without_distance_is_gone_at_once()
    {
        using var run = Town.SeededRole.LogIn(Server);
        BattleHarness.Open(run, Formation, Opening(), [Round(1, [], last: true)]);

        var flying = Projectile(new System.Numerics.Vector3(1, 1, 0), new System.Numerics.Vector3(1, 3, 0));
        var still = Projectile(new System.Numerics.Vector3(2, 2, 0), new System.Numerics.Vector3(2, 2, 0));
        run.Host.Step();
        // An engine object reads as false once it is destroyed, which is how these checks see that
        // a projectile is gone.
        Assert.False(still);
        // With the step before it this stays under 0.2 s, and the next 0.1 s goes beyond it.
        run.Host.RunFor(0.15f);
        Assert.True(flying);
        run.Host.RunFor(0.1f);
        Assert.False(flying);
    }

    /// <summary>
    /// The animation sits on a child of the spawned asset, but the asset's root is returned, so the
    /// test sees whether the whole object goes away and not just the moving part.
    /// </summary>
    private static GameObject Projectile(System.Numerics.Vector3 from, System.Numerics.Vector3 to)
    {
        var asset = CombatAssets.Spawn(2101, null)!;
        asset.Transform.Find(HuoqiuAnim.HolderName)!.GameObject.AddComponent<HuoqiuAnim>().Init(from, to);
        return asset;
    }
}
