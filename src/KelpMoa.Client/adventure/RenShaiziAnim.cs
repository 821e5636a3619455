/*
 * Runs a throw as a chain of skeleton animations on track 0, each started by the completion of the
 * one before. An owner is registered through an Init method, then PlayShaiziPoint starts the
 * landing of a face already decided. When it ends, OnAnimateComplete passes the face on by throw
 * mode and starts the fall; when that ends, the die idles and a battle or shop owner is told.
 * PlayAnimate and the completion handler share mAnimateName and _completeSubscribed, which keep at
 * most one handler attached.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.Skeletons.Slots;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// The thrown die: it plays the landing of a face chosen beforehand and, as soon as the landing is over,
/// hands the face to whoever threw it (by throw mode) while the die falls away.
/// </summary>
public sealed class RenShaiziAnim : Component
{
    public const string ObjectName = "rengshaizi";
    public const int RollSound = 6000;
    public const string Idle = "daiji";
    public const string FallAway = "xialuo";
    public const string Charge = "xuli";
    public const string ChargedLoop = "xunhuan";

    /// <summary>Throw modes: who receives the face.</summary>
    public const int MaoxianType = 0;
    public const int MaoxianEventType = 1;
    public const int QidianType = -1;
    public const int EquipBoxType = 100;
    public const int SilentType = 12;

    public int mRandStepNum;
    public SkeletonGraphic? mGraphicAnim;
    public AnimationState? spineAnimationState;
    public IMaoxianShaiziOwner? mMainUI;
    public IBattleShaiziOwner? mBattleUI;
    public IQidianShaiziOwner? mQidianUI;
    public EquipPage? mEquipPage;
    public int mShaiziType;
    public string mAnimateName = "";

    private bool _completeSubscribed;

    /// <summary>
    /// Face 3 gives "3dian"; no case in OnAnimateComplete names such a string, so a finished
    /// landing is recognised by the default branch.
    /// </summary>
    public static string FaceAnimation(int face) => face + "dian";

    protected override void Start()
    {
        TakeGraphic();
        PlayAnimate(Idle, true, 1f);
    }

    public void Init(IMaoxianShaiziOwner mainUI)
    {
        mMainUI = mainUI;
        Transform.SetParent(mainUI.Transform, worldPositionStays: true);
        TakeGraphic();
    }

    public void InitQidianUI(IQidianShaiziOwner qidian) => mQidianUI = qidian;

    public void InitEquipBoxUI(EquipPage qidian) => mEquipPage = qidian;

    public void InitBattleUI(IBattleShaiziOwner battleUI)
    {
        mBattleUI = battleUI;
        Transform.SetParent(battleUI.Transform, worldPositionStays: true);
    }

    public void PlayShaiziPoint(int randStepNum, int shaiziType)
    {
        mRandStepNum = randStepNum;
        PlayAnimate(FaceAnimation(randStepNum), false, 1f);
        mShaiziType = shaiziType;
        if (shaiziType != SilentType) Main.mSoundMgr?.PlaySound(RollSound);
    }

    public void PlayAnimate(string animateName, bool isLoop, float speed)
    {
        if (spineAnimationState is null && !TakeGraphic()) return;
        spineAnimationState!.TimeScale = speed;
        mAnimateName = animateName;
        spineAnimationState.SetAnimation(0, animateName, isLoop);
        // A loop attaches no handler; a one-shot attaches it only if none is pending, since a
        // second subscription would invoke it twice per completion.
        if (!isLoop && !_completeSubscribed)
        {
            spineAnimationState.Complete += OnAnimateComplete;
            _completeSubscribed = true;
        }
    }

    private bool TakeGraphic()
    {
        mGraphicAnim = GetComponent<SkeletonGraphic>();
        if (mGraphicAnim is null)
        {
            Log.Error($"{GameObject} carries no die skeleton");
            return false;
        }
        spineAnimationState = mGraphicAnim.AnimationState;
        return true;
    }

    private void OnAnimateComplete(TrackEntry entry)
    {
        // A completion from an animation that has since been replaced is ignored, and the handler
        // stays attached for the current one.
        if (entry.AnimationName != mAnimateName) return;
        // Detached before the switch because the cases call PlayAnimate, which attaches again only
        // while the flag is false. Left until afterwards, the fall would end unnoticed and
        // AfterFallAway would not run.
        spineAnimationState!.Complete -= OnAnimateComplete;
        _completeSubscribed = false;
        switch (entry.AnimationName)
        {
            case Idle:
                break;
            case Charge:
                PlayAnimate(ChargedLoop, true, 1f);
                break;
            case FallAway:
                PlayAnimate(Idle, true, 1f);
                AfterFallAway();
                break;
            default:
                Main.mSoundMgr?.StopSound(RollSound);
                HandOverFace();
                PlayAnimate(FallAway, false, 1f);
                break;
        }
    }

    private void HandOverFace()
    {
        // Modes 0 and 1 go to the adventure screen and 100 to the equipment page; any other, such
        // as -1 or 12, hands nothing over here.
        switch (mShaiziType)
        {
            case MaoxianType or MaoxianEventType:
                mMainUI?.ProcessEvent(mRandStepNum);
                break;
            case EquipBoxType:
                if (mEquipPage) mEquipPage!.DisplayGetEquip(mRandStepNum);
                break;
        }
    }

    private void AfterFallAway()
    {
        // The battle owner is checked first, so with both set the shop is not told.
        if (mBattleUI is not null)
        {
            mBattleUI.isPlaying = false;
        }
        else if (mQidianUI is not null)
        {
            if (mGraphicAnim) mGraphicAnim!.RaycastTarget = false;
            mQidianUI.DisplayZhekou();
        }
    }
}
