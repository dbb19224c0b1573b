using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.ServerSentEvents;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PlxBoard;

/// <summary>
/// Push messages from the archive: while a user is signed in, the installation registers with the archive and
/// keeps a stream of server-sent events open. A lost stream is opened again after a pause that doubles up to 30
/// seconds (back to half a second once a stream is open); a stream silent for a minute counts as lost. All of it
/// runs on a background task, never on a frame.
/// </summary>
public sealed class PushArchive : IPushService
{
    public static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(500);
    public static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan Silence = TimeSpan.FromMinutes(1);

    private sealed record Installation([property: JsonPropertyName("dbcolumn_tokenid")] string strToken);

    private sealed record Note(string title, string body, Dictionary<string, string>? data);

    private readonly HttpClient m_http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private readonly CancellationTokenSource m_stop = new();
    private Task? m_loop;

    /// <summary>Always there: the stream waits until the archive's address and a signed-in user are known.</summary>
    public void CheckDependencies(Action<int> _fnDone) => _fnDone(0);

    public void Start(Action<string> _fnToken, Action<PushMessage> _fnMessage)
    {
        if (m_loop is null && !m_stop.IsCancellationRequested)
            m_loop = Task.Run(() => LoopAsync(_fnToken, _fnMessage, m_stop.Token));
    }

    private async Task LoopAsync(Action<string> _fnToken, Action<PushMessage> _fnMessage, CancellationToken _ct)
    {
        var pause = FirstPause;
        string? installation = null;
        string? installedFor = null;
        while (!_ct.IsCancellationRequested)
        {
            try
            {
                if (ArchiveSession.Address is { } address && ArchiveSession.Token is { } token)
                {
                    if (installation is null || installedFor != token)
                    {
                        installation = await InstallAsync(address, token, _ct);
                        installedFor = token;
                        _fnToken(installation);
                    }
                    var refused = await StreamAsync(address, token, installation, _fnMessage, () => pause = FirstPause, _ct);
                    if (refused)
                        installation = null;
                }
                else
                    pause = FirstPause;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or JsonException or OperationCanceledException)
            {
                // the archive is away or the stream broke: try again after the pause
            }
            try
            {
                await Task.Delay(pause, _ct);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            pause = pause * 2 > LongestPause ? LongestPause : pause * 2;
        }
    }

    private async Task<string> InstallAsync(Uri _address, string _strToken, CancellationToken _ct)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(_ct);
        wait.CancelAfter(TimeSpan.FromSeconds(20));
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_address, "push/installations"));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        using var r = await m_http.SendAsync(request, wait.Token);
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<Installation>(wait.Token))?.strToken
            ?? throw new JsonException("the archive gave no installation token");
    }

    /// <summary>Reads the stream until it ends; true when the archive refused it (the installation is to be made again).</summary>
    private async Task<bool> StreamAsync(Uri _address, string _strToken, string _strInstallation, Action<PushMessage> _fnMessage,
        Action _fnOpen, CancellationToken _ct)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_ct);
        idle.CancelAfter(Silence);
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_address, "push/stream?installation=" + Uri.EscapeDataString(_strInstallation)));
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        using var r = await m_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token);
        if (r.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            return true;
        r.EnsureSuccessStatusCode();
        await using var body = await r.Content.ReadAsStreamAsync(idle.Token);
        await foreach (var item in SseParser.Create(body).EnumerateAsync(idle.Token))
        {
            idle.CancelAfter(Silence);
            // signed out: the user's notes stop here, at the latest with the next keep-alive
            if (!ArchiveSession.SignedIn)
                return false;
            _fnOpen();
            if (item.EventType != "message")
                continue;
            if (JsonSerializer.Deserialize<Note>(item.Data) is { } note)
                _fnMessage(new PushMessage(note.title ?? "", note.body ?? "", note.data ?? []));
        }
        return false;
    }

    public void Dispose()
    {
        m_stop.Cancel();
        try
        {
            m_loop?.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // the loop ends on the cancellation
        }
        m_http.Dispose();
        m_stop.Dispose();
    }
}
