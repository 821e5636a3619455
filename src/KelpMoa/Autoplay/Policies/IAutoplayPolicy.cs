namespace KelpMoa.Autoplay.Policies;

/// <summary>One option a screen offers the bot, with how good the screen's player thinks it is.</summary>
public readonly record struct Choice<T>(T Value, double Score);

/// <summary>
/// How the bot chooses among the options a screen offers (which cell to steer to, what to buy, whom to
/// deploy). The screen players find and score the options; the policy only picks, so it stays small.
/// </summary>
public interface IAutoplayPolicy
{
    string Name { get; }

    /// <summary>One of <paramref name="choices"/>, which is never empty.</summary>
    T Pick<T>(IReadOnlyList<Choice<T>> choices);

    /// <summary>Whether to take an optional action whose player scored it (positive: worth it).</summary>
    bool Take(double score);

    /// <summary>Names the launcher accepts for --policy.</summary>
    public static IReadOnlyList<string> Names => ["greedy", "random"];

    public static IAutoplayPolicy? Create(string name, Random random) => name switch
    {
        "greedy" => new GreedyPolicy(),
        "random" => new RandomPolicy(random),
        _ => null,
    };
}

/// <summary>Always the best-scored option; takes every action scored worth it.</summary>
public sealed class GreedyPolicy : IAutoplayPolicy
{
    public string Name => "greedy";

    public T Pick<T>(IReadOnlyList<Choice<T>> choices)
    {
        var best = choices[0];
        foreach (var choice in choices)
            if (choice.Score > best.Score) best = choice;
        return best.Value;
    }

    public bool Take(double score) => score > 0;
}

/// <summary>A careless player: any option, any optional action, by the seeded draw.</summary>
public sealed class RandomPolicy(Random random) : IAutoplayPolicy
{
    public string Name => "random";

    public T Pick<T>(IReadOnlyList<Choice<T>> choices) => choices[random.Next(choices.Count)].Value;

    public bool Take(double score) => random.Next(2) == 0;
}
