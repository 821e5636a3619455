using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>The tarot's card effect: the draw ("kaishi"), then the turn ("jieshu"); the dialog shows the card and its meaning, and the effect goes.</summary>
public sealed class TaluopaiAnim : Component
{
    public const int TemplateID = 2003;
    public const string Draw = "kaishi";
    public const string Turn = "jieshu";

    public RandomEventDlg? mParent;
    public SkeletonGraphic? mGraphicAnim;
    public AnimationState? spineAnimationState;

    public void SetParents(RandomEventDlg parent) => mParent = parent;

    protected override void Start()
    {
        mGraphicAnim = GetComponent<SkeletonGraphic>();
        if (mGraphicAnim is null)
        {
            // Without its picture the card still turns, so the dialog can be closed.
            Log.Error($"{GameObject} carries no card skeleton");
            mParent?.DisplayACard();
            mParent?.DisplayMiaoshu();
            Destroy(GameObject);
            return;
        }
        spineAnimationState = mGraphicAnim.AnimationState;
        spineAnimationState.Complete += OnComplete;
        PlayAnimate(Draw, false, 1f);
    }

    public void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        if (spineAnimationState is null) return;
        spineAnimationState.TimeScale = speed;
        spineAnimationState.SetAnimation(0, animateName, isLoop);
    }

    private void OnComplete(TrackEntry entry)
    {
        switch (entry.AnimationName)
        {
            case Draw:
                PlayAnimate(Turn, false, 1f);
                mParent?.DisplayACard();
                break;
            case Turn:
                spineAnimationState!.Complete -= OnComplete;
                mParent?.DisplayMiaoshu();
                Destroy(GameObject);
                break;
        }
    }
}
