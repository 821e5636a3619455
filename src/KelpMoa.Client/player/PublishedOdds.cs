using KelpMoa.Client.Net;
using KelpMoa.Engine;
using KelpMoa.Protocol;

namespace KelpMoa.Client.Player;

/// <summary>
/// The odds the server says it uses, as it last sent them after a login. Nothing here comes from the
/// client's own tables: until the server's message arrives (or with a server that never sends it) the
/// helps have nothing to show and say so.
/// </summary>
public sealed class PublishedOdds
{
    private S2CD_Published_Odds? _odds;

    private PublishedOdds()
    {
    }

    /// <summary>The current game world's copy.</summary>
    public static PublishedOdds Instance => World.Current.GetSystem(static _ => new PublishedOdds());

    public bool HasArrived => _odds is not null;

    public void addCommand(NetworkManager netMgr) =>
        netMgr.RegisterMsg(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID, OnPublishedOdds, 1);

    /// <summary>A new login: what an earlier server said no longer holds until this one says it again.</summary>
    public void Forget() => _odds = null;

    /// <summary>Lets an open help redraw when the odds arrive; this store reads them first (priority 1).</summary>
    public static void RedrawOnArrival(NetworkManager netMgr, Action redraw) =>
        netMgr.RegisterMsg(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID, _ => redraw(), 2);

    public static void StopRedrawing(NetworkManager netMgr) => netMgr.UnRegisterMsg(MsgIDDefines.S2CD_PUBLISHED_ODDS_ID, 2);

    public void OnPublishedOdds(MsgUsn body)
    {
        var msg = new S2CD_Published_Odds();
        msg.Usn(body);
        _odds = msg;
        Log.Info("recv message S2CD_Published_Odds");
    }

    /// <summary>The quality weights (quality 1 first) the box's die face draws with; null when the server has not said.</summary>
    public IReadOnlyList<int>? BoxQualityWeights(int face) =>
        _odds?.boxFaces.FirstOrDefault(f => f.face == face)?.qualityWeights;

    /// <summary>The percent of the full price paid after each face (face 1 first) in this bargaining shop cell; null when the server has not said.</summary>
    public IReadOnlyList<int>? BargainPercents(int cellId) =>
        _odds?.bargainShops.FirstOrDefault(s => s.cellID == cellId)?.facePercents;
}
