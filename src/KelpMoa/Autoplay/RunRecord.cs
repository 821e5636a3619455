using System.Globalization;
using System.Text.Json.Serialization;

namespace KelpMoa.Autoplay;

/// <summary>How one stage run went, as the bot saw it on screen and in the role's state.</summary>
public sealed class RunRecord
{
    public int Run { get; init; }

    public int Stage { get; init; }

    public int LayerCount { get; init; }

    public int LayersReached { get; set; }

    public int FightsWon { get; set; }

    public int FightsLost { get; set; }

    public int GoldBefore { get; init; }

    public int GoldAfter { get; set; }

    /// <summary>The gold the next training level of the roster's race costs when the run starts; 0 when none is left.</summary>
    public int TrainingCost { get; init; }

    public int MoraleAtEnd { get; set; }

    /// <summary>"won" (the stage was cleared), "lost" (morale ran out or the boss won) or "left".</summary>
    public string Result { get; set; } = "left";

    public double GameSeconds { get; set; }

    public double RealSeconds { get; set; }

    /// <summary>Live managed memory when the run closed, after a full collection: what a leak grows.</summary>
    public double HeapMiB { get; set; }

    /// <summary>The process's working set when the run closed: what the machine gives it.</summary>
    public double WorkingSetMiB { get; set; }

    /// <summary>What the collector holds from the machine after that collection: the part of the working set that is managed.</summary>
    public double CommittedMiB { get; set; }

    /// <summary>The cell kinds whose events ran, in the order met.</summary>
    public List<int> CellKinds { get; } = [];

    [JsonIgnore]
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"run {Run}: stage {Stage}, layers {LayersReached}/{LayerCount}, fights {FightsWon} won / {FightsLost} lost, " +
        $"gold {GoldBefore} -> {GoldAfter}, morale {MoraleAtEnd}, {Result}, {GameSeconds:0.0} s game, {RealSeconds:0.0} s real");
}
