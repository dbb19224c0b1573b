namespace PlxArchive.Tests;

/// <summary>A test with a fresh archive of its own on one backend.</summary>
public abstract class ArchiveTest(Backend _backend) : IAsyncLifetime
{
    protected ArchiveHost Host { get; } = new(_backend);

    public async Task InitializeAsync()
    {
        TestPostgres.SkipUnlessNamed(_backend);
        await Host.StartAsync();
    }

    public Task DisposeAsync() => Host.DisposeAsync();
}
