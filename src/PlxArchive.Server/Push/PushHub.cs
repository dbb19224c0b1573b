using System.Collections.Concurrent;
using System.Net.ServerSentEvents;
using System.Runtime.CompilerServices;
using System.Threading.Channels;

namespace PlxArchive.Push;

/// <summary>A push message: what the app shows, and what it is about.</summary>
public sealed record PushNote(string title, string body, Dictionary<string, string> data);

/// <summary>
/// The open message streams of the signed-in users. A message goes to every stream of its user that is open when
/// it is sent; a user without one misses it.
/// </summary>
public sealed class PushHub
{
    public const string MessageEvent = "message";
    public const string PingEvent = "ping";

    /// <summary>How often an idle stream says it is alive, so proxies and the app see a dead one.</summary>
    public static TimeSpan PingEvery { get; set; } = TimeSpan.FromSeconds(20);

    private readonly ConcurrentDictionary<string, ConcurrentDictionary<Channel<PushNote>, byte>> m_streams = new();

    public int Connected(string _strUser) => m_streams.TryGetValue(_strUser, out var s) ? s.Count : 0;

    public void Send(string _strUser, PushNote _note)
    {
        if (!m_streams.TryGetValue(_strUser, out var streams))
            return;
        foreach (var c in streams.Keys)
            c.Writer.TryWrite(_note);
    }

    /// <summary>The user's messages as server-sent events until the request ends.</summary>
    public async IAsyncEnumerable<SseItem<PushNote?>> StreamAsync(string _strUser, [EnumeratorCancellation] CancellationToken _ct)
    {
        var channel = Channel.CreateBounded<PushNote>(new BoundedChannelOptions(64) { FullMode = BoundedChannelFullMode.DropOldest });
        var streams = m_streams.GetOrAdd(_strUser, _ => new());
        streams.TryAdd(channel, 0);
        try
        {
            // the first event tells the app that the stream is open
            yield return new SseItem<PushNote?>(null, PingEvent);
            while (!_ct.IsCancellationRequested)
            {
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(_ct);
                wait.CancelAfter(PingEvery);
                bool more;
                try
                {
                    more = await channel.Reader.WaitToReadAsync(wait.Token);
                }
                catch (OperationCanceledException) when (!_ct.IsCancellationRequested)
                {
                    more = true;
                }
                if (!more)
                    yield break;
                if (!channel.Reader.TryRead(out var note))
                {
                    yield return new SseItem<PushNote?>(null, PingEvent);
                    continue;
                }
                yield return new SseItem<PushNote?>(note, MessageEvent);
                while (channel.Reader.TryRead(out note))
                    yield return new SseItem<PushNote?>(note, MessageEvent);
            }
        }
        finally
        {
            streams.TryRemove(channel, out _);
        }
    }
}
