using System.Buffers;
using System.Buffers.Binary;
using KelpMoa.Protocol;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Game;

/// <summary>
/// A decided fight as the server sends it: the opening 262 and a 261 per round, encoded once. Sending,
/// replaying and the fight's digest all use these very bytes. An outcome the engine played keeps them in a
/// pooled buffer shared with the frames it hands out: disposing the outcome gives its own share back, each
/// frame gives its share back once sent, and the last share returns the buffer. A share never given back
/// (a reply never sent) only leaves the buffer to the collector.
/// </summary>
public sealed class BattleOutcome : IDisposable, EncodedFrame.IOwner
{
    private readonly byte[] _frames;
    private readonly int _length;
    private readonly bool _pooled;
    private int _shares = 1;
    private bool _disposed;

    /// <param name="frames">A 262 frame, then one 261 frame per round, back to back.</param>
    public BattleOutcome(bool won, byte[] frames)
        : this(won, frames, frames.Length, pooled: false)
    {
    }

    private BattleOutcome(bool won, byte[] frames, int length, bool pooled)
    {
        Won = won;
        (_frames, _length, _pooled) = (frames, length, pooled);
        int count = 0;
        for (int at = 0; at < length; count++)
        {
            int frameLength = length - at < MsgHead.HeadSize ? 0 : BinaryPrimitives.ReadUInt16LittleEndian(frames.AsSpan(at));
            if (frameLength < MsgHead.HeadSize || frameLength > length - at)
                throw new ArgumentException("frame at " + at + " is cut short", nameof(frames));
            at += frameLength;
        }

        if (count < 2 || EncodedFrame.IdOf(frames) != MsgIDDefines.S2C_SPELL_BATTLE_INFOS)
            throw new ArgumentException("a fight is an opening and at least one round", nameof(frames));
        RoundCount = count - 1;
    }

    /// <summary>An outcome holding a copy of <paramref name="frames"/> in a pooled buffer.</summary>
    public static BattleOutcome Pooled(bool won, ReadOnlySpan<byte> frames)
    {
        byte[] rented = ArrayPool<byte>.Shared.Rent(frames.Length);
        frames.CopyTo(rented);
        return new BattleOutcome(won, rented, frames.Length, pooled: true);
    }

    public bool Won { get; }

    /// <summary>Every frame, back to back, as sent.</summary>
    public ReadOnlyMemory<byte> Frames => Bytes.AsMemory(0, _length);

    public int RoundCount { get; }

    /// <summary>The opening frame, to send as it is.</summary>
    public MsgHead Opening() => Share(OpeningFrame, MsgIDDefines.S2C_SPELL_BATTLE_INFOS);

    /// <summary>The round frames to send, each under <paramref name="roundId"/> (261, or the replay's round id).</summary>
    public MsgHead[] Rounds(ushort roundId = MsgIDDefines.S2C_SPELL_ATTACK_INFOS_ID)
    {
        var rounds = new MsgHead[RoundCount];
        int at = LengthAt(0);
        for (int round = 0; round < rounds.Length; round++)
        {
            rounds[round] = Share(Bytes.AsMemory(at, LengthAt(at)), roundId);
            at += LengthAt(at);
        }

        return rounds;
    }

    public S2C_Spell_Battle_Info DecodeOpening() => Decode<S2C_Spell_Battle_Info>(OpeningFrame);

    public List<tagSpellEffect_Info> DecodeRounds() =>
        RoundFrames().Select(frame => Decode<S2C_Spell_Attack_Info>(frame).round).ToList();

    /// <summary>Gives the outcome's own share back; the frames handed out before still send.</summary>
    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            Release();
        }
    }

    void EncodedFrame.IOwner.Release() => Release();

    private void Release()
    {
        if (Interlocked.Decrement(ref _shares) == 0 && _pooled)
        {
            ArrayPool<byte>.Shared.Return(_frames);
        }
    }

    private EncodedFrame Share(ReadOnlyMemory<byte> frame, ushort id)
    {
        if (!_pooled)
        {
            return new EncodedFrame(frame, id);
        }

        Interlocked.Increment(ref _shares);
        return new EncodedFrame(frame, id, this);
    }

    private byte[] Bytes => _disposed ? throw new ObjectDisposedException(nameof(BattleOutcome)) : _frames;

    private ReadOnlyMemory<byte> OpeningFrame => Bytes.AsMemory(0, LengthAt(0));

    private IEnumerable<ReadOnlyMemory<byte>> RoundFrames()
    {
        for (int at = LengthAt(0); at < _length; at += LengthAt(at))
        {
            yield return Bytes.AsMemory(at, LengthAt(at));
        }
    }

    private int LengthAt(int at) => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(at));

    private static T Decode<T>(ReadOnlyMemory<byte> frame)
        where T : MsgHead, new()
    {
        var message = new T();
        message.Usn(new MsgUsn(frame[MsgHead.HeadSize..].ToArray()));
        return message;
    }
}
