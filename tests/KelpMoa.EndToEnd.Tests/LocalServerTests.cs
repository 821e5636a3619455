namespace KelpMoa.EndToEnd.Tests;

/// <summary>A test class whose every test gets a local server of its own, stopped when the test ends.</summary>
public abstract class LocalServerTests : IAsyncLifetime
{
    protected LocalServer Server { get; private set; } = null!;

    public virtual Task InitializeAsync()
    {
        Server = LocalServer.Start();
        return Task.CompletedTask;
    }

    public virtual async Task DisposeAsync() => await Server.DisposeAsync();
}
