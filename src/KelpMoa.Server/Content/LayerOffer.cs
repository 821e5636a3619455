using KelpMoa.Tables;

namespace KelpMoa.Server.Content;

/// <summary>
/// What one layer can give, whichever of its candidate cells the client drew and whatever card a
/// tarot cell turns up: the upper bound that the run's counter reports are checked against.
/// </summary>
public sealed class LayerOffer
{
    private readonly IReadOnlyDictionary<int, HashSet<int>> _tarotsOpening;

    private LayerOffer(IReadOnlySet<int> candidateCells, IReadOnlyList<Config.Dige_Info> reachable, IReadOnlyDictionary<int, HashSet<int>> tarotsOpening)
    {
        _tarotsOpening = tarotsOpening;
        CandidateCells = candidateCells;
        Reachable = reachable;
        MaxGold = MaxValue(reachable.Where(c => CellKinds.GivesGold(c.typeID)));
        MaxMorale = MaxValue(reachable.Where(c => CellKinds.GivesMorale(c.typeID)));
        MaxMoraleFall = -reachable.Where(c => CellKinds.GivesMorale(c.typeID)).SelectMany(c => c.vals).Where(v => v < 0).DefaultIfEmpty(0).Min();
        MaxRemoteDice = MaxValue(reachable.Where(c => c.typeID == CellKinds.RemoteDice));
        MaxDeployPlaces = MaxValue(reachable.Where(c => c.typeID == CellKinds.DeployPlaces));
        BoxSoldierKinds = reachable.Where(c => CellKinds.GivesSoldier(c.typeID)).SelectMany(c => c.vals).ToHashSet();
        HasMagician = reachable.Any(c => c.typeID == CellKinds.Magician);
        var candidateKinds = reachable.Where(c => candidateCells.Contains(c.id)).Select(c => c.typeID).ToList();
        MustFight = candidateKinds.Count > 0 && (candidateKinds.All(CellKinds.IsFight) || candidateKinds.Contains(CellKinds.BossFight));
    }

    /// <summary>Cell kinds the layer's options draw from; only these count as a visited cell.</summary>
    public IReadOnlySet<int> CandidateCells { get; }

    /// <summary>Candidate cells plus the cells their tarot cards can open.</summary>
    public IReadOnlyList<Config.Dige_Info> Reachable { get; }

    public int MaxGold { get; }
    public int MaxMorale { get; }

    /// <summary>The deepest morale fall one of the layer's morale events can draw, as a positive number.</summary>
    public int MaxMoraleFall { get; }

    public int MaxRemoteDice { get; }
    public int MaxDeployPlaces { get; }
    public IReadOnlySet<int> BoxSoldierKinds { get; }
    public bool HasMagician { get; }

    /// <summary>
    /// Every option of the layer is a fight, or it holds the boss: whichever face the die shows, the layer
    /// is a fight, so it cannot be passed without one.
    /// </summary>
    public bool MustFight { get; }

    public IEnumerable<Config.Dige_Info> Shops => Reachable.Where(c => CellKinds.IsShop(c.typeID) && CandidateCells.Contains(c.id));

    public Config.Dige_Info? FightCell(int cellId) =>
        Reachable.FirstOrDefault(c => c.id == cellId && CellKinds.IsFight(c.typeID));

    /// <summary>
    /// Whether the client reported reaching <paramref name="cellId"/>: its own visit, or that of a tarot
    /// cell whose card opens it (a drawn cell's visit is not reported).
    /// </summary>
    public bool WasReached(IReadOnlyCollection<int> reportedCells, int cellId) =>
        reportedCells.Contains(cellId) || (_tarotsOpening.TryGetValue(cellId, out var tarots) && reportedCells.Any(tarots.Contains));

    public static LayerOffer Build(Config tables, Config.Gate_Layer_Info layer)
    {
        var candidates = layer.digeIDs.SelectMany(group => group).ToHashSet();
        var reachable = new Dictionary<int, Config.Dige_Info>();
        var tarotsOpening = new Dictionary<int, HashSet<int>>();
        foreach (int cellId in candidates)
        {
            if (tables.getDigeConfig(cellId) is not { } cell)
            {
                continue;
            }

            reachable.TryAdd(cell.id, cell);
            if (cell.typeID != CellKinds.TarotCard)
            {
                continue;
            }

            foreach (int eventId in cell.vals)
            {
                if (tables.getEventConfig(eventId) is { } card && tables.getDigeConfig(card.digeID) is { } drawn &&
                    CellKinds.OpensFromCard(drawn.typeID))
                {
                    reachable.TryAdd(drawn.id, drawn);
                    if (!tarotsOpening.TryGetValue(drawn.id, out var tarots))
                    {
                        tarotsOpening[drawn.id] = tarots = [];
                    }

                    tarots.Add(cell.id);
                }
            }
        }

        return new LayerOffer(candidates, reachable.Values.ToList(), tarotsOpening);
    }

    private static int MaxValue(IEnumerable<Config.Dige_Info> cells) =>
        cells.SelectMany(c => c.vals).DefaultIfEmpty(0).Max() is var max && max > 0 ? max : 0;
}
