using KelpMoa.Autoplay.Policies;
using KelpMoa.Client.Player;
using KelpMoa.Client.Town;
using KelpMoa.Rules;

namespace KelpMoa.Autoplay.Screens;

/// <summary>
/// The town chore of race training: the race most of the roster belongs to, one level at a time, while the
/// gold above the purse kept for the next run's shops pays for it and the policy takes it.
/// </summary>
public sealed class TrainingChore
{
    /// <summary>A new role's gold: what a run's shops are planned around, so training spends only what is above it.</summary>
    public const int KeptForShops = 300;

    private const int MaxWaits = 30;

    private (int Race, int Level)? _sent;
    private int _waits;

    /// <summary>The next step of training, or null when the bot trains no further in this visit.</summary>
    public BotStep? Next(ScreenView screen, MainUIContr town, IAutoplayPolicy policy)
    {
        var races = RaceMgr.Instance;
        if (_sent is { } sent)
        {
            if (races.GetLevByRaceID(sent.Race) == sent.Level && ++_waits < MaxWaits) return new WaitStep(0.2f, "wait for the training answer");
            _sent = null;
            if (_waits >= MaxWaits) return null;
        }
        if (ChooseRace() is not { } race) return null;
        int level = races.GetLevByRaceID(race);
        int cost = races.GetNeedMoney(race);
        long gold = PlayerData.Instance.basicInfo.money;
        if (gold < cost || !policy.Take(gold - cost - KeptForShops)) return null;

        if (town.mXunlianPage is not { } page)
            return town.mXunlianBtn is { } tab && screen.CanTap(tab.GameObject) ? new TapStep(tab.GameObject, "open the training tab") : null;
        if (page.curIndex != race)
            return page.raceBtns[race - 1] is { } button && screen.CanTap(button.GameObject) ? new TapStep(button.GameObject, "select race " + race) : null;
        if (page.liveupBtn is not { } train || !screen.CanTap(train.GameObject)) return null;
        _sent = (race, level);
        _waits = 0;
        return new TapStep(train.GameObject, $"train race {race} to level {level + 1} for {cost} gold");
    }

    /// <summary>The gold of the next level of the race the bot trains; 0 when no race has a level left.</summary>
    public static int NextCost() => ChooseRace() is { } race ? RaceMgr.Instance.GetNeedMoney(race) : 0;

    /// <summary>The race with the most soldiers in the roster that has a level left; null for an empty roster.</summary>
    private static int? ChooseRace()
    {
        var tables = PlayerContent.Tables;
        var races = RaceMgr.Instance;
        return PlayerData.Instance.mSoldierInfos
            .Select(s => tables.getShibingConfig(s.soldierId)?.raceID ?? 0)
            .Where(r => r is >= 1 and <= 6 && tables.getRaceLiveupConfig(races.GetLevByRaceID(r) + 1) is not null)
            .GroupBy(r => r)
            .OrderByDescending(g => g.Count()).ThenBy(g => g.Key)
            .Select(g => (int?)g.Key)
            .FirstOrDefault();
    }
}
