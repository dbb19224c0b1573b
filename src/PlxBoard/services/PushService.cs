namespace PlxBoard;

/// <summary>A push message: its notification's title and body, and its data.</summary>
public sealed record PushMessage(string strTitle, string strBody, IReadOnlyDictionary<string, string> data);

/// <summary>
/// The mobile backend's messaging: a dependency check, then the installation's token and the messages. The
/// callbacks may run on any thread.
/// </summary>
public interface IPushService : IDisposable
{
    /// <summary>Status 0: available.</summary>
    void CheckDependencies(Action<int> _fnDone);

    /// <summary>Registers the installation automatically and delivers its token and every message that arrives.</summary>
    void Start(Action<string> _fnToken, Action<PushMessage> _fnMessage);
}
