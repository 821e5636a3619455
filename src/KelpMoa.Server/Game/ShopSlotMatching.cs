namespace KelpMoa.Server.Game;

/// <summary>
/// Puts a layer's shop purchases into distinct slots. A purchase names goods and price but not its slot,
/// and one goods can sit in several slots at prices that overlap (soldier rows list many kinds, and any of
/// the shop's discounts may apply), so a new purchase may need an earlier one moved to another slot that
/// explains it as well.
/// </summary>
public static class ShopSlotMatching
{
    /// <summary>A slot index for each purchase, all distinct; null when the purchases cannot all be placed.</summary>
    /// <param name="candidates">For each purchase, the slots that sell its goods at its price.</param>
    public static int[]? Assign(IReadOnlyList<IReadOnlyList<int>> candidates)
    {
        var owner = new Dictionary<int, int>();
        for (var purchase = 0; purchase < candidates.Count; purchase++)
            if (!Place(purchase, candidates, owner, [])) return null;
        var assignment = new int[candidates.Count];
        foreach (var (slot, purchase) in owner) assignment[purchase] = slot;
        return assignment;
    }

    // One augmenting path: a free slot, or a taken one whose purchase can move on.
    private static bool Place(int purchase, IReadOnlyList<IReadOnlyList<int>> candidates, Dictionary<int, int> owner, HashSet<int> visited)
    {
        foreach (var slot in candidates[purchase])
        {
            if (!visited.Add(slot)) continue;
            if (!owner.TryGetValue(slot, out var holder) || Place(holder, candidates, owner, visited))
            {
                owner[slot] = purchase;
                return true;
            }
        }
        return false;
    }
}
