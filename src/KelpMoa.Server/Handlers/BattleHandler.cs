using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// 260: checks that the fight is one of this layer's, reached by a reported visit, that the layer's fight
/// is not decided yet and that a soldier stands in the formation, hands it to the battle resolver, then
/// records the outcome the run's reward and morale loss depend on. A request for the layer's decided fight,
/// in any formation of its cell, is answered with its stored outcome again (after 1011 naming the stored
/// formation when the request named another) and changes nothing, so a client that lost the answer, even
/// across a restart, can still play it. A refused request gets no answer at all: a client that follows the
/// rules never sends one.
/// </summary>
public sealed class BattleHandler(GameContent content, IBattleResolver resolver)
{
    public void Register(MessageRouter router) =>
        router.On<C2S_Request_Spell_Attack>(MsgIDDefines.C2S_SPELL_ATTACK_ID, Fight);

    private void Fight(RequestContext context, C2S_Request_Spell_Attack request)
    {
        var run = context.Role.Run;
        var offer = run is null ? null : content.Offer(run.CurrentLayerId);
        var cell = offer?.FightCell(request.curDigeID);
        var formation = cell is not null && cell.zhengxing.Contains(request.curZhenID) ? content.Tables.getZhenXingConfig(request.curZhenID) : null;
        if (run is null || cell is null || formation is null)
        {
            context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID,
                "formation " + request.curZhenID + " on cell " + request.curDigeID + " is not a fight of this layer");
            return;
        }

        if (run.DecidedFight is { } decided && decided.CellId == cell.id)
        {
            Repeat(context, decided, request);
            return;
        }

        string? refusal = run.Finished ? "the run is over"
            : !context.Role.Formation.Values.Any(id => context.Role.FindSoldier(id) is not null) ? "no soldier is deployed"
            : run.Turn.FightDecided ? "the fight of layer " + run.LayerIndex + " has been decided"
            : !offer!.WasReached(run.Turn.ReportedCells, cell.id) ? "cell " + cell.id + " was not reported on layer " + run.LayerIndex
            : null;
        if (refusal is not null)
        {
            context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID, refusal);
            return;
        }

        long startedAt = context.Metrics.Timestamp();
        using var outcome = resolver.Resolve(context.Role, cell, formation);
        context.Metrics.Fight(outcome.Won, startedAt);
        if (cell.typeID == CellKinds.BossFight)
        {
            run.BossWon = outcome.Won;
            run.BossLost = !outcome.Won;
        }
        else if (outcome.Won)
        {
            run.Turn.WonFightCell = cell.id;
        }

        // Only a loss that costs nothing lets the player throw again on this layer, and so fight again.
        // Any other outcome is the layer's one event: its gold or its morale loss, nothing beside it.
        run.Turn.FightDecided = outcome.Won || cell.shibai != 0;
        run.Turn.GainTaken |= run.Turn.FightDecided;
        if (!outcome.Won && cell.shibai < 0)
        {
            run.Turn.UnpaidMoraleLoss = cell.shibai;
        }

        context.MarkChanged();
        Send(context, outcome);
    }

    private void Repeat(RequestContext context, FightRecord decided, C2S_Request_Spell_Attack request)
    {
        BattleOutcome outcome;
        try
        {
            outcome = resolver.Repeat(decided);
        }
        catch (FightVersionException e)
        {
            context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID, e.Message);
            return;
        }

        using (outcome)
        {
            if (decided.FormationId != request.curZhenID)
            {
                context.Reply(new S2C_Decided_Fight { curZhenID = decided.FormationId, curDigeID = decided.CellId });
            }

            Send(context, outcome);
        }
    }

    private static void Send(RequestContext context, BattleOutcome outcome)
    {
        context.Reply(outcome.Opening());
        foreach (var round in outcome.Rounds())
        {
            context.Reply(round);
        }
    }
}
