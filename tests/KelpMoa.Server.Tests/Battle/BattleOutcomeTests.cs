/*
 * Checks BattleOutcome, which holds a fight's encoded frames: one opening followed by its rounds.
 * The tests cover what the constructor refuses, how long handed-out frames stay valid, and which
 * bytes a replay may change. They share one scripted fight with a single round, and slice or
 * extend copies of it.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Game;
using KelpMoa.Server.Net;
using KelpMoa.Server.Tests.Support;

namespace KelpMoa.Server.Tests.Battle;

/// <summary>A fight's frames are cut by their own lengths and sent again as they are; a run that does not cut cleanly is refused, not walked past its end.</summary>
public sealed class BattleOutcomeTests
{
    private static readonly byte[] _fight = ScriptedBattles.Outcome(true).Frames.ToArray();

    /// <summary>
    /// The opening takes HeadSize + 8 bytes, so cutting there leaves either the opening alone or
    /// the round alone. The other cases end off a frame boundary or carry a zero length, which
    /// would never move the cut forward.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenRuns => new()
    {
        { "nothing", [] },
        { "an opening and no round", _fight[..(MsgHead.HeadSize + 8)] },
        { "a round cut short", _fight[..^1] },
        { "a bare length", [.. _fight, 0x08] },
        { "a length of zero", [.. _fight, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "a round first", _fight[(MsgHead.HeadSize + 8)..] },
    };

    [Theory]
    [MemberData(nameof(BrokenRuns))]
    public void A_run_of_frames_that_is_not_an_opening_and_whole_rounds_is_refused(string _, byte[] frames)
    {
        Assert.Throws<ArgumentException>(() => new BattleOutcome(true, frames));
    }

    [Fact]
    public void Frames_handed_out_keep_their_fight_through_the_outcome_s_disposal_and_later_fights_and_are_sent_once()
    {
        var engine = new BattleEngine(BattleFixture.Real());
        var soldiers = Enumerable.Range(1, 6).Select(slot => BattleFixture.Soldier(slot, attack: 60)).ToList();
        var monsters = Enumerable.Range(1, 6).Select(slot => BattleFixture.Monster(slot, attack: 60)).ToList();
        var outcome = engine.Play(1, soldiers, monsters).Keep();
        // Copied before the disposal, since reading Frames afterwards throws.
        byte[] expected = outcome.Frames.ToArray();
        MsgHead[] frames = [outcome.Opening(), .. outcome.Rounds()];

        // The handler lets go of the outcome before the batch is sent, and the thread fights on.
        outcome.Dispose();
        // Plays and encodes 38 more fights. If one of them wrote into memory the kept frames still
        // use, the comparison below would fail.
        for (ulong seed = 2; seed < 40; seed++)
        {
            using var later = engine.Play(seed, soldiers, monsters).Keep();
            foreach (var frame in later.Rounds())
                BattleFixture.Frame(frame);
        }

        Assert.Equal(expected, frames.SelectMany(BattleFixture.Frame).ToArray());
        Assert.Throws<ObjectDisposedException>(() => outcome.Frames);
        // The comparison above already encoded every frame once, so this is a second sending of
        // the last round. The two assertions cannot swap places.
        Assert.Throws<InvalidOperationException>(() => BattleFixture.Frame(frames[^1]));
    }

    [Fact]
    public void A_whole_run_is_sent_again_as_its_very_bytes_and_a_replay_renames_only_the_rounds()
    {
        var outcome = new BattleOutcome(false, _fight);
        byte[] opening = BattleFixture.Frame(outcome.Opening());
        byte[] round = BattleFixture.Frame(outcome.Rounds().Single());
        byte[] replayed = BattleFixture.Frame(outcome.Rounds(MsgIDDefines.S2C_FIGHT_REPLAY_ROUND_ID).Single());

        Assert.Equal(_fight, opening.Concat(round).ToArray());
        Assert.Equal(MsgIDDefines.S2C_FIGHT_REPLAY_ROUND_ID, EncodedFrame.IdOf(replayed));
        // Only the first four bytes, which include the message id, may differ between a round and
        // its replay; everything after them must match.
        Assert.Equal(round[4..], replayed[4..]);
        Assert.Equal(round.Length, replayed.Length);
        Assert.Equal((1, 1), (outcome.RoundCount, outcome.DecodeRounds().Single().isEnd));
    }
}
