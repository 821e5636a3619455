using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine.UI;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// Merging three of a kind, as a player does it from the barracks: the soldier's card, its detail's merge
/// button, then one of the two results. Offered once per barracks visit, when the policy takes it.
/// </summary>
public sealed class MergePlayer : IScreenPlayer
{
    private int _wantedKind;
    private readonly LastDialog<BingyingDlg> _considered = new();

    public BotStep? Next(ScreenView screen, BotContext context) => screen.TopDialog switch
    {
        BingyingDlg barracks => OpenCard(screen, barracks, context.Policy),
        SBDetailDlg detail when _wantedKind != 0 => Merge(screen, detail),
        HechengDlg merge => PickResult(screen, merge, context.Policy),
        _ => null,
    };

    private BotStep? OpenCard(ScreenView screen, BingyingDlg barracks, IAutoplayPolicy policy)
    {
        _wantedKind = 0;
        if (!_considered.Note(barracks)) return null;
        var options = Options();
        if (options.Count == 0) return null;
        var kind = policy.Pick(options);
        if (!policy.Take(options.First(o => o.Value == kind).Score)) return null;
        foreach (var card in barracks.GameObject.GetComponentsInChildren<SBUnit>())
        {
            if (card.mConf?.id == kind && ScreenView.Child(card, SoldierBoard.TapAreaName) is { } tapArea && screen.CanTap(tapArea))
            {
                _wantedKind = kind;
                return new TapStep(tapArea, "open a soldier to merge three");
            }
        }
        return null;
    }

    private BotStep Merge(ScreenView screen, SBDetailDlg detail)
    {
        _wantedKind = 0;
        return detail.jinjieBtn is { } merge && merge.GameObject.ActiveInHierarchy && screen.CanTap(merge.GameObject)
            ? new TapStep(merge.GameObject, "merge three of a kind")
            : MapDialogPlayer.Close(screen, detail);
    }

    private static BotStep PickResult(ScreenView screen, HechengDlg merge, IAutoplayPolicy policy)
    {
        var results = new List<Choice<Button?>>();
        if (merge.confLeft is { } left) results.Add(new(merge.selBtn1, left.GetZhanLi()));
        if (merge.confRight is { } right) results.Add(new(merge.selBtn2, right.GetZhanLi()));
        var chosen = results.Count > 0 ? policy.Pick(results) : null;
        return chosen is { } button && screen.CanTap(button.GameObject)
            ? new TapStep(button.GameObject, "choose the merge result")
            : MapDialogPlayer.Close(screen, merge);
    }

    /// <summary>
    /// Kinds owned three times that merge into something, scored by the power gained: a merge that keeps
    /// the formation full gains the result's power over one soldier's, else it costs the two bodies lost.
    /// </summary>
    public static List<Choice<int>> Options()
    {
        var player = PlayerData.Instance;
        var options = new List<Choice<int>>();
        foreach (var kind in player.mSoldierInfos.Select(s => s.soldierId).Distinct())
        {
            if (player.GetSameSoldierNum(kind) < PlayerData.MergeCount || Main.mConfig.getShibingConfig(kind) is not { hechengIDs.Count: > 0 } conf) continue;
            var best = conf.hechengIDs.Select(id => Main.mConfig.getShibingConfig(id)?.GetZhanLi() ?? 0).Max();
            var staysFull = player.mSoldierInfos.Count - PlayerData.MergeCount + 1 >= player.mCurCanShangzhenNum;
            var power = conf.GetZhanLi();
            options.Add(new(kind, staysFull ? best - power : best - PlayerData.MergeCount * power));
        }
        return options;
    }
}
