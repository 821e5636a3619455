/*
 * Plays skeleton animations in a simulated scene and checks what the effect components report
 * through their callbacks and whether their object survives. Each test puts an effect component on
 * an object that already has its skeleton data, lets _scene.Run advance a number of seconds, and
 * then looks at the result. The screen tests take their object from ScreenAnimation, which hangs
 * it under the scene's canvas, while the boss test builds its own object and a half-second
 * animation.
 */
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Tests.Presentation;

public sealed class ScreenEffectTests
{
    private readonly ModelScene _scene = new();

    private GameObject ScreenAnimation()
    {
        var go = GameObject.CreateUI("texiao");
        go.Transform.SetParent(_scene.Canvas.Transform, worldPositionStays: false);
        go.AddComponent<SkeletonGraphic>().SkeletonData = ModelScene.SkeletonData;
        return go;
    }

    [Fact]
    public void A_one_shot_effect_reports_every_frame_event_then_its_completion_once_and_stays()
    {
        var go = ScreenAnimation();
        var heard = new List<string>();
        go.AddComponent<SpineUIEffect>().Init("gongji", false,
            (name, obj) => heard.Add($"done:{name}:{obj.Name}"),
            (name, obj) => heard.Add($"{name}:{obj.Name}"));

        _scene.Run(3f);

        // The exact list checks order and count together: both frame events come before the
        // completion, and a second completion within the three seconds would fail it.
        Assert.Equal(["gongji:texiao", "second:texiao", "done:gongji:texiao"], heard);
        Assert.True(go);
    }

    [Fact]
    public void A_looping_effect_reports_nothing()
    {
        var heard = new List<string>();
        ScreenAnimation().AddComponent<SpineUIEffect>().Init("gongji", true, (n, _) => heard.Add(n), (n, _) => heard.Add(n));

        _scene.Run(3f);

        Assert.Empty(heard);
    }

    [Fact]
    public void A_callback_can_chain_the_next_animation()
    {
        var heard = new List<string>();
        var effect = ScreenAnimation().AddComponent<SpineUIEffect>();
        effect.Init("gongji", false, (name, _) =>
        {
            heard.Add(name);
            // The completion of daiji reaches this same callback, so the name check ends the
            // chain; without it daiji would be started again after each finish.
            if (name == "gongji") effect.PlayAnimate("daiji", false, 1f);
        }, null);

        _scene.Run(2f);

        Assert.Equal(["gongji", "daiji"], heard);
    }

    [Fact]
    public void The_boss_cell_effect_plays_animation_once_and_removes_its_object()
    {
        var data = new SkeletonData("boss", [new BoneData("root", -1, Engine.Skeletons.BoneTransform.Identity)], [], [],
            [new Animation(BossDigeEffect.AnimationName, 0.5f, [], [], [])]);
        var go = new GameObject("boss_effect");
        go.AddComponent<SkeletonAnimation>().SkeletonData = data;
        go.AddComponent<BossDigeEffect>();

        // The animation lasts 0.5 s, so it is still playing after 0.3 s, and after 0.7 s in total
        // it has ended and the object is gone.
        _scene.Run(0.3f);
        Assert.True(go);
        Assert.Equal(BossDigeEffect.AnimationName, go.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(0)!.AnimationName);
        _scene.Run(0.4f);
        Assert.False(go);
    }
}
