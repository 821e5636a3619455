namespace KelpMoa.Client.Adventure;

/// <summary>The marker strip's arithmetic: layers are shown ten at a time, numbered from 1.</summary>
public static class LayerStrip
{
    public const int Length = 10;

    public const int Passed = 0;
    public const int Current = 1;
    public const int Ahead = 2;

    /// <summary>The first and last layer number of the strip that holds the layer at <paramref name="curCengInd"/> (from 0).</summary>
    public static (int First, int Last) Range(int curCengInd, int layerCount)
    {
        var first = curCengInd / Length * Length + 1;
        return (first, Math.Min(layerCount, first + Length - 1));
    }

    public static int Flag(int layerNumber, int curCengInd) =>
        layerNumber == curCengInd + 1 ? Current : layerNumber < curCengInd + 1 ? Passed : Ahead;
}
