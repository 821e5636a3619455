/*
 * Turns the command line into a settings record, or into the text of the first mistake found.
 * Parse walks the arguments once from left to right, swapping the record for a changed copy at
 * each recognised option, and then checks which options exclude or need one another. TryTakeValue
 * fetches the value after an option and moves the shared index past it. Callers must look at the
 * error first, because a record comes back on failure too, holding whatever was read before the
 * mistake.
 */
using System.Globalization;

namespace KelpMoa;

/// <summary>What the launcher was asked to do, read from its command line.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// The indentation of the closing quotes is cut from each line, so no text line may start
    /// further left than they do. The defaults named here (greedy, 50) and the battle speeds are
    /// typed by hand and must be changed together with the initialisers and lists that Parse uses.
    /// </summary>
    public const string Usage = """
        usage: KelpMoa [--server HOST:PORT [--login-password TEXT]] [--headless] [--frames N] [--demo | --gallery]
               KelpMoa --autoplay RUNS [--seed N] [--policy greedy|random] [--report FILE.json] [--trace] [--battle-speed 1|2|4] [--headless] [--server HOST:PORT]
                       [--stage N] [--chaos N [--interruptions N]]
          --server HOST:PORT     play on that game server instead of the embedded one on loopback
          --login-password TEXT  the login password that server expects (default: the server's default)
          --headless             run without a window (fixed 1/60 s steps)
          --frames N             stop after N frames (default: run until the game quits)
          --demo                 show the engine demo screen instead of the game
          --gallery              browse every picture, model, effect and sound of the packaged content
          --autoplay RUNS        let the bot play RUNS stage runs through the real screens (exit 3: stuck, 4: game fault)
          --seed N               with --autoplay: seed the bot's and the game's random draws, so a run replays
          --policy NAME          with --autoplay: how the bot chooses, greedy (default) or random
          --report FILE.json     with --autoplay: also write the runs as JSON
          --trace                with --autoplay: print every tap and wait of the bot on standard error
          --battle-speed N       with --autoplay: the bot taps the battles it watches to ×N (default: as stored)
          --stage N              with --autoplay: replay stage N from the stage card (default: the furthest reached)
          --chaos N              with --autoplay on the embedded server: cut the connection or restart the server
                                 abruptly at moments planned from seed N (exit 5: the server's gold is not the report's)
          --interruptions N      with --chaos: interrupt N times (default 50), playing more runs if need be
          --help                 show this text
          --version              show the version
        """;

    public bool Headless { get; init; }

    /// <summary>Frames to run before stopping; null runs until the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Parse only records the wish and reads on, so a wrong argument after --help still ends in an
    /// error.
    /// </summary>
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>A game server to connect to; null starts the embedded one.</summary>
    public ServerAddress? Server { get; init; }

    /// <summary>The login password of <see cref="Server"/>; null keeps the client's default.</summary>
    public string? LoginPassword { get; init; }

    public bool Demo { get; init; }

    public bool Gallery { get; init; }

    /// <summary>Stage runs for the bot to play; null plays the game by hand.</summary>
    public int? Autoplay { get; init; }

    /// <summary>
    /// Null means not given; zero and negative numbers are real seeds. GameLaunch hands it to the
    /// embedded server only when Autoplay is set.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Names from the command line are checked against IAutoplayPolicy.Names, but this default is
    /// not, so it has to stay in that list by hand.
    /// </summary>
    public string Policy { get; init; } = "greedy";

    /// <summary>The stage the bot enters, when not the furthest the role has reached.</summary>
    public int? Stage { get; init; }

    /// <summary>
    /// Kept as typed; Parse does not test whether the file can be written.
    /// </summary>
    public string? ReportPath { get; init; }

    public bool Trace { get; init; }

    /// <summary>The battle speed the bot sets on the battles it watches; null leaves the stored one.</summary>
    public int? BattleSpeed { get; init; }

    /// <summary>The seed of the chaos mode's interruptions; null plays undisturbed.</summary>
    public int? Chaos { get; init; }

    /// <summary>How many interruptions the chaos mode makes; the bot plays on until they are done.</summary>
    public int Interruptions { get; init; } = 50;

    /// <summary>Reads the arguments; a wrong one gives an error text instead of options.</summary>
    public static LaunchOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the property defaults. Since each option replaces the earlier copy, the last
        // one wins: "--frames 10 --frames 20" gives 20.
        var options = new LaunchOptions();
        error = null;
        // Stops at the first error, so the message is about the leftmost mistake. The index also
        // moves inside TryTakeValue, which keeps a consumed value from being read as an option.
        for (var i = 0; i < args.Count && error is null; i++)
        {
            // Matches the whole argument, case included, so "--frames=10" ends up in the default
            // branch.
            switch (args[i])
            {
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "-5", "+5" and "1,000" fail, as does
                    // a number above 2147483647. Zero parses and is then refused by the
                    // comparison.
                    if (TryTakeValue(args, ref i, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
                        options = options with { Frames = frames };
                    else
                        error = "--frames needs a positive whole number";
                    break;
                case "--server":
                    if (TryTakeValue(args, ref i, out var endpoint) && ServerAddress.TryParse(endpoint, out var address))
                        options = options with { Server = address };
                    else
                        error = "--server needs HOST:PORT with a port from 1 to 65535";
                    break;
                case "--login-password":
                    if (TryTakeValue(args, ref i, out var password))
                        options = options with { LoginPassword = password };
                    else
                        error = "--login-password needs the password text";
                    break;
                case "--demo":
                    options = options with { Demo = true };
                    break;
                case "--gallery":
                    options = options with { Gallery = true };
                    break;
                case "--autoplay":
                    if (TryTakeValue(args, ref i, out var runsText) && int.TryParse(runsText, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs > 0)
                        options = options with { Autoplay = runs };
                    else
                        error = "--autoplay needs a positive number of runs";
                    break;
                case "--seed":
                    // A leading sign is allowed here. "--seed -7" works because TryTakeValue turns
                    // away only values that start with two dashes.
                    if (TryTakeValue(args, ref i, out var seedText) && int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                        options = options with { Seed = seed };
                    else
                        error = "--seed needs a whole number";
                    break;
                case "--policy":
                    // The test and the error text read the same list, so a new policy is accepted
                    // and named here without a change.
                    if (TryTakeValue(args, ref i, out var policy) && KelpMoa.Autoplay.Policies.IAutoplayPolicy.Names.Contains(policy))
                        options = options with { Policy = policy };
                    else
                        error = "--policy needs one of: " + string.Join(", ", KelpMoa.Autoplay.Policies.IAutoplayPolicy.Names);
                    break;
                case "--stage":
                    if (TryTakeValue(args, ref i, out var stageText) && int.TryParse(stageText, NumberStyles.None, CultureInfo.InvariantCulture, out var stage) && stage > 0)
                        options = options with { Stage = stage };
                    else
                        error = "--stage needs a positive stage number";
                    break;
                case "--report":
                    if (TryTakeValue(args, ref i, out var report))
                        options = options with { ReportPath = report };
                    else
                        error = "--report needs a file name";
                    break;
                case "--trace":
                    options = options with { Trace = true };
                    break;
                case "--battle-speed":
                    // Membership in BattleSpeeds is the whole range check, so zero needs no test
                    // of its own.
                    if (TryTakeValue(args, ref i, out var speedText) && int.TryParse(speedText, NumberStyles.None, CultureInfo.InvariantCulture, out var speed)
                        && KelpMoa.Client.App.DataSaveMgr.BattleSpeeds.Contains(speed))
                        options = options with { BattleSpeed = speed };
                    else
                        error = "--battle-speed needs one of: " + string.Join(", ", KelpMoa.Client.App.DataSaveMgr.BattleSpeeds);
                    break;
                case "--chaos":
                    // This number is a seed, not a switch: "--chaos 0" turns the mode on, and only
                    // null leaves it off.
                    if (TryTakeValue(args, ref i, out var chaosText) && int.TryParse(chaosText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var chaos))
                        options = options with { Chaos = chaos };
                    else
                        error = "--chaos needs a whole number";
                    break;
                case "--interruptions":
                    if (TryTakeValue(args, ref i, out var countText) && int.TryParse(countText, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
                        options = options with { Interruptions = count };
                    else
                        error = "--interruptions needs a positive number";
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                default:
                    // Stray values land here as well: "--headless yes" reports "yes".
                    error = $"unknown argument \"{args[i]}\"";
                    break;
            }
        }

        // Combinations are checked after the loop so that the order of the options does not
        // matter. Each check requires that no error is set yet, which keeps the earliest message.
        if (error is null && options.Demo && options.Gallery) error = "--demo and --gallery show different screens; choose one";
        // Compares with null rather than with a number, so "--seed 0" counts as given.
        if (error is null && options.Autoplay is null && (options.Seed is not null || options.ReportPath is not null || options.Trace || options.BattleSpeed is not null
                || options.Chaos is not null))
            error = "--seed, --report, --trace, --battle-speed and --chaos go with --autoplay";
        if (error is null && options.Autoplay is null && options.Stage is not null) error = "--stage goes with --autoplay";
        // Autoplay is known to be set here, since the check above already refused chaos without
        // it.
        if (error is null && options.Chaos is not null && options.Server is not null)
            error = "--chaos restarts the embedded server; for another server use .ci/chaos-standalone";
        if (error is null && options.Autoplay is not null && (options.Demo || options.Gallery || options.Frames is not null))
            error = "--autoplay plays the game until its runs are done; it does not go with --demo, --gallery or --frames";
        return options;
    }

    /// <summary>
    /// Takes the argument after the option as its value. With "--frames 10" at index 0, the index
    /// becomes 1 and the loop's own increment goes on to 2. In "--frames --headless" the next
    /// argument is an option, so the call fails and leaves the index alone.
    /// </summary>
    private static bool TryTakeValue(IReadOnlyList<string> args, ref int index, out string value)
    {
        if (index + 1 < args.Count && !args[index + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++index];
            return true;
        }

        // Only satisfies the out parameter; callers use the value after a true result.
        value = "";
        return false;
    }
}
