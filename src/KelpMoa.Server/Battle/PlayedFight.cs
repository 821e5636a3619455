using KelpMoa.Server.Game;

namespace KelpMoa.Server.Battle;

/// <summary>
/// The fight a thread has just played, as the frames the server sends: a 262, then a 261 per round. The
/// frames are the thread's own buffer, which its next fight writes over; a ref struct cannot be kept, so
/// whatever must outlive the fight is taken from it at once.
/// </summary>
public readonly ref struct PlayedFight(ulong seed, bool won, int rounds, ReadOnlySpan<byte> frames)
{
    public ulong Seed { get; } = seed;

    public bool Won { get; } = won;

    public int Rounds { get; } = rounds;

    public ReadOnlySpan<byte> Frames { get; } = frames;

    /// <summary>The frames copied out into a pooled buffer, to be sent and digested; dispose it once its frames are handed out.</summary>
    public BattleOutcome Keep() => BattleOutcome.Pooled(Won, Frames);

    public BattleRecord ToRecord()
    {
        using var kept = Keep();
        return new BattleRecord(Seed, Won, kept.DecodeOpening(), kept.DecodeRounds());
    }
}
