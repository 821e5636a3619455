/*
 * Draws one row of the task list and handles its claim and go buttons. Init stores the task's
 * progress and config, and Start draws from them, so Init has to come first. TaskDlg creates the
 * rows, and after a refused claim it calls updateTaskButton to bring the button back.
 */
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>One task: name, points, progress, and exactly one of claim, go and done.</summary>
public sealed class TaskItem : Component
{
    /// <summary>
    /// The mTypeX value that gets a "not open" tip instead of a page switch.
    /// </summary>
    public const int NotOpenPage = 1;

    public GameObject? lingquFlag, qianwangFlag, wanchengFlag;
    public Button? lingquBtn, qianwangBtn;
    public Text? sortNOTxt, nameTxt, taskTxt;
    public Slider? taskSlider;
    public int mTaskID;
    public tagTaskInfo? mTaskInfo;
    public Config.Task_Info? mTaskConfig;
    public int mSortNO;

    public void Init(int taskID, int sortNO)
    {
        mTaskID = taskID;
        mSortNO = sortNO;
        // Either lookup may give null; the row then shows none of its three states and its
        // progress is left untouched.
        mTaskInfo = PlayerData.Instance.getTask(taskID);
        mTaskConfig = Main.mConfig.getTaskInfoConfig(taskID);
    }

    protected override void Start()
    {
        lingquFlag = Transform.FindObject("xiangxi/lingqu");
        qianwangFlag = Transform.FindObject("xiangxi/qianwang");
        wanchengFlag = Transform.FindObject("xiangxi/wancheng");
        sortNOTxt = Transform.FindText("xiangxi/shuliang");
        nameTxt = Transform.FindText("xiangxi/mingzi");
        taskSlider = Transform.FindChild("xiangxi/jishu")?.GameObject.GetComponent<Slider>();
        taskTxt = Transform.FindText("xiangxi/jishu/hpTXT");
        updateTaskButton();
        if (mTaskConfig is not null)
        {
            // This label shows the task's points, not mSortNO.
            sortNOTxt.SetText(GameNumbers.ToLabel(mTaskConfig.mScore));
            nameTxt.SetText(mTaskConfig.name);
        }
        updateTaskState();
        lingquBtn = Transform.WireButton("xiangxi/lingqu", OnLingqu);
        qianwangBtn = Transform.WireButton("xiangxi/qianwang", OnQianwang);
    }

    public void updateTaskButton()
    {
        // Hiding all three first lets a repeated call leave just one visible.
        lingquFlag?.SetActive(false);
        qianwangFlag?.SetActive(false);
        wanchengFlag?.SetActive(false);
        if (mTaskInfo is null || mTaskConfig is null) return;
        // The claimed flag is tested first, so it wins over progress. Unclaimed, 3 of 5 shows go
        // and 5 of 5 shows claim.
        var shown = mTaskInfo.isGotAward == 1 ? wanchengFlag
            : mTaskInfo.targetNum < mTaskConfig.mCount ? qianwangFlag
            : lingquFlag;
        shown?.SetActive(true);
    }

    /// <summary>Progress beyond the target reads as the target.</summary>
    public void updateTaskState()
    {
        if (mTaskInfo is null || mTaskConfig is null) return;
        // With 7 done of 5 the label reads 5/5.
        var done = Math.Min(mTaskInfo.targetNum, mTaskConfig.mCount);
        taskTxt.SetText(GameNumbers.ToLabel(done) + "/" + GameNumbers.ToLabel(mTaskConfig.mCount));
        // The cast keeps the fraction, so 3 of 5 gives 0.6 rather than 0; a target of 0 counts as
        // a full bar and avoids dividing by zero.
        if (taskSlider) taskSlider!.Value = mTaskConfig.mCount > 0 ? (float)done / mTaskConfig.mCount : 1f;
    }

    public void OnLingqu()
    {
        Main.mNetMgr.SendMsg(new C2S_Requst_Task_Award_ID { taskID = mTaskID });
        // Hidden at once so a second tap cannot send the claim again while the answer is pending.
        lingquFlag?.SetActive(false);
    }

    public void OnQianwang()
    {
        if (mTaskConfig is null) return;
        // Other mTypeX values are passed on as the page to open; nothing happens unless the main
        // screen is the active layer.
        if (mTaskConfig.mTypeX == NotOpenPage) Main.FlyCommonTip(MainUIContr.NotOpenYet);
        else (Main.mLayerMgr.mCurActiveLayer as MainUIContr)?.OnSwitchPage(mTaskConfig.mTypeX);
    }
}
