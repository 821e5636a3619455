using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Combat;

/// <summary>The screen the battle comes back to: it is told when the transition has revealed it.</summary>
public interface IBattleRevealTarget
{
    /// <summary>The transition back from a battle has ended; the screen may hand its controls back.</summary>
    void OnBattleRevealed();
}

/// <summary>
/// The full-screen transition between the map and a battle: cover ("guochang1"), hold ("guochang2") and
/// reveal ("guochang3"). Into a battle the hold loops until the battle is ready; back to the map it holds
/// once, swaps the battle for the map under cover, then reveals. It is a canvas effect, so it lives on
/// top of "UICanvas".
/// </summary>
public sealed class BattleStartAnim : Component
{
    public const int ResID = 2015;
    public const string HolderName = "zhuanchangeff";
    public const string Cover = "guochang1", Hold = "guochang2", Reveal = "guochang3";

    public SkeletonGraphic? mGraphicAnim;
    public AnimationState? spineAnimationState;
    public BaseLayer? mParent;
    public CombatUILayer? mBattleParent;
    public bool mStart;

    /// <summary>Puts the transition asset on top of the canvas with this component on its animated child.</summary>
    public static BattleStartAnim? Create()
    {
        var asset = CombatAssets.Spawn(ResID, LayerManager.UiRoot.Transform);
        return asset?.Transform.Find(HolderName)?.GameObject.AddComponent<BattleStartAnim>();
    }

    public void SetMaoXianParents(BaseLayer map)
    {
        mParent = map;
        mStart = true;
    }

    public void SetBattleParents(CombatUILayer battle)
    {
        mBattleParent = battle;
        mStart = false;
    }

    public void PlayStart()
    {
        mGraphicAnim = GetComponent<SkeletonGraphic>();
        spineAnimationState = mGraphicAnim?.AnimationState;
        PlayAnimate(Cover, false, 1f);
    }

    public void PlayStop() => PlayAnimate(Reveal, false, 1f);

    public void PlayAnimate(string name, bool isLoop, float speed)
    {
        if (spineAnimationState is null)
        {
            Log.Error($"{GameObject} has no skeleton graphic for the transition");
            return;
        }
        spineAnimationState.TimeScale = speed;
        spineAnimationState.SetAnimation(0, name, isLoop);
        if (!isLoop) spineAnimationState.Complete += OnComplete;
    }

    // Screens created while the transition plays are added under the canvas after it; it stays on top.
    protected override void LateUpdate()
    {
        var asset = Transform.Parent;
        if (asset?.Parent is { } canvas && canvas.GetChild(canvas.ChildCount - 1) != asset) asset.SetAsLastSibling();
    }

    private void OnComplete(TrackEntry entry)
    {
        Log.Info("complete " + entry.AnimationName + " anim!!!!");
        spineAnimationState!.Complete -= OnComplete;
        switch (entry.AnimationName)
        {
            case Cover:
                PlayAnimate(Hold, mStart, 1f);
                break;
            case Hold:
                mBattleParent?.OnOpenMaoxian();
                PlayAnimate(Reveal, false, 1f);
                break;
            case Reveal:
                Destroy(Transform.Parent?.GameObject ?? GameObject);
                if (!mStart) (Main.mLayerMgr.mCurActiveLayer as IBattleRevealTarget)?.OnBattleRevealed();
                break;
        }
    }
}
