/*
 * Shows a bond's data and marks which thresholds the given count reaches. Init stores the count
 * and looks up the bond; Start fills the texts and rows from it, or leaves the template as it is
 * when no bond was found.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Tables;

namespace KelpMoa.Client.Town;

/// <summary>What a bond gives: its icon, name and text, and up to three thresholds, those reached marked active.</summary>
public sealed class JiBanInfo : BaseDialogCloseInClick
{
    public const int DialogID = 1138;
    public const int ThresholdRows = 3;
    public const string Active = "(已激活)";

    public int mID;
    public int mCount;
    public GameObject? mIcon;
    public KelpMoa.Engine.UI.Text? mNameTxt, mMiaoshuTxt;
    public Config.Jiban_Info? mJiBanConfig;

    public void Init(int id, int count)
    {
        mID = id;
        mCount = count;
        mJiBanConfig = Main.mConfig.getJiBanConfig(id);
    }

    protected override void Start()
    {
        base.Start();
        if (mJiBanConfig is not { } bond) return;
        mNameTxt = Transform.FindText("mingzi");
        mNameTxt.SetText(bond.name);
        mMiaoshuTxt = Transform.FindText("miaoshu");
        mMiaoshuTxt.SetText(bond.shuoming);
        mIcon = Transform.FindObject("tubiao");
        ScreenUi.SetPicture(mIcon, bond.iconID);
        for (var i = 1; i <= ThresholdRows; i++)
        {
            if (Transform.Find("piaozi" + i) is not { } row) continue;
            // With two thresholds the third row is hidden; thresholds beyond the third have no row
            // and are not shown.
            if (i > bond.buffCounts.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }
            row.GameObject.GetComponent<KelpMoa.Engine.UI.Text>().SetText(bond.buffCounts[i - 1].ToString(System.Globalization.CultureInfo.InvariantCulture));
            row.FindText("miaoshu1").SetText(ThresholdText(bond, i - 1, mCount));
        }
    }

    /// <summary>"增加" + bonus + "%" + what it raises, marked once the count reaches the threshold.</summary>
    public static string ThresholdText(Config.Jiban_Info bond, int index, int count)
    {
        // A threshold without a matching bonus reads as 0%. The index must still be valid for
        // buffCounts, which Start ensures by hiding surplus rows first.
        var value = index < bond.buffVals.Count ? bond.buffVals[index] : 0;
        var text = "增加" + value + "%" + bond.shuoming2;
        // Reaching the threshold exactly is enough: for a threshold of 4, a count of 3 gives the
        // plain text and 4 adds the mark.
        return count >= bond.buffCounts[index] ? text + Active : text;
    }
}
