namespace KelpMoa.Protocol;

/// <summary>
/// Where the protocol library reports problems. The library knows no logging system; the client points
/// this at the engine log and the server at its console log. Unset, lines go to standard error.
/// </summary>
public static class ProtocolLog
{
    public static Action<string> Sink { get; set; } = line => Console.Error.WriteLine(line);

    public static void Error(string line) => Sink(line);
}
