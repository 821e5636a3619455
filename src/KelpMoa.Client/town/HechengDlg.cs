/*
 * Init resolves up to two target kinds and Start draws one panel for each, wiring its button to
 * OnSelect1 or OnSelect2. Both lead to Merge, which changes the roster in PlayerData, sends it
 * through SyncSoildier, closes the dialog, has the opener rebuild its list and ends in
 * OpenHuodeUI. Init must run before Start, because the panels are drawn once from the configs it
 * stores.
 */
using System.Globalization;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// The merge: three soldiers of a kind become one of the two kinds it merges into, shown side by side
/// with what each would bring. The client changes the roster, tells the server the roster and the
/// formation, lets the opener rebuild its list and shows the new soldier.
/// </summary>
public sealed class HechengDlg : BaseDialogCloseInClick
{
    public const int DialogID = 1059;
    public const int MergeTaskType = 6;
    public const string Left = "juese1";
    public const string Right = "juese2";

    /// <summary>Final attributes by group name; crit and dodge read as percentages.</summary>
    public static readonly (string group, Func<Config.Shibing_Info, float> value, bool percent)[] Attributes =
    [
        ("gongji", k => k.GetAttackVal(), false),
        ("moli", k => k.GetMoliVal(), false),
        ("baoji", k => k.GetBaojiVal(), true),
        ("shengming", k => k.GetLifeVal(), false),
        ("hujia", k => k.GetHujiaVal(), false),
        ("mokang", k => k.GetMokangVal(), false),
        ("shanb", k => k.GetShanbiVal(), true),
        ("sudu", k => k.GetSpeedVal(), false),
        ("wuchuan", k => k.GetPhicalChuanVal(), false),
        ("mochuan", k => k.GetMagicChuanVal(), false),
        ("renxing", k => k.GetRenxingVal(), false),
    ];

    public List<int> mHechengTargets = [];
    public Config.Shibing_Info? mConf, confLeft, confRight;
    public int mSoidID;
    public IFlushSodier? parentDlg;
    public SkillSlots? skills1, skills2;
    public Button? selBtn1, selBtn2, zupuBtn;
    public Transform? modelPos1, modelPos2;

    public void Init(IReadOnlyList<int> hcTargets, Config.Shibing_Info conf, IFlushSodier? pareDlg)
    {
        // Copied, so later changes to the caller's list do not reach this dialog.
        mHechengTargets = [.. hcTargets];
        mConf = conf;
        mSoidID = conf.id;
        parentDlg = pareDlg;
        // Only the first two targets are used. With one target confRight stays null, and ShowSide
        // then hides "juese2".
        confLeft = mHechengTargets.Count > 0 ? Main.mConfig.getShibingConfig(mHechengTargets[0]) : null;
        confRight = mHechengTargets.Count > 1 ? Main.mConfig.getShibingConfig(mHechengTargets[1]) : null;
    }

    protected override void Start()
    {
        base.Start();
        (skills1, modelPos1) = ShowSide(Left, "", confLeft);
        (skills2, modelPos2) = ShowSide(Right, "_2", confRight);
        selBtn1 = Transform.WireButton(Left + "/kaishi", OnSelect1);
        selBtn2 = Transform.WireButton(Right + "/kaishi_2", OnSelect2);
        zupuBtn = Transform.WireButton("zupu", OnZupuBtn);
    }

    /// <summary>One target's panel; a kind with a single target hides the side it does not have.</summary>
    private (SkillSlots?, Transform?) ShowSide(string side, string suffix, Config.Shibing_Info? kind)
    {
        if (Transform.Find(side) is not { } panel) return (null, null);
        if (kind is null)
        {
            panel.GameObject.SetActive(false);
            return (null, null);
        }
        // The right panel's names carry the suffix, but not at every level: with "_2" the power
        // text is "zhandouli_2/shuzhi", while the description below is
        // "gongjileixing_2/miaoshu2_2". The model position "weizhi1" has no suffix on either side.
        panel.FindText("zhandouli" + suffix + "/shuzhi").SetText(GameNumbers.ToLabel(kind.GetZhanLi()));
        foreach (var (group, value, percent) in Attributes)
            panel.FindText(group + suffix + "/shuzhi").SetText(GameNumbers.ToLabel(value(kind)) + (percent ? "%" : ""));
        panel.FindText("gongjileixing" + suffix + "/miaoshu2" + suffix).SetText(kind.GetMiaoshuText2());
        panel.FindText("tezhengtxt" + suffix).SetText(kind.GetMiaoshuText1());
        // The slot names follow the same scheme: index 1 on the right gives "jineng1_2", on the
        // left "jineng1".
        var skills = new SkillSlots(panel, i => "jineng" + i.ToString(CultureInfo.InvariantCulture) + suffix);
        skills.Show(kind);
        var modelPos = panel.FindChild("weizhi1");
        if (modelPos is not null) SBUnit.Create(modelPos, kind, isHideXuanzhong: true, isHideClick: false, isHideAllUI: false);
        return (skills, modelPos);
    }

    public void OnSelect1() => Merge(confLeft);

    public void OnSelect2() => Merge(confRight);

    private void Merge(Config.Shibing_Info? target)
    {
        var player = PlayerData.Instance;
        // The soldiers are counted at the click, not when the dialog opened, so a roster that
        // shrank meanwhile makes this a no-op and the dialog stays open.
        if (target is null || player.GetSameSoldierNum(mSoidID) < PlayerData.MergeCount) return;
        // The roster must change first, since the sync sends what PlayerData holds and the
        // opener's list is rebuilt after it. The new soldier's dialog opens last, once this one
        // has been closed.
        player.MergeThree(mSoidID, target.id);
        SyncSoildier();
        OnClose();
        parentDlg?.FlushList();
        OpenHuodeUI(target.id);
    }

    /// <summary>The roster first, then the formation (which may already hold the new soldier).</summary>
    public static void SyncSoildier()
    {
        var player = PlayerData.Instance;
        player.SendSoldierInfos();
        // Passes a copy of the formation, so the call does not work on the live dictionary.
        player.SendSoldierSet(new Dictionary<int, int>(player.mSoldierSet));
    }

    public static void OpenHuodeUI(int newSoderID)
    {
        // This soldier is built only for display, with id 0 and level 1; it is not the roster's
        // entry.
        var soldier = new tagSoldier_Info { id = 0, soldierId = newSoderID, lev = 1 };
        ScreenUi.OpenDialog<GetSolderDlg>(GetSolderDlg.TemplateID, dlg => dlg.Init(soldier, GetSolderDlg.FromSynthesis));
        // Progress for merge tasks is counted here and not in Merge, so each call adds one, even
        // if no merge preceded it.
        PlayerData.Instance.AddTaskCount(MergeTaskType, newSoderID, 1);
    }

    public void DisplaySkillTip(int skillID) => SkillSlots.DisplaySkillTip(skillID);

    public void OnZupuBtn()
    {
        // Without Init there is no kind, hence no race whose tree could be opened.
        if (mConf is not { } conf) return;
        ScreenUi.OpenDialog<ZupuDlg>(ZupuDlg.DialogID, tree => tree.Init(conf.raceID, true));
    }
}
