using KelpMoa.Tables;

namespace KelpMoa.Autoplay.Screens;

/// <summary>How much a sensible player wants each cell kind, for steering the remote-control die.</summary>
public static class CellScores
{
    public static double Of(Config.Dige_Info? cell, int morale)
    {
        if (cell is null) return 0;
        var average = cell.vals.Count == 0 ? 0 : cell.vals.Average();
        return cell.typeID switch
        {
            3 or 7 or 8 or 19 => average * (morale <= 3 ? 3 : 1),
            5 or 18 => average / 10,
            1 or 20 => 2,
            4 or 6 or 10 => 4,
            21 => 2,
            22 => 3,
            9 or 13 => 1,
            2 => 1,
            16 => morale <= 3 ? -2 : 0,
            _ => 0,
        };
    }
}
