/*
 * Runs a unit as a state machine in which changeState is the one place that switches state and
 * starts the animation. Init must come before Start, since the record it reads decides the model
 * and the skill. SetSpellInfo then starts a walk, an attack or a cast; Update ends walks, and
 * AnimateFinishedEvent ends the other animations and picks what follows. The spell's effects go
 * out through mBattleCon, on the attack's hit frame or at the latest when the animation ends, with
 * mIsAttack keeping an attack from landing twice.
 */
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Tables;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A soldier or monster on the battle field: its model and state machine, its walk to a melee target
/// and back, and the moment its animation lands a spell's effects. What the effects do to it is in the
/// other half of this class.
/// </summary>
public abstract partial class ModelControl : ActionCallback
{
    public const int ShadowResID = 11;
    /// <summary>
    /// How far from the target, along x, a melee unit stops.
    /// </summary>
    public const float ApproachOffset = 1.15f;
    public const string HitEvent = "gongji";
    public const int DeathSound = 6016;
    public const string Idle = "idle", Move = "move", Attack = "attack", Shifa = "shifa", Hurt = "hurt", Dead = "dead";

    public ArmatureInterface mArmature = null!;
    /// <summary>
    /// Maps a state to the model's animation name; a state without an entry plays under its own
    /// name.
    /// </summary>
    public readonly Dictionary<string, string> mActionNames = [];
    public CombatControl mBattleCon = null!;
    public int mModelId;
    /// <summary>
    /// The unit's side: 1 looks for its targets among the monsters, other values among the
    /// soldiers.
    /// </summary>
    public int mStyle;
    public int pathIndex;
    public int dicIndex = 1;
    public bool mIsStop;
    /// <summary>
    /// True once the current spell has landed; SetSpellInfo clears it for the next one.
    /// </summary>
    public bool mIsAttack;
    public int mSkillID;
    public Config.Skill_Info? mSkillInfo;
    public tagSpell_Info? mSpellInfo;
    public string mCurState = "";
    public Vector3 mFormPos;
    public Vector3 mToPos;
    public bool mToBack;
    public Vector2 curDic;
    public float mMoveSpeed = 6f;
    public float mMoveTimes = 0.2f;
    public float mWidth;
    public float mHeight;

    /// <summary>
    /// True from registering for an animation's end until that end arrives or the registration is
    /// withdrawn.
    /// </summary>
    private bool _completionPending;

    /// <summary>
    /// Melee, ranged attack and cast exclude one another. A missing skill or another combination
    /// matches none of them, and SetSpellInfo then starts no action.
    /// </summary>
    private bool IsMelee => mSkillInfo?.yuanjin == 1;

    private bool IsRangedAttack => mSkillInfo is { yuanjin: 2, target: 1 };

    private bool IsCast => mSkillInfo is { yuanjin: 2, target: 2 };

    public void Init(CombatControl bat, Transform heroPos, int index, int dic, int id)
    {
        Transform.Position = heroPos.LocalPosition;
        mFormPos = heroPos.LocalPosition;
        mToPos = mFormPos;
        mBattleCon = bat;
        pathIndex = index;
        dicIndex = dic;
        mModelId = id;
        mToBack = false;
        mMoveSpeed = 6f;
        mMoveTimes = 0.2f;
        // Needs mModelId set, because the record is looked up by it.
        InitInfo();
        var scale = Transform.LocalScale;
        // The absolute value makes the facing depend on dicIndex alone: an x scale of -0.5 becomes
        // 0.5 for 1 and -0.5 for -1.
        Transform.LocalScale = new Vector3(MathF.Abs(scale.X) * dicIndex, scale.Y, scale.Z);
    }

    /// <summary>Reads the unit's record: style, hit points, skill and animation names.</summary>
    public abstract void InitInfo();

    /// <summary>Creates the model's animation wrapper.</summary>
    public abstract void InitXingxiang();

    protected override void Start()
    {
        // Comes first because the size, the sort order and the idle animation all need mArmature.
        InitXingxiang();
        if (mArmature.GetReander() is { } renderer)
        {
            mWidth = renderer.Bounds.Width;
            mHeight = renderer.Bounds.Height;
        }
        mArmature.SetSortOrder(20 - pathIndex);
        DoIdle();
        if (CombatAssets.Spawn(ShadowResID, Transform) is { } shadow) shadow.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>The unit is given a spell: it walks, attacks or casts as its own skill says.</summary>
    public void SetSpellInfo(tagSpell_Info info, int tag, int index)
    {
        mIsStop = false;
        mIsAttack = false;
        mSpellInfo = info;
        mToBack = false;
        Main.mSoundMgr?.PlaySound(CombatUILayer.SkillSound);
        if (IsMelee)
        {
            // Without a target there is nowhere to walk: the unit strikes where it stands.
            if (info.mEffectInfo.Count == 0 || ApproachPoint(info.mEffectInfo[0].target) is not { } approach)
            {
                DoAttack();
                return;
            }
            mToPos = approach;
            // The walk takes mMoveTimes whatever the distance: 5 units in 0.2 seconds gives 25 per
            // second. The way home uses the same speed.
            mMoveSpeed = Vector3.Distance(mFormPos, mToPos) / mMoveTimes;
            DoMove(mToPos, false);
        }
        else if (IsRangedAttack) DoAttack();
        else if (IsCast) DoShiFa();
    }

    public void OnStop() => mIsStop = true;

    /// <summary>
    /// Stops short on the unit's own side of the target: for a target at x 4, side 1 stops at 2.85
    /// and the other side at 5.15. Null when the target has no slot.
    /// </summary>
    private Vector3? ApproachPoint(int targetKey)
    {
        var slot = mStyle == 1 ? mBattleCon.GetMonsterPos(targetKey) : mBattleCon.GetSoldierPos(targetKey);
        if (slot is null) return null;
        var position = slot.LocalPosition;
        return position + new Vector3(mStyle == 1 ? -ApproachOffset : ApproachOffset, 0, 0);
    }

    /// <summary>
    /// Lands an attack in mid-animation, at its hit frame; if that frame never comes, LandOnce does
    /// it at the end.
    /// </summary>
    public override void ProcessActionFrame(string eventName)
    {
        // A frame subscription left over from an interrupted attack must not land the spell twice.
        if (eventName != HitEvent || mIsAttack) return;
        if (IsMelee) mBattleCon.OnPlayAllHurt(mSpellInfo!);
        else if (IsRangedAttack) mBattleCon.OnPlayAllPoint(mSpellInfo!);
        mIsAttack = true;
    }

    public override void AnimateFinishedEvent()
    {
        _completionPending = false;
        switch (mCurState)
        {
            case Attack when IsMelee:
                LandOnce(mBattleCon.OnPlayAllHurt);
                // A strike in place has no walk home.
                if (Vector3.Distance(Transform.Position, mFormPos) > 0f) DoMove(mFormPos, true);
                else DoIdle();
                break;
            case Attack when IsRangedAttack:
                LandOnce(mBattleCon.OnPlayAllPoint);
                DoIdle();
                break;
            case Shifa:
                // A cast ignores the hit frame, so its effects land only here.
                if (mSpellInfo is not null) mBattleCon.OnPlayAllCure(mSpellInfo);
                DoIdle();
                break;
            case Hurt:
                // Death waits for the hurt animation, so the fatal blow is seen first.
                if (mIsDead) DoDead();
                else DoIdle();
                break;
            case Dead:
                mBattleCon.RemoveCombatControl(pathIndex, mStyle);
                if (hpUI) Destroy(hpUI!);
                Destroy(GameObject);
                break;
        }
    }

    private void LandOnce(Action<tagSpell_Info> land)
    {
        if (!mIsAttack && mSpellInfo is not null) land(mSpellInfo);
        mIsAttack = true;
    }

    protected override void Update()
    {
        if (mCurState != Move) return;
        var direction = new Vector3(curDic, 0);
        var predicted = Transform.Position + direction * mMoveSpeed * Time.DeltaTime;
        // Passed misses an exact landing, where the remaining difference is 0, hence the second
        // test. Walking from 0 to 5, a step to 6 leaves -1 and counts as passed; a step to exactly
        // 5 is caught by equality.
        if (!UnitMotion.Passed(predicted, mToPos, direction) && predicted != mToPos)
        {
            Transform.Position = predicted;
            return;
        }
        // Snapping to the target removes the overshoot and brings the unit home to exactly
        // mFormPos, which the distance test after a melee attack relies on.
        Transform.Position = mToPos;
        // A unit killed while away, by reflected damage for instance, dies only once it is home.
        if (!mToBack) DoAttack();
        else if (mIsDead) DoDead();
        else DoIdle();
    }

    protected override void LateUpdate()
    {
        // Runs after Update has moved the unit, so the bar does not trail a frame behind.
        if (mCurState != Dead && hpNumber) hpNumber!.Follow(Transform.Position);
    }

    protected override void OnDestroy()
    {
        // The bar moves itself under the UI root, so it would outlive the unit if it were not
        // destroyed here.
        if (hpUI) Destroy(hpUI!);
    }

    public void DoIdle()
    {
        // Brings a unit back from the 100 it had while walking; a lower pathIndex gets the higher
        // order.
        mArmature.SetSortOrder(20 - pathIndex);
        changeState(Idle);
    }

    public void DoMove(Vector3 to, bool toBack)
    {
        if (mCurState == Move) return;
        mToPos = to;
        mToBack = toBack;
        mArmature.SetSortOrder(100);
        var offset = new Vector2(to.X - Transform.Position.X, to.Y - Transform.Position.Y);
        // Normalizing a zero offset would give NaN, so a walk to the present spot keeps a zero
        // direction and ends by the equality test in Update.
        curDic = offset == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(offset);
        changeState(Move);
    }

    public void DoAttack() => changeState(Attack);

    public void DoShiFa() => changeState(Shifa);

    public void DoHurt() => changeState(Hurt);

    public void DoDead()
    {
        // Checked before the change so that repeated calls do not replay the sound.
        if (mCurState != Dead) Main.mSoundMgr?.PlaySound(DeathSound);
        changeState(Dead);
    }

    /// <summary>Enters a state and plays its animation; "dead" is final and a state is not entered twice.</summary>
    public void changeState(string name)
    {
        if (mCurState == Dead || mCurState == name) return;
        // Death cutting off an attack withdraws the attack's registration first, leaving only the
        // one made below for the death animation.
        if (mCurState == Attack && name == Dead && _completionPending)
        {
            mArmature.UnRegistCompleteEvent();
            _completionPending = false;
        }
        // Looping states have no end to report; Update or a new order ends them. The others
        // register before playing, and AnimateFinishedEvent carries on from there.
        var loops = name is Idle or Move;
        if (!loops)
        {
            mArmature.RegistCompleteEvent();
            _completionPending = true;
        }
        if (name == Attack) mArmature.RegistFrameEvent();
        mCurState = name;
        mArmature.PlayAnimate(mActionNames.GetValueOrDefault(name, name), loops, 1f);
    }
}
