/*
 * Produces the load: each client is one long call of ReadAsync or PublishAsync that sends its next
 * request only after the last was answered, until the deadline. A reader draws a file or a list at
 * random, and WalkAsync follows the list by the cursor in each answer. Both kinds send through
 * TimedAsync, which turns a failed request into an error count and null, so one failure does not
 * end a client. The calls share the HTTP client and the sample bytes, but each fills a Latencies
 * of its own, so recording needs no lock.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;

namespace PlxArchive.Load;

/// <summary>
/// The run's clients: readers walk the lists page by page, search and fetch published files; publishers publish real scenes.
/// </summary>
public sealed class Clients(HttpClient _http, IReadOnlyList<(int nId, string strPath)> _scenes, byte[] _aScene, byte[] _aThumbnail)
{
    /// <summary>Pages a reader follows in one walk of a list.</summary>
    private const int WalkPages = 5;

    /// <summary>
    /// Seeded words and teams give searches with many hits; % and _ are wildcards in SQL LIKE and '
    /// ends an SQL string, so these exercise the server's handling of such input.
    /// </summary>
    private static readonly string[] Searches = [.. Seeder.Words, .. Seeder.Teams, "reader1", "no such text", "%", "_", "'", "4 1"];

    public async Task<Latencies> ReadAsync(Seeder.User _me, int _nSeed, DateTime _deadline)
    {
        var l = new Latencies();
        // The caller passes the reader's index as seed, so readers differ from one another while
        // each repeats its own sequence of draws in the next run.
        var random = new Random(_nSeed);
        while (DateTime.UtcNow < _deadline)
        {
            var (scene, file) = _scenes[random.Next(_scenes.Count)];
            // About one turn in seven fetches a file, sent without a token, and the rest walk a
            // list.
            if (random.Next(7) == 0)
            {
                // a row's thumbnail or its scene, as the archive screen fetches them
                using var get = new HttpRequestMessage(HttpMethod.Get, "/files/" + (random.Next(2) == 0 ? file : FileStore.ThumbnailOf(file)));
                await TimedAsync(l, "file", get);
                continue;
            }
            // The arms are equally likely, but two of the six are details, so details make up a
            // third of the walks.
            var (kind, path) = random.Next(6) switch
            {
                0 => ("latest", "/archive/latest"),
                1 => ("popular", "/archive/popular"),
                2 => ("mine", "/archive/mine"),
                3 => ("detail", $"/archive/latest/detail/{scene}"),
                4 => ("detail", $"/archive/popular/detail/{scene}"),
                _ => ("search", "/archive/search?q=" + Uri.EscapeDataString(Searches[random.Next(Searches.Length)])),
            };
            await WalkAsync(l, kind, path, _me.strToken, _deadline);
        }
        return l;
    }

    /// <summary>A list's first pages, following each page's cursor.</summary>
    private async Task WalkAsync(Latencies _l, string _strKind, string _strPath, string _strToken, DateTime _deadline)
    {
        // A search path already has its query, so the cursor is joined with &, as in
        // /archive/search?q=press&cursor=..., while the other lists need the question mark.
        var sep = _strPath.Contains('?') ? '&' : '?';
        string? next = null;
        // The deadline is checked only between pages; a request under way is still finished and
        // counted, so a run can last a little longer than asked.
        for (var page = 0; page < WalkPages && DateTime.UtcNow < _deadline; page++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, next is null ? _strPath : $"{_strPath}{sep}cursor={Uri.EscapeDataString(next)}");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
            var body = await TimedAsync(_l, _strKind, request);
            if (body is null)
                return;
            // Each page must carry a next member: null marks the last page, and a missing member
            // throws.
            using var doc = JsonDocument.Parse(body);
            next = doc.RootElement.GetProperty("next").GetString();
            if (next is null)
                return;
        }
    }

    public async Task<Latencies> PublishAsync(Seeder.User _me, DateTime _deadline)
    {
        var l = new Latencies();
        for (var n = 0; DateTime.UtcNow < _deadline; n++)
        {
            // The count starts at zero for each publisher, so all of them send the same sequence
            // of titles, teams and dates.
            var meta = Seeder.Meta(n);
            // The form is built anew for each request because a sent message cannot be sent again
            // and disposing it disposes its parts; the byte arrays beneath are only read and can
            // be shared.
            using var form = new MultipartFormDataContent
            {
                { new StringContent(meta.strTitle), "title" },
                { new StringContent(meta.strHome), "home" },
                { new StringContent(meta.strAway), "away" },
                { new StringContent(meta.strMatchDate), "date" },
                { new StringContent(meta.strGoalTeam), "goalTeam" },
                { new StringContent(meta.nHomeScore.ToString(System.Globalization.CultureInfo.InvariantCulture)), "homeScore" },
                { new ByteArrayContent(_aScene), "scene", "load.scene" },
                { new ByteArrayContent(_aThumbnail), "thumbnail", "load.jpg" },
            };
            using var request = new HttpRequestMessage(HttpMethod.Post, "/archive/scenes") { Content = form };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _me.strToken);
            await TimedAsync(l, "publish", request);
        }
        return l;
    }

    /// <summary>Sends one request and records its time; the body, or null when it failed (counted as an error).</summary>
    private async Task<string?> TimedAsync(Latencies _l, string _strKind, HttpRequestMessage _request)
    {
        var start = Stopwatch.GetTimestamp();
        try
        {
            using var answer = await _http.SendAsync(_request);
            var body = await answer.Content.ReadAsStringAsync();
            if (!answer.IsSuccessStatusCode)
            {
                _l.Fail(_strKind, $"{_request.RequestUri} {(int)answer.StatusCode} {body[..Math.Min(body.Length, 200)]}");
                return null;
            }
            // The time runs until the whole body is read, and only successful answers get here, so
            // failures never enter the percentiles.
            _l.Add(_strKind, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            return body;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // A request that exceeds the HTTP client's timeout arrives here as
            // TaskCanceledException and counts as an error like a refused connection.
            _l.Fail(_strKind, $"{_request.RequestUri} {e.GetType().Name}: {e.Message}");
            return null;
        }
    }
}
