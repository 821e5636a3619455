/*
 * Plays a two-part skeleton animation whose names are built from a discount number. InitZhekou has
 * to run before Start, which reads the stored stem to begin the entrance; the entrance's
 * completion then starts the loop.
 */
using System.Globalization;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>The discount badge: its entrance once ("…_1"), then its idle loop ("…_2").</summary>
public sealed class zhekouAnim : Component
{
    public const int TemplateID = 2005;

    public int mZhekou;
    public string actName = "";
    public SkeletonGraphic? mGraphicAnim;
    public AnimationState? spineAnimationState;

    /// <summary>The stem names the discount in tenths: 80 → "8zhe", 85 → "8_5zhe".</summary>
    public static string Stem(int zhekou)
    {
        var tens = (zhekou / 10).ToString(CultureInfo.InvariantCulture);
        // The remainder is written only when it isn't zero, so 100 gives "10zhe" and 5 gives
        // "0_5zhe".
        return zhekou % 10 == 0 ? tens + "zhe" : tens + "_" + (zhekou % 10).ToString(CultureInfo.InvariantCulture) + "zhe";
    }

    public void InitZhekou(int zhekou)
    {
        mZhekou = zhekou;
        actName = Stem(zhekou);
    }

    protected override void Start()
    {
        mGraphicAnim = GetComponent<SkeletonGraphic>();
        if (mGraphicAnim is null)
        {
            Log.Error($"{GameObject} carries no discount skeleton");
            return;
        }
        spineAnimationState = mGraphicAnim.AnimationState;
        spineAnimationState.Complete += OnEntranceComplete;
        spineAnimationState.SetAnimation(0, actName + "_1", false);
    }

    private void OnEntranceComplete(TrackEntry entry)
    {
        // Complete is raised again at the end of each loop pass, so the handler detaches first;
        // otherwise every pass would restart the idle.
        spineAnimationState!.Complete -= OnEntranceComplete;
        spineAnimationState.SetAnimation(0, actName + "_2", true);
    }
}
