/*
 * Fills a tip's name, description and picture from the skill or item table. Init stores the kind
 * and id that Start uses for the lookup.
 */
using KelpMoa.Client.App;

namespace KelpMoa.Client.Town;

/// <summary>A small tip naming and describing a skill or an item; a tap outside closes it.</summary>
public sealed class ItemSkillTip : BaseDialogCloseInClick
{
    public const int SkillType = 1;
    public const int ItemType = 2;

    public int mType;
    public int mID;

    public void Init(int type, int id)
    {
        mType = type;
        mID = id;
    }

    protected override void Start()
    {
        base.Start();
        // The guards do the lookup themselves, so an id without a row falls to the default case
        // just like an unknown kind; the null name then ends Start.
        var (name, text, picture) = mType switch
        {
            SkillType when Main.mConfig.getSkillConfig(mID) is { } skill => (skill.name, skill.miaoshu, skill.iconID),
            ItemType when Main.mConfig.getItemConfig(mID) is { } item => (item.name, item.miaoshu, item.imageID),
            _ => (null, null, 0),
        };
        if (name is null) return;
        Transform.FindText("mingzi").SetText(name);
        Transform.FindText("miaoshu").SetText(text ?? "");
        ScreenUi.SetPicture(Transform.FindObject("tubiao/tupian"), picture);
    }
}
