/*
 * Defines the messages for buying from shops and training races. Each class hands its id to
 * MsgHead and lists its body fields twice, in ReadBody and in WriteBody. The two lists must keep
 * the same order and types, because the reader takes values by position.
 */
namespace KelpMoa.Protocol;

// Shops and race training.

public sealed class C2S_Request_Buy_Item() : MsgHead(MsgIDDefines.C2S_REQUEST_BUY_ITEM_ID)
{
    /// <summary>The price the shop dialog shows.</summary>
    public int money;
    /// <summary>The item id for item goods, the soldier table id for soldier goods.</summary>
    public int goodsID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref money).Read(ref goodsID);

    /// <summary>
    /// Both values are ints, so a swapped order would raise no type error: price 50 for goods 7
    /// would be read as price 7 for goods 50.
    /// </summary>
    protected override void WriteBody(MsgSn sn) => sn.Write(money).Write(goodsID);
}

public sealed class S2C_Response_Buy_Item() : MsgHead(MsgIDDefines.S2C_RESPONSE_BUY_ITEM_ID)
{
    public int result;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result);

    protected override void WriteBody(MsgSn sn) => sn.Write(result);
}

public sealed class C2S_Request_Global_Buy_Item() : MsgHead(MsgIDDefines.C2S_REQUEST_GLOBAL_BUY_ITEM_ID)
{
    /// <summary>0-based position of the goods in the role's shopGoods list.</summary>
    public int goodsIndex;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref goodsIndex);

    protected override void WriteBody(MsgSn sn) => sn.Write(goodsIndex);
}

public sealed class S2C_Response_Global_Buy_Item() : MsgHead(MsgIDDefines.S2C_RESPONSE_GLOBAL_BUY_ITEM_ID)
{
    public int result;
    public int goodsIndex;

    /// <summary>
    /// goodsIndex is read whatever result holds, so every answer has to carry it, successful or
    /// not.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result).Read(ref goodsIndex);

    protected override void WriteBody(MsgSn sn) => sn.Write(result).Write(goodsIndex);
}

public sealed class S2CD_Sync_Race_Infos() : MsgHead(MsgIDDefines.S2CD_SYNC_RACE_INFOS_ID)
{
    /// <summary>Race id → the race's training level.</summary>
    public Dictionary<int, int> raceInfos = [];

    /// <summary>
    /// Passed without ref, so the reader can only fill the existing dictionary, which is why the
    /// field starts out as an empty one.
    /// </summary>
    protected override void ReadBody(MsgUsn usn) => usn.Read(raceInfos);

    protected override void WriteBody(MsgSn sn) => sn.Write(raceInfos);
}

public sealed class C2S_Request_Liveup_Race() : MsgHead(MsgIDDefines.C2S_REQUEST_LIVEUP_RACE_ID)
{
    public int raceID;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref raceID);

    protected override void WriteBody(MsgSn sn) => sn.Write(raceID);
}

public sealed class S2C_Response_Liveup_Race() : MsgHead(MsgIDDefines.S2C_RESPONSE_LIVEUP_RACE_ID)
{
    public int result;

    protected override void ReadBody(MsgUsn usn) => usn.Read(ref result);

    protected override void WriteBody(MsgSn sn) => sn.Write(result);
}
