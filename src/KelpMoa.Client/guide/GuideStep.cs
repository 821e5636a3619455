using KelpMoa.Client.Adventure;
using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Engine;

namespace KelpMoa.Client.Guide;

/// <summary>
/// One step of the first-run guide: its key in the settings, its note, and where on the screen now showing
/// it points (null while that screen is not up or has nothing to point at).
/// </summary>
public sealed record GuideStep(string Key, string Text, Func<BaseLayer, BaseDialog?, GameObject?> Target)
{
    /// <summary>The steps in the order a first run meets them; each waits for the one before it on the same screen.</summary>
    public static readonly IReadOnlyList<GuideStep> All =
    [
        new("die", "点击骰子：掷出的点数决定这一层走向哪个格子。", (layer, dialog) =>
            dialog is null && layer is MaoxianUIContr { normBtn: { Interactable: true } roll } ? roll.GameObject : null),
        new("remote", "遥控骰子：想去哪个格子，就选它的点数，一定走到那里。", (layer, dialog) =>
            dialog is null && PlayerData.Instance.mCurYaokongNum > 0 && layer is MaoxianUIContr { yaokongShaiziBtn: { Interactable: true } remote }
                ? remote.GameObject : null),
        new("drag", "把士兵卡拖到格子上，他就上阵了；拖回列表则下阵。", (_, dialog) =>
            dialog is ISoldierBoardDlg owner && owner.Board.List.ChildCount > 0 && owner.Board.curShangzhenNum < PlayerData.Instance.mCurCanShangzhenNum
                ? owner.Board.List.GetChild(0).GameObject : null),
        new("bond", "羁绊：同族或同类的士兵一起上阵会得到加成。点它看看每级的效果。", (_, dialog) =>
            dialog is BingyingDlg { bonds: { } strip } ? strip.itemBtns.FirstOrDefault(b => b is { GameObject.ActiveInHierarchy: true })?.GameObject : null),
        new("merge", "你有三名相同的士兵了：点他的卡，把三名合成一名更强的士兵。", (_, dialog) =>
            dialog is BingyingDlg barracks ? MergeableCard(barracks) : null),
    ];

    /// <summary>The card of a soldier kind the role owns three of and that merges into something.</summary>
    private static GameObject? MergeableCard(BingyingDlg barracks)
    {
        var player = PlayerData.Instance;
        var kinds = player.mSoldierInfos.GroupBy(s => s.soldierId)
            .Where(g => g.Count() >= PlayerData.MergeCount && Main.mConfig.getShibingConfig(g.Key) is { hechengIDs.Count: > 0 })
            .Select(g => g.Key)
            .ToHashSet();
        return kinds.Count == 0 ? null
            : barracks.GameObject.GetComponentsInChildren<SBUnit>().FirstOrDefault(card => card.mConf is { } kind && kinds.Contains(kind.id))?.GameObject;
    }
}
