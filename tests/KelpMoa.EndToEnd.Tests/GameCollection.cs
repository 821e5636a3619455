namespace KelpMoa.EndToEnd.Tests;

/// <summary>The client keeps its managers in statics and singletons, so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection : ICollectionFixture<TempFolderCleanup>
{
    public const string Name = "game client";
}
