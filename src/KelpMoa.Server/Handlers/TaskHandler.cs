/*
 * Turns the client's task reports into progress and pays the awards. Progress passes a positive
 * report through Credit, which limits it to what the role's credits or the current layer bear out
 * and spends that amount; TaskCounter then advances the tasks by it. ClaimTask turns a finished
 * task into WeekGrade points, and ClaimScore pays boxes once WeekGrade reaches an award's
 * threshold. These three handlers call RefreshWeek first, so a new week's reset comes before the
 * report or claim is judged.
 */
using KelpMoa.Protocol;
using KelpMoa.Server.Content;
using KelpMoa.Server.Game;

namespace KelpMoa.Server.Handlers;

/// <summary>
/// Task progress (903) counts only what the server has seen happen: gold it accepted, purchases it
/// made, merges it accepted and cells of the current layer. Claims (904, 906) pay score points or
/// boxes and answer with 905 after the changed state.
/// </summary>
public sealed class TaskHandler(GameContent content)
{
    /// <summary>
    /// The first four constants are compared with a report's type. TaskAward and ScoreAward go into
    /// the type of an award reply, and CannotClaim into its result, where 0 means paid.
    /// </summary>
    public const int GoldGained = 4;
    public const int Purchase = 5;
    public const int Merge = 6;
    public const int CellVisited = 7;
    public const int TaskAward = 1;
    public const int ScoreAward = 2;
    public const int CannotClaim = 1;

    public void Register(MessageRouter router)
    {
        router.On<C2S_UPDATE_TASK_ID>(MsgIDDefines.C2S_UPDATE_TASK_ID, Progress);
        router.On<C2S_Requst_Task_Award_ID>(MsgIDDefines.C2S_REQUEST_TASK_AWARD_ID, ClaimTask);
        router.On<C2S_Requst_Grade_Award_ID>(MsgIDDefines.C2S_REQUEST_GRADE_AWARD_ID, ClaimScore);
    }

    private void Progress(RequestContext context, C2S_UPDATE_TASK_ID report)
    {
        var role = context.Role;
        RefreshWeek(context);
        if (report.count <= 0)
        {
            // The client reports gold losses as negative gains; they count for nothing.
            return;
        }

        // A cell triggered again on its layer (a fight lost at no cost, or one whose answer never came) counts once.
        if (report.type == CellVisited && role.Run is { } run && report.count == 1 && run.Turn.ReportedCells.Contains(report.configID))
        {
            // A repeat ends quietly here; in Credit it would earn 0 and be refused.
            return;
        }

        // Call this once per report, since Credit uses up what it returns. A report of 500 gold
        // against a credit of 300 counts 300 and leaves 0; the other 200 are dropped without a
        // refusal.
        int count = Credit(role, report);
        if (count <= 0)
        {
            context.Refuse(MsgIDDefines.C2S_UPDATE_TASK_ID, "type " + report.type + " config " + report.configID + " count " + report.count + " has nothing behind it");
            return;
        }

        var changed = TaskCounter.Advance(role, content, report.type, count);

        // Marked even when no task moved, because Credit has already changed the role.
        context.MarkChanged();
        if (changed.Count > 0)
        {
            context.Reply(RoleMessages.TaskUpdate(role, changed));
        }
    }

    /// <summary>A request in a new week first resets the scores and tells the client so.</summary>
    private void RefreshWeek(RequestContext context)
    {
        if (WeeklyScores.Refresh(context.Role.Tasks, content, context.Now))
        {
            context.MarkChanged();
            context.Reply(RoleMessages.Tasks(context.Role));
        }
    }

    /// <summary>How much of the report the server can vouch for; what it uses up is spent.</summary>
    private int Credit(RoleState role, C2S_UPDATE_TASK_ID report)
    {
        var credits = role.Credits;
        switch (report.type)
        {
            case GoldGained:
                int gold = Math.Min(report.count, credits.Gold);
                credits.Gold -= gold;
                return gold;
            case Purchase:
                int purchases = Math.Min(report.count, credits.Purchases);
                credits.Purchases -= purchases;
                return purchases;
            case Merge:
                int merges = Math.Min(report.count, credits.Merges.GetValueOrDefault(report.configID));
                credits.Merges[report.configID] = credits.Merges.GetValueOrDefault(report.configID) - merges;
                return merges;
            // A cell that fails one of these tests falls through to the default and earns 0. An
            // accepted cell is also what lets StageHandler.MoveOn leave the layer, as it refuses
            // while ReportedCells is empty.
            case CellVisited when role.Run is { } run && report.count == 1 &&
                                  content.Offer(run.CurrentLayerId).CandidateCells.Contains(report.configID) &&
                                  !run.Turn.ReportedCells.Contains(report.configID):
                run.Turn.ReportedCells.Add(report.configID);
                return 1;
            default:
                return 0;
        }
    }

    private void ClaimTask(RequestContext context, C2S_Requst_Task_Award_ID request)
    {
        var role = context.Role;
        RefreshWeek(context);
        var task = content.Tables.getTaskInfoConfig(request.taskID);
        // A count equal to mCount is enough: 5 of 5 can be claimed, 4 of 5 cannot.
        if (task is null || !role.Tasks.Tasks.TryGetValue(task.id, out var progress) || progress.AwardTaken || progress.Count < task.mCount)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_TASK_AWARD_ID, "task " + request.taskID + " is not claimable");
            context.Reply(new S2C_Response_Award_ID { result = CannotClaim, retId = request.taskID, type = TaskAward });
            return;
        }

        progress.AwardTaken = true;
        role.Tasks.WeekGrade += task.mScore;
        context.MarkChanged();
        context.Reply(RoleMessages.TaskUpdate(role, [task.id]));
        context.Reply(RoleMessages.Grade(role));
        context.Reply(new S2C_Response_Award_ID { result = 0, retId = task.id, type = TaskAward });
    }

    private void ClaimScore(RequestContext context, C2S_Requst_Grade_Award_ID request)
    {
        var role = context.Role;
        RefreshWeek(context);
        // The position in GradeAwards also indexes AwardFlags, so the two must keep the same
        // order. An unknown index gives -1, which the next test catches before it is used as a
        // subscript.
        int slot = content.GradeAwards.ToList().FindIndex(a => a.index == request.index);
        // The award's id serves as its points threshold: with id 50, a WeekGrade of 49 is refused
        // and 50 is paid.
        if (slot < 0 || role.Tasks.AwardFlags[slot] == 1 || role.Tasks.WeekGrade < content.GradeAwards[slot].id)
        {
            context.Refuse(MsgIDDefines.C2S_REQUEST_GRADE_AWARD_ID, "score award " + request.index + " is not claimable");
            context.Reply(new S2C_Response_Award_ID { result = CannotClaim, retId = request.index, type = ScoreAward });
            return;
        }

        role.Tasks.AwardFlags[slot] = 1;
        role.Equipment.BoxCount += content.GradeAwards[slot].baoxiang;
        context.MarkChanged();
        context.Reply(RoleMessages.Grade(role));
        context.Reply(RoleMessages.Equipment(role));
        context.Reply(new S2C_Response_Award_ID { result = 0, retId = request.index, type = ScoreAward });
    }
}
