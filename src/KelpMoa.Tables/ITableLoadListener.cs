namespace KelpMoa.Tables;

/// <summary>The screen that drives the routine table load and shows its progress.</summary>
public interface ITableLoadListener
{
    /// <summary>One table has loaded; advance the progress bar by its share, in percent.</summary>
    void AddPer(float oneTaskPer);

    /// <summary>Every table has loaded; go on with the next load item.</summary>
    void NextLoadItem();

    /// <summary>
    /// The load stopped at a table: that table and all later ones stay unloaded and
    /// <see cref="NextLoadItem"/> is never called.
    /// </summary>
    void OnTableLoadFailed(TableLoadException error);
}
