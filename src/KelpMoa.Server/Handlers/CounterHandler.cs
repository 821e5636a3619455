using KelpMoa.Protocol;
using KelpMoa.Rules;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// The run's counters the client reports as absolute values: morale (293), remote-control dice (296),
/// the roll counter (299) and gold (402). A rise is taken only as far as something in this run can pay
/// it; so is a fall of morale, since morale at 0 ends the run with the stage's loss award. Other falls
/// cost only the player and are always taken. A refused report is answered with the server's own value.
/// </summary>
public sealed class CounterHandler(GameContent content)
{
    public void Register(MessageRouter router)
    {
        router.On<C2S_Update_Shiqi_Num>(MsgIDDefines.C2S_UPDATE_SHIQI_NUM_ID, Morale);
        router.On<C2S_Update_Yaokong_Num>(MsgIDDefines.C2S_UPDATE_YAOKONG_NUM_ID, RemoteDice);
        router.On<C2S_Update_Shake_Shaizi_Num>(MsgIDDefines.C2S_UPDATE_SHAKE_SHAIZI_NUM_ID, Rolls);
        router.On<C2S_Update_Money_Num>(MsgIDDefines.C2S_UPDATE_MONEY_NUM_ID, Gold);
    }

    private void Morale(RequestContext context, C2S_Update_Shiqi_Num report)
    {
        var run = context.Role.Run;
        string? refusal = OutsideRun(run, report.shiqiNum, GameLimits.MaxMorale, "morale")
            ?? (report.shiqiNum > run!.Morale ? TakeMoraleRise(run, report.shiqiNum - run.Morale)
                : report.shiqiNum < run.Morale ? TakeMoraleFall(run, report.shiqiNum)
                : null);
        if (refusal is not null)
        {
            Correct(context, MsgIDDefines.C2S_UPDATE_SHIQI_NUM_ID, refusal);
            return;
        }

        MarkEventLoss(run!, run!.Morale, report.shiqiNum);
        SetIfChanged(context, run.Morale, report.shiqiNum, value => run.Morale = value);
    }

    /// <summary>Morale rises by a bought item's effect, else by the layer's one event up to its best morale cell.</summary>
    private string? TakeMoraleRise(RunState run, int rise) =>
        PurchaseGrants.TakeCovering(run.Grants.Morale, rise) ? null
            : run.Turn.TakeGain(run.LayerIndex, rise, content.Offer(run.CurrentLayerId).MaxMorale, "morale");

    /// <summary>
    /// Morale falls by the cost of a fight lost on this layer (in one report or several; reaching 0 settles
    /// it), else by the layer's one event down to its worst morale cell.
    /// </summary>
    private string? TakeMoraleFall(RunState run, int reported)
    {
        int fall = run.Morale - reported;
        int cost = -run.Turn.UnpaidMoraleLoss;
        if (cost == 0)
        {
            return run.Turn.TakeMoraleLoss(run.LayerIndex, fall, content.Offer(run.CurrentLayerId).MaxMoraleFall);
        }

        if (fall > cost)
        {
            return "morale -" + fall + " but the fight lost on layer " + run.LayerIndex + " costs " + cost;
        }

        run.Turn.UnpaidMoraleLoss = reported == 0 ? 0 : fall - cost;
        return null;
    }

    private void RemoteDice(RequestContext context, C2S_Update_Yaokong_Num report)
    {
        var run = context.Role.Run;
        string? refusal = OutsideRun(run, report.yaokongNum, GameLimits.MaxRemoteDice, "remote-control dice");
        if (refusal is null && report.yaokongNum > run!.RemoteDice)
        {
            int rise = report.yaokongNum - run.RemoteDice;
            refusal = run.EarnedRemoteDice >= rise ? null
                : run.Turn.TakeGain(run.LayerIndex, rise, content.Offer(run.CurrentLayerId).MaxRemoteDice, "remote-control dice");
            if (refusal is null && run.EarnedRemoteDice >= rise)
            {
                run.EarnedRemoteDice -= rise;
            }
        }

        if (refusal is not null)
        {
            Correct(context, MsgIDDefines.C2S_UPDATE_YAOKONG_NUM_ID, refusal);
            return;
        }

        SetIfChanged(context, run!.RemoteDice, report.yaokongNum, value => run.RemoteDice = value);
    }

    /// <summary>Why a run counter cannot take <paramref name="value"/>: no run, or outside 0 to <paramref name="max"/>.</summary>
    private static string? OutsideRun(RunState? run, int value, int max, string what) =>
        run is null ? "not in a stage"
        : value < 0 || value > max ? what + " " + value + " outside 0-" + max
        : null;

    /// <summary>The roll counter only ever goes up by one; the tenth roll earns a die and starts over.</summary>
    private void Rolls(RequestContext context, C2S_Update_Shake_Shaizi_Num report)
    {
        var role = context.Role;
        if (role.Run is not { } run || report.shakeNum != role.ShakeCount + 1)
        {
            Correct(context, MsgIDDefines.C2S_UPDATE_SHAKE_SHAIZI_NUM_ID,
                role.Run is null ? "not in a stage" : "roll count " + report.shakeNum + " after " + role.ShakeCount);
            return;
        }

        role.ShakeCount = report.shakeNum;
        if (role.ShakeCount >= GameLimits.ThrowsPerFreeDie)
        {
            role.ShakeCount = 0;
            run.EarnedRemoteDice++;
        }

        context.MarkChanged();
    }

    private void Gold(RequestContext context, C2S_Update_Money_Num report)
    {
        var role = context.Role;
        var run = role.Run;
        string? refusal = run is null ? "not in a stage" : report.money < 0 ? "gold " + report.money : null;
        int rise = report.money - role.Gold;
        if (refusal is null && rise > 0)
        {
            refusal = TakeGoldSource(run!, role.GateRecode, rise);
        }

        if (refusal is not null)
        {
            context.Refuse(MsgIDDefines.C2S_UPDATE_MONEY_NUM_ID, refusal);
            context.Reply(RoleMessages.Money(role));
            return;
        }

        if (rise > 0)
        {
            role.Credits.Gold += rise;
            run!.GoldGained += rise;
        }

        MarkEventLoss(run!, role.Gold, report.money);

        SetIfChanged(context, role.Gold, report.money, value => role.Gold = value);
    }

    /// <summary>
    /// Gold comes from the stage's end, a won fight's reward or the layer's one gain, in that order. The
    /// stage's end pays only a run the server saw end: its boss fight fought, or morale down to 0 through
    /// falls it accepted; a replayed stage's win pays as a loss there does.
    /// </summary>
    private string? TakeGoldSource(RunState run, int furthestGate, int rise)
    {
        if (run.Finished && !run.StageEndPaid && content.Tables.getGateConfig(run.GateId) is { } gate)
        {
            int award = StageEndPay.Gold(gate, run.BossWon, StageEndPay.IsReplay(run.GateId, furthestGate));
            if (rise <= award)
            {
                run.StageEndPaid = true;
                return null;
            }
        }

        if (run.Turn.WonFightCell != 0 && content.Tables.getDigeConfig(run.Turn.WonFightCell) is { } fight &&
            rise <= fight.vals.DefaultIfEmpty(0).Max())
        {
            run.Turn.WonFightCell = 0;
            run.Turn.EventPaid = true;
            return null;
        }

        return run.Turn.TakeGain(run.LayerIndex, rise, content.Offer(run.CurrentLayerId).MaxGold, "gold");
    }

    /// <summary>A fall of morale or gold after the layer's visit is that event's effect: the layer's event has paid.</summary>
    private static void MarkEventLoss(RunState run, int current, int reported)
    {
        if (reported < current && run.Turn.ReportedCells.Count > 0)
        {
            run.Turn.EventPaid = true;
        }
    }

    /// <summary>A report of the value already held changes nothing and needs no write.</summary>
    private static void SetIfChanged(RequestContext context, int current, int reported, Action<int> set)
    {
        if (current != reported)
        {
            set(reported);
            context.MarkChanged();
        }
    }

    private static void Correct(RequestContext context, ushort msgId, string refusal)
    {
        context.Refuse(msgId, refusal);
        context.Reply(RoleMessages.MapUpdate(context.Role));
    }
}
