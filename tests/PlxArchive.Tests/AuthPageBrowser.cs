using System.Net;
using System.Text.RegularExpressions;

namespace PlxArchive.Tests;

/// <summary>
/// A browser for the archive's sign-in pages: keeps cookies, follows the archive's own redirects, fills in and sends
/// a page's form, and stops at a redirect that leaves the archive (to the app's loopback address).
/// </summary>
public sealed partial class AuthPageBrowser(Uri _archive) : IDisposable
{
    /// <summary>Where the browser stands: a page of the archive, or the address it was sent to outside it.</summary>
    public sealed record Step(Uri Address, HttpStatusCode Status, string Html, Uri? Leaving);

    private readonly HttpClient m_http = new(new HttpClientHandler { CookieContainer = new CookieContainer(), AllowAutoRedirect = false })
    {
        Timeout = TimeSpan.FromSeconds(20),
    };

    public Task<Step> OpenAsync(Uri _url) => FollowAsync(new HttpRequestMessage(HttpMethod.Get, _url));

    /// <summary>Sends the page's form with its hidden fields, the given fields and the button pressed.</summary>
    public Task<Step> SubmitAsync(Step _page, string _strButton, params (string Name, string Value)[] _fields)
    {
        var action = FormAction().Match(_page.Html);
        Assert.True(action.Success, "the page has no form: " + _page.Html);
        var values = Hidden().Matches(_page.Html).Select(m => (WebUtility.HtmlDecode(m.Groups[1].Value), WebUtility.HtmlDecode(m.Groups[2].Value)))
            .Concat(_fields).Append(("action", _strButton))
            .Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2));
        return FollowAsync(new HttpRequestMessage(HttpMethod.Post, new Uri(_page.Address, WebUtility.HtmlDecode(action.Groups[1].Value)))
        {
            Content = new FormUrlEncodedContent(values),
        });
    }

    private async Task<Step> FollowAsync(HttpRequestMessage _request)
    {
        for (var hops = 0; hops < 10; hops++)
        {
            var at = _request.RequestUri!;
            using var r = await m_http.SendAsync(_request);
            _request.Dispose();
            if (r.Headers.Location is not { } next)
                return new Step(at, r.StatusCode, await r.Content.ReadAsStringAsync(), null);
            next = next.IsAbsoluteUri ? next : new Uri(at, next);
            if (next.Authority != _archive.Authority)
                return new Step(at, r.StatusCode, "", next);
            _request = new HttpRequestMessage(HttpMethod.Get, next);
        }
        throw new InvalidOperationException("too many redirects");
    }

    public void Dispose() => m_http.Dispose();

    [GeneratedRegex("<form method=\"post\" action=\"([^\"]*)\">")]
    private static partial Regex FormAction();

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex Hidden();
}
