using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Tables;

namespace KelpMoa.Server.Game;

/// <summary>
/// Checks a complete new soldier list against the old one. Soldiers only come from a merge (three of
/// a kind become one of the kinds it merges into), a soldier goods bought in this run, or this
/// layer's box; one may change kind, within its tier, on a magician's layer. Nothing else may appear,
/// vanish or change.
/// </summary>
public sealed class RosterChange
{
    private readonly Config _tables;
    private readonly RoleState _role;
    /// <summary>
    /// Old soldiers not yet explained; the change is accepted only once this is empty.
    /// </summary>
    private readonly List<OwnedSoldier> _removed;
    private readonly List<OwnedSoldier> _added;

    private RosterChange(Config tables, RoleState role, List<OwnedSoldier> removed, List<OwnedSoldier> added)
    {
        _tables = tables;
        _role = role;
        _removed = removed;
        _added = added;
    }

    /// <summary>Merges this change makes, by the kind they produce.</summary>
    public List<int> MergedKinds { get; } = [];

    /// <summary>Soldiers this change adds from goods bought or the layer's box.</summary>
    public int Gifts { get; private set; }

    /// <summary>Returns the reason to refuse, or null after applying every grant the change uses.</summary>
    public static string? Apply(GameContent content, RoleState role, IReadOnlyList<OwnedSoldier> proposed, out RosterChange? change)
    {
        change = null;
        if (proposed.Select(s => s.Id).Distinct().Count() != proposed.Count || proposed.Any(s => s.Id <= 0))
        {
            return "soldier ids are not unique positive numbers";
        }

        if (proposed.FirstOrDefault(s => content.Tables.getShibingConfig(s.Kind) is null) is { } unknown)
        {
            return "soldier kind " + unknown.Kind + " does not exist";
        }

        // A roster stored above the limit may still shrink or keep its size; it cannot grow.
        if (proposed.Count > GameLimits.MaxSoldiers && proposed.Count > role.Soldiers.Count)
        {
            return proposed.Count + " soldiers, more than the roster's limit of " + GameLimits.MaxSoldiers;
        }

        var old = role.Soldiers.ToDictionary(s => s.Id);
        var kept = proposed.Where(s => old.TryGetValue(s.Id, out var before) && before == s).Select(s => s.Id).ToHashSet();
        var removed = role.Soldiers.Where(s => !kept.Contains(s.Id)).ToList();
        var added = proposed.Where(s => !kept.Contains(s.Id)).ToList();
        change = new RosterChange(content.Tables, role, removed, added);
        var grantsBefore = role.Run?.Grants.SoldierKinds.ToList();
        bool gainBefore = role.Run?.Turn.GainTaken ?? false;
        bool paidBefore = role.Run?.Turn.EventPaid ?? false;
        string? refusal = change.MatchMerges() ?? change.MatchMagician(content) ?? change.MatchGifts(content) ??
            (change._removed.Count > 0 ? "soldier " + change._removed[0].Id + " disappeared" : null);
        if (refusal is not null && role.Run is { } run)
        {
            run.Grants.SoldierKinds = grantsBefore!;
            run.Turn.GainTaken = gainBefore;
            run.Turn.EventPaid = paidBefore;
        }

        return refusal;
    }

    /// <summary>
    /// Never refuses: soldiers it cannot pair stay in the lists for the later steps. With seven
    /// removed of one kind and two matching level 1 products, six are used up and the seventh
    /// remains. The groups are copied up front because the loop removes from the list they come
    /// from.
    /// </summary>
    private string? MatchMerges()
    {
        foreach (var group in _removed.GroupBy(s => s.Kind).ToList())
        {
            var merged = _tables.getShibingConfig(group.Key)?.hechengIDs ?? [];
            var sources = group.ToList();
            while (sources.Count >= 3 && _added.FirstOrDefault(a => merged.Contains(a.Kind) && a.Level == 1) is { } product)
            {
                foreach (var source in sources.Take(3).ToList())
                {
                    sources.Remove(source);
                    _removed.Remove(source);
                }

                _added.Remove(product);
                MergedKinds.Add(product.Kind);
            }
        }

        return null;
    }

    private string? MatchMagician(GameContent content)
    {
        var changed = _added.Where(a => _removed.Any(r => r.Id == a.Id)).ToList();
        if (changed.Count == 0)
        {
            return null;
        }

        var run = _role.Run;
        var after = changed[0];
        var before = _removed.First(r => r.Id == after.Id);
        if (changed.Count > 1 || run is null || !content.Offer(run.CurrentLayerId).HasMagician || run.Turn.GainTaken)
        {
            return "soldier " + after.Id + " changed kind without a magician";
        }

        if (after.Level != before.Level || _tables.getShibingConfig(after.Kind)!.mJiecheng != _tables.getShibingConfig(before.Kind)!.mJiecheng)
        {
            return "soldier " + after.Id + " changed tier or level";
        }

        TakeLayerEvent(run);
        _added.Remove(after);
        _removed.Remove(before);
        return null;
    }

    private string? MatchGifts(GameContent content)
    {
        foreach (var soldier in _added.ToList())
        {
            if (soldier.Level != 1)
            {
                return "new soldier " + soldier.Id + " at level " + soldier.Level;
            }

            var run = _role.Run;
            if (run is not null && run.Grants.SoldierKinds.Remove(soldier.Kind))
            {
                _added.Remove(soldier);
                Gifts++;
                continue;
            }

            if (run is null || run.Turn.GainTaken || !content.Offer(run.CurrentLayerId).BoxSoldierKinds.Contains(soldier.Kind))
            {
                return "soldier kind " + soldier.Kind + " cannot be gained here";
            }

            TakeLayerEvent(run);
            _added.Remove(soldier);
            Gifts++;
        }

        return null;
    }

    /// <summary>The box or magician was the layer's one event: a client resuming here moves on instead of opening it again.</summary>
    private static void TakeLayerEvent(RunState run)
    {
        run.Turn.GainTaken = true;
        run.Turn.EventPaid = true;
    }
}
