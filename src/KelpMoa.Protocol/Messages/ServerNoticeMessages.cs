namespace KelpMoa.Protocol;

/// <summary>Sent just before the server closes a connection on purpose; the client shows a fixed text per kind.</summary>
public sealed class S2C_Server_Notice() : MsgHead(MsgIDDefines.S2C_SERVER_NOTICE_ID)
{
    /// <summary>The server is stopping for maintenance and will be back.</summary>
    public const int Maintenance = 1;

    /// <summary>The server cannot store the role (a full disk or a damaged database); trying again at once will not help.</summary>
    public const int StorageFault = 2;

    public int noticeType;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref noticeType);

    protected override void WriteBody(MsgSn sn) => sn.Write(noticeType);
}
