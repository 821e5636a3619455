/*
 * Answers three read-only requests from the store and changes no role state. The role id comes
 * from the request's context, not from the message. Run ids in the list and fight indexes in the
 * detail are what the later requests expect back. A replay takes the stored FightRecord through
 * the resolver and the digest check in Repeat, then goes out as one answer with the opening data,
 * followed by the rounds.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Game;
using KelpMoa.Server.Storage;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// The role's run history: the list (1002), one run (1004) and a fight of it played again (1006). Each
/// reads only the asking role's runs, so a run of another role is answered as not there. A replay is the
/// stored fight repeated under the current rules and sent only when its messages match the digest taken
/// when it was first fought; otherwise the answer says it is no longer available.
/// </summary>
public sealed class HistoryHandler(IGameStore store, IBattleResolver battles)
{
    public void Register(MessageRouter router)
    {
        // OnAsync makes the router commit the changes of earlier requests in the same batch first,
        // so these handlers read them from the store.
        router.OnAsync<C2S_Request_Run_History>(MsgIDDefines.C2S_REQUEST_RUN_HISTORY_ID, ListAsync);
        router.OnAsync<C2S_Request_Run_Detail>(MsgIDDefines.C2S_REQUEST_RUN_DETAIL_ID, DetailAsync);
        router.OnAsync<C2S_Request_Fight_Replay>(MsgIDDefines.C2S_REQUEST_FIGHT_REPLAY_ID, ReplayAsync);
    }

    private async Task ListAsync(RequestContext context, C2S_Request_Run_History request)
    {
        var runs = await store.ReadRunsAsync(context.Role.RoleId);
        context.Reply(new S2C_Response_Run_History { runs = runs.Select(Summary).ToList() });
    }

    private async Task DetailAsync(RequestContext context, C2S_Request_Run_Detail request)
    {
        if (await store.ReadRunAsync(context.Role.RoleId, request.runID) is not { } stored)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_RUN_DETAIL_ID, "run " + request.runID + " is not one of this role's kept runs");
            // The summary holds only the asked id, so the answer still names the run it is about.
            context.Reply(new S2C_Response_Run_Detail { result = RunHistoryResult.NoSuchRun, summary = new tagRunSummary { runID = request.runID } });
            return;
        }

        var run = stored.Run;
        // fightInd is the zero-based position in run.Fights, and ReplayAsync looks the fight up by
        // that same position, so the stored order must be kept. canReplay compares only the rules
        // version: a fight marked 1 can still turn out unavailable when its digest differs.
        context.Reply(new S2C_Response_Run_Detail
        {
            summary = Summary(stored),
            layers = run.Layers.Select(l => new tagRunLayer { layerInd = l.LayerIndex, digeIDs = [.. l.CellIds] }).ToList(),
            fights = run.Fights.Select((f, index) => new tagRunFight
            {
                fightInd = index,
                layerInd = f.LayerIndex,
                digeID = f.CellId,
                zhenxingID = f.FormationId,
                isWin = f.Won ? 1 : 0,
                canReplay = f.Version == battles.Version ? 1 : 0,
            }).ToList(),
        });
    }

    private async Task ReplayAsync(RequestContext context, C2S_Request_Fight_Replay request)
    {
        var answer = new S2C_Response_Fight_Replay { runID = request.runID, fightInd = request.fightInd };
        var stored = await store.ReadRunAsync(context.Role.RoleId, request.runID);
        // A negative index or one past the end gives null instead of throwing: with 3 fights, 0 to
        // 2 find one, -1 and 3 do not.
        var fight = stored?.Run.Fights.ElementAtOrDefault(request.fightInd);
        if (fight is null)
        {
            answer.result = stored is null ? RunHistoryResult.NoSuchRun : RunHistoryResult.NoSuchFight;
            context.Refuse(MsgIDDefines.C2S_REQUEST_FIGHT_REPLAY_ID, "fight " + request.fightInd + " of run " + request.runID +
                (stored is null ? ": the run is not one of this role's kept runs" : ": the run has no such fight"));
            context.Reply(answer);
            return;
        }

        if (Repeat(fight) is not { } outcome)
        {
            context.Info("fight " + request.fightInd + " of run " + request.runID + " cannot be replayed under rules " + battles.Version);
            answer.result = RunHistoryResult.ReplayUnavailable;
            context.Reply(answer);
            return;
        }

        // Repeat hands over ownership of the outcome, so it is disposed here once the last round
        // is replied.
        using (outcome)
        {
            var opening = outcome.DecodeOpening();
            answer.zhenxingID = fight.FormationId;
            answer.roundNum = outcome.RoundCount;
            answer.soldiers = fight.Squad.Select(s => new tagReplaySoldier { pos = s.Slot, soldierId = s.Kind }).ToList();
            answer.soldierEffect = opening.soldierEffect;
            answer.monsterEffect = opening.monsterEffect;
            context.Reply(answer);
            // The rounds go out under the replay round id and after the answer, whose roundNum
            // says how many follow.
            foreach (var round in outcome.Rounds(MsgIDDefines.S2C_FIGHT_REPLAY_ROUND_ID))
            {
                context.Reply(round);
            }
        }
    }

    /// <summary>The fight as first fought, or null when this server cannot give exactly that.</summary>
    private BattleOutcome? Repeat(FightRecord fight)
    {
        try
        {
            var outcome = battles.Repeat(fight);
            // A record with an empty digest is accepted without comparison; any other must
            // reproduce its digest exactly.
            if (fight.Digest.Length == 0 || FightDigest.Of(outcome) == fight.Digest)
            {
                return outcome;
            }

            // The caller gets null and has nothing to dispose, so the rejected outcome is released
            // here.
            outcome.Dispose();
            return null;
        }
        catch (InvalidOperationException)
        {
            // Other rules (a FightVersionException), or the formation is gone from the tables.
            return null;
        }
    }

    /// <summary>
    /// Shared by the list and the detail, so a run shows the same figures in both. With 5 fights, 3
    /// of them won, fightNum is 5 and fightWon 3.
    /// </summary>
    private static tagRunSummary Summary(StoredRun stored)
    {
        var run = stored.Run;
        return new tagRunSummary
        {
            runID = (int)stored.RunId,
            gateID = run.GateId,
            layerReached = run.LayersReached,
            result = run.Result,
            endTime = run.EndedAt,
            goldGain = run.GoldGained,
            soldierGain = run.SoldiersGained,
            fightNum = run.Fights.Count,
            fightWon = run.Fights.Count(f => f.Won),
        };
    }
}
