namespace KelpMoa.Client.Player;

/// <summary>A sortable view of one owned soldier, used by automatic deployment.</summary>
public sealed class SoldierData
{
    public int mID;
    public int mSoldierId;
    public int mLev;
    public int mStar;
    public int mArmId;
    public int mArmIndex;
    public bool mReady;

    /// <summary>A kind missing from the table gives level 1 and tier, arm and arm order 0.</summary>
    public SoldierData(int onlyId, int soldierId)
    {
        mID = onlyId;
        mSoldierId = soldierId;
        mReady = false;
        mLev = 1;
        if (PlayerContent.Tables.getShibingConfig(soldierId) is not { } kind)
            return;
        mArmId = kind.zhiyeID;
        mArmIndex = PlayerContent.Tables.getWeizhiConfig(kind.zhiyeID)?.nType ?? 0;
        mStar = kind.mJiecheng;
        mLev = RaceMgr.Instance.GetLevByRaceID(kind.raceID);
    }

    public bool IsReady() => mReady;

    public void SetReady(bool ready) => mReady = ready;
}
