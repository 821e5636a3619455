/*
 * Fills the inherited hit points, skill and action names from the soldier's config record in
 * InitInfo, then builds its Spine skeleton in InitXingxiang, which needs that record to pick an
 * avatar.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Tables;

namespace KelpMoa.Client.Combat;

/// <summary>A soldier on the battle field: its record's animations, skill and appearance.</summary>
public sealed class SoldierControl : ModelControl
{
    public Config.Shibing_Info? mSoldConf;

    public override void InitInfo()
    {
        mStyle = 1;
        mSoldConf = Main.mConfig.getShibingConfig(mModelId);
        // Without a record, hit points, skill and action names keep their previous values.
        if (mSoldConf is not { } conf) return;
        mRecordHp = conf.life;
        mCurHp = conf.life;
        mSkillID = conf.skillid;
        mSkillInfo = Main.mConfig.getSkillConfig(mSkillID);
        mActionNames[Idle] = conf.daijiaim;
        // Moving reuses the idle animation.
        mActionNames[Move] = conf.daijiaim;
        mActionNames[Attack] = conf.gongjiaim;
        mActionNames[Shifa] = "shifa";
        mActionNames[Hurt] = "shoushang";
        mActionNames[Dead] = conf.siwangaim;
    }

    public override void InitXingxiang()
    {
        mArmature = new SpineArmature();
        mArmature.init(this, Transform);
        // With no record or an id of 0, the armature stays as init left it.
        if (mSoldConf is { xingaxiangID: not 0 } conf)
        {
            mArmature.ResetAvatar(conf.xingaxiangID);
            mArmature.UpdateAvatar(conf.xingaxiangID);
        }
    }
}
