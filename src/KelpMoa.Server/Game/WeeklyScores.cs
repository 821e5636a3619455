using KelpMoa.Server.Content;

namespace KelpMoa.Server.Game;

/// <summary>Tasks, the week's score and the score awards start over every Monday 00:00 UTC.</summary>
public static class WeeklyScores
{
    public static long WeekStartOf(DateTimeOffset now)
    {
        var day = now.UtcDateTime.Date;
        int sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return new DateTimeOffset(day.AddDays(-sinceMonday), TimeSpan.Zero).ToUnixTimeSeconds();
    }

    /// <summary>Starts a new week when <paramref name="now"/> has left the stored one; true when it did.</summary>
    public static bool Refresh(TaskBook book, GameContent content, DateTimeOffset now)
    {
        long weekStart = WeekStartOf(now);
        bool newWeek = book.WeekStart != weekStart;
        if (newWeek)
        {
            book.WeekStart = weekStart;
            book.WeekGrade = 0;
            book.Tasks.Clear();
            book.AwardFlags.Clear();
        }

        // Tasks or awards added to the content since the book was written join with no progress.
        foreach (var task in content.Tasks)
        {
            book.Tasks.TryAdd(task.id, new TaskProgress());
        }

        while (book.AwardFlags.Count < content.GradeAwards.Count)
        {
            book.AwardFlags.Add(0);
        }

        return newWeek;
    }
}
