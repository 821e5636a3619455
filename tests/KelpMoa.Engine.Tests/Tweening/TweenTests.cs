/*
 * Checks tween timing, easing, looping and lifetime by ticking a World by hand at a fixed step, so
 * results can be stated as exact frame numbers. Each test creates its World first, then the
 * objects and tweens, and the tweens advance only inside world.Tick. Callbacks write frame numbers
 * or counts into local variables, which the test compares after enough ticks have passed.
 */
using System.Numerics;
using KelpMoa.Engine.Tweening;
using KelpMoa.Engine.UI;

namespace KelpMoa.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// At 60 ticks to the second, a time in seconds times 60 gives the frame on which it is
    /// reached.
    /// </summary>
    private const float Step = 1f / 60f;

    [Fact]
    public void Sequence_runs_appended_inserted_interval_and_callback_steps_on_their_frames()
    {
        var world = new World();
        var tip = GameObject.CreateUI("tip");
        var text = tip.AddComponent<Text>();
        var events = new List<string>();
        void Note(string what) => events.Add($"{what}@{world.Clock.FrameCount}");

        // Appended steps follow one another: the move ends at 0.3 s, the interval at 1.5 s, and
        // the callback fires there. Insert takes a time from the start of the sequence, so the
        // fade runs beside the move, from 0.1 s to 0.2 s, and doesn't push later steps back.
        Tween.Sequence()
            .Append(tip.Transform.MoveBy(new Vector3(0, 180, 0), 0.3f).OnComplete(() => Note("moved")))
            .AppendInterval(1.2f)
            .Insert(0.1f, text.FadeTo(0.5f, 0.1f).OnStart(() => Note("fadeStart")).OnComplete(() => Note("faded")))
            .AppendCallback(() => Note("callback"))
            .OnComplete(() => Note("done"));

        for (var i = 0; i < 120; i++) world.Tick(Step);

        // 0.1 s = frame 6, 0.2 s = 12, 0.3 s = 18, 1.5 s = 90.
        Assert.Equal(["fadeStart@6", "faded@12", "moved@18", "callback@90", "done@90"], events);
        Assert.Equal(new Vector3(0, 180, 0), tip.Transform.Position);
        Assert.Equal(0.5f, text.Alpha);
    }

    [Fact]
    public void Tweener_eases_from_where_its_target_is_when_it_begins()
    {
        var world = new World();
        var go = new GameObject("unit");
        go.Transform.LocalPosition = new Vector3(10, 0, 0);
        // The start value must be read when the delay ends, not here. From 0 the halfway point is
        // 0.75 * 20 = 15; from the 10 set above it would be 17.5.
        var tween = go.Transform.LocalMoveTo(new Vector3(20, 0, 0), 0.5f).SetDelay(0.25f);
        go.Transform.LocalPosition = new Vector3(0, 0, 0); // moved before the tween begins

        // These 15 ticks use up the 0.25 s delay, so the object must not have moved yet.
        for (var i = 0; i < 15; i++) world.Tick(Step);
        Assert.Equal(0f, go.Transform.LocalPosition.X, 3);
        for (var i = 0; i < 15; i++) world.Tick(Step);
        // Halfway through, the default ease (quadratic out) has covered three quarters.
        Assert.Equal(15f, go.Transform.LocalPosition.X, 3);
        for (var i = 0; i < 15; i++) world.Tick(Step);
        Assert.True(tween.IsComplete);
        Assert.Equal(20f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Tweens_die_with_their_target_without_calling_back_and_can_be_killed_by_object()
    {
        var world = new World();
        var unit = new GameObject("unit");
        var completed = 0;
        var sequence = Tween.Sequence().Append(unit.Transform.ScaleTo(2f, 1f)).OnComplete(() => completed++);
        var other = new GameObject("other");
        var otherTween = other.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed++);
        var owner = new GameObject("dialog");
        // This sequence has only an interval and a callback, so no target could end it; SetLink
        // ties its life to the dialog object instead.
        var callbacks = Tween.Sequence().AppendInterval(0.5f).AppendCallback(() => completed++).SetLink(owner);

        world.Tick(Step);
        EngineObject.Destroy(unit);
        EngineObject.Destroy(owner);
        world.Tick(Step);
        // The return value is the number of tweens killed. The one on "other" is still running
        // after two ticks, so it is 1.
        Assert.Equal(1, other.KillTweens());
        // 70 ticks go past the longest duration, 1 s, so any tween that had survived would have
        // raised the counter by now.
        for (var i = 0; i < 70; i++) world.Tick(Step);

        Assert.True(sequence.IsKilled);
        Assert.True(otherTween.IsKilled);
        Assert.True(callbacks.IsKilled);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void Looping_sequence_replays_its_callbacks_every_loop()
    {
        var world = new World();
        var beats = new List<long>();
        var blink = new GameObject("arrow");
        // One loop lasts 0.25 + 0.25 = 0.5 s, or 30 frames, with the callback at its middle:
        // frames 15, 45 and 75. The 120 ticks outlast the three loops, so a fourth would show up
        // as an extra beat.
        Tween.Sequence()
            .Append(blink.Transform.ScaleTo(2f, 0.25f))
            .AppendCallback(() => beats.Add(world.Clock.FrameCount))
            .AppendInterval(0.25f)
            .SetLoops(3);
        for (var i = 0; i < 120; i++) world.Tick(Step);
        Assert.Equal([15L, 45, 75], beats);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth()
    {
        var world = new World();
        var go = new GameObject("arrow");
        // The first loop runs 0 to 10 in 30 frames and the second runs back. Frame 45 is halfway
        // back, at 5, and frame 60 is at 0 again.
        go.Transform.LocalMoveTo(new Vector3(0, 10, 0), 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        for (var i = 0; i < 45; i++) world.Tick(Step);
        Assert.Equal(5f, go.Transform.LocalPosition.Y, 3);
        for (var i = 0; i < 15; i++) world.Tick(Step);
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 3);
    }
}
