/*
 * Changes a unit's hit points and shield and spawns what the player sees of it. The public Direct
 * and Delay methods change the numbers at once; the Delay ones hold the visuals back by
 * ProjectileFlight so they meet the projectile. Hit-point changes after setup go through ChangeHp,
 * which stops at zero, raises mIsDead and refreshes the bar. Raising mIsDead plays nothing by
 * itself: DoDead follows when the hurt animation or the walk home ends, after a delayed
 * reflection, or at round end.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Combat;

/// <summary>
/// What reaches a unit: hit points and shield set to the server's after-values, and what the player sees
/// of it (hurt animation, hit effect, skill name, numbers, dodge, buffs, death). Nothing is computed here.
/// </summary>
public abstract partial class ModelControl
{
    public const string DodgeText = "闪避";
    public const string LifestealText = "吸血";
    public const string ReflectText = "反弹伤害";
    /// <summary>
    /// In seconds. HuoqiuAnim.mMoveTimes holds the same 0.2 separately, so changing one alone makes
    /// hits show before or after the projectile lands.
    /// </summary>
    public const float ProjectileFlight = 0.2f;
    public const int HitSound = 6015;

    public GameObject? hpUI;
    public HurtHpNumber? hpNumber;
    public GameObject? mHuDunObj;
    public int mCurHp;
    public int mCurHd;
    /// <summary>
    /// Set by ChangeHp at zero hit points; a later rise does not clear it.
    /// </summary>
    public bool mIsDead;

    /// <summary>The hit points the unit's record gives, used for a bar the start state did not make.</summary>
    protected int mRecordHp = 1;

    /// <summary>
    /// The bar takes hp as its maximum as well as its current value. An earlier bar is destroyed
    /// first, and its buff icons go with it.
    /// </summary>
    public virtual void InitCurHP(int hp)
    {
        mCurHp = hp;
        if (hpUI) Destroy(hpUI!);
        hpUI = CombatAssets.Spawn(HurtHpNumber.ResID, Transform);
        hpNumber = hpUI?.AddComponent<HurtHpNumber>();
        hpNumber?.Init(Transform.Position, hp);
    }

    public virtual void InitCurHD(int hd)
    {
        mCurHd = hd;
        ShowShield(hd > 0);
    }

    public void DirectHurt(tagEffect_Info e)
    {
        ApplyHitValues(e, isHurt: true);
        ShowHit(e);
    }

    /// <summary>
    /// A fatal hit sets mIsDead here at once, but the death waits for the hurt animation that
    /// ShowHit starts on impact.
    /// </summary>
    public void DelayHurt(tagEffect_Info e)
    {
        ApplyHitValues(e, isHurt: true);
        StartCoroutine(Routines.After(ProjectileFlight, () => ShowHit(e)));
    }

    public void DirectCure(tagEffect_Info e)
    {
        ApplyHitValues(e, isHurt: false);
        // The healed amount shows in green, so a healer's work can be read.
        StartCoroutine(Routines.After(0.05f, () =>
        {
            ShowSkillName(e.skillID);
            ShowNumber(e.hurtVal);
            ApplyBuffs(e.mBuff);
        }));
    }

    public void DirectBoold(int hp)
    {
        if (hp == 0) return;
        AddHp(hp);
        ShowName(LifestealText);
        ShowNumber(hp);
    }

    public void DelayBoold(int hp)
    {
        if (hp == 0) return;
        AddHp(hp);
        StartCoroutine(Routines.After(ProjectileFlight, () =>
        {
            ShowName(LifestealText);
            ShowNumber(hp);
        }));
    }

    /// <summary>
    /// Takes the damage as a positive amount; the number shown is the full amount, including what
    /// the shield absorbed.
    /// </summary>
    public void DirectReHurt(int hurt)
    {
        if (hurt == 0) return;
        TakeDamage(hurt);
        ShowName(ReflectText);
        ShowNumber(-hurt);
    }

    public void DelayReHurt(int hurt)
    {
        if (hurt == 0) return;
        TakeDamage(hurt);
        StartCoroutine(DelayedReflection(hurt));
    }

    /// <summary>
    /// An attacker that neither walks home nor plays its hurt animation has no state end leading to
    /// DoDead, so the routine starts the death itself, 0.2 + 0.5 = 0.7 seconds after the damage.
    /// </summary>
    private IEnumerator DelayedReflection(int hurt)
    {
        yield return new WaitForSeconds(ProjectileFlight);
        ShowName(ReflectText);
        ShowNumber(-hurt);
        yield return new WaitForSeconds(0.5f);
        if (mIsDead) DoDead();
    }

    /// <summary>Launches this unit's projectile at <paramref name="target"/>; it arrives after <see cref="ProjectileFlight"/>.</summary>
    public void PlayHuoQiuAnim(ModelControl target)
    {
        if (mSkillInfo is not { } skill || CombatAssets.Spawn(skill.effectid1, null) is not { } asset) return;
        if (asset.Transform.Find(HuoqiuAnim.HolderName) is not { } holder)
        {
            // Without the holder nothing would move the asset or remove it on arrival.
            Destroy(asset);
            return;
        }
        // HuoqiuAnim moves the holder's parent, so the whole asset flies. It aims at where the
        // target stands now and does not follow it.
        holder.GameObject.AddComponent<HuoqiuAnim>().Init(Raised(0.5f), target.Transform.Position);
    }

    public void UpdateRoundEnd(tagEffect_Round r)
    {
        SetShield(r.curHd);
        // With isHurt false the round's value wins in both directions, up or down.
        SetHp(r.curHp, isHurt: false);
        ApplyBuffs(r.mBuff);
        if (mIsDead) DoDead();
    }

    /// <summary>
    /// Applies the changes first, then the after-values as a correction. From 100 with hurtVal -30,
    /// a curHp of 70 changes nothing more and 60 lowers it further; 80 is ignored for a hurt but
    /// taken for a cure.
    /// </summary>
    private void ApplyHitValues(tagEffect_Info e, bool isHurt)
    {
        AddShield(e.hurtArmor);
        AddHp(e.hurtVal);
        SetShield(e.curHd);
        SetHp(e.curHp, isHurt);
    }

    private void ShowHit(tagEffect_Info e)
    {
        DoHurt();
        Main.mSoundMgr?.PlaySound(HitSound);
        ShowHitEffect(e.skillID);
        ShowSkillName(e.skillID);
        ShowNumber(e.hurtVal, e.isCrit != 0);
        if (e.isShan != 0) ShowName(DodgeText);
        ApplyBuffs(e.mBuff);
    }

    private void AddHp(int d)
    {
        if (d == 0) return;
        ChangeHp(mCurHp + d);
    }

    private void SetHp(int v, bool isHurt)
    {
        // A hurt must not raise hit points, so a higher after-value is dropped.
        if (v == mCurHp || (isHurt && v > mCurHp)) return;
        ChangeHp(v);
    }

    private void ChangeHp(int value)
    {
        mCurHp = value;
        if (mCurHp <= 0)
        {
            mCurHp = 0;
            mIsDead = true;
        }
        Bar().UpdateCurHp(mCurHp);
    }

    /// <summary>The unit's bar; a unit the start state left out gets one from its record.</summary>
    private HurtHpNumber Bar()
    {
        if (!hpNumber)
        {
            // InitCurHP overwrites mCurHp with the record's amount, so the current value is kept
            // aside and put back: at 20 of a recorded 50 the new bar has maximum 50 and mCurHp
            // stays 20.
            var current = mCurHp;
            InitCurHP(mRecordHp);
            mCurHp = current;
        }
        return hpNumber ?? throw new InvalidOperationException("no hit-point bar template " + HurtHpNumber.ResID);
    }

    private void AddShield(int d)
    {
        if (d == 0) return;
        SetShieldValue(mCurHd + d);
    }

    private void SetShield(int v)
    {
        if (v == mCurHd) return;
        SetShieldValue(v);
    }

    private void SetShieldValue(int value)
    {
        mCurHd = Math.Max(0, value);
        ShowShield(mCurHd > 0);
    }

    /// <summary>
    /// The shield absorbs first and only the rest reaches the hit points: 50 against a shield of 30
    /// leaves shield 0 and costs 20. Expects n above zero, which both callers ensure for positive
    /// damage by skipping 0.
    /// </summary>
    private void TakeDamage(int n)
    {
        if (mCurHd <= 0)
        {
            AddHp(-n);
            return;
        }
        var absorbed = Math.Min(mCurHd, n);
        AddShield(-absorbed);
        if (n > absorbed) AddHp(-(n - absorbed));
    }

    /// <summary>
    /// Acts only when the wanted state differs from the present one, so repeated calls neither
    /// stack shield objects nor restart the one shown.
    /// </summary>
    private void ShowShield(bool shown)
    {
        if (shown && !mHuDunObj)
        {
            mHuDunObj = CombatAssets.Spawn(HudunAnim.ResID, Transform);
            mHuDunObj?.AddComponent<HudunAnim>();
        }
        else if (!shown && mHuDunObj)
        {
            Destroy(mHuDunObj!);
            mHuDunObj = null;
        }
    }

    private void ShowHitEffect(int skillID)
    {
        if (Main.mConfig.getSkillConfig(skillID) is not { } skill) return;
        var effect = CombatAssets.Spawn(skill.effectid2 > 0 ? skill.effectid2 : HurtAnim.DefaultResID, Transform);
        if (effect is null) return;
        effect.Transform.LocalPosition = new Vector3(0, mHeight * 0.5f, 0);
        effect.AddComponent<HurtAnim>();
    }

    private void ShowSkillName(int skillID)
    {
        if (Main.mConfig.getSkillConfig(skillID) is { } skill) ShowName(skill.name);
    }

    private void ShowName(string text) =>
        CombatAssets.Spawn(FlySkillName.ResID, Transform)?.AddComponent<FlySkillName>().Init(Transform.Position, text);

    /// <summary>"+n" in green or "-n"; a critical hit larger and gold; a zero change shows nothing.</summary>
    private void ShowNumber(int change, bool isCrit = false)
    {
        if (change == 0) return;
        // Widened to long because Math.Abs on the lowest int would overflow.
        var text = (change > 0 ? "+" : "-") + Math.Abs((long)change).ToString(CultureInfo.InvariantCulture);
        var color = change > 0 ? HurtFlyNumber.HealColor : isCrit ? HurtFlyNumber.CritColor : HurtFlyNumber.DamageColor;
        CombatAssets.Spawn(HurtFlyNumber.ResID, Transform)?.AddComponent<HurtFlyNumber>().Init(Transform.Position, text, color, isCrit);
    }

    /// <summary>
    /// Entries for another pathIndex are skipped. A buffWhen of 3 removes the icon and other values
    /// add it; the bar ignores a buff it already shows, and a new one when its five slots are
    /// taken.
    /// </summary>
    private void ApplyBuffs(List<tagBuff_Info> buffs)
    {
        foreach (var buff in buffs)
        {
            if (buff.target != pathIndex) continue;
            if (buff.buffWhen == 3) Bar().RemoveBuff(buff.buffID);
            else Bar().AddBuff(buff.buffID);
        }
    }

    private Vector3 Raised(float share) => Transform.Position + new Vector3(0, mHeight * share, 0);
}
