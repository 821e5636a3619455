using KelpMoa.Server.Content;
using KelpMoa.Server.Hosting;

namespace KelpMoa.EndToEnd.Tests;

/// <summary>A private copy of the server's tuning folder with its tuning file changed, as an operator would retune a server.</summary>
public static class TuningCopy
{
    public static string With(Func<string, string> change)
    {
        var target = TempFolders.Create("kelpmoa-e2e-tuning-");
        foreach (var file in Directory.EnumerateFiles(GameServer.DefaultTuningFolder))
            File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        var tuning = Path.Combine(target, ServerTuning.FileName);
        var text = File.ReadAllText(tuning);
        var changed = change(text);
        if (changed == text) throw new InvalidOperationException("the change of the tuning changed nothing");
        File.WriteAllText(tuning, changed);
        return target;
    }
}
