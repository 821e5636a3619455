namespace KelpMoa.Protocol;

/// <summary>Results of the history requests; 0 is success.</summary>
public static class RunHistoryResult
{
    /// <summary>The role has no such run: never had it, or it is no longer kept.</summary>
    public const int NoSuchRun = 1;

    /// <summary>The run has no fight with that number.</summary>
    public const int NoSuchFight = 2;

    /// <summary>The fight cannot be played again exactly: the battle rules changed, or its record was not kept.</summary>
    public const int ReplayUnavailable = 3;
}

public sealed class C2S_Request_Run_History() : MsgHead(MsgIDDefines.C2S_REQUEST_RUN_HISTORY_ID)
{
    protected override void ReadBody(MsgUsn usn)
    {
    }

    protected override void WriteBody(MsgSn sn)
    {
    }
}

/// <summary>The role's kept runs, newest first.</summary>
public sealed class S2C_Response_Run_History() : MsgHead(MsgIDDefines.S2C_RESPONSE_RUN_HISTORY_ID)
{
    public List<tagRunSummary> runs = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(runs);

    protected override void WriteBody(MsgSn sn) => sn.Write(runs);
}

public sealed class C2S_Request_Run_Detail() : MsgHead(MsgIDDefines.C2S_REQUEST_RUN_DETAIL_ID)
{
    public int runID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref runID);

    protected override void WriteBody(MsgSn sn) => sn.Write(runID);
}

/// <summary>One run: its summary, the layers it met in order and its fights. Only the summary's runID is set when result is not 0.</summary>
public sealed class S2C_Response_Run_Detail() : MsgHead(MsgIDDefines.S2C_RESPONSE_RUN_DETAIL_ID)
{
    public int result;
    public tagRunSummary summary = new();
    public List<tagRunLayer> layers = [];
    public List<tagRunFight> fights = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result).Read(ref summary).Read(layers).Read(fights);

    protected override void WriteBody(MsgSn sn) => sn.Write(result).Write(summary).Write(layers).Write(fights);
}

public sealed class C2S_Request_Fight_Replay() : MsgHead(MsgIDDefines.C2S_REQUEST_FIGHT_REPLAY_ID)
{
    public int runID;
    public int fightInd;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref runID).Read(ref fightInd);

    protected override void WriteBody(MsgSn sn) => sn.Write(runID).Write(fightInd);
}

/// <summary>
/// The start of a replay: the two formations and the opening states as 262 carried them, and how many
/// 1008 rounds follow. With a result other than 0 nothing follows and only the ids are set.
/// </summary>
public sealed class S2C_Response_Fight_Replay() : MsgHead(MsgIDDefines.S2C_RESPONSE_FIGHT_REPLAY_ID)
{
    public int result;
    public int runID;
    public int fightInd;
    public int zhenxingID;
    public int roundNum;
    public List<tagReplaySoldier> soldiers = [];
    public List<tagEffect_Round> soldierEffect = [];
    public List<tagEffect_Round> monsterEffect = [];

    protected override void ReadBody(MsgUsn usn) =>
        usn.Read(ref result).Read(ref runID).Read(ref fightInd).Read(ref zhenxingID).Read(ref roundNum)
            .Read(soldiers).Read(soldierEffect).Read(monsterEffect);

    protected override void WriteBody(MsgSn sn) =>
        sn.Write(result).Write(runID).Write(fightInd).Write(zhenxingID).Write(roundNum)
            .Write(soldiers).Write(soldierEffect).Write(monsterEffect);
}

/// <summary>A replayed round; the body is exactly the original 261's.</summary>
public sealed class S2C_Fight_Replay_Round() : MsgHead(MsgIDDefines.S2C_FIGHT_REPLAY_ROUND_ID)
{
    public tagSpellEffect_Info round = new();

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref round);

    protected override void WriteBody(MsgSn sn) => sn.Write(round);
}
