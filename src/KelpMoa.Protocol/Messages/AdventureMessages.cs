namespace KelpMoa.Protocol;

// Entering and leaving a stage, and the client's reports of its run counters (always absolute values).

public sealed class C2S_Request_Enter_Gate() : MsgHead(MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID)
{
    public int curGateID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curGateID);

    protected override void WriteBody(MsgSn sn) => sn.Write(curGateID);
}

public sealed class C2S_Update_Gate_CurLayer() : MsgHead(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID)
{
    public int gateCurLayer;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref gateCurLayer);

    protected override void WriteBody(MsgSn sn) => sn.Write(gateCurLayer);
}

public sealed class C2S_Update_Shiqi_Num() : MsgHead(MsgIDDefines.C2S_UPDATE_SHIQI_NUM_ID)
{
    /// <summary>Morale, 0 to 20.</summary>
    public int shiqiNum;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref shiqiNum);

    protected override void WriteBody(MsgSn sn) => sn.Write(shiqiNum);
}

public sealed class C2S_Update_Soldier() : MsgHead(MsgIDDefines.C2S_UPDATE_SOLDIER_ID)
{
    /// <summary>The complete soldier list; it replaces the server's.</summary>
    public List<tagSoldier_Info> soldierInfos = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(soldierInfos);

    protected override void WriteBody(MsgSn sn) => sn.Write(soldierInfos);
}

public sealed class C2S_Update_Soldier_Set() : MsgHead(MsgIDDefines.C2S_UPDATE_SOLDIER_SET)
{
    public int curCanShangzhenNum;
    /// <summary>The complete formation: slot number → soldier instance id; empty slots have no entry.</summary>
    public Dictionary<int, int> soldierSet = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curCanShangzhenNum).Read(soldierSet);

    protected override void WriteBody(MsgSn sn) => sn.Write(curCanShangzhenNum).Write(soldierSet);
}

public sealed class C2S_Update_Yaokong_Num() : MsgHead(MsgIDDefines.C2S_UPDATE_YAOKONG_NUM_ID)
{
    /// <summary>Remote-control dice, 0 to 99.</summary>
    public int yaokongNum;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref yaokongNum);

    protected override void WriteBody(MsgSn sn) => sn.Write(yaokongNum);
}

public sealed class C2S_Request_Goback_City() : MsgHead(MsgIDDefines.C2S_REQUEST_GOBACK_CITY_ID)
{
    /// <summary>1 the run was won, 2 it was lost, 3 the player left through the map's exit button.</summary>
    public int isSuccess;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref isSuccess);

    protected override void WriteBody(MsgSn sn) => sn.Write(isSuccess);
}

public sealed class S2C_Response_Goback_City() : MsgHead(MsgIDDefines.S2C_RESPONSE_GOBACK_CITY_ID)
{
    public int result;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result);

    protected override void WriteBody(MsgSn sn) => sn.Write(result);
}

public sealed class C2S_Update_Shake_Shaizi_Num() : MsgHead(MsgIDDefines.C2S_UPDATE_SHAKE_SHAIZI_NUM_ID)
{
    public int shakeNum;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref shakeNum);

    protected override void WriteBody(MsgSn sn) => sn.Write(shakeNum);
}

public sealed class C2S_Update_Money_Num() : MsgHead(MsgIDDefines.C2S_UPDATE_MONEY_NUM_ID)
{
    /// <summary>Gold after the client's change, never below 0.</summary>
    public int money;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref money);

    protected override void WriteBody(MsgSn sn) => sn.Write(money);
}
