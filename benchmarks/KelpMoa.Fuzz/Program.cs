/*
 * Runs the fuzzing session from the command line to the exit code. The main loop takes one mutated
 * input at a time through server decoding and then client decoding, and on every fourth pass also
 * checks a proxy header; failures go to the crash log and the loop carries on. Decoded requests
 * are offered to a router task running alongside. A watchdog thread follows the loop through the
 * shared inputs and current variables. After the loop the router is stopped, awaited and checked,
 * and then the totals are printed.
 */
using System.Diagnostics;
using KelpMoa.Fuzz;
using KelpMoa.Protocol;

// Mutated frames of every message through the server's framing and strict decoder and the client's frame
// splitter and readers, in process, and mutated PROXY headers through the server's header parser; requests that decode also go through the router of a real server on
// loopback. Runs for --seconds or --inputs, whichever ends first; exits 1 on a crash, a hang or a
// server-side problem, with the inputs saved under --crashes.
int seconds = IntOption("--seconds", 20);
// Without --inputs the limit is long.MaxValue, which the banner below treats as no limit.
long maxInputs = long.Parse(Option("--inputs") ?? long.MaxValue.ToString());
int seed = IntOption("--seed", 1);
bool withRouter = !args.Contains("--no-router");
var crashes = new CrashLog(Option("--crashes") ?? "artifacts/fuzz");

// Drops protocol log lines, as mutated bodies would have the client's readers log constantly.
ProtocolLog.Sink = _ => { };
var catalog = MessageCatalog.Load();
var mutator = new FrameMutator(catalog, new Random(seed));
// Needed before the first Next, which picks from these frames. Of the 6 per message, those with an
// odd index are tried with edge values: 3 ordinary and 3 edge.
mutator.Seed(perMessage: 6);
var server = new ServerDecoding(catalog, maxFrameLength: 8192);
var client = new ClientDecoding(catalog);
// Has its own Random, so header draws do not shift the mutator's sequence for the same seed.
var proxy = new ProxyHeaderFuzz(new Random(seed));
Console.WriteLine($"fuzzing {catalog.ServerDecoders.Count} request and {catalog.ClientTypes.Count} server messages, seed {seed}, " +
                  $"{(maxInputs == long.MaxValue ? "" : maxInputs + " inputs or ")}{seconds} s");

await using var router = withRouter ? await RouterTarget.StartAsync(seed) : null;
using var stop = new CancellationTokenSource();
var routing = router?.RunAsync(stop.Token, (kind, bytes) => crashes.Save(kind, bytes, "a batch of requests the server did not answer")) ?? Task.CompletedTask;
Action<ushort, byte[]> toRouter = router is null ? static (_, _) => { } : router.Offer;

long inputs = 0;
FuzzInput? current = null;
var watchdog = new Thread(() => WatchForHang()) { IsBackground = true };
watchdog.Start();
var clock = Stopwatch.StartNew();
var deadline = TimeSpan.FromSeconds(seconds);
// The clock is read only when inputs is a multiple of 1024, so the run can pass the deadline by up
// to 1023 inputs. The input limit is checked on each pass.
while (inputs < maxInputs && ((inputs & 1023) != 0 || clock.Elapsed < deadline))
{
    // Published before decoding starts, so the watchdog can save the input that got stuck.
    var input = current = mutator.Next();
    try
    {
        server.Feed(input, toRouter);
    }
    catch (Exception e)
    {
        crashes.Save("server", input.Bytes, Describe(input, e));
    }

    try
    {
        client.Feed(input);
    }
    catch (Exception e)
    {
        crashes.Save("client", input.Bytes, Describe(input, e));
    }

    // Holds for inputs 0, 4, 8 and so on: a run of 10 inputs checks 3 headers.
    if ((inputs & 3) == 0)
    {
        byte[] header = proxy.Next();
        try
        {
            if (proxy.Check(header) is { } fault)
            {
                crashes.Save("proxy", header, fault);
            }
        }
        catch (Exception e)
        {
            crashes.Save("proxy", header, e.ToString());
        }
    }

    // Comes last, so the count stands still for as long as one input is being worked on.
    Interlocked.Increment(ref inputs);
}

clock.Stop();
// The order matters: RunAsync is told to stop and awaited, which also rethrows its failure, before
// CheckAsync looks at the outcome.
stop.Cancel();
await routing;
var problems = router is null ? [] : await router.CheckAsync();
double rate = inputs / clock.Elapsed.TotalSeconds;
Console.WriteLine($"inputs: {inputs} in {clock.Elapsed.TotalSeconds:F1} s on one core = {rate:F0} inputs/s through framing and decoding (server and client)");
Console.WriteLine($"server: {server.Frames} frames, {server.Decoded} requests decoded, {server.Refused} inputs refused (the session would close)");
Console.WriteLine($"client: {client.Frames} frames, {client.Read} server messages read, {client.Refused} inputs refused by the splitter");
Console.WriteLine($"proxy headers: {proxy.Checked} (every fourth input), {proxy.Parsed} parsed, {proxy.Malformed} refused, the rest cut short");
if (router is not null)
{
    Console.WriteLine($"router: {router.Routed} of {router.Offered} decoded requests handled by a real server over memory " +
                      $"({router.Routed / clock.Elapsed.TotalSeconds:F0}/s), {router.Reconnects} reconnects, {router.LogLines} log lines");
}

foreach (string problem in problems)
{
    Console.Error.WriteLine("problem: " + problem);
}

Console.WriteLine($"crashes: {crashes.Count}, problems: {problems.Count}" + (crashes.Count + problems.Count > 0 ? ", inputs saved in " + crashes.Folder : ""));
// Count includes failures beyond the number CrashLog saves to disk, so those fail the run too.
return crashes.Count + problems.Count == 0 ? 0 : 1;

// Looks at the count once a second. The first sight of a value sets still to 0, so ten further
// equal looks, about 10 s, make a hang. The main thread can't end the run then, so this one exits
// with code 3, and the summary is not printed.
void WatchForHang()
{
    long seen = -1;
    for (int still = 0; ; Thread.Sleep(1000))
    {
        long now = Interlocked.Read(ref inputs);
        still = now == seen ? still + 1 : 0;
        seen = now;
        if (still >= 10 && Volatile.Read(ref current) is { } stuck)
        {
            crashes.Save("hang", stuck.Bytes, "no progress for 10 s on this input, in pieces " + string.Join(",", stuck.Pieces));
            Environment.Exit(3);
        }
    }
}

static string Describe(FuzzInput input, Exception e) =>
    e + "\npieces: " + string.Join(",", input.Pieces);

// Gives the argument after the first match of the name, or null when the name is absent or comes
// last.
string? Option(string name)
{
    int index = Array.IndexOf(args, name);
    return index >= 0 && index + 1 < args.Length ? args[index + 1] : null;
}

// The fallback covers only a missing option; text that is not an int makes Parse throw.
int IntOption(string name, int fallback) => Option(name) is { } text ? int.Parse(text) : fallback;
