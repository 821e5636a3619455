using System.Globalization;
using System.Numerics;
using KelpMoa.Engine;
using KelpMoa.Engine.Rendering;
using KelpMoa.Engine.Skeletons.Slots;
using KelpMoa.Engine.UI;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>The discount badge: its entrance once ("…_1"), then its idle loop ("…_2"), with the discount written on the seal.</summary>
public sealed class zhekouAnim : Component
{
    public const int TemplateID = 2005;
    public const string LabelName = "zhekouTxt";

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

    /// <summary>What the seal says: 70 → "7折", 85 → "8.5折".</summary>
    public static string Label(int zhekou) =>
        (zhekou / 10).ToString(CultureInfo.InvariantCulture) + (zhekou % 10 == 0 ? "" : "." + (zhekou % 10).ToString(CultureInfo.InvariantCulture)) + "折";

    public void InitZhekou(int zhekou)
    {
        mZhekou = zhekou;
        actName = Stem(zhekou);
        AddLabel();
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

    // The seal's picture is the same for every discount; the figure goes on top of it.
    private void AddLabel()
    {
        var label = GameObject.CreateUI(LabelName);
        label.Transform.SetParent(Transform, worldPositionStays: false);
        var rect = label.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        var text = label.AddComponent<Text>();
        text.Value = Label(mZhekou);
        text.FontSize = 30;
        text.Wrap = false;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Color.White;
    }

    private void OnEntranceComplete(TrackEntry entry)
    {
        // Complete is raised again at the end of each loop pass, so the handler detaches first;
        // otherwise every pass would restart the idle.
        spineAnimationState!.Complete -= OnEntranceComplete;
        spineAnimationState.SetAnimation(0, actName + "_2", true);
    }
}
