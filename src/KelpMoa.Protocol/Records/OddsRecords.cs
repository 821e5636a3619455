namespace KelpMoa.Protocol;

/// <summary>What one face of the equipment box's die draws: the weight of each quality, chance = weight / sum.</summary>
public sealed class tagBoxFaceOdds : IMsg
{
    public int face;
    /// <summary>Entry i is the weight of quality i + 1; all zero (or none) when the face draws nothing.</summary>
    public List<int> qualityWeights = [];

    public override void Usn(MsgUsn usn) => usn.Read(ref face).Read(qualityWeights);

    public override void Sn(MsgSn sn) => sn.Write(face).Write(qualityWeights);
}

/// <summary>A bargaining shop cell and the discount each face of its die sets.</summary>
public sealed class tagShopFaceDiscounts : IMsg
{
    public int cellID;
    /// <summary>Entry i is the percent of the full price paid after face i + 1; 100 leaves the prices whole.</summary>
    public List<int> facePercents = [];

    public override void Usn(MsgUsn usn) => usn.Read(ref cellID).Read(facePercents);

    public override void Sn(MsgSn sn) => sn.Write(cellID).Write(facePercents);
}
