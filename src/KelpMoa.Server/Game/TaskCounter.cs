using KelpMoa.Server.Content;

namespace KelpMoa.Server.Game;

/// <summary>Adds progress to every unfinished task of one type.</summary>
public static class TaskCounter
{
    /// <summary>Progress the server counts itself: equipment boxes opened.</summary>
    public const int BoxOpened = 8;

    /// <summary>Returns the tasks whose progress changed.</summary>
    public static List<int> Advance(RoleState role, GameContent content, int type, int count)
    {
        var changed = new List<int>();
        foreach (var task in content.Tasks.Where(t => t.mType == type))
        {
            var progress = role.Tasks.Tasks[task.id];
            if (!progress.AwardTaken && progress.Count < task.mCount)
            {
                progress.Count = Math.Min(task.mCount, progress.Count + count);
                changed.Add(task.id);
            }
        }

        return changed;
    }
}
