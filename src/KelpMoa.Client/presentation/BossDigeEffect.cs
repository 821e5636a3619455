/*
 * Start takes the skeleton's animation state, PlayAnimate starts the clip on track 0 and
 * subscribes OnComplete, and the first completion destroys the whole game object.
 */
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Presentation;

/// <summary>Placed by content on a boss-cell effect: plays "animation" once when its object starts, then destroys the object.</summary>
public sealed class BossDigeEffect : Component
{
    public const string AnimationName = "animation";

    private AnimationState? _state;

    protected override void Start()
    {
        if (GetComponent<ISkeletonComponent>() is not { } model)
        {
            Log.Error($"{GameObject} has a boss-cell effect but no skeleton; removing it");
            Destroy(GameObject);
            return;
        }
        _state = model.AnimationState;
        PlayAnimate(AnimationName, false, 1f);
    }

    /// <summary>
    /// Does nothing until Start has set _state. Looping does not keep the object alive: the first
    /// completed pass already raises Complete.
    /// </summary>
    public void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        if (_state is null) return;
        _state.TimeScale = speed;
        _state.SetAnimation(0, animateName, isLoop);
        _state.Complete += OnComplete;
    }

    private void OnComplete(TrackEntry entry)
    {
        _state!.Complete -= OnComplete;
        Destroy(GameObject);
    }
}
