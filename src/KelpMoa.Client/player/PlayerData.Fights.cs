using KelpMoa.Protocol;

namespace KelpMoa.Client.Player;

/// <summary>The fight asked for: where and against which formation, so that asking again names the same fight.</summary>
public sealed record SentFight(int GateId, int LayerIndex, int CellId, int FormationId);

public sealed partial class PlayerData
{
    /// <summary>The last fight request sent; the fight preparation of its layer and cell keeps its formation.</summary>
    public SentFight? mSentFight;

    /// <summary>What the fight whose rounds arrived last pays or costs, until the map has paid it.</summary>
    public FightPay? mFightPay;

    /// <summary>Asks the server for the fight of <see cref="randDigeID"/> against <see cref="mZhenxingID"/>.</summary>
    public void SendFightRequest()
    {
        mSentFight = new SentFight(curGateID, curCengInd, randDigeID, mZhenxingID);
        Send(new C2S_Request_Spell_Attack { curZhenID = mZhenxingID, curDigeID = randDigeID });
    }
}
