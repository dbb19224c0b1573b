using System.Net;
using System.Text.Json;
using Duende.IdentityModel.OidcClient;
using Host;

namespace PlxBoard;

/// <summary>
/// Sign-in to the archive, which is the authorization server: authorization code with PKCE in the system browser
/// (<see cref="SignInLoopback"/>), tokens kept sealed in the data folder (<see cref="SignInTokenStore"/>) and
/// refreshed before they run out, the access token handed to <see cref="ArchiveSession"/>.
/// </summary>
public sealed class SignInArchive(IPlatform _platform) : ISignInService
{
    public const string ClientId = "plxboard";

    /// <summary>The archive's scopes for the permissions the definitions ask for.</summary>
    private static readonly Dictionary<string, string> s_scopes = new() { ["public_profile"] = "profile", ["email"] = "email" };

    private readonly SignInTokenStore m_store = new(_platform.DataPath);
    private readonly HttpClient m_http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly CancellationTokenSource m_stop = new();
    private readonly Lock m_lock = new();
    private readonly List<Task> m_running = [];
    private CancellationTokenSource? m_login;
    private Timer? m_refresh;
    private volatile bool m_bInitialized;

    public bool Initialized => m_bInitialized;

    public void Init(Action<bool> _fnDone) => Run(async ct =>
    {
        if (m_store.Load() is not { } kept || ArchiveSession.Address is { } address && await RefreshAsync(address, kept, ct))
            return;
        // the archive is not known yet or did not answer: the kept token while it lasts, and a refresh later
        if (kept.expires > DateTimeOffset.UtcNow)
            Use(kept);
        PlanRefresh(kept);
    }, () =>
    {
        m_bInitialized = true;
        _fnDone(true);
    });

    public void LogIn(IReadOnlyList<string> _astrPermissions, Action<SignInLogin> _fnDone)
    {
        var scopes = string.Join(' ', _astrPermissions.Select(p => s_scopes.GetValueOrDefault(p)).OfType<string>().Append("offline_access").Distinct());
        CancellationTokenSource login;
        lock (m_lock)
        {
            // a new sign-in takes the place of one still waiting for the browser
            m_login?.Cancel();
            login = m_login = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
        }
        SignInLogin outcome = new(false, []);
        Run(async _ =>
        {
            try
            {
                if (ArchiveSession.Address is not { } address)
                    return;
                var browser = new SignInLoopback(_platform.OpenUrl);
                var r = await Client(address, browser.RedirectUri, scopes, browser).LoginAsync(new LoginRequest(), login.Token);
                if (r.IsError || string.IsNullOrEmpty(r.AccessToken))
                    return;
                Keep(new SignInTokens(r.AccessToken, r.RefreshToken, r.AccessTokenExpiration));
                outcome = new SignInLogin(true, (r.TokenResponse?.Scope ?? scopes).Split(' ', StringSplitOptions.RemoveEmptyEntries));
            }
            finally
            {
                lock (m_lock)
                {
                    if (m_login == login)
                        m_login = null;
                    login.Dispose();
                }
            }
        }, () => _fnDone(outcome));
    }

    public void Profile(Action<SignInProfile?, string?> _fnDone)
    {
        SignInProfile? profile = null;
        var error = "not signed in";
        Run(async _ =>
        {
            if (ArchiveSession.Address is not { } address || ArchiveSession.Token is not { } token)
                return;
            var r = await Client(address, "", "", null).GetUserInfoAsync(token, m_stop.Token);
            if (r.IsError)
            {
                error = r.Error ?? "the profile request failed";
                return;
            }
            string Claim(string type) => r.Claims.FirstOrDefault(c => c.Type == type)?.Value ?? "";
            profile = new SignInProfile(Claim("sub"), Claim("name"), Claim("email"));
            error = "";
        }, () => _fnDone(profile, profile is null ? error : null));
    }

    public void LogOut()
    {
        lock (m_lock)
        {
            m_login?.Cancel();
            m_refresh?.Dispose();
            m_refresh = null;
        }
        m_store.Forget();
        ArchiveSession.SignOut();
    }

    private OidcClient Client(Uri _address, string _strRedirect, string _strScope, SignInLoopback? _browser) => new(new OidcClientOptions
    {
        HttpClientFactory = _ => m_http,
        Authority = _address.AbsoluteUri,
        ClientId = ClientId,
        Scope = _strScope,
        RedirectUri = _strRedirect,
        Browser = _browser,
        LoadProfile = false,
        DisablePushedAuthorization = true,
    });

    private void Use(SignInTokens _tokens) => ArchiveSession.SignIn(_tokens.strAccess);

    /// <summary>Keeps the tokens, hands the access token out and plans its refresh.</summary>
    private void Keep(SignInTokens _tokens)
    {
        m_store.Save(_tokens);
        Use(_tokens);
        PlanRefresh(_tokens);
    }

    /// <summary>A refresh a minute before the access token runs out, at the earliest in 30 seconds.</summary>
    private void PlanRefresh(SignInTokens _tokens)
    {
        if (_tokens.strRefresh is null)
            return;
        var due = _tokens.expires - DateTimeOffset.UtcNow - TimeSpan.FromMinutes(1);
        lock (m_lock)
        {
            if (m_stop.IsCancellationRequested)
                return;
            m_refresh?.Dispose();
            m_refresh = new Timer(_ => Run(async ct =>
                {
                    // try again later unless the archive refused the refresh token (then it is forgotten)
                    if ((ArchiveSession.Address is not { } address || !await RefreshAsync(address, _tokens, ct)) && m_store.Load() is not null)
                        PlanRefresh(_tokens with { expires = DateTimeOffset.UtcNow });
                }, static () => { }),
                null, due < TimeSpan.FromSeconds(30) ? TimeSpan.FromSeconds(30) : due, Timeout.InfiniteTimeSpan);
        }
    }

    private async Task<bool> RefreshAsync(Uri _address, SignInTokens _kept, CancellationToken _ct)
    {
        if (_kept.strRefresh is null)
            return false;
        var r = await Client(_address, "", "", null).RefreshTokenAsync(_kept.strRefresh, cancellationToken: _ct);
        if (r.IsError)
        {
            // a refused refresh token is of no further use; a network failure keeps it for the next try
            if (r.Error == "invalid_grant")
                m_store.Forget();
            return false;
        }
        Keep(new SignInTokens(r.AccessToken, r.RefreshToken ?? _kept.strRefresh, r.AccessTokenExpiration));
        return true;
    }

    /// <summary>Runs the work off the main thread; the callback follows whether it succeeded or not.</summary>
    private void Run(Func<CancellationToken, Task> _work, Action _fnThen)
    {
        lock (m_lock)
        {
            if (m_stop.IsCancellationRequested)
                return;
            m_running.RemoveAll(t => t.IsCompleted);
            m_running.Add(Task.Run(async () =>
            {
                try
                {
                    await _work(m_stop.Token);
                }
                catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or HttpListenerException
                                              or InvalidOperationException or JsonException)
                {
                    // reported by the callback as a failed sign-in
                }
                finally
                {
                    // also after a fault nobody foresaw: a sign-in that never answers would leave the user waiting
                    if (!m_stop.IsCancellationRequested)
                        _fnThen();
                }
            }));
        }
    }

    public void Dispose()
    {
        Task[] running;
        lock (m_lock)
        {
            m_stop.Cancel();
            m_refresh?.Dispose();
            m_refresh = null;
            running = [.. m_running];
        }
        Task.WaitAll(running, TimeSpan.FromSeconds(5));
        m_store.Dispose();
        m_http.Dispose();
        m_stop.Dispose();
    }
}
