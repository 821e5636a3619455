/*
 * Checks the armature runtime: play counts, events, poses, listener handling and the packaged
 * format. Animation.Play chooses what runs and AdvanceTime moves it, raising events through
 * EventDispatcher and updating bones and slots. All tests use the small armature from Data, whose
 * 10 frames a second make one "gongji" last 1 s with its "hit" at 0.5 s. Data is also packed into
 * the bundle of the skeleton component tests, so a change to it affects those as well.
 */
using KelpMoa.Engine.Skeletons;
using KelpMoa.Engine.Skeletons.Armatures;

namespace KelpMoa.Engine.Tests.Skeletons;

public sealed class ArmatureTests
{
    // 10 frames a second. "gongji": 10 frames, frame event "hit" at 5, the arm turns 0 → 90 and the
    // weapon slot switches to display 1 at frame 4. "daiji": 5 frames, endless by default.
    internal static ArmatureData Data() => new("monster", 10,
        [new ArmatureBoneData("root", -1, BoneTransform.Identity), new ArmatureBoneData("arm", 0, new BoneTransform(10, 0, 0))],
        [
            new ArmatureSlotData("body", 0, 0, [new ArmatureDisplayData("body", BoneTransform.Identity, 20, 40)]),
            new ArmatureSlotData("weapon", 1, -1, [
                new ArmatureDisplayData("club", BoneTransform.Identity, 4, 4),
                new ArmatureDisplayData("club_swing", BoneTransform.Identity, 4, 4)]),
        ],
        [
            new ArmatureAnimationData("gongji", 10, 1,
                [new BoneTimelineData(1, [new BoneFrame(0, BoneTransform.Identity), new BoneFrame(10, new BoneTransform(0, 0, 90))])],
                [new SlotTimelineData(1, [new SlotFrame(0, 0, 1f), new SlotFrame(4, 1, 1f)])],
                [new FrameEventData(5, "hit")]),
            new ArmatureAnimationData("daiji", 5, 0, [], [], []),
        ]);

    private readonly Armature _armature = new(Data());
    private readonly List<string> _heard = [];

    public ArmatureTests()
    {
        // One list receives all three types, so their relative order can be compared. A frame
        // event is noted by its own name, the others as type and animation, because they carry no
        // name.
        foreach (var type in new[] { ArmatureEventType.Complete, ArmatureEventType.LoopComplete, ArmatureEventType.FrameEvent })
            _armature.EventDispatcher.AddEventListener(type, e => _heard.Add(e.Name is null ? $"{e.Type}:{e.AnimationName}" : e.Name));
    }

    private void Run(float seconds)
    {
        // Steps of 0.05 s are half a frame at this rate; the margin keeps rounding from adding an
        // extra step.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) _armature.AdvanceTime(0.05f);
    }

    /// <summary>
    /// A hit is due at 0.5 s into each pass and a loop end at each full second. In the endless case
    /// the third hit falls exactly on the last step, at 2.5 s, and must still be raised. The
    /// counted plays get 3 s, so anything raised after completion would show up.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, new[] { "hit", "loopComplete:gongji", "complete:gongji" })]
    [InlineData(2, 3f, new[] { "hit", "loopComplete:gongji", "hit", "loopComplete:gongji", "complete:gongji" })]
    [InlineData(0, 2.5f, new[] { "hit", "loopComplete:gongji", "hit", "loopComplete:gongji", "hit" })]
    public void Play_count_decides_how_often_it_plays_and_whether_it_completes(int playTimes, float seconds, string[] expected)
    {
        _armature.Animation.Play("gongji", playTimes);

        Run(seconds);

        Assert.Equal(expected, _heard);
        // A play count of 0 means endless, so such an animation never reports completion.
        Assert.Equal(playTimes != 0, _armature.Animation.IsCompleted);
    }

    [Fact]
    public void Time_scale_speeds_playing_up()
    {
        _armature.Animation.TimeScale = 2f;
        _armature.Animation.Play("gongji", 1);

        // Half a second at scale 2 covers the full ten frames of a single play.
        Run(0.5f);

        Assert.Equal(["hit", "loopComplete:gongji", "complete:gongji"], _heard);
    }

    [Fact]
    public void Poses_follow_the_keys_and_a_new_play_replaces_the_old_at_once()
    {
        _armature.Animation.Play("gongji", 1);
        // This is frame 5: halfway from 0 to 90 degrees gives 45, and the switch at frame 4 has
        // already selected display 1.
        _armature.AdvanceTime(0.5f);

        Assert.Equal(45f, _armature.Bones[1].Current.Rotation, 3);
        Assert.Equal("club_swing", _armature.Slots[1].Display?.ImageName);

        // "daiji" has no timelines at all, so everything the attack changed must return to its
        // base: the arm to 0 and the weapon to its default index -1, which shows nothing.
        _armature.Animation.Play("daiji");
        _armature.AdvanceTime(0.1f);
        Assert.Equal(0f, _armature.Bones[1].Current.Rotation);
        Assert.Null(_armature.Slots[1].Display);
        // The body alone counts, 20 x 40 centred on the root; a slot without a display adds
        // nothing.
        Assert.Equal(new Rect(-10, -20, 20, 40), _armature.ComputeBounds());
    }

    [Fact]
    public void A_listener_added_twice_is_called_twice_and_removing_takes_one_away()
    {
        var calls = 0;
        void OnComplete(ArmatureEventObject e)
        {
            calls++;
            // Removes one registration per call while the event is being dispatched, which the
            // dispatcher has to tolerate.
            _armature.EventDispatcher.RemoveEventListener(ArmatureEventType.Complete, OnComplete);
        }
        _armature.EventDispatcher.AddEventListener(ArmatureEventType.Complete, OnComplete);
        _armature.EventDispatcher.AddEventListener(ArmatureEventType.Complete, OnComplete);
        // The handler was never added for this type, so the call must leave its two Complete
        // registrations in place.
        _armature.EventDispatcher.RemoveEventListener(ArmatureEventType.FrameEvent, OnComplete);

        _armature.Animation.Play("gongji", 1);
        Run(1.5f);
        // The second play would expose a registration that survived: two were added, so the total
        // must stay at 2.
        _armature.Animation.Play("gongji", 1);
        Run(1.5f);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void An_unknown_name_still_completes_a_counted_play()
    {
        // The unknown animation has no length, so its single play ends on the first step, raising
        // the loop end before the completion as usual.
        _armature.Animation.Play("no-such", 1);

        _armature.AdvanceTime(0.016f);

        Assert.Equal(["loopComplete:no-such", "complete:no-such"], _heard);
    }

    [Fact]
    public void Packaged_file_reads_back_the_same_armature()
    {
        var stream = new MemoryStream();
        ArmatureDataFormat.Write(Data(), stream);
        // Writing leaves the position at the end, so the stream is rewound before reading.
        stream.Position = 0;

        var read = ArmatureDataFormat.Read(stream, _ => null);

        Assert.Equal(10, read.FrameRate);
        Assert.Equal(["body", "weapon"], read.Slots.Select(s => s.Name));
        Assert.Equal(["club", "club_swing"], read.Slots[1].Displays.Select(d => d.ImageName));
        var attack = read.FindAnimation("gongji")!;
        Assert.Equal((10, 1), (attack.Duration, attack.PlayTimes));
        // Bones[0] is the first timeline, not the first bone: it belongs to bone 1, the arm.
        // Frames[1] is its key at frame 10.
        Assert.Equal(new BoneTransform(0, 0, 90), attack.Bones[0].Frames[1].Offset);
        Assert.Equal([new FrameEventData(5, "hit")], attack.Events);
        Assert.Equal(["hit"], read.EventNames);
        // A file cut off after 20 bytes must be reported as invalid data rather than read as a
        // partial armature.
        Assert.Throws<InvalidDataException>(() => ArmatureDataFormat.Read(new MemoryStream(stream.ToArray()[..20]), _ => null));
    }
}
