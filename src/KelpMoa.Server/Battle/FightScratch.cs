using System.Runtime.InteropServices;
using KelpMoa.Protocol;

namespace KelpMoa.Server.Battle;

/// <summary>
/// The units, records and buffers a fight works in, kept by each thread for its next fight so that a fight
/// allocates nothing and no two threads share anything. What a fight leaves is its frames, in
/// <see cref="Frames"/> until the thread's next fight.
/// </summary>
internal sealed class FightScratch
{
    [ThreadStatic]
    private static FightScratch? _current;

    private readonly List<PassiveTuning> _passives = [];
    private Combatant[] _pool = [];
    private Combatant[] _everyone = [];

    public static FightScratch Current => _current ??= new FightScratch();

    public RoundOrder Order { get; private set; } = new(0);

    public RoundRecords Records { get; } = new();

    /// <summary>The frames of the thread's last fight, back to back.</summary>
    public MsgSn Frames { get; } = new(SnLen.POOLED_MSG_LEN);

    /// <summary>Room for <paramref name="count"/> units; what was in it before is given up.</summary>
    public Span<Combatant> Everyone(int count)
    {
        if (_pool.Length < count)
        {
            int old = _pool.Length;
            Array.Resize(ref _pool, count);
            for (int i = old; i < count; i++)
            {
                _pool[i] = new Combatant();
            }

            _everyone = new Combatant[count];
            Order = new RoundOrder(count);
        }

        return _everyone.AsSpan(0, count);
    }

    /// <summary>The pooled unit at <paramref name="index"/>, entered as <paramref name="profile"/> with its tuned passives.</summary>
    public Combatant Enter(int index, UnitProfile profile, BattleContent content)
    {
        content.PassivesOf(profile.Passives, _passives);
        var unit = _pool[index];
        unit.Enter(profile, CollectionsMarshal.AsSpan(_passives));
        return unit;
    }
}
