using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Web;
using Duende.IdentityModel.OidcClient.Browser;

namespace PlxBoard;

/// <summary>
/// The system browser with a loopback redirect, the desktop's way to sign in (RFC 8252): the authorization address
/// is handed to the system's link opener, and a listener on 127.0.0.1 waits for the redirect that carries the
/// code. A request that does not carry this sign-in's state is refused and the wait goes on.
/// </summary>
public sealed class SignInLoopback(Func<string, bool> _fnOpen) : IBrowser
{
    public const string CallbackPath = "/callback";

    /// <summary>How long the user has to sign in in the browser.</summary>
    public static TimeSpan Wait { get; set; } = TimeSpan.FromMinutes(5);

    public int Port { get; } = FreePort();

    public string RedirectUri => $"http://127.0.0.1:{Port}{CallbackPath}";

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public async Task<BrowserResult> InvokeAsync(BrowserOptions _options, CancellationToken _ct = default)
    {
        var state = HttpUtility.ParseQueryString(new Uri(_options.StartUrl).Query)["state"];
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        if (!_fnOpen(_options.StartUrl))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser did not open" };
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(_ct);
        wait.CancelAfter(Wait);
        await using var stop = wait.Token.Register(listener.Stop);
        while (true)
        {
            HttpListenerContext call;
            try
            {
                call = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return new BrowserResult { ResultType = _ct.IsCancellationRequested ? BrowserResultType.UserCancel : BrowserResultType.Timeout };
            }
            var query = call.Request.QueryString;
            if (call.Request.Url?.AbsolutePath != CallbackPath || state is null || query["state"] != state)
            {
                Answer(call, 400, "This is not the sign-in that PlxBoard started.");
                continue;
            }
            Answer(call, 200, query["error"] is null
                ? "PlxBoard has your sign-in. You can close this window."
                : "The sign-in was cancelled. You can close this window.");
            return new BrowserResult { ResultType = BrowserResultType.Success, Response = call.Request.Url.AbsoluteUri };
        }
    }

    private static void Answer(HttpListenerContext _call, int _nStatus, string _strText)
    {
        var body = Encoding.UTF8.GetBytes($"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>PlxBoard</title></head><body><p>{WebUtility.HtmlEncode(_strText)}</p></body></html>");
        try
        {
            _call.Response.StatusCode = _nStatus;
            _call.Response.ContentType = "text/html; charset=utf-8";
            _call.Response.ContentLength64 = body.Length;
            _call.Response.OutputStream.Write(body);
            _call.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // the browser went away; the sign-in goes on
        }
    }
}
