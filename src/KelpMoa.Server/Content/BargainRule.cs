using KelpMoa.Tables;

namespace KelpMoa.Server.Content;

/// <summary>
/// A bargaining shop's die: face n sets the discount of the cell's n-th goods row for every price (paid
/// as price × percent / 100, truncated); a face with no row there leaves the prices whole.
/// </summary>
public static class BargainRule
{
    public const int Faces = 6;
    public const int FullPrice = 100;

    /// <summary>For faces 1 to 6, the percent of the full price paid after that throw.</summary>
    public static IReadOnlyList<int> PercentPerFace(Config tables, Config.Dige_Info cell) =>
        Enumerable.Range(1, Faces)
            .Select(face => face <= cell.vals.Count && tables.getShopItemConfig(cell.vals[face - 1]) is { } row ? row.zhekou : FullPrice)
            .ToList();

    public static int Price(int fullPrice, int percent) => fullPrice * percent / 100;
}
