using KelpMoa.Client.App;
using KelpMoa.Client.Presentation;
using KelpMoa.Tables;

namespace KelpMoa.Client.Combat;

/// <summary>A monster on the battle field: either skeleton runtime, as its record says.</summary>
public sealed class MonsterControl : ModelControl
{
    public Config.Monster_Info? mMonConf;

    public override void InitInfo()
    {
        mStyle = 2;
        mMonConf = Main.mConfig.getMonsterConfig(mModelId);
        if (mMonConf is not { } conf) return;
        // A record without a life list has 1 hit point until the server's start state arrives.
        mRecordHp = conf.lifes.Count > 0 ? conf.lifes[0] : 1;
        mCurHp = mRecordHp;
        mSkillID = conf.skillid;
        mSkillInfo = Main.mConfig.getSkillConfig(mSkillID);
        mActionNames[Idle] = "daiji";
        mActionNames[Move] = "daiji";
        mActionNames[Attack] = "gongji";
        mActionNames[Shifa] = conf.shifaaim;
        mActionNames[Hurt] = "shoushang";
        mActionNames[Dead] = "siwang";
    }

    public override void InitXingxiang()
    {
        mArmature = mMonConf?.moxingType == 1 ? new SpineArmature() : new DragonArmature();
        mArmature.init(this, Transform);
    }
}
