/*
 * Writes and reads the battle round message field by field in a fixed little-endian layout. Encode
 * and Decode mirror each other, and each has its own set of Int, States and Buffs helpers: the
 * writers take an offset and return the next one, the readers advance it by reference. Lists are
 * stored as a 32-bit count followed by their items. A change in field order must be made on both
 * sides, and must match the general codec, whose frame the benchmark compares byte for byte.
 */
using System.Buffers.Binary;
using KelpMoa.Protocol;

namespace KelpMoa.Benchmarks.Protocol;

/// <summary>
/// The codec benchmark's ceiling: message 261 written and read by a plain BinaryPrimitives loop over its
/// layout, into a buffer that fits and into the same record objects, with nothing general about it.
/// </summary>
internal static class HandWrittenRoundCodec
{
    /// <summary>
    /// Returns the frame length. The buffer must hold the whole frame, because slicing or writing
    /// past its end throws.
    /// </summary>
    public static int Encode(S2C_Spell_Attack_Info message, byte[] buffer)
    {
        var span = buffer.AsSpan();
        // Bytes 0 and 1 are left for the total length, which is known only once everything is
        // written.
        int at = 2;
        BinaryPrimitives.WriteUInt16LittleEndian(span[at..], message.msgID);
        BinaryPrimitives.WriteUInt32LittleEndian(span[(at + 2)..], 0);
        // Skips the 2-byte id and the 4 zero bytes, so the body starts at offset 8.
        at += 6;
        var round = message.round;
        at = Int(span, at, round.roundNo);
        at = Int(span, at, round.isWin);
        at = Int(span, at, round.isEnd);
        at = Int(span, at, round.randNumSoldier);
        at = Int(span, at, round.randNumMonster);
        at = Int(span, at, round.spellGrids.Count);
        foreach (int grid in round.spellGrids)
            at = Int(span, at, grid);
        at = States(span, at, round.mSkillEffect);
        at = States(span, at, round.mBuffEffect);
        at = States(span, at, round.mEndEffect);
        at = Int(span, at, round.mSpellEffect.Count);
        foreach (var spell in round.mSpellEffect)
        {
            at = Int(span, at, spell.skillID);
            at = Int(span, at, spell.speller);
            at = Int(span, at, spell.stype);
            at = Int(span, at, spell.mEffectInfo.Count);
            foreach (var e in spell.mEffectInfo)
            {
                at = Int(span, at, e.skillID);
                at = Int(span, at, e.speller);
                at = Int(span, at, e.target);
                at = Int(span, at, e.stype);
                at = Int(span, at, e.curHp);
                at = Int(span, at, e.curHd);
                at = Int(span, at, e.hurtVal);
                at = Int(span, at, e.hurtArmor);
                at = Int(span, at, e.reHurtVal);
                at = Int(span, at, e.addHpVal);
                // The four flags take one byte each, unlike the other fields, so an effect is 10 x
                // 4 + 4 = 44 bytes before its buffs.
                span[at++] = e.isHit;
                span[at++] = e.isShan;
                span[at++] = e.isCrit;
                span[at++] = e.isRefun;
                at = Buffs(span, at, e.mBuff);
            }
        }

        // Fills in the length left open at the start. It counts the header as well and has 16
        // bits, so a frame can be at most 65,535 bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)at);
        return at;
    }

    /// <summary>
    /// Skips the header without reading it, so the caller must pass one whole frame of this
    /// message. A frame that ends early makes a read throw.
    /// </summary>
    public static S2C_Spell_Attack_Info Decode(ReadOnlySpan<byte> frame)
    {
        int at = MsgHead.HeadSize;
        // Object initializers run in written order, and each Int call moves the offset, so the
        // order of these lines is the wire order. Sorting them differently would swap values
        // silently.
        var round = new tagSpellEffect_Info
        {
            roundNo = Int(frame, ref at),
            isWin = Int(frame, ref at),
            isEnd = Int(frame, ref at),
            randNumSoldier = Int(frame, ref at),
            randNumMonster = Int(frame, ref at),
        };
        // The count is read once, in the loop's initializer. Zero or a negative count adds
        // nothing.
        for (int i = Int(frame, ref at); i > 0; i--)
            round.spellGrids.Add(Int(frame, ref at));
        States(frame, ref at, round.mSkillEffect);
        States(frame, ref at, round.mBuffEffect);
        States(frame, ref at, round.mEndEffect);
        for (int s = Int(frame, ref at); s > 0; s--)
        {
            var spell = new tagSpell_Info { skillID = Int(frame, ref at), speller = Int(frame, ref at), stype = Int(frame, ref at) };
            for (int n = Int(frame, ref at); n > 0; n--)
            {
                var e = new tagEffect_Info
                {
                    skillID = Int(frame, ref at), speller = Int(frame, ref at), target = Int(frame, ref at), stype = Int(frame, ref at),
                    curHp = Int(frame, ref at), curHd = Int(frame, ref at), hurtVal = Int(frame, ref at), hurtArmor = Int(frame, ref at),
                    reHurtVal = Int(frame, ref at), addHpVal = Int(frame, ref at),
                    isHit = frame[at], isShan = frame[at + 1], isCrit = frame[at + 2], isRefun = frame[at + 3],
                };
                // The flags were read at fixed distances from an unmoved offset, so it is advanced
                // past all four here, before the buffs are read.
                at += 4;
                Buffs(frame, ref at, e.mBuff);
                spell.mEffectInfo.Add(e);
            }

            round.mSpellEffect.Add(spell);
        }

        return new S2C_Spell_Attack_Info { round = round };
    }

    /// <summary>
    /// Writes four bytes and returns the offset behind them: a value written at 8 returns 12.
    /// Callers must assign the result, or the next field overwrites this one.
    /// </summary>
    private static int Int(Span<byte> span, int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], value);
        return at + 4;
    }

    private static int Int(ReadOnlySpan<byte> span, ref int at)
    {
        int value = BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
        at += 4;
        return value;
    }

    /// <summary>
    /// A state takes 28 bytes plus its buff list. With one buff that is 28 + 4 + 20 = 52.
    /// </summary>
    private static int States(Span<byte> span, int at, List<tagEffect_Round> states)
    {
        at = Int(span, at, states.Count);
        foreach (var s in states)
        {
            at = Int(span, at, s.skillID);
            at = Int(span, at, s.speller);
            at = Int(span, at, s.stype);
            at = Int(span, at, s.curHp);
            at = Int(span, at, s.curHd);
            at = Int(span, at, s.hurtVal);
            at = Int(span, at, s.hurtArmor);
            at = Buffs(span, at, s.mBuff);
        }

        return at;
    }

    /// <summary>
    /// Appends to the list the record already holds, so the caller passes a newly created record.
    /// </summary>
    private static void States(ReadOnlySpan<byte> span, ref int at, List<tagEffect_Round> states)
    {
        for (int n = Int(span, ref at); n > 0; n--)
        {
            var s = new tagEffect_Round
            {
                skillID = Int(span, ref at), speller = Int(span, ref at), stype = Int(span, ref at), curHp = Int(span, ref at),
                curHd = Int(span, ref at), hurtVal = Int(span, ref at), hurtArmor = Int(span, ref at),
            };
            Buffs(span, ref at, s.mBuff);
            states.Add(s);
        }
    }

    /// <summary>
    /// An empty list still writes its count of 0, which the reader needs to stay aligned.
    /// </summary>
    private static int Buffs(Span<byte> span, int at, List<tagBuff_Info> buffs)
    {
        at = Int(span, at, buffs.Count);
        foreach (var b in buffs)
        {
            at = Int(span, at, b.buffID);
            at = Int(span, at, b.buffVal);
            at = Int(span, at, b.buffWhen);
            at = Int(span, at, b.isSelf);
            at = Int(span, at, b.target);
        }

        return at;
    }

    private static void Buffs(ReadOnlySpan<byte> span, ref int at, List<tagBuff_Info> buffs)
    {
        for (int n = Int(span, ref at); n > 0; n--)
        {
            buffs.Add(new tagBuff_Info
            {
                buffID = Int(span, ref at), buffVal = Int(span, ref at), buffWhen = Int(span, ref at),
                isSelf = Int(span, ref at), target = Int(span, ref at),
            });
        }
    }
}
