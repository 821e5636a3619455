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
    private MsgSubscription? _subscription;

    private PublishedOdds()
    {
    }

    /// <summary>The current game world's copy.</summary>
    public static PublishedOdds Instance => World.Current.GetSystem(static _ => new PublishedOdds());

    public bool HasArrived => _odds is not null;

    /// <summary>Subscribes the odds handler, ending the one of an earlier login.</summary>
    public void addCommand(NetworkManager netMgr)
    {
        _subscription?.Dispose();
        _subscription = netMgr.On<S2CD_Published_Odds>(OnPublishedOdds);
    }

    /// <summary>A new login: what an earlier server said no longer holds until this one says it again.</summary>
    public void Forget() => _odds = null;

    /// <summary>Lets an open help redraw, while it is open, when the odds arrive; this store reads them first (priority 1).</summary>
    public static void RedrawOnArrival(NetworkManager netMgr, Component help, Action redraw) =>
        netMgr.OnArrival(help, MsgIDDefines.S2CD_PUBLISHED_ODDS_ID, redraw, 2);

    public void OnPublishedOdds(S2CD_Published_Odds msg)
    {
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
