/*
 * Carries out HTTP requests and reports how each went as a FetchOutcome. Get, Post and Download
 * build the request inside a callback passed to Run, which sets the deadline and turns the
 * expected exceptions into failure texts. Within that callback Answer adds the token, sends the
 * request and copies the body under the size cap, into memory or into Download's temporary file.
 * The requests share one static client, so anything that differs per request belongs on the
 * message or the cancellation token.
 */
using System.Net;
using System.Net.Http.Headers;

namespace BaseLibrary;

/// <summary>What a transfer gave: the body (null for a download or a failure), the HTTP status (0 without an answer) and the reason of a failure.</summary>
internal readonly record struct FetchOutcome(byte[]? Body, int Status, string? Failure)
{
    /// <summary>
    /// Judged by the reason alone: a successful download has a null body too.
    /// </summary>
    public bool Ok => Failure is null;
}

/// <summary>
/// HTTP transfers off the main thread: each is bounded by a time-out over the whole transfer and a size cap, stops
/// when the manager closes, and ends in an outcome rather than an exception.
/// </summary>
internal static class HttpFetch
{
    /// <summary>
    /// Caps are whole multiples of 1 &lt;&lt; 20 because TooLarge shifts them back for its message:
    /// 8L &lt;&lt; 20 is 8,388,608 bytes and is shown as 8 MB.
    /// </summary>
    public const long MaxJsonBytes = 8L << 20;
    public const long MaxFileBytes = 16L << 20;

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        // The client's own limit is off because Run cancels through its token, which also covers
        // reading the body; the default of 100 s would cut short a longer time-out given by the
        // caller.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public static Task<FetchOutcome> Get(Uri url, long cap, TimeSpan timeout, CancellationToken closing) =>
        Run(timeout, closing, async ct =>
        {
            using var req = new HttpRequestMessage(HttpMethod.Get, url);
            return await Answer(req, cap, null, ct);
        });

    public static Task<FetchOutcome> Post(Uri url, byte[] json, TimeSpan timeout, CancellationToken closing) =>
        Run(timeout, closing, async ct =>
        {
            using var req = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(json) };
            req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            return await Answer(req, MaxJsonBytes, null, ct);
        });

    /// <summary>Writes the body to a temporary file beside the target, renamed over it once complete; a failure leaves no file behind.</summary>
    public static Task<FetchOutcome> Download(Uri url, string target, TimeSpan timeout, CancellationToken closing) =>
        Run(timeout, closing, async ct =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Placed in the target's own directory so that the later move is a rename; the GUID
            // keeps two downloads to the same target from sharing a temporary file.
            var temp = Path.Combine(Path.GetDirectoryName(target)!, "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".part");
            try
            {
                using var req = new HttpRequestMessage(HttpMethod.Get, url);
                FetchOutcome outcome;
                // The block closes the file before the move below, which could fail on Windows
                // while the file is open without sharing.
                await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                    outcome = await Answer(req, MaxFileBytes, file, ct);
                if (outcome.Ok)
                    File.Move(temp, target, overwrite: true);
                return outcome;
            }
            finally
            {
                // Does nothing after a successful move, as File.Delete ignores a missing file;
                // otherwise it removes the partial or empty one.
                File.Delete(temp);
            }
        });

    private static async Task<FetchOutcome> Run(TimeSpan timeout, CancellationToken closing, Func<CancellationToken, Task<FetchOutcome>> transfer)
    {
        // Cancelled by whichever comes first, the closing token or the time-out. Both surface as
        // the same exception, so the first catch asks the closing token which it was.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(closing);
        cts.CancelAfter(timeout);
        try
        {
            return await transfer(cts.Token);
        }
        catch (OperationCanceledException) when (closing.IsCancellationRequested)
        {
            return new(null, 0, "cancelled: the app is closing");
        }
        catch (OperationCanceledException)
        {
            return new(null, 0, $"no complete answer within {timeout.TotalSeconds:0.#} s");
        }
        catch (HttpRequestException e)
        {
            // The status is 0 when the exception carries none, such as when no connection was
            // made.
            return new(null, (int?)e.StatusCode ?? 0, "could not reach the server: " + e.Message);
        }
        catch (TooLarge e)
        {
            return new(null, e.Status, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(null, 0, "could not save the file: " + e.Message);
        }
    }

    /// <summary>Sends the request and reads at most <paramref name="cap"/> bytes of the answer, into the file or into memory.</summary>
    private static async Task<FetchOutcome> Answer(HttpRequestMessage req, long cap, Stream? file, CancellationToken ct)
    {
        if (HttpAuthorization.TokenFor(req.RequestUri!) is { } token)
            req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // Returns once the headers are in, so the body is not buffered by the client and the cap
        // can be enforced while reading.
        using var resp = await s_client.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, ct);
        var status = (int)resp.StatusCode;
        if (!resp.IsSuccessStatusCode)
            return new(null, status, $"the server answered {status} {Short(resp.ReasonPhrase)}".TrimEnd());
        // Refuses early when the announced length is too large. Without a length the comparison
        // with null is false, and the count in the loop decides.
        if (resp.Content.Headers.ContentLength > cap)
            throw new TooLarge(cap, status);
        var sink = file ?? new MemoryStream();
        await using var body = await resp.Content.ReadAsStreamAsync(ct);
        var buffer = new byte[64 * 1024];
        long total = 0;
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            total += n;
            // Tested before writing, so the sink never gets more than cap bytes; a body of exactly
            // cap bytes passes.
            if (total > cap)
                throw new TooLarge(cap, status);
            await sink.WriteAsync(buffer.AsMemory(0, n), ct);
        }
        return new(file is null ? ((MemoryStream)sink).ToArray() : null, status, null);
    }

    private static string Short(string? text) => text is null ? "" : text.Length <= 80 ? text : text[..80];

    /// <summary>
    /// Leaves the read loop by way of Run, which turns it into a failure that keeps the HTTP
    /// status.
    /// </summary>
    private sealed class TooLarge(long cap, int status) : Exception($"the answer is larger than {cap >> 20} MB")
    {
        public readonly int Status = status;
    }
}
