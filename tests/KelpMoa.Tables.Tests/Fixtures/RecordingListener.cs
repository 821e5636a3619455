namespace KelpMoa.Tables.Tests.Fixtures;

/// <summary>Stands in for the loading screen: records progress, which tables were loaded at each step, and the end.</summary>
internal sealed class RecordingListener(Config config) : ITableLoadListener
{
    public List<float> Shares { get; } = [];

    /// <summary>The loaded table names at each progress step.</summary>
    public List<string[]> LoadedAtEachStep { get; } = [];

    public int NextLoadItemCalls { get; private set; }

    public TableLoadException? Failure { get; private set; }

    public bool Finished => NextLoadItemCalls > 0 || Failure != null;

    public void AddPer(float oneTaskPer)
    {
        Shares.Add(oneTaskPer);
        LoadedAtEachStep.Add([.. config.mTables.Keys]);
    }

    public void NextLoadItem() => NextLoadItemCalls++;

    public void OnTableLoadFailed(TableLoadException error) => Failure = error;
}
