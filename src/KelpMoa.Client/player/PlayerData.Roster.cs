using KelpMoa.Protocol;

namespace KelpMoa.Client.Player;

// The roster and the formation: lookups, local roster changes and automatic deployment.
public sealed partial class PlayerData
{
    /// <summary>Three soldiers of a kind can be merged into a better one.</summary>
    public const int MergeCount = 3;

    public tagSoldier_Info? GetSoldierByID(int onlyID) => mSoldierInfos.FirstOrDefault(s => s.id == onlyID);

    /// <summary>Makes <paramref name="newSet"/> the formation and recounts the bonds.</summary>
    public void SetSoldierSet(Dictionary<int, int> newSet)
    {
        // Whoever still holds the old map sees it emptied; the current map handed back in is kept.
        if (!ReferenceEquals(newSet, mSoldierSet))
            mSoldierSet.Clear();
        mSoldierSet = newSet;
        UpdateSoldierJiBan();
    }

    public bool IsHasSoldierInPose(int onlyID) => mSoldierSet.ContainsValue(onlyID);

    /// <summary>Takes the soldier off the first position that holds it, and recounts the bonds; nothing if it stands nowhere.</summary>
    public void TryDeleteSoidPoseByID(int onlyID)
    {
        foreach (var (position, standing) in mSoldierSet)
        {
            if (standing != onlyID)
                continue;
            mSoldierSet.Remove(position);
            UpdateSoldierJiBan();
            return;
        }
    }

    /// <summary>Whether some soldier of the roster is not in the formation.</summary>
    public bool IsHasSoldierNoReady() => mSoldierSet.Count < mSoldierInfos.Count;

    /// <summary>The roster as sortable views: higher tier first, then lower arm order, then higher race level.</summary>
    public List<SoldierData> GetSoldierData() =>
        mSoldierInfos.Select(s => new SoldierData(s.id, s.soldierId))
            .Order(Comparer<SoldierData>.Create(SoldierComparison))
            .ToList();

    /// <summary>Deployment order; soldiers equal on all three keys keep their roster order.</summary>
    public int SoldierComparison(SoldierData a, SoldierData b)
    {
        if (a.mStar != b.mStar)
            return b.mStar.CompareTo(a.mStar);
        if (a.mArmIndex != b.mArmIndex)
            return a.mArmIndex.CompareTo(b.mArmIndex);
        return b.mLev.CompareTo(a.mLev);
    }

    /// <summary>
    /// Fills the formation automatically. Each pass walks the sorted roster and takes at most one soldier
    /// per run of equal arms, from the highest remaining tier down, each at the first free position its arm
    /// prefers; passes repeat until everyone stands, the limit is reached or a pass places nobody.
    /// </summary>
    public void OneKeySoldierSet()
    {
        var formation = new Dictionary<int, int>();
        List<SoldierData> sorted = GetSoldierData();
        if (mCurCanShangzhenNum > 0)
        {
            while (true)
            {
                bool placedAny = DeploymentPass(sorted, formation);
                if (formation.Count >= sorted.Count || formation.Count >= mCurCanShangzhenNum || !placedAny)
                    break;
            }
        }
        SetSoldierSet(formation);
    }

    private bool DeploymentPass(List<SoldierData> sorted, Dictionary<int, int> formation)
    {
        bool placedAny = false;
        int lastArm = 0;
        int lastStar = 0;
        foreach (SoldierData soldier in sorted)
        {
            if (soldier.IsReady() || soldier.mArmId == lastArm)
                continue;
            if (soldier.mStar < lastStar)
                break;
            int? position = FirstFreePosition(soldier.mArmId, formation);
            if (position is null)
                continue;
            formation[position.Value] = soldier.mID;
            soldier.SetReady(true);
            placedAny = true;
            if (formation.Count >= mCurCanShangzhenNum)
                break;
            lastArm = soldier.mArmId;
            lastStar = soldier.mStar;
        }
        return placedAny;
    }

    private static int? FirstFreePosition(int armId, Dictionary<int, int> formation)
    {
        IReadOnlyList<int> preferred = PlayerContent.Tables.getWeizhiConfig(armId)?.nPosList ?? [];
        foreach (int position in preferred)
        {
            if (!formation.ContainsKey(position))
                return position;
        }
        return null;
    }

    /// <summary>The only id a new soldier gets: the largest in the roster plus 1 (1 for an empty roster).</summary>
    public int GetSoldierOnlyID() => mSoldierInfos.Aggregate(0, (max, s) => Math.Max(max, s.id)) + 1;

    /// <summary>Appends a new level-1 soldier of kind <paramref name="soildID"/>.</summary>
    public void AddASoldier(int soildID) =>
        mSoldierInfos.Add(new tagSoldier_Info { id = GetSoldierOnlyID(), soldierId = soildID, lev = 1 });

    public int GetSameSoldierNum(int soldID) => mSoldierInfos.Count(s => s.soldierId == soldID);

    /// <summary>Tells the server the whole roster (294).</summary>
    public void SendSoldierInfos() => Send(new C2S_Update_Soldier { soldierInfos = [.. mSoldierInfos] });

    /// <summary>Makes <paramref name="formation"/> the formation and tells the server, with the deployable limit (295).</summary>
    public void SendSoldierSet(Dictionary<int, int> formation)
    {
        SetSoldierSet(formation);
        Send(new C2S_Update_Soldier_Set { soldierSet = new Dictionary<int, int>(formation), curCanShangzhenNum = mCurCanShangzhenNum });
    }

    /// <summary>Removes the last three soldiers of a kind from the roster (fewer if fewer exist), each off the formation first.</summary>
    /// <summary>Removes the last three soldiers of the kind, each out of the formation first; returns the cells they stood in.</summary>
    public List<int> DecThreeSameSoids(int soidID)
    {
        var freed = new List<int>();
        int removed = 0;
        for (int i = mSoldierInfos.Count - 1; i >= 0 && removed < MergeCount; i--)
        {
            tagSoldier_Info soldier = mSoldierInfos[i];
            if (soldier.soldierId != soidID)
                continue;
            freed.AddRange(mSoldierSet.Where(p => p.Value == soldier.id).Select(p => p.Key));
            TryDeleteSoidPoseByID(soldier.id);
            mSoldierInfos.RemoveAt(i);
            removed++;
        }
        return freed;
    }

    /// <summary>
    /// Three soldiers become one of <paramref name="targetKind"/>; when any of them stood in the formation,
    /// the new one takes the lowest cell they left, so the squad keeps its strength.
    /// </summary>
    public tagSoldier_Info MergeThree(int sourceKind, int targetKind)
    {
        var freed = DecThreeSameSoids(sourceKind);
        AddASoldier(targetKind);
        var merged = mSoldierInfos[^1];
        if (freed.Count > 0)
        {
            mSoldierSet[freed.Min()] = merged.id;
            UpdateSoldierJiBan();
        }
        return merged;
    }
}
