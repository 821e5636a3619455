namespace KelpMoa.Fuzz;

/// <summary>Keeps each failing input as a file (the bytes, and beside them what happened), to replay it.</summary>
public sealed class CrashLog(string folder)
{
    private const int MaxSaved = 20;
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public string Folder { get; } = Path.GetFullPath(folder);

    public void Save(string kind, byte[] bytes, string what)
    {
        int number = Interlocked.Increment(ref _count);
        Console.Error.WriteLine(kind + " #" + number + ": " + what.Split('\n')[0]);
        if (number > MaxSaved)
        {
            return;
        }

        Directory.CreateDirectory(Folder);
        string stem = Path.Combine(Folder, kind + "-" + number);
        File.WriteAllBytes(stem + ".bin", bytes);
        File.WriteAllText(stem + ".txt", what);
    }
}
