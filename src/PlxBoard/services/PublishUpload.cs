using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace PlxBoard;

/// <summary>How a publishing ended: the new scene's id, or why not in words for the user, with the HTTP status (0 without an answer).</summary>
public sealed record PublishOutcome(int SceneId, string Title, string? Reason, int Status)
{
    public bool Ok => Reason is null;
}

/// <summary>
/// Sends a board to the archive: a multipart form with the scene file, its thumbnail and the listing fields, with the
/// signed-in user's bearer token. It runs off the main thread, ends within the time-out and reads at most a small answer.
/// </summary>
public static class PublishUpload
{
    public const int MaxSceneBytes = 4 << 20;
    public const int MaxAnswerBytes = 64 << 10;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public const string NotSignedIn = "Sign in to publish boards";
    public const string SignInExpired = "Your sign-in has run out: sign in again";
    public const string Refused = "The archive refused the board";
    public const string TooLarge = "The board is too large for the archive";
    public const string TooMany = "Too many boards published just now: try again in a minute";
    public const string Unreachable = "The archive cannot be reached";

    private static readonly HttpClient s_http = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    public static async Task<PublishOutcome> Send(Uri _address, string _strToken, PublishForm _form, byte[] _aScene, byte[] _aThumbnail,
        CancellationToken _cancel)
    {
        if (_aScene.Length > MaxSceneBytes)
            return new PublishOutcome(0, _form.Title, TooLarge, 0);
        using var form = new MultipartFormDataContent
        {
            { new StringContent(_form.Title.Trim()), "title" },
            { new StringContent(_form.Home.Trim()), "home" },
            { new StringContent(_form.Away.Trim()), "away" },
            { new StringContent(_form.Date.Trim()), "date" },
            { new StringContent(_form.GoalTeam), "goalTeam" },
            { new StringContent(_form.HomeScore.ToString(System.Globalization.CultureInfo.InvariantCulture)), "homeScore" },
            { Bytes(_aScene, "application/octet-stream"), "scene", "board" + Scene.SceneExtension },
            { Bytes(_aThumbnail, "image/jpeg"), "thumbnail", "board_64.jpg" },
        };
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(_address.ToString().TrimEnd('/') + "/archive/scenes")) { Content = form };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            using var answer = await s_http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            var body = await Read(answer.Content, timeout.Token);
            var status = (int)answer.StatusCode;
            if (answer.StatusCode == HttpStatusCode.Created && SceneId(body) is { } id)
                return new PublishOutcome(id, _form.Title.Trim(), null, status);
            return new PublishOutcome(0, _form.Title, Reason(answer.StatusCode, body), status);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return new PublishOutcome(0, _form.Title, Unreachable, 0);
        }
    }

    private static ByteArrayContent Bytes(byte[] _a, string _strType)
    {
        var c = new ByteArrayContent(_a);
        c.Headers.ContentType = new MediaTypeHeaderValue(_strType);
        return c;
    }

    /// <summary>The answer's body up to the cap; what lies past it is not read.</summary>
    private static async Task<byte[]> Read(HttpContent _content, CancellationToken _cancel)
    {
        await using var s = await _content.ReadAsStreamAsync(_cancel);
        var buffer = new byte[MaxAnswerBytes];
        var n = 0;
        int got;
        while (n < buffer.Length && (got = await s.ReadAsync(buffer.AsMemory(n), _cancel)) > 0)
            n += got;
        return buffer[..n];
    }

    private static int? SceneId(byte[] _aBody)
    {
        try
        {
            using var doc = JsonDocument.Parse(_aBody);
            return doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty("GameListSceneID", out var id) && id.TryGetInt32(out var n) && n > 0 ? n : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The refusal in words: the kind of answer, with the archive's own reason where it gave one.</summary>
    public static string Reason(HttpStatusCode _status, byte[] _aBody) => _status switch
    {
        HttpStatusCode.Unauthorized => SignInExpired,
        HttpStatusCode.RequestEntityTooLarge => TooLarge,
        HttpStatusCode.TooManyRequests => TooMany,
        HttpStatusCode.BadRequest => ServerText(_aBody) is { } why ? $"{Refused}: {why}" : Refused,
        _ => $"{Refused} (answer {(int)_status})",
    };

    /// <summary>The archive's reason: a JSON text, or the detail of a problem answer; null for anything else.</summary>
    private static string? ServerText(byte[] _aBody)
    {
        try
        {
            using var doc = JsonDocument.Parse(_aBody);
            var root = doc.RootElement;
            var text = root.ValueKind switch
            {
                JsonValueKind.String => root.GetString(),
                JsonValueKind.Object when root.TryGetProperty("detail", out var d) && d.ValueKind == JsonValueKind.String => d.GetString(),
                JsonValueKind.Object when root.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String => t.GetString(),
                _ => null,
            };
            return string.IsNullOrWhiteSpace(text) ? null : Host.TextEscape.Shown(text.Trim(), 200);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
