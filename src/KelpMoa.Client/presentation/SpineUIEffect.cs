using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Presentation;

/// <summary>
/// Plays a one-off screen animation and reports through delegates: the completion of a one-shot animation
/// (once, with the animation's name) and every frame event until then. It never destroys its object; the
/// callbacks decide what comes next.
/// </summary>
public sealed class SpineUIEffect : Component
{
    public delegate void CompleteAct(string actName, GameObject go);

    public SkeletonGraphic? mGraphicAnim;
    public AnimationState? spineAnimationState;
    public string mInitName = "";
    public bool mInitIsLoop;
    public CompleteAct? compAct;
    public CompleteAct? activeFrame;

    /// <summary>Sets the animation played on start and the callbacks (either may be null); call it right after attaching.</summary>
    public void Init(string initActName, bool isLoop, CompleteAct? compCallback, CompleteAct? frameCallback)
    {
        mInitName = initActName;
        mInitIsLoop = isLoop;
        compAct = compCallback;
        activeFrame = frameCallback;
    }

    protected override void Start()
    {
        FetchGraphic();
        PlayAnimate(mInitName, mInitIsLoop, 1f);
    }

    /// <summary>Plays on track 0; a one-shot animation subscribes the completion and frame handlers.</summary>
    public void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        if (spineAnimationState is null && !FetchGraphic()) return;
        var state = spineAnimationState!;
        state.TimeScale = speed;
        state.SetAnimation(0, animateName, isLoop);
        if (isLoop) return;
        state.Complete += OnComplete;
        state.Event += OnFrameEvent;
    }

    private bool FetchGraphic()
    {
        mGraphicAnim = GetComponent<SkeletonGraphic>();
        if (mGraphicAnim is null)
        {
            Log.Error($"{GameObject} has a screen effect but no skeleton graphic");
            return false;
        }
        spineAnimationState = mGraphicAnim.AnimationState;
        return true;
    }

    private void OnComplete(TrackEntry entry)
    {
        spineAnimationState!.Complete -= OnComplete;
        spineAnimationState.Event -= OnFrameEvent;
        compAct?.Invoke(entry.AnimationName, GameObject);
    }

    private void OnFrameEvent(TrackEntry entry, SkeletonEvent e) => activeFrame?.Invoke(e.Name, GameObject);
}
