namespace PlxBoard;

/// <summary>
/// Starts the app's own archive off the main thread and stops it at the end. The address reaches
/// <see cref="ArchiveSession.Address"/> once the archive answers; a start that failed is logged on the main thread.
/// </summary>
public sealed class ArchiveStarter
{
    private readonly Task<ArchiveLocal> m_start;
    private bool m_bReported;

    private ArchiveStarter(string _strFolder)
    {
        m_start = Task.Run(async () =>
        {
            var archive = await ArchiveLocal.StartAsync(_strFolder);
            ArchiveSession.Address = archive.Address;
            // what waited for an archive (the banner at start-up) asks again
            StateManager.event_state_post_threadsafe(ReadyEvent, "ArchivePort", archive.Address.Port);
            return archive;
        });
        ArchiveSession.Starting = m_start;
    }

    public const string ReadyEvent = "ArchiveReady";

    /// <summary>Starts the archive with its data in the folder "archive" of the data folder.</summary>
    public static ArchiveStarter Start(string _strDataPath) => new(Path.Combine(_strDataPath, ArchiveLocal.FolderName));

    /// <summary>The start's task (for waiting in tests and at the end).</summary>
    public Task<ArchiveLocal> Started => m_start;

    /// <summary>Per frame on the main thread: says once why the start failed.</summary>
    public void Poll()
    {
        if (m_bReported || !m_start.IsCompleted)
            return;
        m_bReported = true;
        if (m_start.Exception is { } e)
            StateManager.message(0, "Archive: the archive in the app did not start: " + e.GetBaseException().Message);
    }

    /// <summary>Stops the archive (waiting for a start still running); false when it did not stop in time.</summary>
    public bool Stop(TimeSpan _timeout)
    {
        try
        {
            if (!m_start.Wait(_timeout))
                return false;
            ArchiveSession.Address = null;
            ArchiveSession.Starting = null;
            return m_start.Result.DisposeAsync().AsTask().Wait(_timeout);
        }
        catch (AggregateException)
        {
            return true; // it never ran
        }
    }
}
