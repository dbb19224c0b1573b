using Microsoft.AspNetCore;
using System.Security.Claims;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authentication.Cookies;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Identity;
using Microsoft.IdentityModel.Tokens;
using OpenIddict.Abstractions;
using OpenIddict.Server.AspNetCore;
using OpenIddict.Validation.AspNetCore;
using static OpenIddict.Abstractions.OpenIddictConstants;

namespace PlxArchive.Auth;

/// <summary>
/// The archive as the authorization server of the desktop app: authorization code with PKCE for a public client
/// that receives the code on a loopback address, refresh tokens, and a user-info endpoint. Its access tokens open
/// the same endpoints as the account tokens.
/// </summary>
public static class ArchiveAuth
{
    /// <summary>The desktop app's client id.</summary>
    public const string DesktopClient = "plxboard";

    /// <summary>The registered redirect; the port is the one the app listens on at the time of the request.</summary>
    public const string DesktopRedirect = "http://127.0.0.1/callback";

    /// <summary>The cookie of the sign-in page, between the page and the authorization endpoint.</summary>
    public const string PageScheme = "PlxArchive.SignIn";

    public static void Add(IServiceCollection _s, ArchiveOptions _options)
    {
        _s.AddDbContext<AuthDbContext>((sp, b) => AuthDbContext.Configure(b, sp.GetRequiredService<Storage.Database>()));
        _s.AddAntiforgery();
        _s.AddAuthentication().AddCookie(PageScheme, c =>
        {
            c.LoginPath = SignInPage.SignInPath;
            c.Cookie.Name = "plx.signin";
            c.Cookie.HttpOnly = true;
            c.Cookie.SameSite = SameSiteMode.Lax;
            c.ExpireTimeSpan = TimeSpan.FromMinutes(15);
            c.SlidingExpiration = false;
        });
        _s.AddAuthorization(a => a.DefaultPolicy = new AuthorizationPolicyBuilder(
                IdentityConstants.BearerScheme, OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme)
            .RequireAuthenticatedUser().Build());

        _s.AddOpenIddict()
            .AddCore(c => c.UseEntityFrameworkCore().UseDbContext<AuthDbContext>())
            .AddServer(o =>
            {
                o.SetAuthorizationEndpointUris("connect/authorize")
                    .SetTokenEndpointUris("connect/token")
                    .SetUserInfoEndpointUris("connect/userinfo");
                o.AllowAuthorizationCodeFlow().RequireProofKeyForCodeExchange().AllowRefreshTokenFlow();
                o.RegisterScopes(Scopes.OpenId, Scopes.Profile, Scopes.Email, Scopes.OfflineAccess);
                o.SetAccessTokenLifetime(TimeSpan.FromMinutes(_options.TokenMinutes));
                // codes, access and refresh tokens are sealed with the data-protection keys of the data folder, so they
                // outlive a restart; only identity tokens are signed with the key of this run
                o.UseDataProtection();
                // an elliptic-curve signing key and a symmetric encryption key: made in microseconds, where the two
                // RSA keys of the usual ephemeral setup held the first request up for one to several seconds
                o.AddEncryptionKey(new SymmetricSecurityKey(RandomNumberGenerator.GetBytes(32)))
                    .AddSigningKey(new ECDsaSecurityKey(ECDsa.Create(ECCurve.NamedCurves.nistP256)));
                // TLS ends at the reverse proxy in front of the server (see the archive's documentation)
                o.UseAspNetCore()
                    .EnableAuthorizationEndpointPassthrough()
                    .EnableUserInfoEndpointPassthrough()
                    .DisableTransportSecurityRequirement();
            })
            .AddValidation(o =>
            {
                o.UseLocalServer();
                o.UseDataProtection();
                o.UseAspNetCore();
            });
    }

    /// <summary>Requests with an access token of the sign-in server are that user's on the endpoints open to all too.</summary>
    public static void UseTokens(IApplicationBuilder _app) => _app.Use(async (http, next) =>
    {
        if (http.User.Identity?.IsAuthenticated != true && http.Request.Headers.Authorization.Count > 0
            && await http.AuthenticateAsync(OpenIddictValidationAspNetCoreDefaults.AuthenticationScheme) is { Succeeded: true } r)
            http.User = r.Principal;
        await next(http);
    });

    /// <summary>Registers the desktop client once.</summary>
    public static async Task RegisterClientAsync(IServiceProvider _services)
    {
        await using var scope = _services.CreateAsyncScope();
        var apps = scope.ServiceProvider.GetRequiredService<IOpenIddictApplicationManager>();
        if (await apps.FindByClientIdAsync(DesktopClient) is not null)
            return;
        await apps.CreateAsync(new OpenIddictApplicationDescriptor
        {
            ClientId = DesktopClient,
            ClientType = ClientTypes.Public,
            ApplicationType = ApplicationTypes.Native,
            ConsentType = ConsentTypes.Implicit,
            DisplayName = "PlxBoard",
            RedirectUris = { new Uri(DesktopRedirect) },
            Permissions =
            {
                Permissions.Endpoints.Authorization, Permissions.Endpoints.Token,
                Permissions.GrantTypes.AuthorizationCode, Permissions.GrantTypes.RefreshToken, Permissions.ResponseTypes.Code,
                Permissions.Scopes.Profile, Permissions.Scopes.Email,
            },
            Requirements = { Requirements.Features.ProofKeyForCodeExchange },
        });
    }

    public static void Map(IEndpointRouteBuilder _app)
    {
        _app.MapMethods("/connect/authorize", ["GET", "POST"], AuthorizeAsync).ExcludeFromDescription();
        _app.MapMethods("/connect/userinfo", ["GET", "POST"], UserInfoAsync).ExcludeFromDescription();
        SignInPage.Map(_app);
    }

    /// <summary>
    /// Signed in on the page: the code for the app. Not yet: the page. Cancelled on the page: access denied, which
    /// the server sends back to the app's redirect.
    /// </summary>
    private static async Task<IResult> AuthorizeAsync(HttpContext _http, UserManager<Storage.ArchiveUser> _users)
    {
        var request = _http.GetOpenIddictServerRequest() ?? throw new InvalidOperationException("not an authorization request");
        if (request.GetParameter(SignInPage.CancelParameter) is not null)
            return Denied("the user cancelled the sign-in");
        var page = await _http.AuthenticateAsync(PageScheme);
        if (!page.Succeeded)
            return Results.Challenge(new AuthenticationProperties { RedirectUri = _http.Request.PathBase + _http.Request.Path + _http.Request.QueryString },
                [PageScheme]);
        if (await _users.FindByIdAsync(page.Principal!.FindFirstValue(ClaimTypes.NameIdentifier) ?? "") is not { } user)
            return Results.Challenge(properties: null, [PageScheme]);

        var identity = new ClaimsIdentity(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme, Claims.Name, Claims.Role);
        identity.SetClaim(Claims.Subject, user.Id).SetClaim(Claims.Name, user.UserName).SetClaim(ClaimTypes.NameIdentifier, user.Id);
        identity.SetScopes(request.GetScopes());
        identity.SetDestinations(c => c.Type == Claims.Name && c.Subject!.HasScope(Scopes.Profile)
            ? [Destinations.AccessToken, Destinations.IdentityToken]
            : [Destinations.AccessToken]);
        return Results.SignIn(new ClaimsPrincipal(identity), properties: null, OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
    }

    private static IResult Denied(string _strWhy) => Results.Forbid(new AuthenticationProperties(new Dictionary<string, string?>
    {
        [OpenIddictServerAspNetCoreConstants.Properties.Error] = Errors.AccessDenied,
        [OpenIddictServerAspNetCoreConstants.Properties.ErrorDescription] = _strWhy,
    }), [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);

    /// <summary>The profile: id, name and e-mail of the token's user.</summary>
    private static async Task<IResult> UserInfoAsync(HttpContext _http, UserManager<Storage.ArchiveUser> _users, AccountEmail _emails)
    {
        var token = await _http.AuthenticateAsync(OpenIddictServerAspNetCoreDefaults.AuthenticationScheme);
        if (token.Principal?.GetClaim(Claims.Subject) is not { } id || await _users.FindByIdAsync(id) is not { } user)
            return Results.Challenge(properties: null, [OpenIddictServerAspNetCoreDefaults.AuthenticationScheme]);
        return Results.Ok(new Dictionary<string, string>
        {
            [Claims.Subject] = user.Id,
            [Claims.Name] = user.UserName,
            [Claims.Email] = await _emails.GetAsync(user.Id) ?? "",
        });
    }
}
