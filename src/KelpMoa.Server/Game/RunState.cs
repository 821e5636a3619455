using KelpMoa.Rules;

namespace KelpMoa.Server.Game;

/// <summary>One adventure through a stage, from entering it to going back to town.</summary>
public sealed class RunState
{
    public int GateId { get; set; }
    public List<int> LayerIds { get; set; } = [];
    public int LayerIndex { get; set; }
    public int Morale { get; set; }
    public int RemoteDice { get; set; }

    /// <summary>The global shop's goods for this run.</summary>
    public List<RunGoods> Goods { get; set; } = [];

    /// <summary>The stage's best layer as it stood when the run began; shown against the layer reached.</summary>
    public int LayerRecordAtEntry { get; set; } = 1;

    /// <summary>What happened on the current layer; replaced when the layer moves on.</summary>
    public LayerTurn Turn { get; set; } = new();

    /// <summary>Effects the client applies itself after a purchase, not yet reported.</summary>
    public PurchaseGrants Grants { get; set; } = new();

    /// <summary>Free remote-control dice earned by every tenth roll, not yet reported.</summary>
    public int EarnedRemoteDice { get; set; }

    /// <summary>Every fight of the run with what it takes to play it again exactly.</summary>
    public List<FightRecord> Fights { get; set; } = [];

    /// <summary>The layers left behind, with the cells met on each; the current layer is in <see cref="Turn"/>.</summary>
    public List<LayerVisit> Visits { get; set; } = [];

    /// <summary>Gold rises the server accepted during the run.</summary>
    public int GoldGained { get; set; }

    /// <summary>Soldiers that joined during the run from goods and boxes (merges and changes of kind not counted).</summary>
    public int SoldiersGained { get; set; }

    public bool BossWon { get; set; }
    public bool BossLost { get; set; }

    /// <summary>The stage-end gold has been paid.</summary>
    public bool StageEndPaid { get; set; }

    /// <summary>The run can only end now: the boss fight is over or morale ran out.</summary>
    public bool Finished => BossWon || BossLost || Morale <= 0;

    public int CurrentLayerId => LayerIds[LayerIndex];

    /// <summary>The fight that decided the current layer (or the stage's boss fight), if there is one.</summary>
    public FightRecord? DecidedFight =>
        (Turn.FightDecided || BossWon || BossLost) && Fights.Count > 0 && Fights[^1].LayerIndex == LayerIndex ? Fights[^1] : null;

    /// <summary>
    /// The cell a client resuming on this layer opens again: the decided fight's, which a tarot may have
    /// opened or another visit may have followed, else the last cell reported.
    /// </summary>
    public int ResumedCell => DecidedFight?.CellId ?? Turn.ReportedCells.LastOrDefault();

    /// <summary>The slots of shop cell <paramref name="cellId"/> bought on this layer, bit n for the slot at index n.</summary>
    public int BoughtSlotMask(int cellId) =>
        Turn.BoughtShopSlots.Where(key => key / 100 == cellId).Aggregate(0, (mask, key) => mask | 1 << key % 100);
}

/// <summary>
/// A fight as the server decided it: the seed and everything the two sides were built from, and its outcome.
/// </summary>
public sealed record FightRecord(
    ulong Seed,
    int CellId,
    int FormationId,
    int LayerIndex,
    int MonsterLevel,
    List<Battle.DeployedSoldier> Squad,
    Dictionary<int, int> RaceLevels,
    List<EquipItem> Worn)
{
    public bool Won { get; init; }

    /// <summary>The rules and battle content it was fought under; empty for fights stored before versions.</summary>
    public string Version { get; init; } = "";

    /// <summary>Digest of the fight's messages as first sent (<see cref="FightDigest"/>); empty for fights stored before digests.</summary>
    public string Digest { get; init; } = "";
}

public sealed record RunGoods(int GoodsId, int ItemId, int Bought);

public sealed class LayerTurn
{
    /// <summary>Cell kinds whose event the client reported on this layer.</summary>
    public List<int> ReportedCells { get; set; } = [];

    /// <summary>The layer's one event has paid: a gain (gold, morale, dice, places, a soldier) or a morale loss.</summary>
    public bool GainTaken { get; set; }

    /// <summary>
    /// The layer's event has had its effect (its gain, a won fight's gold, or a loss after the visit): a
    /// client that resumes here moves on instead of offering the layer again.
    /// </summary>
    public bool EventPaid { get; set; }

    /// <summary>Shop slots bought on this layer, as cell id * 100 + slot index.</summary>
    public List<int> BoughtShopSlots { get; set; } = [];

    /// <summary>The start-point shop purchases of this layer as asked (goods and price), to place them in slots again.</summary>
    public List<ShopPurchase> ShopPurchases { get; set; } = [];

    /// <summary>The cell of a fight won on this layer whose gold reward is still to come, else 0.</summary>
    public int WonFightCell { get; set; }

    /// <summary>A fight on this layer was won, or lost at a morale cost: the layer offers no further fight.</summary>
    public bool FightDecided { get; set; }

    /// <summary>The morale loss (negative) of a fight lost on this layer that the client has not reported yet, else 0.</summary>
    public int UnpaidMoraleLoss { get; set; }

    /// <summary>
    /// Takes the layer's one event gain of <paramref name="rise"/>, no larger than the layer's best cell
    /// pays; returns why not, or null once taken.
    /// </summary>
    public string? TakeGain(int layerIndex, int rise, int layerMax, string what) =>
        TakeEvent(layerIndex, rise, layerMax, what + " +" + rise, "pays at most " + layerMax);

    /// <summary>Takes the layer's one event as a morale loss no deeper than its worst morale cell draws.</summary>
    public string? TakeMoraleLoss(int layerIndex, int fall, int layerMaxFall) =>
        TakeEvent(layerIndex, fall, layerMaxFall, "morale -" + fall, layerMaxFall == 0 ? "has no morale loss" : "costs at most " + layerMaxFall);

    private string? TakeEvent(int layerIndex, int amount, int layerMax, string change, string bound)
    {
        if (GainTaken)
        {
            return change + " but layer " + layerIndex + " has already paid its event";
        }

        if (amount > layerMax)
        {
            return change + " but layer " + layerIndex + " " + bound;
        }

        GainTaken = true;
        EventPaid = true;
        return null;
    }
}

/// <summary>One entry per purchase: the kind it lets join, or the amount its item adds.</summary>
public sealed class PurchaseGrants
{
    public List<int> SoldierKinds { get; set; } = [];
    public List<int> Morale { get; set; } = [];
    public List<int> DeployPlaces { get; set; } = [];

    /// <summary>Uses the first grant that covers the rise; false when none does.</summary>
    public static bool TakeCovering(List<int> grants, int rise)
    {
        int index = grants.FindIndex(amount => amount >= rise);
        if (index < 0)
        {
            return false;
        }

        grants.RemoveAt(index);
        return true;
    }
}

/// <summary>A start-point shop purchase as the client asked it.</summary>
public sealed record ShopPurchase(int Goods, int Money);
