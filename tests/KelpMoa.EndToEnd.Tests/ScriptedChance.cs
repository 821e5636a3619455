using KelpMoa.Client.App;
using KelpMoa.Tables;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>
/// The current world's chance with the next draws fixed: each <see cref="Util.Random"/> takes the next
/// scripted value (a die face, an index), then draws as seeded again. Dispose gives the seeded source back.
/// </summary>
public sealed class ScriptedChance : Random, IDisposable
{
    private readonly Random _before = GameChance.Source;
    private readonly Queue<int> _next;

    private ScriptedChance(int[] values)
    {
        _next = new Queue<int>(values);
        GameChance.Source = this;
    }

    public static ScriptedChance Next(params int[] values) => new(values);

    /// <summary>Util draws min..max inclusive as Next(min, max + 1).</summary>
    public override int Next(int minValue, int maxValue) =>
        _next.Count > 0 ? Math.Clamp(_next.Dequeue(), minValue, maxValue - 1) : _before.Next(minValue, maxValue);

    public void Dispose() => GameChance.Source = _before;
}
