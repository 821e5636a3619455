using System.Buffers.Binary;
using KelpMoa.Protocol;
using KelpMoa.Server.Net;

namespace KelpMoa.Server.Game;

/// <summary>
/// A decided fight as the server sends it: the opening 262 and a 261 per round, encoded once. Sending,
/// replaying and the fight's digest all use these very bytes.
/// </summary>
public sealed class BattleOutcome
{
    private readonly byte[] _frames;

    /// <param name="frames">A 262 frame, then one 261 frame per round, back to back.</param>
    public BattleOutcome(bool won, byte[] frames)
    {
        Won = won;
        _frames = frames;
        int count = 0;
        for (int at = 0; at < frames.Length; count++)
        {
            int length = frames.Length - at < MsgHead.HeadSize ? 0 : BinaryPrimitives.ReadUInt16LittleEndian(frames.AsSpan(at));
            if (length < MsgHead.HeadSize || length > frames.Length - at)
                throw new ArgumentException("frame at " + at + " is cut short", nameof(frames));
            at += length;
        }

        if (count < 2 || EncodedFrame.IdOf(frames) != MsgIDDefines.S2C_SPELL_BATTLE_INFOS)
            throw new ArgumentException("a fight is an opening and at least one round", nameof(frames));
        RoundCount = count - 1;
    }

    /// <summary>Encodes a fight given as messages (stand-ins for the engine in checks).</summary>
    public static BattleOutcome Of(bool won, S2C_Spell_Battle_Info opening, IEnumerable<tagSpellEffect_Info> rounds)
    {
        var sn = new MsgSn(SnLen.SUPER_MSG_LEN);
        sn.WriteFrame(opening);
        foreach (var round in rounds)
        {
            sn.WriteFrame(new S2C_Spell_Attack_Info { round = round });
        }

        return new BattleOutcome(won, sn.Written.ToArray());
    }

    public bool Won { get; }

    /// <summary>Every frame, back to back, as sent.</summary>
    public ReadOnlyMemory<byte> Frames => _frames;

    public int RoundCount { get; }

    /// <summary>The opening frame, to send as it is.</summary>
    public MsgHead Opening() => new EncodedFrame(OpeningFrame);

    /// <summary>The round frames to send, each under <paramref name="roundId"/> (261, or the replay's round id).</summary>
    public IEnumerable<MsgHead> Rounds(ushort roundId = MsgIDDefines.S2C_SPELL_ATTACK_INFOS_ID) =>
        RoundFrames().Select(frame => new EncodedFrame(frame, roundId));

    public S2C_Spell_Battle_Info DecodeOpening() => Decode<S2C_Spell_Battle_Info>(OpeningFrame);

    public List<tagSpellEffect_Info> DecodeRounds() =>
        RoundFrames().Select(frame => Decode<S2C_Spell_Attack_Info>(frame).round).ToList();

    private ReadOnlyMemory<byte> OpeningFrame => _frames.AsMemory(0, LengthAt(0));

    private IEnumerable<ReadOnlyMemory<byte>> RoundFrames()
    {
        for (int at = LengthAt(0); at < _frames.Length; at += LengthAt(at))
        {
            yield return _frames.AsMemory(at, LengthAt(at));
        }
    }

    private int LengthAt(int at) => BinaryPrimitives.ReadUInt16LittleEndian(_frames.AsSpan(at));

    private static T Decode<T>(ReadOnlyMemory<byte> frame)
        where T : MsgHead, new()
    {
        var message = new T();
        message.Usn(new MsgUsn(frame[MsgHead.HeadSize..].ToArray()));
        return message;
    }
}
