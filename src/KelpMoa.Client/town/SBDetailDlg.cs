using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Rules;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// One soldier kind in full: card, combat power, every attribute as base and equipment parts, attack type,
/// traits and skills, and the way to the merge when the opener can take a changed roster.
/// </summary>
public sealed class SBDetailDlg : BaseDialogCloseInClick
{
    public const int DialogID = 1058;
    public const int MergeDialogID = 1059;
    public const int SkillTipID = 1106;
    public const string Body = "diban/juese1/";

    /// <summary>Opens the merge dialog for a kind; set by the merge screen, which lives elsewhere.</summary>
    public static Action<Config.Shibing_Info, IFlushSodier?>? OpenMergeDialog;

    public Config.Shibing_Info? mConf;
    public IFlushSodier? parentDlg;
    public Text? mZhanliTxt, mGongjiTypeTxt, mJIaosha;
    public readonly List<GameObject?> skillUnits = [];
    public readonly List<Text?> skillNames = [];
    public readonly List<GameObject?> skillIcons = [];
    public Button? jinjieBtn;
    public Transform? modelPos;

    /// <summary>Attribute groups with their base and equipment getters; crit and dodge read as percentages.</summary>
    public static readonly (string group, Func<Config.Shibing_Info, float> baseVal, Func<Config.Shibing_Info, float> equipVal, bool percent)[] Attributes =
    [
        ("gongji", k => k.GetAttackValB(), k => k.GetAttackValE(), false),
        ("moli", k => k.GetMoliValB(), k => k.GetMoliValE(), false),
        ("baoji", k => k.GetBaojiValB(), k => k.GetBaojiValE(), true),
        ("shengming", k => k.GetLifeValB(), k => k.GetLifeValE(), false),
        ("hujia", k => k.GetHujiaValB(), k => k.GetHujiaValE(), false),
        ("mokang", k => k.GetMokangValB(), k => k.GetMokangValE(), false),
        ("shanb", k => k.GetShanbiValB(), k => k.GetShanbiValE(), true),
        ("sudu", k => k.GetSpeedValB(), k => k.GetSpeedValE(), false),
        ("wuchuan", k => k.GetPhicalChuanValB(), k => k.GetPhicalChuanValE(), false),
        ("mochuan", k => k.GetMagicChuanValB(), k => k.GetMagicChuanValE(), false),
        ("renxing", k => k.GetRenxingValB(), k => k.GetRenxingValE(), false),
    ];

    public void Init(Config.Shibing_Info conf, IFlushSodier? pareDlg)
    {
        mConf = conf;
        parentDlg = pareDlg;
    }

    protected override void Start()
    {
        base.Start();
        if (mConf is not { } conf) return;
        mZhanliTxt = Transform.FindText("diban/zhandouli/shuzhi");
        mZhanliTxt.SetText(GameNumbers.ToLabel(conf.GetZhanLi()));
        foreach (var (group, baseVal, equipVal, percent) in Attributes)
        {
            var suffix = percent ? "%" : "";
            Transform.FindText(Body + group + "/shuzhi").SetText(GameNumbers.ToLabel(baseVal(conf)) + suffix);
            var extra = equipVal(conf);
            Transform.FindText(Body + group + "/shuzhi2").SetText(extra > 0 ? "+" + GameNumbers.ToLabel(extra) + suffix : " ");
        }
        mGongjiTypeTxt = Transform.FindText(Body + "gongjileixing/miaoshu2");
        mGongjiTypeTxt.SetText(conf.GetMiaoshuText2());
        mJIaosha = Transform.FindText(Body + "tezhengtxt");
        mJIaosha.SetText(conf.GetMiaoshuText1());
        ShowSkills(conf);

        modelPos = Transform.Find(Body + "weizhi1");
        if (modelPos is not null) SBUnit.Create(modelPos, conf, isHideXuanzhong: true, isHideClick: true, isHideAllUI: false);

        jinjieBtn = Transform.WireButton(Body + "kaishi", OnJinjie);
        jinjieBtn?.GameObject.SetActive(CanMerge(conf, parentDlg));
    }

    /// <summary>Only a screen that can rebuild its list offers the merge, and only with three of the kind owned.</summary>
    public static bool CanMerge(Config.Shibing_Info conf, IFlushSodier? opener) =>
        opener is not null && conf.hechengIDs.Count > 0 && PlayerData.Instance.GetSameSoldierNum(conf.id) > 2;

    public void OnJinjie()
    {
        if (mConf is not { } conf) return;
        if (OpenMergeDialog is null)
        {
            Main.FlyCommonTip(MainUIContr.NotOpenYet);
            return;
        }
        OnClose();
        OpenMergeDialog(conf, parentDlg);
    }

    public void DisplaySkillTip(int skillID)
    {
        Log.Info("skillID == " + skillID);
        ScreenUi.OpenDialog<ItemSkillTip>(SkillTipID, tip => tip.Init(ItemSkillTip.SkillType, skillID));
    }

    private void ShowSkills(Config.Shibing_Info conf)
    {
        for (var i = 1; i <= 4; i++)
        {
            var slot = Transform.FindObject(Body + "jineng/jineng" + i);
            skillUnits.Add(slot);
            skillNames.Add(slot?.Transform.FindText("mingzi"));
            skillIcons.Add(slot?.Transform.FindObject("tupian"));
            slot?.SetActive(false);
        }
        for (var i = 0; i < Math.Min(4, conf.skillIDs.Count); i++)
        {
            var skillID = conf.skillIDs[i];
            skillUnits[i]?.SetActive(true);
            if (Main.mConfig.getSkillConfig(skillID) is { } skill)
            {
                skillNames[i].SetText(skill.name);
                ScreenUi.SetPicture(skillIcons[i], skill.iconID);
            }
            if (skillIcons[i] is { } icon) EventTriggerListener.Get(icon).onClick = _ => DisplaySkillTip(skillID);
        }
    }
}
