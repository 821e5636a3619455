/*
 * Checks how AnimationState advances animations, raises events and poses a Skeleton. SetAnimation
 * puts an animation on a track, Update moves time and raises Event and Complete, and Apply writes
 * the current pose to a skeleton. Most tests never call Apply: they compare the shared _heard
 * list, in which events and completions stand in the order they were raised. The animations come
 * from SlotSkeletonFixture; the expectations here rest on "attack" lasting 0.6 s and "walk" 1 s.
 */
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Engine.Tests.Skeletons;

public sealed class AnimationStateTests
{
    private readonly SkeletonData _data = SlotSkeletonFixture.Create();
    private readonly List<string> _heard = [];

    /// <summary>
    /// Subscribes before an animation is set, so events at time zero are heard as well.
    /// </summary>
    private AnimationState NewState()
    {
        var state = new AnimationState(_data);
        state.Complete += e => _heard.Add("complete:" + e.AnimationName);
        state.Event += (_, e) => _heard.Add(e.Name);
        return state;
    }

    private static void Run(AnimationState state, float seconds, float step = 0.1f)
    {
        // The small margin stops rounding in the summed t from adding a step: 2 s in steps of 0.1
        // must be 20 updates, not 21.
        for (var t = 0f; t < seconds - 1e-4f; t += step) state.Update(step);
    }

    [Fact]
    public void One_shot_animation_fires_each_event_once_then_completes_once_and_holds()
    {
        var state = NewState();
        state.SetAnimation(0, "attack", loop: false);

        Run(state, 2f);

        Assert.Equal(["gongji", "hit2", "complete:attack"], _heard);
        var entry = state.GetCurrent(0)!;
        Assert.True(entry.IsFinished);
        // Compared without tolerance: after 2 s the time must be held at exactly the animation's
        // end.
        Assert.Equal(0.6f, entry.AnimationTime);
    }

    [Fact]
    public void Looping_animation_completes_at_every_loop_and_fires_start_events_again()
    {
        var state = NewState();
        state.SetAnimation(0, "walk", loop: true);

        // Two loops of 1 s plus one step of 0.05 s, just enough for the third loop to fire its
        // first event.
        Run(state, 2.05f, 0.05f);

        Assert.Equal(["step", "step", "complete:walk", "step", "step", "complete:walk", "step"], _heard);
    }

    [Fact]
    public void A_large_step_passes_every_event_and_loop_end_on_the_way()
    {
        var state = NewState();
        state.SetAnimation(0, "walk", loop: true);

        // One update must raise the same list as the many small ones above, in the same order, and
        // then wrap 2.2 s to 0.2 s.
        state.Update(2.2f);

        Assert.Equal(["step", "step", "complete:walk", "step", "step", "complete:walk", "step"], _heard);
        Assert.Equal(0.2f, state.GetCurrent(0)!.AnimationTime, 4);
    }

    [Fact]
    public void Setting_an_animation_replaces_the_current_one_at_once()
    {
        var state = NewState();
        state.SetAnimation(0, "attack", loop: false);
        // Stops before "gongji" is due. Had the attack kept running, the next 0.3 s would have
        // passed it.
        state.Update(0.2f);

        state.SetAnimation(0, "idle", loop: false);
        state.Update(0.3f);

        Assert.Equal("idle", state.GetCurrent(0)!.AnimationName);
        Assert.DoesNotContain("gongji", _heard);
    }

    [Fact]
    public void A_handler_that_sets_another_animation_stops_the_old_one_mid_update()
    {
        var state = NewState();
        // Runs after the recording handler, so "gongji" is noted before the animation is replaced
        // from inside Update.
        state.Event += (_, e) => { if (e.Name == "gongji") state.SetAnimation(0, "idle", loop: true); };
        state.SetAnimation(0, "attack", loop: false);

        // The step is longer than the whole attack, yet neither "hit2" nor its completion may
        // follow once the handler has replaced it.
        state.Update(1f);

        Assert.Equal(["gongji"], _heard);
        Assert.Equal("idle", state.GetCurrent(0)!.AnimationName);
    }

    [Fact]
    public void Time_scale_multiplies_every_step()
    {
        var state = NewState();
        state.TimeScale = 2f;
        state.SetAnimation(0, "attack", loop: false);

        // 0.2 s at scale 2 is 0.4 s of animation, far enough for both events.
        state.Update(0.2f);

        Assert.Equal(0.4f, state.GetCurrent(0)!.AnimationTime, 4);
        Assert.Equal(["gongji", "hit2"], _heard);
    }

    [Fact]
    public void An_unknown_name_completes_on_the_next_update_so_nobody_waits_forever()
    {
        var state = NewState();
        // Setting an unknown name must not throw; it behaves like an animation that is over at
        // once, so code waiting for Complete goes on.
        state.SetAnimation(0, "no-such", loop: false);

        state.Update(0.016f);

        Assert.Equal(["complete:no-such"], _heard);
    }

    [Fact]
    public void Apply_poses_bones_between_keys_and_keeps_switched_attachments_after_a_replacement()
    {
        var state = new AnimationState(_data);
        var skeleton = new Skeleton(_data);
        state.SetAnimation(0, "walk", loop: true);
        // Halfway through the walk the arm stands at 45 degrees. Its child bone lies 20 along it
        // from (0, 10), so it ends near (14.14, 24.14).
        state.Update(0.5f);
        state.Apply(skeleton);

        Assert.Equal(45f, skeleton.Bones[1].Rotation, 3);
        var armTip = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, skeleton.Bones[2].WorldMatrix);
        Assert.Equal(20f * MathF.Cos(MathF.PI / 4), armTip.X, 3);
        Assert.Equal(10f + 20f * MathF.Sin(MathF.PI / 4), armTip.Y, 3);

        state.SetAnimation(0, "attack", loop: false);
        state.Update(0.2f);
        state.Apply(skeleton);
        Assert.Equal("sword", skeleton.Slots[SlotSkeletonFixture.WeaponSlot].Attachment?.Name);
        // The walk's 45 degrees must not linger, whereas a switched attachment does carry over to
        // the next animation.
        Assert.Equal(0f, skeleton.Bones[1].Rotation);

        // The next animation does not key the weapon, so the shown sword stays (a die keeps its thrown face).
        state.SetAnimation(0, "idle", loop: true);
        state.Apply(skeleton);
        Assert.Equal("sword", skeleton.Slots[SlotSkeletonFixture.WeaponSlot].Attachment?.Name);
    }
}
