namespace KelpMoa.Tables.Tests;

/// <summary>
/// The real content as the game meets it: the packaged folder the build produced (copied next to the tests)
/// loaded through the real parsers, plus the readable sources it was built from.
/// </summary>
public sealed class ContentCheckFixture
{
    public ContentCheckFixture()
    {
        PackagedFolder = PackagedLayout.DefaultPackagedFolder;
        SourceFolder = Path.Combine(FindRepositoryRoot(), "content");
        Config = new Config();
        Config.LoadAll(PackagedFolder);
    }

    public string PackagedFolder { get; }

    public string SourceFolder { get; }

    public Config Config { get; }

    public IEnumerable<T> All<T>(string tableName) where T : TableItemBase
    {
        return Config.mTables[tableName + ".xml"].Values.Cast<T>();
    }

    public ISet<int> Ids(string tableName)
    {
        return Config.mTables[tableName + ".xml"].Keys.ToHashSet();
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KelpMoa.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (KelpMoa.slnx) is not above " + AppContext.BaseDirectory);
    }
}

[CollectionDefinition(Name)]
public sealed class ContentCheckCollection : ICollectionFixture<ContentCheckFixture>
{
    public const string Name = "real content";
}
