using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Tables;

namespace KelpMoa.Server.Game;

/// <summary>
/// What a box gives: the dice point picks the quality weights (a higher point, better odds), the
/// quality picks an item uniformly, each of its fixed attributes draws its base value from the
/// attribute's value list, and the item comes at the box's level.
/// </summary>
public sealed class EquipmentBox(GameContent content, RandomSource chance)
{
    public const int Qualities = 5;

    public EquipItem? Draw(int point, int boxLevel)
    {
        var weights = TunedWeights(point);
        if (weights is null || content.Equipment.Count == 0)
        {
            return null;
        }

        int quality = PickWeighted(weights) + 1;
        var pool = StockedQuality(quality) is { } stocked ? content.Equipment.Where(e => e.pinzhi == stocked).ToList() : [.. content.Equipment];
        var equip = pool[chance.Next(pool.Count)];
        var entries = equip.fixEntrys
            .Select(id => content.Tables.getEquipEntryConfig(id))
            .Where(entry => entry is not null)
            .Select(entry => new EquipItemEntry(entry!.id, DrawBaseValue(entry.baseVals)))
            .ToList();
        return new EquipItem(equip.id, Math.Max(1, boxLevel), entries);
    }

    /// <summary>Box experience from decomposing: the quality's worth times the item's level.</summary>
    public int DecomposeExp(EquipItem item) =>
        content.Tuning.DecomposeExp.GetValueOrDefault(content.Tables.getEquipmentConfig(item.EquipId)?.pinzhi ?? 1) * item.Level;

    /// <summary>Adds experience and raises the level while the level's need is met and a next level exists.</summary>
    public bool AddExp(EquipmentState state, int exp)
    {
        state.BoxExp += exp;
        bool levelledUp = false;
        while (content.Tables.getBoxLiveupConfig(state.BoxLevel) is { } level && content.Tables.getBoxLiveupConfig(state.BoxLevel + 1) is not null &&
               level.needExp > 0 && state.BoxExp >= level.needExp)
        {
            state.BoxExp -= level.needExp;
            state.BoxLevel++;
            levelledUp = true;
        }

        return levelledUp;
    }

    /// <summary>
    /// The weights of qualities 1-5 that <see cref="Draw"/> really finds with this point: a quality the
    /// equipment table lacks gives its weight to the quality the draw falls back to. All zero when the
    /// point draws nothing.
    /// </summary>
    public IReadOnlyList<int> FoundQualityWeights(int point)
    {
        var found = new int[Qualities];
        if (TunedWeights(point) is not { } weights || content.Equipment.Count == 0)
        {
            return found;
        }

        // With no weight at all the draw takes the first quality.
        var drawn = weights.Sum(w => Math.Max(0, w)) > 0 ? weights.Select(w => Math.Max(0, w)).ToList() : [1];
        for (int index = 0; index < drawn.Count; index++)
        {
            if (StockedQuality(index + 1) is int quality and >= 1 and <= Qualities)
            {
                found[quality - 1] += drawn[index];
            }
        }

        return found;
    }

    private IReadOnlyList<int>? TunedWeights(int point) =>
        content.Tuning.BoxQualityWeights.GetValueOrDefault(point) ?? content.Tuning.BoxQualityWeights.Values.FirstOrDefault();

    /// <summary>The nearest quality (lower first) that some equipment has; null sends the draw to the whole table.</summary>
    private int? StockedQuality(int quality)
    {
        for (int distance = 0; distance < Qualities; distance++)
        {
            foreach (int candidate in new[] { quality - distance, quality + distance })
            {
                if (content.Equipment.Any(e => e.pinzhi == candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>Two values are a range, inclusive; any other list offers its members.</summary>
    private int DrawBaseValue(IReadOnlyList<int> values) => values.Count switch
    {
        0 => 0,
        2 => chance.Next(Math.Min(values[0], values[1]), Math.Max(values[0], values[1]) + 1),
        _ => values[chance.Next(values.Count)],
    };

    private int PickWeighted(IReadOnlyList<int> weights)
    {
        int total = weights.Sum(w => Math.Max(0, w));
        if (total <= 0)
        {
            return 0;
        }

        int roll = chance.Next(total);
        for (int i = 0; i < weights.Count; i++)
        {
            roll -= Math.Max(0, weights[i]);
            if (roll < 0)
            {
                return i;
            }
        }

        return weights.Count - 1;
    }
}
