namespace KelpMoa.Protocol;

public sealed class C2S_Request_Spell_Attack() : MsgHead(MsgIDDefines.C2S_SPELL_ATTACK_ID)
{
    /// <summary>The monsters' formation row for this fight.</summary>
    public int curZhenID;
    /// <summary>The map cell the fight takes place on.</summary>
    public int curDigeID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curZhenID).Read(ref curDigeID);

    protected override void WriteBody(MsgSn sn) => sn.Write(curZhenID).Write(curDigeID);
}

/// <summary>Starting hit points and shields of both sides, one entry per occupied slot.</summary>
public sealed class S2C_Spell_Battle_Info() : MsgHead(MsgIDDefines.S2C_SPELL_BATTLE_INFOS)
{
    public List<tagEffect_Round> soldierEffect = [];
    public List<tagEffect_Round> monsterEffect = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(soldierEffect).Read(monsterEffect);

    protected override void WriteBody(MsgSn sn)
    {
        tagEffect_Round.WriteList(sn, soldierEffect);
        tagEffect_Round.WriteList(sn, monsterEffect);
    }
}

/// <summary>
/// One battle round. The body is exactly a <see cref="tagSpellEffect_Info"/>, kept as one object so the
/// client can store the round as it arrived.
/// </summary>
public sealed class S2C_Spell_Attack_Info() : MsgHead(MsgIDDefines.S2C_SPELL_ATTACK_INFOS_ID)
{
    public tagSpellEffect_Info round = new();

    /// <summary>Whether an encoded frame of this message is the fight's last round, read from its bytes without decoding it.</summary>
    public static bool IsLastRound(ReadOnlySpan<byte> frame) =>
        System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(frame[(HeadSize + 2 * sizeof(int))..]) != 0;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref round);

    protected override void WriteBody(MsgSn sn) => sn.Write(round);
}

/// <summary>
/// The layer's fight was decided against another formation than the request named; the 262 and 261 that
/// follow are that fight, so it is played against this one.
/// </summary>
public sealed class S2C_Decided_Fight() : MsgHead(MsgIDDefines.S2C_DECIDED_FIGHT_ID)
{
    public int curZhenID;
    public int curDigeID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref curZhenID).Read(ref curDigeID);

    protected override void WriteBody(MsgSn sn) => sn.Write(curZhenID).Write(curDigeID);
}
