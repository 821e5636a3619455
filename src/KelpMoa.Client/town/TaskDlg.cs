using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;

namespace KelpMoa.Client.Town;

/// <summary>
/// The task tab: the role's tasks in claimable, unfinished and claimed order, the week's score with its
/// bar, and the five score chests. It only shows what the player data holds and asks for awards; the main
/// screen passes the answers back.
/// </summary>
public sealed class TaskDlg : Component
{
    public const int PageID = 1148;
    public const int RowID = 1147;
    public const int RewardDialogID = 1080;
    public const int ChestCount = 5;
    public const string CannotClaim = "不能领取";
    public const string AlreadyClaimed = "已经领取";

    public Transform? taskItemRq;
    public Text? scoreTxt;
    public Slider? taskSlider;
    public readonly List<GameObject> itemIcons = [];
    public readonly List<GameObject?> itemIconsP1 = [], itemIconsP2 = [], itemIconsP3 = [];
    public bool bGetAward;

    protected override void Start()
    {
        bGetAward = false;
        taskItemRq = Transform.FindChild("diban/KabaoScrollView/Viewport/Content2222");
        scoreTxt = Transform.FindText("diban/zongshu");
        taskSlider = Transform.FindChild("diban/jishu")?.GameObject.GetComponent<Slider>();
        for (var k = 1; k <= ChestCount; k++)
        {
            if (Transform.FindObject("diban/baoxiang" + k) is not { } chest) continue;
            itemIcons.Add(chest);
            itemIconsP1.Add(chest.Transform.FindObject("tu1"));
            itemIconsP2.Add(chest.Transform.FindObject("tu2"));
            itemIconsP3.Add(chest.Transform.FindObject("tu3"));
            var index = k;
            EventTriggerListener.Get(chest).onClick = _ => OnAwardGrade(index);
        }
        updateScore();
        flushTaskInfo();
    }

    public void updateScore()
    {
        var player = PlayerData.Instance;
        scoreTxt.SetText(GameNumbers.ToLabel(player.mWeekGrade));
        var max = Main.mConfig.getGradeAwardMax();
        if (taskSlider) taskSlider!.Value = max > 0 ? (float)player.mWeekGrade / max : 0f;
        for (var k = 1; k <= itemIcons.Count; k++)
        {
            itemIconsP1[k - 1]?.SetActive(false);
            itemIconsP2[k - 1]?.SetActive(false);
            itemIconsP3[k - 1]?.SetActive(false);
            if (Main.mConfig.getGradeAward(k) is not { } award) continue;
            // The score a chest needs, so the bar reads as a way towards it.
            itemIcons[k - 1].Transform.FindText("fenshu").SetText(GameNumbers.ToLabel(award.id));
            var picture = player.mWeekGrade < award.id ? itemIconsP1
                : AwardFlag(k) == 1 ? itemIconsP3
                : itemIconsP2;
            picture[k - 1]?.SetActive(true);
        }
    }

    public void flushTaskInfo()
    {
        if (taskItemRq is null) return;
        ScreenUi.ClearChild(taskItemRq);
        var sortNO = 1;
        foreach (var taskID in PlayerData.Instance.getTaskInfo())
        {
            if (ScreenUi.Place(RowID, taskItemRq) is not { } row) return;
            row.AddComponent<TaskItem>().Init(taskID, sortNO++);
        }
    }

    public void ClearCurTabPage()
    {
        if (taskItemRq is not null) ScreenUi.ClearChild(taskItemRq);
    }

    /// <summary>Chest <paramref name="index"/> (1 to 5): one request at a time, and only once the score reaches it.</summary>
    public void OnAwardGrade(int index)
    {
        var award = Main.mConfig.getGradeAward(index);
        if (!bGetAward && award is not null && PlayerData.Instance.mWeekGrade >= award.id)
        {
            if (AwardFlag(index) == 1)
            {
                Main.FlyCommonTip(AlreadyClaimed);
                return;
            }
            Main.mNetMgr.SendMsg(new C2S_Requst_Grade_Award_ID { index = index });
            bGetAward = true;
            return;
        }
        Main.FlyCommonTip(CannotClaim);
    }

    /// <summary>The server's answer to a claim (905), passed on by the main screen.</summary>
    public void TaskInfoResult(int result, int id, int type)
    {
        bGetAward = false;
        if (result != 0)
        {
            Main.FlyCommonTip(CannotClaim);
            // The row hid its claim button on the tap; give it back so the player can try again.
            if (type == GongXiHuoDeDlg.TaskReward) FindRow(id)?.updateTaskButton();
            return;
        }
        updateScore();
        flushTaskInfo();
        OpenHuodeUI(id, type);
    }

    public void OpenHuodeUI(int id, int nType) =>
        ScreenUi.OpenDialog<GongXiHuoDeDlg>(RewardDialogID, dlg => dlg.Init(id, nType));

    private TaskItem? FindRow(int taskID) =>
        taskItemRq?.Children.Select(c => c.GameObject.GetComponent<TaskItem>()).FirstOrDefault(r => r is not null && r.mTaskID == taskID);

    private static int AwardFlag(int index)
    {
        var flags = PlayerData.Instance.mAwardFlags;
        return index - 1 < flags.Count ? flags[index - 1] : 0;
    }
}
