/*
 * Opens real server-sent event streams and compares what arrives with what other users do. The
 * nested Stream registers an installation, opens the stream with it and hands out events one at a
 * time, in order and without skipping, so an unwanted message surfaces as a wrong body in the next
 * read. The tests share one host through the class fixture, hence the different user names in
 * each.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.ServerSentEvents;
using System.Text.Json;

namespace PlxArchive.Tests;

/// <summary>Push streams: who gets which message, and who may open a stream.</summary>
public sealed class PushTests(ArchiveHost _host) : IClassFixture<ArchiveHost>
{
    /// <summary>A user's open stream and the messages it has read.</summary>
    private sealed class Stream : IAsyncDisposable
    {
        /// <summary>
        /// Cancelled on disposal, which ends a read that is still waiting for an event.
        /// </summary>
        private readonly CancellationTokenSource m_stop = new();
        private readonly HttpResponseMessage m_response;
        private readonly IAsyncEnumerator<SseItem<string>> m_items;

        /// <summary>
        /// Private because opening needs awaits, which OpenAsync does. The enumerator is taken once
        /// and kept, so each NextAsync goes on where the last one stopped. This class hides
        /// System.IO.Stream by name, so that type is spelled out.
        /// </summary>
        private Stream(HttpResponseMessage _response, System.IO.Stream _body)
        {
            m_response = _response;
            m_items = SseParser.Create(_body).EnumerateAsync(m_stop.Token).GetAsyncEnumerator();
        }

        /// <summary>
        /// Takes two requests: one registers an installation and returns its token, the next opens
        /// the stream with that token and the same user's bearer token. The caller owns the result
        /// and must dispose it.
        /// </summary>
        public static async Task<Stream> OpenAsync(ArchiveHost _host, string _strToken)
        {
            var installation = await _host.SendAsync(HttpMethod.Post, "/push/installations", _strToken);
            var token = (await installation.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("dbcolumn_tokenid").GetString();
            using var m = new HttpRequestMessage(HttpMethod.Get, "/push/stream?installation=" + token);
            m.Headers.Authorization = new("Bearer", _strToken);
            // By default SendAsync waits for the whole body, and a stream that stays open has no
            // end; this option returns as soon as the headers are in.
            var r = await _host.Http.SendAsync(m, HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            var s = new Stream(r, await r.Content.ReadAsStreamAsync());
            // Reads the opening ping here, so the stream is known to deliver before the test
            // causes any messages, and the first BodyAsync does not meet it.
            Assert.Equal("ping", (await s.NextAsync()).EventType);
            return s;
        }

        /// <summary>
        /// Returns the next event of whatever type. Calls must follow one another, since an async
        /// enumerator allows one pending move at a time.
        /// </summary>
        public async Task<SseItem<string>> NextAsync()
        {
            using var wait = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
            // Turned into a task because it is used twice below, in WhenAny and in the await,
            // while a ValueTask may be awaited just once.
            var next = m_items.MoveNextAsync().AsTask();
            // A silent stream fails after 5000 ms instead of hanging the run. The second await
            // runs only if the read won the race; it gives false when the stream has ended, which
            // fails with the same text.
            Assert.True(await Task.WhenAny(next, Task.Delay(5000)) == next && await next, "no message within 5 s");
            return m_items.Current;
        }

        /// <summary>
        /// The next event has to be a message: a ping is not skipped but fails the type check.
        /// </summary>
        public async Task<string> BodyAsync()
        {
            var item = await NextAsync();
            Assert.Equal("message", item.EventType);
            return JsonDocument.Parse(item.Data).RootElement.GetProperty("body").GetString()!;
        }

        public async ValueTask DisposeAsync()
        {
            // Cancelling comes first so that a waiting read ends; the cancellation it may raise is
            // expected and swallowed.
            m_stop.Cancel();
            m_response.Dispose();
            try { await m_items.DisposeAsync(); } catch (OperationCanceledException) { }
        }
    }

    [Fact]
    public async Task Likes_and_comments_go_to_the_publisher_and_new_scenes_to_the_followers()
    {
        var sam = await _host.UserAsync("sam");
        var tia = await _host.UserAsync("tia");
        var uwe = await _host.UserAsync("uwe");
        await using var samStream = await Stream.OpenAsync(_host, sam);
        await using var uweStream = await Stream.OpenAsync(_host, uwe);
        // Sam signed up in lower case, so following "SAM" shows that names match in any case. This
        // must precede the publishing below, or uwe would get no message.
        Assert.Equal(HttpStatusCode.NoContent, (await _host.SendAsync(HttpMethod.Put, "/push/follows/SAM", uwe)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await _host.SendAsync(HttpMethod.Put, "/push/follows/nobody", uwe)).StatusCode);

        var id = (await _host.PublishAsync(sam, "High press")).GetProperty("GameListSceneID").GetInt32();
        Assert.Equal("sam published \"High press\"", await uweStream.BodyAsync());

        // one's own like tells no one; another's does
        await _host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}/like", sam);
        await _host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}/like", tia);
        // Events are read in order, so a message about sam's own like would turn up here before
        // tia's and fail the comparison.
        Assert.Equal("tia likes \"High press\"", await samStream.BodyAsync());

        var comment = await _host.SendAsync(HttpMethod.Post, $"/archive/scenes/{id}/comments", tia, JsonContent.Create(new { text = " Nice shape " }));
        Assert.Equal(HttpStatusCode.Created, comment.StatusCode);
        Assert.Equal("tia commented on \"High press\"", await samStream.BodyAsync());
        var list = await _host.GetJsonAsync($"/archive/scenes/{id}/comments");
        // Sent as " Nice shape ", so the server must trim the text before it keeps it.
        Assert.Equal("Nice shape", list[0].GetProperty("text").GetString());
        Assert.Equal("tia", list[0].GetProperty("userName").GetString());
        // A text of 501 characters is already too long, and a scene that does not exist gives 404.
        // Neither attempt may send sam a message, as his next read shows.
        Assert.Equal(HttpStatusCode.BadRequest,
            (await _host.SendAsync(HttpMethod.Post, $"/archive/scenes/{id}/comments", tia, JsonContent.Create(new { text = new string('x', 501) }))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound,
            (await _host.SendAsync(HttpMethod.Post, "/archive/scenes/9999/comments", tia, JsonContent.Create(new { text = "?" }))).StatusCode);

        // unfollowed: the next scene tells uwe nothing, and the stream only says it is alive
        await _host.SendAsync(HttpMethod.Delete, "/push/follows/sam", uwe);
        await _host.PublishAsync(sam, "Low block");
        await _host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}/like", uwe);
        // The next event after tia's comment is uwe's like, so neither the refused comments nor
        // sam's own "Low block" put anything in his stream.
        Assert.Equal("uwe likes \"High press\"", await samStream.BodyAsync());
    }

    [Fact]
    public async Task A_stream_needs_a_signed_in_user_and_an_installation_of_that_user()
    {
        var vera = await _host.UserAsync("vera");
        var wim = await _host.UserAsync("wim");
        var installation = await _host.SendAsync(HttpMethod.Post, "/push/installations", vera);
        var token = (await installation.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("dbcolumn_tokenid").GetString();
        // Without a signed-in user even a real installation gives 401. Another user's installation
        // and one that does not exist both give 403, so the answer does not tell them apart.
        Assert.Equal(HttpStatusCode.Unauthorized, (await _host.SendAsync(HttpMethod.Get, "/push/stream?installation=" + token, null)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _host.SendAsync(HttpMethod.Get, "/push/stream?installation=" + token, wim)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await _host.SendAsync(HttpMethod.Get, "/push/stream?installation=made-up", vera)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await _host.SendAsync(HttpMethod.Post, "/push/installations", null)).StatusCode);
    }
}
