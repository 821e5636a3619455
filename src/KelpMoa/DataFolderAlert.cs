using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Server.Storage;

namespace KelpMoa;

/// <summary>
/// Says, over the login screen, why the game's own server cannot use the data folder and what to do: try
/// again once the folder is fixed (or set a damaged database aside), or quit. Nothing is moved unless the
/// player chooses it, and the question comes back as long as the server cannot start.
/// </summary>
public sealed class DataFolderAlert : Component
{
    public const string ObjectName = "DataFolderAlert";
    public const string Title = "无法使用存档";
    public const string Retry = "重试";
    public const string SetAside = "移到一旁";
    public const string Quit = "退出";
    public const string SetAsideFailed = "无法移动损坏的存档，请检查文件夹的权限";

    public EmbeddedServer mServer = null!;
    public DataFolderException? mProblem;
    public ExitGameDlg? mDialog;

    /// <summary>What the player reads, naming the folder (or file) and what to do.</summary>
    public static string TextOf(DataFolderException problem) => problem.Fault switch
    {
        DataFolderFault.Damaged => $"存档数据库已损坏：\n{problem.Path}\n可从备份恢复后重试；或把它移到一旁（保留为 .damaged 文件）并重新开始。",
        DataFolderFault.ReadOnly => $"存档文件夹是只读的：\n{problem.Folder}\n请让它可写后重试。",
        DataFolderFault.Denied => $"没有写入存档文件夹的权限：\n{problem.Folder}\n请修正它的权限后重试。",
        DataFolderFault.Full => $"磁盘已满，存档无法写入：\n{problem.Folder}\n请腾出一些空间后重试。",
        DataFolderFault.InUse => $"游戏已在这个存档文件夹上运行：\n{problem.Folder}\n请先关闭另一个游戏后重试。",
        _ => $"无法使用存档文件夹：\n{problem.Folder}\n请确认它是一个可写的文件夹后重试。",
    };

    /// <summary>The same for the console and the log, with the disk's own words.</summary>
    public static string ConsoleText(DataFolderException problem) =>
        "the game server cannot start: " + TextOf(problem).Replace("\n", " ") + " (" + (problem.InnerException ?? problem).Message + ")";

    public static DataFolderAlert Open(EmbeddedServer server, DataFolderException problem)
    {
        var alert = new GameObject(ObjectName).AddComponent<DataFolderAlert>();
        alert.mServer = server;
        alert.mProblem = problem;
        DontDestroyOnLoad(alert.GameObject);
        return alert;
    }

    protected override void Update()
    {
        if (mDialog is not null || mProblem is null || GameObject.Find(Main.ObjectName)?.GetComponent<Main>() is not { isInitFinished: true }) return;
        var damaged = mProblem.Fault == DataFolderFault.Damaged;
        mDialog = QuestionDlg.OpenLong(Title, TextOf(mProblem), damaged ? SetAside : Retry, Quit,
            damaged ? OnSetAside : OnRetry, Application.Quit);
    }

    public void OnRetry()
    {
        mDialog = null;
        mProblem = mServer.TryStart();
        if (mProblem is not null) return;
        var login = mServer.Login!;
        login.Apply();
        // The login screen took its address when it opened, before this server ran.
        if (Main.mLayerMgr.mCurActiveLayer is LoginUILayer screen)
        {
            screen.ip = login.Address.Host;
            screen.port = login.Address.Port;
        }
        Destroy(GameObject);
    }

    public void OnSetAside()
    {
        if (!mServer.SetAsideDamaged())
        {
            mDialog = null;
            Main.FlyCommonTip(SetAsideFailed);
            return;
        }
        OnRetry();
    }
}
