using KelpMoa.Rules;

namespace KelpMoa.Server.Game;

/// <summary>
/// Everything the server knows about one role. Loaded at login, changed by the handlers, and written
/// back in one transaction before any reply that reports the change.
/// </summary>
public sealed class RoleState
{
    public uint RoleId { get; set; }
    public string NickName { get; set; } = "";
    public ushort HeadId { get; set; }
    public int Gold { get; set; }
    public int Gems { get; set; }

    /// <summary>The stage the role may enter next.</summary>
    public int GateRecode { get; set; } = 1;

    /// <summary>Rolls of the roll button counted towards the next free remote-control die (0-9).</summary>
    public int ShakeCount { get; set; }

    /// <summary>Best layer (1-based) reached per stage, for the stage-end record.</summary>
    public Dictionary<int, int> BestLayerByGate { get; set; } = [];

    public List<OwnedSoldier> Soldiers { get; set; } = [];

    /// <summary>Formation position (1-20) to soldier id.</summary>
    public Dictionary<int, int> Formation { get; set; } = [];

    public int DeployLimit { get; set; }

    public Dictionary<int, int> RaceLevels { get; set; } = [];

    public TaskBook Tasks { get; set; } = new();

    public EquipmentState Equipment { get; set; } = new();

    /// <summary>The adventure in progress, null while in town.</summary>
    public RunState? Run { get; set; }

    public RankProgress Progress { get; set; } = new();

    /// <summary>Gains accepted but not yet reported as task progress, so reports cannot exceed them.</summary>
    public TaskCredits Credits { get; set; } = new();

    /// <summary>Runs finished so far; the next one ending gets this count plus one as its number.</summary>
    public int RunsFinished { get; set; }

    /// <summary>Finished runs the next save writes to the history beside the role; cleared once a save has committed them.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<FinishedRun> UnsavedRuns { get; } = [];

    public OwnedSoldier? FindSoldier(int id) => Soldiers.Find(s => s.Id == id);
}

public sealed record OwnedSoldier(int Id, int Kind, int Level);

/// <summary>Furthest stage and layer ever reached; the ranking orders by these, earlier arrival first.</summary>
public sealed class RankProgress
{
    public int Gate { get; set; }
    public int Layer { get; set; }
    public long ReachedAt { get; set; }

    public bool TryAdvance(int gate, int layer, long now)
    {
        if (gate < Gate || (gate == Gate && layer <= Layer))
        {
            return false;
        }

        Gate = gate;
        Layer = layer;
        ReachedAt = now;
        return true;
    }
}

public sealed class TaskCredits
{
    public int Gold { get; set; }
    public int Purchases { get; set; }

    /// <summary>Merges by the kind they produced.</summary>
    public Dictionary<int, int> Merges { get; set; } = [];
}

public sealed class TaskBook
{
    /// <summary>Start of the week (Unix seconds, Monday 00:00 UTC) the scores belong to.</summary>
    public long WeekStart { get; set; }
    public int WeekGrade { get; set; }

    /// <summary>One flag per score award, in award order; 1 = taken.</summary>
    public List<int> AwardFlags { get; set; } = [];

    public Dictionary<int, TaskProgress> Tasks { get; set; } = [];
}

public sealed class TaskProgress
{
    public int Count { get; set; }
    public bool AwardTaken { get; set; }
}

public sealed class EquipmentState
{
    public int BoxLevel { get; set; } = 1;
    public int BoxExp { get; set; }
    public int BoxCount { get; set; }

    /// <summary>Worn items by equipment position.</summary>
    public Dictionary<int, EquipItem> Worn { get; set; } = [];

    /// <summary>The item drawn from the last box and not yet worn or decomposed.</summary>
    public EquipItem? Drawn { get; set; }
}

