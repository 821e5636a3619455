using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Net;

/// <summary>
/// Listens for the notice the server sends before it closes the connection on purpose (1001) and shows
/// what it says. Lives beside the <see cref="NetworkManager"/> for the whole run, whatever screen is up.
/// </summary>
public sealed class ServerNotice : Component
{
    public const string MaintenanceText = "服务器维护中";
    public const string StorageFaultText = "服务器无法保存进度（磁盘已满或存档损坏），进度停在最后一次保存，请稍后再登录";

    /// <summary>The kind of the last notice received and not taken yet; 0 when none.</summary>
    public int mNoticeType;

    /// <summary>The text for a notice kind, or null for a kind this client does not know (ignored).</summary>
    public static string? TextOf(int noticeType) => noticeType switch
    {
        S2C_Server_Notice.Maintenance => MaintenanceText,
        S2C_Server_Notice.StorageFault => StorageFaultText,
        _ => null,
    };

    /// <summary>The server cannot store the role: trying again at once meets the same fault.</summary>
    public bool IsStorageFault => mNoticeType == S2C_Server_Notice.StorageFault;

    protected override void Start() =>
        GetComponent<NetworkManager>()?.On<S2C_Server_Notice>(this, OnServerNotice);

    /// <summary>The text of the last notice, forgotten once taken, so a later plain loss is not blamed on it.</summary>
    public string? TakeText()
    {
        var text = TextOf(mNoticeType);
        mNoticeType = 0;
        return text;
    }

    public void OnServerNotice(S2C_Server_Notice notice)
    {
        mNoticeType = notice.noticeType;
        Log.Info("server notice " + notice.noticeType);
        if (TextOf(notice.noticeType) is { } text)
        {
            Main.FlyCommonTip(text);
        }
    }
}
