using System.Numerics;
using KelpMoa.Client.Presentation;
using KelpMoa.Engine;

namespace KelpMoa.Client.Combat;

/// <summary>
/// A projectile on the child "true_zidan" of its asset: flies the asset root from the caster to the target
/// in <see cref="mMoveTimes"/> seconds, turned along its flight, and removes the whole asset on arrival.
/// </summary>
public sealed class HuoqiuAnim : ActionCallback
{
    public const string HolderName = "true_zidan";

    public ArmatureInterface mArmature = new SpineArmature();
    public float mMoveSpeed;
    public float mMoveTimes = 0.2f;
    public Vector3 curDic;
    public Vector3 mFormPos;
    public Vector3 mToPos;
    public string mCurState = "";

    private Transform Root => Transform.Parent ?? Transform;

    protected override void Awake() => mArmature.init(this, null);

    protected override void Start()
    {
        mArmature.SetSortOrder(400);
        mArmature.PlayAnimate(FieldEffect.AnimationName, true, 1f);
    }

    public void Init(Vector3 formPos, Vector3 toPos)
    {
        mFormPos = formPos;
        Root.Position = formPos;
        // A projectile with nowhere to go has arrived already.
        if (Vector3.Distance(formPos, toPos) <= 0f)
        {
            Destroy(Root.GameObject);
            return;
        }
        mMoveSpeed = Vector3.Distance(formPos, toPos) / mMoveTimes;
        StartMove(toPos);
    }

    private void StartMove(Vector3 to)
    {
        if (mCurState == "move") return;
        mToPos = to;
        mCurState = "move";
        curDic = Vector3.Normalize(to - Root.Position);
        Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(curDic.Y, curDic.X) * 180f / MathF.PI);
    }

    protected override void Update()
    {
        if (mCurState != "move") return;
        var step = curDic * mMoveSpeed * Time.DeltaTime;
        var predicted = Root.Position + step;
        if (UnitMotion.Passed(predicted, mToPos, curDic))
        {
            Root.Position = mToPos;
            mCurState = "";
            Destroy(Root.GameObject);
            return;
        }
        Root.Position = predicted;
    }
}
