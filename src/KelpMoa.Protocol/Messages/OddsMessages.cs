namespace KelpMoa.Protocol;

/// <summary>
/// The odds this server uses, sent after the role data at every entry into the game: the quality weights
/// of each face of the equipment box's die and the discount of each face in every bargaining shop.
/// </summary>
public sealed class S2CD_Published_Odds() : MsgHead(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID)
{
    public List<tagBoxFaceOdds> boxFaces = [];
    public List<tagShopFaceDiscounts> bargainShops = [];

    protected override void ReadBody(MsgUsn usn) => usn.Read(boxFaces).Read(bargainShops);

    protected override void WriteBody(MsgSn sn) => sn.Write(boxFaces).Write(bargainShops);
}
