/*
 * Plays real battles on the client's screen and checks, frame by frame, what a player can make
 * out. One test gathers each flying text and sound of a boss fight while comparing the drawn text
 * areas pair by pair. The other plays one battle at two speeds through PlayToResult and compares
 * the frames needed and the final states, then the stored speed setting. Texts and sounds come and
 * go, so both tests do their work in the callback of RunUntil.
 */
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Client.Combat;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;

namespace KelpMoa.EndToEnd.Tests.Combat;

/// <summary>What a player reads and hears while a real battle plays: texts that never cover one another, the speed, the sounds.</summary>
public sealed class ReadablePlaybackTests : LocalServerTests
{
    private const int BossFormation = 16, BossLevel = 2;
    private const ulong BossSeed = 3;
    private const int Healer = 601, HealerCell = 18;

    [Fact]
    public void In_the_seeded_stage_1_boss_fight_no_two_texts_overlap_crits_stand_out_heals_are_green_and_every_sound_plays()
    {
        // The new role's five tier-1 soldiers and a healer behind them.
        using var run = Town.SeededRole.LogIn(Server, role =>
        {
            // The id is the count before adding plus one, and the formation line below uses the
            // count after adding, which is the same number: 6 when there are five soldiers.
            role.Soldiers.Add(new KelpMoa.Server.Game.OwnedSoldier(role.Soldiers.Count + 1, Healer, 1));
            role.DeployLimit = role.Formation.Count + 1;
            role.Formation[HealerCell] = role.Soldiers.Count;
        });
        // The size matters to the label check near the end, which measures in pixels.
        run.Host.World.App.SetScreenSize(540, 960);
        var battle = BattleHarness.Fight(BossFormation, BossSeed, BossLevel);
        BattleHarness.Open(run, BossFormation, battle);
        run.Host.Step();

        var seen = new HashSet<FlyingText>();
        var sounds = new HashSet<int>();
        var frame = 0;
        run.RunUntil(() => BattleHarness.Result(run) is not null, 120, () =>
        {
            frame++;
            var texts = BattleHarness.FlyingTexts();
            seen.UnionWith(texts);
            // A sound leaves this table when it stops, so the keys are gathered on every frame.
            sounds.UnionWith(Main.mSoundMgr.mSoundSrcs.Keys);
            var shown = texts.Where(t => t.buttext!.Value.Length > 0).Select(t => (t.buttext!.Value, Drawn(t.buttext!))).ToArray();
            for (var i = 0; i < shown.Length; i++)
                for (var j = i + 1; j < shown.Length; j++)
                    Assert.False(shown[i].Item2.Overlaps(shown[j].Item2), $"frame {frame}: \"{shown[i].Value}\" covers \"{shown[j].Value}\"");
        });
        sounds.UnionWith(Main.mSoundMgr.mSoundSrcs.Keys);
        // Texts may wait for a free spot; the longest wait plus a full life lets the last of them
        // be placed before that is checked.
        run.Host.RunFor(FlyingText.MaxWait + FlyingText.Life);

        // Guards against a run with hardly any texts, in which the checks for overlap would prove
        // little.
        Assert.True(seen.Count > 50, $"only {seen.Count} texts in {battle.Rounds.Count} rounds");
        Assert.All(seen, t => Assert.True(t.Placed, $"\"{t.buttext?.Value}\" was dropped"));
        var numbers = seen.OfType<HurtFlyNumber>().ToArray();
        var crits = numbers.Where(n => n.Transform.LocalScale.X == HurtFlyNumber.CritScale).ToArray();
        // Crits must show exactly when the record holds one that does damage; a critical effect
        // with hurtVal of 0 or more does not count.
        Assert.Equal(battle.Rounds.SelectMany(r => r.mSpellEffect).SelectMany(s => s.mEffectInfo).Any(e => e.isCrit != 0 && e.hurtVal < 0), crits.Length > 0);
        Assert.All(crits, n => Assert.Equal(Rgb(HurtFlyNumber.CritColor), Rgb(n.buttext!.Color)));
        var heals = numbers.Where(n => n.buttext!.Value.StartsWith('+')).ToArray();
        Assert.NotEmpty(heals);
        Assert.All(heals, n => Assert.Equal(Rgb(HurtFlyNumber.HealColor), Rgb(n.buttext!.Color)));

        Assert.All(BattleHarness.Units, unit =>
            Assert.True(unit.hpNumber!.buttext!.FontSize * unit.hpNumber.buttext.Transform.LossyScale.Y >= 12, "a hit-point label under 12 px"));
        int[] expected = [CombatUILayer.SkillSound, ModelControl.HitSound, ModelControl.DeathSound, battle.Won ? CombatUILayer.VictorySound : CombatUILayer.DefeatSound];
        // Assert.Subset takes the larger set first: other sounds may have played, but these four
        // must be among them.
        Assert.Subset(sounds, expected.ToHashSet());
    }

    [Fact]
    public void The_speed_steps_x1_x2_x4_is_remembered_and_plays_the_same_battle_in_a_quarter_of_the_frames_with_the_skip_from_round_3()
    {
        using var run = Town.SeededRole.LogIn(Server);
        var battle = BattleHarness.Fight(12, 7);
        Assert.True(battle.Rounds.Count >= 3);

        // Speed 1 has to come first. The chosen speed is remembered between the calls, and
        // PlayToResult expects its label to start at ×1.
        var (framesAt1, endAt1) = PlayToResult(run, battle, speed: 1);
        var (framesAt4, endAt4) = PlayToResult(run, battle, speed: 4);

        Assert.Equal(endAt1, endAt4);
        // Every wait ends on a frame, and a frame is four times as long at ×4.
        Assert.InRange(framesAt4, framesAt1 / 4, framesAt1 * 0.3);
        Assert.Equal(4, run.StoredSettings().GetInt(DataSaveMgr.BattleSpeedKey));
        Assert.Equal(1f, Time.TimeScale);

        // 3 is not one of the speed steps, so loading must fall back to 1.
        PlayerPrefs.SetInt(DataSaveMgr.BattleSpeedKey, 3);
        DataSaveMgr.LoadAllData();
        Assert.Equal(1, DataSaveMgr.mBattleSpeed);
    }

    /// <summary>Opens the battle, taps the speed up to <paramref name="speed"/> and plays to the result; the frames it took and how every unit ended.</summary>
    private static (int Frames, string End) PlayToResult(ClientRun run, KelpMoa.Server.Battle.BattleRecord battle, int speed)
    {
        var screen = BattleHarness.Open(run, 12, battle);
        var label = () => screen.mSpeedBtn!.Transform.FindText("label")!.Value;
        var taps = new List<string> { label() };
        // Ends only for a speed the button can reach. The labels seen on the way are kept to check
        // the order of the steps.
        while (DataSaveMgr.mBattleSpeed != speed)
        {
            run.Ui.Click("UICanvas/BattlePanel/sudu");
            taps.Add(label());
        }
        Assert.Equal(speed == 1 ? ["×1"] : ["×1", "×2", "×4"], taps);
        Assert.Equal(speed, Time.TimeScale);

        var frames = 0;
        run.RunUntil(() => BattleHarness.Result(run) is not null, 60, () =>
        {
            frames++;
            Assert.Equal(screen.mRoundNo >= 3, screen.mTiaoguoBtn!.GameObject.ActiveSelf);
        });
        // The result sets time back to normal, so the 2 s that follow are played at ×1 whatever
        // the speed was.
        Assert.Equal(1f, Time.TimeScale);
        run.Host.RunFor(2f);
        // Sorted by side and slot, so that two runs can be compared as plain strings.
        var end = string.Join(" ", BattleHarness.Units.OrderBy(u => (u.mStyle, u.pathIndex)).Select(u => $"{u.mStyle}:{u.pathIndex}:{u.mCurHp}:{u.mCurHd}"));
        Main.SetBattle(null);
        return (frames, end);
    }

    /// <summary>
    /// Works out the area the glyphs cover, not the text's rectangle: the midpoint of two opposite
    /// corners is the centre, and the measured size is scaled to the world. A text 40 wide centred
    /// on x 100 starts at 80. This holds for centred text.
    /// </summary>
    private static Rect Drawn(Text text)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)text.Transform).GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var size = text.GameObject.World!.TextMeasurer.Measure(text.Value, text.FontSize) * text.Transform.LossyScale.Y;
        return new Rect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    /// <summary>
    /// Drops alpha, so a text's transparency does not affect the colour comparison.
    /// </summary>
    private static (float, float, float) Rgb(Color color) => (color.R, color.G, color.B);
}
