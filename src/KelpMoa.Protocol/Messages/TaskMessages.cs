/*
 * Covers task progress, score awards and the ranking. The server sends the full task state in one
 * message and changes in two smaller ones, one for tasks and one for the score; the client reports
 * progress and asks for awards or the ranking. Both award requests share one answer class. Reading
 * and writing walk the same fields in the same order, which has to hold after every change.
 */
namespace KelpMoa.Protocol;

// Tasks, score awards and the ranking.

public sealed class S2CD_Sync_Task_Infos() : MsgHead(MsgIDDefines.S2CD_SYNC_TASK_INFOS_ID)
{
    /// <summary>Task id → task state.</summary>
    public Dictionary<int, tagTaskInfo> taskInfos = [];
    /// <summary>One flag per score award in award order, 1 = taken.</summary>
    public List<int> getAwardFlags = [];
    public int weekGrade;

    protected override void ReadBody(MsgUsn usn) => usn.Read(taskInfos).Read(getAwardFlags).Read(ref weekGrade);

    protected override void WriteBody(MsgSn sn) => sn.Write(taskInfos).Write(getAwardFlags).Write(weekGrade);
}

public sealed class S2CD_Update_Task_Infos() : MsgHead(MsgIDDefines.S2CD_UPDATE_TASKS_ID)
{
    /// <summary>Tasks that changed; the others stay as they are.</summary>
    public Dictionary<int, tagTaskInfo> taskInfos = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(taskInfos);

    protected override void WriteBody(MsgSn sn) => sn.Write(taskInfos);
}

public sealed class S2CD_Update_Grade_Infos() : MsgHead(MsgIDDefines.S2CD_UPDATE_GRADE_ID)
{
    public List<int> getAwardFlags = [];
    public int weekGrade;

    /// <summary>
    /// These are the two fields that end the full sync, in the same order, but without the task
    /// dictionary before them.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(getAwardFlags).Read(ref weekGrade);

    protected override void WriteBody(MsgSn sn) => sn.Write(getAwardFlags).Write(weekGrade);
}

/// <summary>One task progress report: 4 gold gained, 5 a purchase, 6 a synthesised soldier, 7 a map event.</summary>
public sealed class C2S_UPDATE_TASK_ID() : MsgHead(MsgIDDefines.C2S_UPDATE_TASK_ID)
{
    public int type;
    public int configID;
    public int count;

    /// <summary>
    /// Three ints in a row are told apart only by position: type 5, configID 12 and count 3 travel
    /// as 5, 12, 3, and swapping two would go unnoticed by the compiler.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(ref type).Read(ref configID).Read(ref count);

    protected override void WriteBody(MsgSn sn) => sn.Write(type).Write(configID).Write(count);
}

public sealed class C2S_Requst_Task_Award_ID() : MsgHead(MsgIDDefines.C2S_REQUEST_TASK_AWARD_ID)
{
    public int taskID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref taskID);

    protected override void WriteBody(MsgSn sn) => sn.Write(taskID);
}

public sealed class C2S_Requst_Grade_Award_ID() : MsgHead(MsgIDDefines.C2S_REQUEST_GRADE_AWARD_ID)
{
    /// <summary>The score award's index, 1 to 5.</summary>
    public int index;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref index);

    protected override void WriteBody(MsgSn sn) => sn.Write(index);
}

/// <summary>The answer to both award requests, task (904) and score (906).</summary>
public sealed class S2C_Response_Award_ID() : MsgHead(MsgIDDefines.S2C_RESPONSE_TASK_AWARD_ID)
{
    public int result;
    public int retId;
    public int type;

    /// <summary>
    /// Serves both kinds of award with one layout, so a field added for one of them also has to be
    /// written for the other.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result).Read(ref retId).Read(ref type);

    protected override void WriteBody(MsgSn sn) => sn.Write(result).Write(retId).Write(type);
}

public sealed class C2S_REQUEST_ROLE_RANK() : MsgHead(MsgIDDefines.C2S_REQUEST_ROLE_RANK_ID)
{
    public int nType;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref nType);

    protected override void WriteBody(MsgSn sn) => sn.Write(nType);
}

public sealed class S2C_RESPONSE_ROLE_RANK() : MsgHead(MsgIDDefines.S2C_RESPONSE_ROLE_RANK_ID)
{
    /// <summary>The ranking in rank order.</summary>
    public List<tagMaxLayerRankInfo> maxLayerRanks = [];
    /// <summary>
    /// Sent as a separate record after the list, and starts as a new object so that WriteBody has
    /// something to write when nobody sets it.
    /// </summary>
    public tagMaxLayerRankInfo ownerMaxLayer = new();

    protected override void ReadBody(MsgUsn usn) => usn.Read(maxLayerRanks).Read(ref ownerMaxLayer);

    protected override void WriteBody(MsgSn sn) => sn.Write(maxLayerRanks).Write(ownerMaxLayer);
}
