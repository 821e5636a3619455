/*
 * Fills a monster's detail view once, when the dialog starts, from the record and level that
 * MonsterHead hands to Init on a tap. Start walks the Attributes table, which pairs each label
 * group with a function giving its value, then fills the skill slots and places the model card.
 * Nothing is refreshed afterwards, so Init has to come before Start.
 */
using System.Globalization;
using KelpMoa.Client.App;
using KelpMoa.Client.Town;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure.Events;

/// <summary>A monster in full at the fight's level: name, tier, card, attack type, eleven attributes and up to four skills.</summary>
public sealed class MonsterDetailDlg : BaseDialogCloseInClick
{
    public const int DialogID = 1118;
    public const string Body = "juese1/";

    /// <summary>Attribute label groups and their value at a level; crit and dodge read as percentages.</summary>
    public static readonly (string group, Func<Config.Monster_Info, int, string> value)[] Attributes =
    [
        ("gongji", (m, l) => Number(m.GetMonAttack(l))),
        ("moli", (m, l) => Number(m.GetMonMoli(l))),
        ("baoji", (m, _) => Number(m.crit) + "%"),
        ("shengming", (m, l) => Number(m.GetMonLife(l))),
        ("hujia", (m, l) => Number(m.GetMonHujia(l))),
        ("mokang", (m, l) => Number(m.GetMonMokang(l))),
        ("shanb", (m, _) => Number(m.dodge) + "%"),
        ("sudu", (m, l) => Number(m.GetMonSudu(l))),
        ("wuchuan", (m, l) => Number(m.GetMonWuchuan(l))),
        ("mochuan", (m, l) => Number(m.GetMonMochuan(l))),
        ("renxing", (m, _) => Number(m.ductile)),
    ];

    public Config.Monster_Info? mConf;
    public int mMonLev;
    /// <summary>
    /// Filled in the order of Attributes, with null kept for a label that was not found, so the
    /// indexes of both lists match.
    /// </summary>
    public readonly List<Text?> attributeTxts = [];
    public Text? mGongjiTypeTxt, mNameTxt;
    public SkillSlots? skills;
    public Transform? modelPos;
    public GameObject? starEffect;

    public void Init(Config.Monster_Info conf, int monLev)
    {
        mConf = conf;
        mMonLev = monLev;
    }

    protected override void Start()
    {
        base.Start();
        // Without a record the dialog opens with its labels untouched.
        if (mConf is not { } monster) return;
        if (Transform.FindChild("xingji") is { } tier) starEffect = MonsterHead.TierBadge(tier, monster.monStar);
        mNameTxt = Transform.FindText("tx");
        mNameTxt.SetText(monster.name);
        mGongjiTypeTxt = Transform.FindText(Body + "gongjileixing/miaoshu2");
        mGongjiTypeTxt.SetText(monster.GetMiaoshuText2());
        foreach (var (group, value) in Attributes)
        {
            var label = Transform.FindText(Body + group + "/shuzhi");
            label.SetText(value(monster, mMonLev));
            attributeTxts.Add(label);
        }
        skills = new SkillSlots(Transform, i => Body + "jineng/jineng" + i);
        // The main skill comes first, then beiSkillIDs; ids without a config row are dropped
        // beforehand and leave no gap. If skillid has no row and beiSkillIDs is 7, 9, the list is
        // 7, 9.
        skills.Show([.. new[] { monster.skillid }.Concat(monster.beiSkillIDs).Where(id => Main.mConfig.getSkillConfig(id) is not null)]);
        modelPos = Transform.Find(Body + "weizhi1");
        // A null click target makes the card hide its "ui2" part and wire no tap, so it cannot
        // open this dialog again; the level 0 is then never stored.
        if (modelPos is not null) MonsterHead.Create(modelPos, monster, null, 0);
    }

    public void DisplaySkillTip(int skillID) => SkillSlots.DisplaySkillTip(skillID);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
