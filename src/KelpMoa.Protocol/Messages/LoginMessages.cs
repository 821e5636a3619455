namespace KelpMoa.Protocol;

public sealed class C2S_Request_Login() : MsgHead(MsgIDDefines.C2S_REQUEST_LOGIN_ID)
{
    public string version = string.Empty;
    public string account = string.Empty;
    /// <summary>MD5 of the password text as 32 lower-case hex digits.</summary>
    public string password = string.Empty;
    /// <summary>The stored role id as decimal text, empty when none.</summary>
    public string roleIDs = string.Empty;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref version).Read(ref account).Read(ref password).Read(ref roleIDs);

    protected override void WriteBody(MsgSn sn) => sn.Write(version).Write(account).Write(password).Write(roleIDs);
}

public sealed class S2C_Response_Login() : MsgHead(MsgIDDefines.S2C_RESPONSE_LOGIN_ID)
{
    /// <summary>One of <see cref="eLogin_Error_Info"/>.</summary>
    public ushort result;
    public int curGateID;
    public string account = string.Empty;
    public uint roleID;
    public uint timeStamp;

    protected override void ReadBody(MsgUsn usn) =>
        usn.Read(ref result).Read(ref curGateID).Read(ref account).Read(ref roleID).Read(ref timeStamp);

    protected override void WriteBody(MsgSn sn) =>
        sn.Write(result).Write(curGateID).Write(account).Write(roleID).Write(timeStamp);
}

/// <summary>Asks for the role's data; header only.</summary>
public sealed class C2L_Request_Enter_Game() : MsgHead(MsgIDDefines.C2L_REQUEST_ENTER_GAME_ID);
