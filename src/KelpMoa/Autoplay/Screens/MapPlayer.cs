using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.Adventure;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// The map with no dialog open: deploys new soldiers in the barracks and visits the shop when it has
/// something affordable (once a layer each), steers with a remote-control die when one is worth
/// spending, takes the challenge of a single-cell layer, and otherwise throws.
/// </summary>
public sealed class MapPlayer : IScreenPlayer
{
    private (int Stage, int Layer)? _barracksVisited, _shopVisited;

    public BotStep? Next(ScreenView screen, BotContext context)
    {
        if (screen.Layer is not MaoxianUIContr map) return null;
        context.Runs.NoteMap(screen);
        if (screen.TopDialog is not null) return null;
        // A person waits for a flying number to land before throwing on the next layer.
        if (screen.Find<Client.Adventure.Events.EventFlyNumber>() is not null) return new WaitStep(0.2f, "wait for the number to land");

        var player = PlayerData.Instance;
        var layer = (player.curGateID, player.curCengInd);
        var roomToDeploy = player.IsHasSoldierNoReady() && player.mSoldierSet.Count < player.mCurCanShangzhenNum;
        if (_barracksVisited != layer && (roomToDeploy || MergePlayer.Options().Count > 0)
            && map.mBingyingBtn is { } barracks && screen.CanTap(barracks.GameObject))
        {
            _barracksVisited = layer;
            return new TapStep(barracks.GameObject, roomToDeploy ? "open the barracks to deploy" : "open the barracks to merge");
        }
        if (_shopVisited != layer && map.shopTipFlag is { ActiveInHierarchy: true } && map.globalShopBtn is { } shop && screen.CanTap(shop.GameObject)
            && context.Policy.Take(1))
        {
            _shopVisited = layer;
            return new TapStep(shop.GameObject, "visit the shop");
        }
        if (map.tiaozhanBtn is { } challenge && screen.CanTap(challenge.GameObject)) return new TapStep(challenge.GameObject, "take the layer's only cell");
        if (map.yaokongShaiziBtn is { } remote && screen.CanTap(remote.GameObject) && PlayerData.Instance.mCurYaokongNum > 0
            && context.Policy.Take(SteeringGain(map)))
            return new TapStep(remote.GameObject, "steer with a remote-control die");
        if (map.normBtn is { } roll && screen.CanTap(roll.GameObject)) return new TapStep(roll.GameObject, "throw");
        return new WaitStep(0.3f, "wait for the map");
    }

    /// <summary>Best cell less the average one: steering pays when the layer's cells differ.</summary>
    private static double SteeringGain(MaoxianUIContr map)
    {
        var scores = FaceChoices(map).Select(c => c.Score).ToList();
        return scores.Count == 0 ? 0 : scores.Max() - scores.Average();
    }

    /// <summary>Each face with the score of the cell it would pick, as the cells' panels show them.</summary>
    public static List<Choice<int>> FaceChoices(MaoxianUIContr map)
    {
        var morale = PlayerData.Instance.mShiqi;
        var choices = new List<Choice<int>>();
        for (var face = 1; face <= 6; face++)
        {
            // A later option taking the same face wins, as on the map.
            var panel = map.eventItems.LastOrDefault(p => p && p.mShaiziPoints.Contains(face));
            if (panel is null) continue;
            choices.Add(new Choice<int>(face, CellScores.Of(Main.mConfig.getDigeConfig(panel.mDigeID), morale)));
        }
        return choices;
    }
}
