namespace KelpMoa.Protocol;

/// <summary>One run of the history: the stage, how far it went, how it ended (<see cref="Won"/> and so on) and what it gained.</summary>
public sealed class tagRunSummary : IMsg
{
    public const int Won = 1, Lost = 2, Left = 3;

    public int runID;
    public int gateID;
    /// <summary>The layer the run ended on, 1-based.</summary>
    public int layerReached;
    public int result;
    /// <summary>When the run ended, Unix seconds.</summary>
    public long endTime;
    public int goldGain;
    public int soldierGain;
    public int fightNum;
    public int fightWon;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref runID).Read(ref gateID).Read(ref layerReached).Read(ref result).Read(ref endTime)
            .Read(ref goldGain).Read(ref soldierGain).Read(ref fightNum).Read(ref fightWon);

    public override void Sn(MsgSn sn) =>
        sn.Write(runID).Write(gateID).Write(layerReached).Write(result).Write(endTime)
            .Write(goldGain).Write(soldierGain).Write(fightNum).Write(fightWon);
}

/// <summary>A layer of a run and the cells whose events it met there (their rows give kind, name and picture).</summary>
public sealed class tagRunLayer : IMsg
{
    /// <summary>0-based, as the map counts layers.</summary>
    public int layerInd;
    public List<int> digeIDs = [];

    public override void Usn(MsgUsn usn) => usn.Read(ref layerInd).Read(digeIDs);

    public override void Sn(MsgSn sn) => sn.Write(layerInd).Write(digeIDs);
}

/// <summary>A fight of a run; <see cref="canReplay"/> is 1 while this server can play it again exactly.</summary>
public sealed class tagRunFight : IMsg
{
    public int fightInd;
    public int layerInd;
    public int digeID;
    public int zhenxingID;
    public int isWin;
    public int canReplay;

    public override void Usn(MsgUsn usn) =>
        usn.Read(ref fightInd).Read(ref layerInd).Read(ref digeID).Read(ref zhenxingID).Read(ref isWin).Read(ref canReplay);

    public override void Sn(MsgSn sn) =>
        sn.Write(fightInd).Write(layerInd).Write(digeID).Write(zhenxingID).Write(isWin).Write(canReplay);
}

/// <summary>A soldier of a replayed fight: its formation position and its kind as it fought.</summary>
public sealed class tagReplaySoldier : IMsg
{
    public int pos;
    public int soldierId;

    public override void Usn(MsgUsn usn) => usn.Read(ref pos).Read(ref soldierId);

    public override void Sn(MsgSn sn) => sn.Write(pos).Write(soldierId);
}
