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
    public const string Body = "diban/juese1/";

    public Config.Shibing_Info? mConf;
    public IFlushSodier? parentDlg;
    public Text? mZhanliTxt, mGongjiTypeTxt, mJIaosha;
    public SkillSlots? skills;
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
        // The panel says "点击空白处关闭": a tap on its blank part closes it like one outside.
        EventTriggerListener.Get(GameObject).onClick = OnCloseThis;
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
        skills = new SkillSlots(Transform, i => Body + "jineng/jineng" + i);
        skills.Show(conf);

        modelPos = Transform.Find(Body + "weizhi1");
        if (modelPos is not null) SBUnit.Create(modelPos, conf, isHideXuanzhong: true, isHideClick: true, isHideAllUI: false);

        jinjieBtn = Transform.WireButton(Body + "kaishi", OnJinjie);
        jinjieBtn?.GameObject.SetActive(CanMerge(conf, parentDlg));
    }

    /// <summary>Only a screen that can rebuild its list offers the merge, and only with three of the kind owned.</summary>
    public static bool CanMerge(Config.Shibing_Info conf, IFlushSodier? opener) =>
        opener is not null && conf.hechengIDs.Count > 0 && PlayerData.Instance.GetSameSoldierNum(conf.id) > 2;

    /// <summary>Closes first: the merge dialog then is the top dialog of the screen.</summary>
    public void OnJinjie()
    {
        if (mConf is not { } conf) return;
        OnClose();
        OpenMergeDialog(conf, parentDlg);
    }

    public static HechengDlg? OpenMergeDialog(Config.Shibing_Info conf, IFlushSodier? opener) =>
        ScreenUi.OpenDialog<HechengDlg>(HechengDlg.DialogID, merge => merge.Init(conf.hechengIDs, conf, opener));

    public void DisplaySkillTip(int skillID) => SkillSlots.DisplaySkillTip(skillID);
}
