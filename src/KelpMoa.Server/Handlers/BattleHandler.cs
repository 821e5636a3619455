using KelpMoa.Protocol;
using KelpMoa.Server.Battle;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// 260: checks that the fight is one of this layer's, that the layer's fight is not decided yet and that a
/// soldier stands in the formation, hands it to the battle resolver, then records the outcome the run's
/// reward and morale loss depend on. The same request for the layer's decided fight is answered with its
/// stored outcome again and changes nothing, so a client that lost the answer can still play it. A refused
/// request gets no answer at all: a client that follows the rules never sends one.
/// </summary>
public sealed class BattleHandler(GameContent content, IBattleResolver resolver)
{
    public void Register(MessageRouter router) =>
        router.On<C2S_Request_Spell_Attack>(MsgIDDefines.C2S_SPELL_ATTACK_ID, Fight);

    private void Fight(RequestContext context, C2S_Request_Spell_Attack request)
    {
        var run = context.Role.Run;
        if (run is not null && DecidedFight(run, request) is { } decided)
        {
            try
            {
                Send(context, resolver.Repeat(decided));
            }
            catch (FightVersionException e)
            {
                context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID, e.Message);
            }

            return;
        }

        var cell = run is null ? null : content.Offer(run.CurrentLayerId).FightCell(request.curDigeID);
        var formation = cell is not null && cell.zhengxing.Contains(request.curZhenID) ? content.Tables.getZhenXingConfig(request.curZhenID) : null;
        if (run is null || cell is null || formation is null || run.Finished)
        {
            context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID,
                "formation " + request.curZhenID + " on cell " + request.curDigeID + " is not a fight of this layer");
            return;
        }

        if (!context.Role.Formation.Values.Any(id => context.Role.FindSoldier(id) is not null))
        {
            context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID, "no soldier is deployed");
            return;
        }

        if (run.Turn.FightDecided)
        {
            context.Refuse(MsgIDDefines.C2S_SPELL_ATTACK_ID, "the fight of layer " + run.LayerIndex + " has been decided");
            return;
        }

        long startedAt = context.Metrics.Timestamp();
        var outcome = resolver.Resolve(context.Role, cell, formation);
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
        run.Turn.FightDecided = outcome.Won || cell.shibai != 0;
        if (!outcome.Won && cell.shibai < 0)
        {
            run.Turn.UnpaidMoraleLoss = cell.shibai;
        }

        context.MarkChanged();
        Send(context, outcome);
    }

    /// <summary>The fight this request names, if it is the one already decided on the current layer.</summary>
    private static FightRecord? DecidedFight(RunState run, C2S_Request_Spell_Attack request)
    {
        if (!run.Turn.FightDecided && !run.BossWon && !run.BossLost)
        {
            return null;
        }

        var last = run.Fights.Count > 0 ? run.Fights[^1] : null;
        return last is not null && last.LayerIndex == run.LayerIndex && last.CellId == request.curDigeID && last.FormationId == request.curZhenID
            ? last
            : null;
    }

    private static void Send(RequestContext context, BattleOutcome outcome)
    {
        context.Reply(outcome.Opening);
        foreach (var round in outcome.Rounds)
        {
            context.Reply(round);
        }
    }
}
