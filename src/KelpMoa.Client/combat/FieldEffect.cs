using KelpMoa.Client.Presentation;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A skeletal effect on the battle field: it plays "animation" on its own skeleton above the units, in
/// the sort order of its kind (shield under hit under projectile).
/// </summary>
public abstract class FieldEffect : ActionCallback
{
    public const string AnimationName = "animation";

    public ArmatureInterface mArmature = new SpineArmature();

    protected abstract int SortOrder { get; }

    protected abstract bool Loops { get; }

    protected override void Awake() => mArmature.init(this, null);

    protected override void Start()
    {
        mArmature.SetSortOrder(SortOrder);
        if (!Loops) mArmature.RegistCompleteEvent();
        mArmature.PlayAnimate(AnimationName, Loops, 1f);
    }
}

/// <summary>The shield bubble of a unit: loops until the unit's shield is used up and the unit removes it.</summary>
public sealed class HudunAnim : FieldEffect
{
    public const int ResID = 2201;

    protected override int SortOrder => 200;

    protected override bool Loops => true;
}

/// <summary>A hit on a unit: plays once, then removes itself.</summary>
public sealed class HurtAnim : FieldEffect
{
    public const int DefaultResID = 2203;

    protected override int SortOrder => 300;

    protected override bool Loops => false;

    public override void AnimateFinishedEvent() => Destroy(GameObject);
}
