using KelpMoa.Engine;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Player;

// Dice-roll counting, task progress reports and the task views.
public sealed partial class PlayerData
{
    private const int AwardTaken = 1;

    public void LoadTaskInfos(S2CD_Sync_Task_Infos msg)
    {
        mTaskInfos = msg.taskInfos;
        mAwardFlags = msg.getAwardFlags;
        mWeekGrade = msg.weekGrade;
        Log.Info("recv message S2CD_Sync_Task_Infos");
    }

    /// <summary>Each received task replaces the one of the same id or is added; the others stay.</summary>
    public void UpdateTaskInfos(S2CD_Update_Task_Infos msg)
    {
        foreach (var (taskId, task) in msg.taskInfos)
            mTaskInfos[taskId] = task;
    }

    public void UpdateGradeInfos(S2CD_Update_Grade_Infos msg)
    {
        mAwardFlags = msg.getAwardFlags;
        mWeekGrade = msg.weekGrade;
    }

    /// <summary>
    /// Counts a dice roll and reports the new count; the tenth resets the count and returns true (the map
    /// then grants a remote-control die).
    /// </summary>
    public bool AddShakeNum()
    {
        mExternParam.shakeShaiziNum++;
        Send(new C2S_Update_Shake_Shaizi_Num { shakeNum = mExternParam.shakeShaiziNum });
        if (mExternParam.shakeShaiziNum < GameLimits.ThrowsPerFreeDie)
            return false;
        mExternParam.shakeShaiziNum = 0;
        return true;
    }

    /// <summary>Reports task progress; the server keeps the counts, so nothing changes here.</summary>
    public bool AddTaskCount(int type, int config, int num)
    {
        Send(new C2S_UPDATE_TASK_ID { type = type, configID = config, count = num });
        return true;
    }

    public tagTaskInfo? getTask(int id) => mTaskInfos.GetValueOrDefault(id);

    /// <summary>
    /// Task ids as the task screen lists them: finished and not yet claimed, then unfinished, then claimed,
    /// each group in the map's order. Tasks without a table row cannot be shown and are left out.
    /// </summary>
    public List<int> getTaskInfo()
    {
        var claimable = new List<int>();
        var unfinished = new List<int>();
        var claimed = new List<int>();
        foreach (var (taskId, task) in mTaskInfos)
        {
            if (PlayerContent.Tables.getTaskInfoConfig(taskId) is not { } row)
                continue;
            if (task.isGotAward == AwardTaken)
                claimed.Add(taskId);
            else if (task.targetNum >= row.mCount)
                claimable.Add(taskId);
            else
                unfinished.Add(taskId);
        }
        return [.. claimable, .. unfinished, .. claimed];
    }
}
