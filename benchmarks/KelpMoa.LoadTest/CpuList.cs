namespace KelpMoa.LoadTest;

/// <summary>A <c>taskset</c> CPU list ("0-7", "0,2,4-6") shared out so that each node runs on cores of its own.</summary>
public static class CpuList
{
    /// <summary>
    /// The list cut into <paramref name="parts"/> runs of consecutive entries, as even as they go; null stays
    /// null (every node free), and a list shorter than the nodes gives every node the whole list.
    /// </summary>
    public static string?[] Split(string? cpus, int parts)
    {
        if (cpus is null)
        {
            return new string?[parts];
        }

        int[] all = Parse(cpus);
        if (all.Length < parts)
        {
            return Enumerable.Repeat<string?>(cpus, parts).ToArray();
        }

        return Enumerable.Range(0, parts)
            .Select(part => string.Join(',', all[(all.Length * part / parts)..(all.Length * (part + 1) / parts)]))
            .ToArray<string?>();
    }

    private static int[] Parse(string cpus) =>
        cpus.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .SelectMany(piece => piece.Split('-') is [var from, var to]
                ? Enumerable.Range(int.Parse(from), int.Parse(to) - int.Parse(from) + 1)
                : [int.Parse(piece)])
            .ToArray();
}
