using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Engine.UI;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>
/// The four skill slots of a soldier kind's panel (details, merge): every slot hidden, then one shown per
/// skill of the kind with its name and icon, the icon opening the skill tip.
/// </summary>
public sealed class SkillSlots
{
    public const int Count = 4;
    public const int SkillTipID = 1106;

    public readonly List<GameObject?> skillUnits = [];
    public readonly List<Text?> skillNames = [];
    public readonly List<GameObject?> skillIcons = [];

    /// <param name="slotPath">The path of slot 1 to 4 under <paramref name="root"/>.</param>
    public SkillSlots(Transform root, Func<int, string> slotPath)
    {
        for (var i = 1; i <= Count; i++)
        {
            var slot = root.FindObject(slotPath(i));
            skillUnits.Add(slot);
            skillNames.Add(slot?.Transform.FindText("mingzi"));
            skillIcons.Add(slot?.Transform.FindObject("tupian"));
            slot?.SetActive(false);
        }
    }

    public void Show(Config.Shibing_Info kind) => Show(kind.skillIDs);

    /// <summary>One slot per skill in order; skills beyond the four slots are not shown.</summary>
    public void Show(IReadOnlyList<int> skillIDs)
    {
        for (var i = 0; i < Math.Min(Count, skillIDs.Count); i++)
        {
            var skillID = skillIDs[i];
            skillUnits[i]?.SetActive(true);
            if (Main.mConfig.getSkillConfig(skillID) is { } skill)
            {
                skillNames[i].SetText(skill.name);
                ScreenUi.SetPicture(skillIcons[i], skill.iconID);
            }
            if (skillIcons[i] is { } icon) EventTriggerListener.Get(icon).onClick = _ => DisplaySkillTip(skillID);
        }
    }

    public static void DisplaySkillTip(int skillID)
    {
        Log.Info("skillID == " + skillID);
        ScreenUi.OpenDialog<ItemSkillTip>(SkillTipID, tip => tip.Init(ItemSkillTip.SkillType, skillID));
    }
}
