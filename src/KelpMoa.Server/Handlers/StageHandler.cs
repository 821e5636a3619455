using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Entering a stage (288): the furthest reached or any stage before it, to replay; moving on a layer (291)
/// and going back to town (297), which puts the run in the role's history.
/// </summary>
public sealed class StageHandler(GameContent content, RandomSource chance)
{
    public const int EnterRefusedInStage = 1;
    public const int EnterRefusedBeyondReach = 2;
    public const int EnterRefusedNoStage = 3;
    public const int GobackRefusedInTown = 1;

    private readonly StagePlanner _planner = new(content, chance);

    public void Register(MessageRouter router)
    {
        router.On<C2S_Request_Enter_Gate>(MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID, Enter);
        router.On<C2S_Update_Gate_CurLayer>(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID, MoveOn);
        router.On<C2S_Request_Goback_City>(MsgIDDefines.C2S_REQUEST_GOBACK_CITY_ID, GoBack);
    }

    private void Enter(RequestContext context, C2S_Request_Enter_Gate request)
    {
        var role = context.Role;
        int result = role.Run is not null ? EnterRefusedInStage
            : request.curGateID > role.GateRecode || request.curGateID < 1 ? EnterRefusedBeyondReach
            : 0;
        if (result == 0 && _planner.Start(role, request.curGateID) is { } run)
        {
            role.Run = run;
            role.Progress.TryAdvance(run.GateId, 1, context.Now.ToUnixTimeSeconds());
            context.MarkChanged();
            context.Info("entered stage " + run.GateId + " with " + run.LayerIds.Count + " layers");
        }
        else
        {
            result = result == 0 ? EnterRefusedNoStage : result;
            context.Refuse(MsgIDDefines.C2S_REQUEST_ENTER_GATE_ID, "stage " + request.curGateID + " (recorded " + role.GateRecode +
                (role.Run is null ? "" : ", in stage " + role.Run.GateId) + "), code " + result);
        }

        context.Reply(RoleMessages.EnterGate(role, result));
    }

    private void MoveOn(RequestContext context, C2S_Update_Gate_CurLayer request)
    {
        var role = context.Role;
        var run = role.Run;
        string? refusal = run is null ? "not in a stage"
            : request.gateCurLayer != run.LayerIndex + 1 ? "layer " + request.gateCurLayer + " after layer " + run.LayerIndex
            : request.gateCurLayer >= run.LayerIds.Count ? "layer " + request.gateCurLayer + " is past the last layer"
            // A decided fight counts as the layer's report: a run stored with a fight but no visit must get out.
            : run.Turn.ReportedCells.Count == 0 && !run.Turn.FightDecided ? "no event was reported on layer " + run.LayerIndex
            : content.Offer(run.CurrentLayerId).MustFight && !run.Turn.FightDecided
                ? "layer " + run.LayerIndex + " is a fight and it has not been won or lost at its morale cost"
            : null;
        if (refusal is not null)
        {
            context.Refuse(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID, refusal);
            context.Reply(RoleMessages.MapUpdate(role));
            return;
        }

        if (run!.Turn.UnpaidMoraleLoss != 0)
        {
            // A lost fight costs its morale whether or not the client reported the loss.
            run.Morale = Math.Max(0, run.Morale + run.Turn.UnpaidMoraleLoss);
            context.Refuse(MsgIDDefines.C2S_UPDATE_GATE_CURLAYER_ID,
                "the lost fight's morale loss " + run.Turn.UnpaidMoraleLoss + " was not reported; applied");
        }

        run.Visits.Add(new LayerVisit(run.LayerIndex, run.Turn.ReportedCells));
        run.LayerIndex = request.gateCurLayer;
        run.Turn = new LayerTurn();
        role.Progress.TryAdvance(run.GateId, run.LayerIndex + 1, context.Now.ToUnixTimeSeconds());
        context.MarkChanged();
    }

    /// <summary>
    /// Always lets the player out (a refusal would leave the client on a covered map): a win that the
    /// server did not see counts as leaving.
    /// </summary>
    private void GoBack(RequestContext context, C2S_Request_Goback_City request)
    {
        var role = context.Role;
        if (role.Run is not { } run)
        {
            AnswerInTown(context);
            return;
        }

        bool won = request.isSuccess == 1 && run.BossWon;
        if (request.isSuccess == 1 && !won)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_GOBACK_CITY_ID, "a win without a won boss fight counts as leaving");
        }

        int reached = run.LayerIndex + 1;
        role.BestLayerByGate[run.GateId] = Math.Max(role.BestLayerByGate.GetValueOrDefault(run.GateId, 1), reached);
        // A won replay leaves the furthest stage where it is.
        if (won && run.GateId >= role.GateRecode && content.Tables.getGateConfig(run.GateId + 1) is not null)
        {
            role.GateRecode = run.GateId + 1;
        }

        // A run that ended (boss fought or morale gone) earns the stage's boxes for the layer it reached;
        // leaving by choice earns none. The run ends here, so they are granted once.
        int boxes = run.Finished && content.Tables.getGateConfig(run.GateId) is { } gate ? gate.GetBoxRewardNum(run.LayerIndex) : 0;
        role.Equipment.BoxCount += boxes;
        context.Info("left stage " + run.GateId + " at layer " + reached + (won ? ", won" : request.isSuccess == 2 ? ", lost" : ", left") +
                     (boxes > 0 ? ", " + boxes + " boxes" : ""));
        int result = won ? tagRunSummary.Won : run.BossLost || run.Morale <= 0 ? tagRunSummary.Lost : tagRunSummary.Left;
        role.RunsFinished++;
        role.UnsavedRuns.Add(FinishedRun.Of(run, role.RunsFinished, result, context.Now));
        role.Run = null;
        context.MarkChanged();
        context.Reply(RoleMessages.MapUpdate(role));
        if (boxes > 0)
        {
            context.Reply(RoleMessages.Equipment(role));
        }

        context.Reply(new S2C_Response_Goback_City { result = 0 });
    }

    /// <summary>
    /// In town, an exit repeats one already done (its answer was lost with the connection or a restart):
    /// it is answered as done again and changes nothing. A role that never ended a run has no exit to repeat.
    /// </summary>
    private static void AnswerInTown(RequestContext context)
    {
        if (context.Role.RunsFinished == 0)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_GOBACK_CITY_ID, "not in a stage");
            context.Reply(new S2C_Response_Goback_City { result = GobackRefusedInTown });
            return;
        }

        context.Reply(RoleMessages.MapUpdate(context.Role));
        context.Reply(new S2C_Response_Goback_City { result = 0 });
    }
}
