/*
 * Draws one ranking entry, either as a list row or as the role's own place. RankItem only carries
 * the data until Start, then hands it to the static RankEntryView, which does the drawing for both
 * uses.
 */
using KelpMoa.Client.App;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Town;

/// <summary>One row of the ranking.</summary>
public sealed class RankItem : Component
{
    public tagMaxLayerRankInfo? ownerMaxLayer;
    public int mSortNO;

    public void Init(tagMaxLayerRankInfo curInfo, int sortNO)
    {
        ownerMaxLayer = curInfo;
        mSortNO = sortNO;
    }

    /// <summary>
    /// Reads the fields once, so they must be set before it runs, through Init or directly;
    /// changing them later does not redraw the row.
    /// </summary>
    protected override void Start()
    {
        if (Transform.FindChild("xiangxi") is not { } entry || ownerMaxLayer is null) return;
        RankEntryView.HideMarks(entry);
        RankEntryView.Show(entry, ownerMaxLayer, mSortNO);
    }
}

/// <summary>How an entry of the ranking reads, in a row and in the role's own place alike.</summary>
public static class RankEntryView
{
    public const string NotRanked = "weishangbang";
    public const string Number = "shu";
    private static readonly string[] _podium = ["no1", "no2", "no3"];

    public static void HideMarks(Transform entry)
    {
        foreach (var name in _podium.Append(NotRanked).Append(Number)) entry.FindObject(name)?.SetActive(false);
    }

    /// <summary>0 is "not ranked", 1 to 3 have their marks, any other rank is written out.</summary>
    public static void Show(Transform entry, tagMaxLayerRankInfo info, int rank)
    {
        // Clears the marks of an earlier call, so an entry can be shown again with another rank.
        // Rank 2 then lights _podium[1], "no2", while rank 12 lights "shu" and writes "12" in it.
        HideMarks(entry);
        if (rank == 0) entry.FindObject(NotRanked)?.SetActive(true);
        else if (rank is >= 1 and <= 3) entry.FindObject(_podium[rank - 1])?.SetActive(true);
        else
        {
            entry.FindObject(Number)?.SetActive(true);
            entry.FindText(Number).SetText(rank.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        entry.FindText("mingzi").SetText(info.nickName);
        entry.FindText("guanqia/guanqiaTxx").SetText(Progress(info));
        if (entry.FindChild("touxiang") is { } head)
        {
            // Removes the earlier portrait, which would otherwise stay under the new one when the
            // entry is redrawn.
            ScreenUi.ClearChild(head);
            ScreenUi.AddPicture(head, info.headID);
        }
    }

    /// <summary>
    /// Chapter 3 and layer 12 read "第3章-12层".
    /// </summary>
    public static string Progress(tagMaxLayerRankInfo info) => "第" + info.maxGateID + "章-" + info.maxLayer + "层";
}
