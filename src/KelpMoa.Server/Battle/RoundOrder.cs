namespace KelpMoa.Server.Battle;

/// <summary>
/// The order of play of one round, in a buffer kept for the whole fight: the living units, fastest
/// first, then soldiers before monsters, then lower slots. Speeds are read once, when the round begins.
/// </summary>
internal sealed class RoundOrder(int capacity)
{
    private readonly Combatant[] _units = new Combatant[capacity];
    private readonly double[] _speeds = new double[capacity];

    public ReadOnlySpan<Combatant> Of(ReadOnlySpan<Combatant> everyone)
    {
        int count = 0;
        foreach (var unit in everyone)
        {
            if (unit.Alive)
            {
                Insert(unit, unit.Stat(BattleStat.Speed), count++);
            }
        }

        return _units.AsSpan(0, count);
    }

    /// <summary>Insertion sort: a side has at most twenty units, and no two share side and slot.</summary>
    private void Insert(Combatant unit, double speed, int count)
    {
        int at = count;
        while (at > 0 && Before(unit, speed, _units[at - 1], _speeds[at - 1]))
        {
            _units[at] = _units[at - 1];
            _speeds[at] = _speeds[at - 1];
            at--;
        }

        _units[at] = unit;
        _speeds[at] = speed;
    }

    private static bool Before(Combatant unit, double speed, Combatant other, double otherSpeed)
    {
        int bySpeed = otherSpeed.CompareTo(speed);
        return bySpeed != 0 ? bySpeed < 0 : unit.Side != other.Side ? unit.Side < other.Side : unit.Slot < other.Slot;
    }
}
