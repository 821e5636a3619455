namespace KelpMoa.Benchmarks.Desktop;

/// <summary>Draw calls of each drawn frame, summarised as median and most.</summary>
internal sealed class DrawCallTally
{
    private readonly List<int> _calls = [];

    public void Add(int calls) => _calls.Add(calls);

    public override string ToString() =>
        _calls.Count == 0 ? "(none drawn)" : $"median {_calls.Order().ElementAt(_calls.Count / 2)}, most {_calls.Max()}";
}
