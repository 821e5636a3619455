using KelpMoa.Client.Adventure.Events;
using KelpMoa.Client.App;
using KelpMoa.Tables;

namespace KelpMoa.Client.Adventure;

/// <summary>
/// What each cell kind (<see cref="Config.Dige_Info.typeID"/>) opens: one row per kind. A kind without a
/// row is not in the game yet: a fight gives the layer back with the dice on; anything else says so,
/// gives the dice back and moves on (its visit is reported, so the server lets the layer go).
/// </summary>
public static class DigeEvents
{
    public delegate void Opener(MaoxianUIContr map, Config.Dige_Info cell);

    public const int ValueMoraleID = 2010;
    public const int ValueGoldID = 2009;
    public const int ValueWheelID = 2011;
    public const int ValueYaokongID = 2016;
    public const int ValueShangzhenID = 2017;
    public const int ThrowEventID = 1081;

    /// <summary>Fight kinds: ordinary, elite and boss.</summary>
    public static readonly int[] FightKinds = [2, 16, 17];

    private static readonly Dictionary<int, Opener> _openers = new()
    {
        [3] = ValueReward(ValueMoraleID),
        [7] = ValueReward(ValueMoraleID),
        [5] = ValueReward(ValueGoldID),
        [8] = ValueReward(ValueWheelID),
        [21] = ValueReward(ValueYaokongID),
        [22] = (map, cell) =>
        {
            ValueReward(ValueShangzhenID)(map, cell);
            map.SetShaiziEnable(false);
        },
        [18] = TakesTheThrow<RandomShaiziEventDlg>(ThrowEventID),
        [19] = TakesTheThrow<RandomShaiziEventDlg>(ThrowEventID),
        [1] = (_, cell) => OpenDialog<QidianDlg>(QidianDlg.TemplateID, cell, shop => shop.SetType(QidianDlg.BargainShop)),
        [20] = (_, cell) => OpenDialog<QidianDlg>(QidianDlg.TemplateID, cell, shop => shop.SetType(QidianDlg.PlainShop)),
        [4] = (_, cell) => OpenDialog<BigBoxEventDlg>(BigBoxEventDlg.TemplateID, cell),
        [6] = TakesTheThrow<SmallBoxDlg>(SmallBoxDlg.TemplateID),
        [9] = TakesTheThrow<RandomEventDlg>(RandomEventDlg.TemplateID),
        [10] = (_, cell) => OpenDialog<SamllBoxEventDlg>(SamllBoxEventDlg.TemplateID, cell),
        [2] = Fight,
        [16] = Fight,
        [17] = Fight,
        [13] = (map, cell) =>
        {
            OpenDialog<MoshushiEventDlg>(MoshushiEventDlg.TemplateID, cell);
            map.SetShaiziEnable(false);
            map.SetYaokongShaiziEnable(false);
        },
    };

    public static bool Exists(int typeID) => _openers.ContainsKey(typeID);

    public static void Open(MaoxianUIContr map, Config.Dige_Info cell)
    {
        if (_openers.TryGetValue(cell.typeID, out var opener))
        {
            opener(map, cell);
            return;
        }
        Main.FlyCommonTip(MaoxianUIContr.NotOpenYet);
        map.EnableDice();
        if (FightKinds.Contains(cell.typeID)) map.UpdateLayerItem();
        else map.NextLayer();
    }

    /// <summary>An event dialog the usual way: its template under "UICanvas", added to the map, with the cell's row.</summary>
    /// <remarks>A dialog that cannot open gives the dice back, so the map is never left without a way on.</remarks>
    public static T? OpenDialog<T>(int templateID, Config.Dige_Info cell, Action<T>? init = null) where T : EventDlgBase, new()
    {
        var opened = ScreenUi.OpenDialog<T>(templateID, dialog =>
        {
            dialog.mDigeConf = cell;
            init?.Invoke(dialog);
        });
        if (opened is null && Main.mLayerMgr.mCurActiveLayer is MaoxianUIContr map)
        {
            Main.FlyCommonTip(MaoxianUIContr.MapFaultTip);
            map.EnableDice();
        }
        return opened;
    }

    private static void Fight(MaoxianUIContr map, Config.Dige_Info cell) => OpenDialog<ReadyFightEventDlg>(ReadyFightEventDlg.TemplateID, cell);

    private static Opener ValueReward(int templateID) => (_, cell) => OpenDialog<GetMoneyEventDlg>(templateID, cell);

    /// <summary>A dialog that takes the map's next throw for itself.</summary>
    private static Opener TakesTheThrow<T>(int templateID) where T : EventDlgBase, new() => (map, cell) =>
    {
        if (OpenDialog<T>(templateID, cell) is { } dialog) map.SetShaiziType(1, dialog);
    };
}
