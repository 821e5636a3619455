/*
 * Checks that the model wrappers of both skeleton runtimes, in the world and on the screen, treat
 * playback, events, sorting and appearance as their callers expect. A test gets a wrapper and a
 * recording callback from ModelScene, plays or changes something, advances time with Run where
 * needed, and reads what the callback heard or what the model shows. A subscription is used up by
 * one event, so it has to be renewed for the next. The appearance tests reach into the skeleton
 * behind the wrapper to read its skin and attachments.
 */
using KelpMoa.Client.Presentation;
using KelpMoa.Engine.Skeletons.Armatures;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Tests.Presentation;

public sealed class ArmatureWrapperTests
{
    public static TheoryData<string> Kinds =>
        [nameof(SpineArmature), nameof(SpineArmatureUI), nameof(DragonArmature), nameof(DragonArmatureUI)];

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own world
    /// with no models left over from another.
    /// </summary>
    private readonly ModelScene _scene = new();

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Completion_subscribed_twice_gives_two_callbacks_and_then_none(string kind)
    {
        var (wrapper, callback) = _scene.Model(kind);
        // Each call adds one pending completion, and both are used up when the first play ends at
        // 1 s. Nothing is subscribed before the second play, so that one has to stay silent.
        wrapper.RegistCompleteEvent();
        wrapper.RegistCompleteEvent();
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 1f);

        _scene.Run(1.2f);
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 1f);
        _scene.Run(1.2f);

        Assert.Equal(["finished", "finished"], callback.Heard.Where(h => h == "finished"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_frame_subscription_delivers_only_the_first_event(string kind)
    {
        var (wrapper, callback) = _scene.Model(kind);
        wrapper.RegistFrameEvent();
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 1f);

        // 1.2 s passes both events, at 0.3 s and 0.6 s, but the single subscription is spent on
        // the first.
        _scene.Run(1.2f);
        wrapper.RegistFrameEvent();
        // At speed 2 the event at 0.3 s is reached after 0.15 s, and the run of 0.2 s stops at 0.4
        // s of animation time, before "second".
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 2f);
        _scene.Run(0.2f);

        Assert.Equal(["gongji", "gongji"], callback.Heard);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_new_animation_does_not_cancel_a_pending_completion_and_unsubscribing_does(string kind)
    {
        var (wrapper, callback) = _scene.Model(kind);
        wrapper.RegistCompleteEvent();
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 1f);
        _scene.Run(0.5f);

        // Restarts the animation halfway with the completion still pending. After 0.9 s more the
        // first play would have ended, but the second has not reached its 1 s, so nothing may be
        // heard yet. The next 0.2 s carries it past the end and gives one callback.
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 1f);
        _scene.Run(0.9f);
        Assert.Empty(callback.Heard);
        _scene.Run(0.2f);
        Assert.Equal(["finished"], callback.Heard);

        wrapper.RegistCompleteEvent();
        wrapper.UnRegistCompleteEvent();
        // There is nothing left to remove by now, so this call must be harmless.
        wrapper.UnRegistCompleteEvent();
        wrapper.PlayAnimate("gongji", isLoop: false, speed: 1f);
        _scene.Run(1.2f);
        Assert.Equal(["finished"], callback.Heard);
    }

    [Theory]
    [InlineData(nameof(SpineArmature), "daiji", true)]
    [InlineData(nameof(DragonArmature), "daiji", true)]
    [InlineData(nameof(SpineArmature), "gongji", false)]
    [InlineData(nameof(DragonArmatureUI), "gongji", false)]
    public void Play_sets_speed_and_looping_on_track_zero(string kind, string name, bool loop)
    {
        var (wrapper, _) = _scene.Model(kind);

        wrapper.PlayAnimate(name, loop, speed: 2f);
        // 1.6 s at speed 2 is 3.2 s of animation time, past the end of both animations. A looping
        // one is still playing then, and a single play has stopped.
        _scene.Run(1.6f);

        // The runtimes expose different state: the slot-and-skin one keeps an entry with its loop
        // flag on track 0 even after the end, while looping on an armature is judged by whether it
        // still plays. A new kind in the rows above needs a case here to be checked.
        switch (wrapper)
        {
            case SpineArmature spine:
                Assert.Equal(2f, spine.spineAnimationState!.TimeScale);
                Assert.Equal((name, loop), (spine.spineAnimationState.GetCurrent(0)!.AnimationName, spine.spineAnimationState.GetCurrent(0)!.Loop));
                break;
            case ArmatureRuntimeWrapper armature:
                Assert.Equal(2f, armature.dragonAnimationState!.Animation.TimeScale);
                Assert.Equal(name, armature.dragonAnimationState.Animation.LastAnimationName);
                Assert.Equal(loop, armature.dragonAnimationState.Animation.IsPlaying);
                break;
        }
    }

    [Theory]
    [InlineData(nameof(SpineArmature))]
    [InlineData(nameof(DragonArmature))]
    [InlineData(nameof(DragonArmatureUI))]
    public void Sort_order_reaches_the_models_renderer(string kind)
    {
        var (wrapper, _) = _scene.Model(kind);

        wrapper.SetSortOrder(17);

        Assert.Equal(17, wrapper.GetReander()!.SortingOrder);
        Assert.True(wrapper.GetReander()!.Bounds.Height > 0);
    }

    [Theory]
    [InlineData(nameof(DragonArmature))]
    [InlineData(nameof(DragonArmatureUI))]
    public void Armature_models_ignore_appearance_changes(string kind)
    {
        var (wrapper, _) = _scene.Model(kind);
        var armature = ((ArmatureRuntimeWrapper)wrapper).dragonAnimationState!.Armature;
        // ToArray takes the displays now. A lazy query would be evaluated after the changes and
        // compare the slots with themselves.
        var before = armature.Slots.Select(s => s.Display).ToArray();

        wrapper.ResetAvatar(ModelScene.GoldCrown);
        wrapper.UpdateAvatar(ModelScene.GoldCrown);

        Assert.Equal(before, armature.Slots.Select(s => s.Display));
    }

    [Theory]
    [InlineData(nameof(SpineArmature))]
    [InlineData(nameof(SpineArmatureUI))]
    public void An_appearance_takes_one_part_from_its_skin_over_the_default_look(string kind)
    {
        var (wrapper, _) = _scene.Model(kind);
        var skeleton = ((SlotSkinArmature)wrapper).skeleton!;

        wrapper.ResetAvatar(ModelScene.GoldCrown);
        wrapper.UpdateAvatar(ModelScene.GoldCrown);

        // Skin "jin" has a golden cape too, but the record names only the crown, so the cape stays
        // plain. The model therefore wears a combined skin called "newSkin" and not "jin" itself.
        Assert.Equal("newSkin", skeleton.Skin?.Name);
        Assert.Equal(["body", "guan_jin", "pifeng_plain"], skeleton.Slots.Select(s => s.Attachment?.ImageName));
    }

    [Fact]
    public void An_appearance_whose_part_no_slot_uses_shows_the_plain_default_skin()
    {
        var (wrapper, _) = _scene.Model(nameof(SpineArmature));
        var skeleton = ((SlotSkinArmature)wrapper).skeleton!;
        // Starts from the golden look, so the plain result below has to come from the appearance
        // calls and not from the starting state.
        skeleton.SetSkin(skeleton.Data.FindSkin("jin"));
        Assert.Equal("pifeng_jin", skeleton.Slots[ModelScene.CapeSlot].Attachment?.ImageName);

        wrapper.ResetAvatar(ModelScene.UnusedPart);
        wrapper.UpdateAvatar(ModelScene.UnusedPart);

        Assert.Equal(["body", "guan_plain", "pifeng_plain"], skeleton.Slots.Select(s => s.Attachment?.ImageName));
    }

    [Fact]
    public void Reset_clears_the_named_part_and_removes_the_skin_only_when_one_is_set()
    {
        var (wrapper, _) = _scene.Model(nameof(SpineArmature));
        var skeleton = ((SlotSkinArmature)wrapper).skeleton!;

        // No skin is set yet, so the reset must leave the crown of the setup pose in place.
        wrapper.ResetAvatar(ModelScene.GoldCrown);
        Assert.Equal("guan_plain", skeleton.Slots[ModelScene.CrownSlot].Attachment?.ImageName);

        skeleton.SetSkin(skeleton.Data.FindSkin("jin"));
        // Now a skin is set: it is removed and the crown slot is emptied, but the other slots are
        // not touched, so the cape stays golden even without its skin.
        wrapper.ResetAvatar(ModelScene.GoldCrown);
        Assert.Null(skeleton.Skin);
        Assert.Null(skeleton.Slots[ModelScene.CrownSlot].Attachment);
        Assert.Equal("pifeng_jin", skeleton.Slots[ModelScene.CapeSlot].Attachment?.ImageName);
    }
}
