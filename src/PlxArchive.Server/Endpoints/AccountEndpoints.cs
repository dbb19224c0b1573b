/*
 * Maps three POST routes under /account that share one rate limit policy, and leaves password
 * hashing, security stamps and token formats to ASP.NET Core Identity. Registering creates a user
 * but issues no token, so a client has to log in afterwards. Login has the bearer scheme write the
 * token pair, and refresh trades an unexpired refresh token for a new sign-in.
 */
using Microsoft.AspNetCore.Authentication.BearerToken;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.Options;
using PlxArchive.Storage;

namespace PlxArchive.Endpoints;

/// <summary>Accounts: sign up, sign in for a bearer token, refresh it.</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// The group refers to the limiter policy by this name only, so a policy has to be registered
    /// under it.
    /// </summary>
    public const string AccountPolicy = "account";

    public sealed record Credentials(string userName, string password);

    public sealed record Refresh(string refreshToken);

    public static void Map(IEndpointRouteBuilder _app)
    {
        var g = _app.MapGroup("/account").WithTags("Account").RequireRateLimiting(AccountPolicy);
        g.MapPost("/register", RegisterAsync).WithSummary("Make an account");
        g.MapPost("/login", LoginAsync).WithSummary("Sign in: the answer holds an access token and a refresh token");
        g.MapPost("/refresh", RefreshAsync).WithSummary("A new access token for a refresh token");
    }

    private static async Task<Results<Ok, ValidationProblem>> RegisterAsync(UserManager<ArchiveUser> _users, Credentials _c)
    {
        // Trimming comes before the length check, so " a " counts as one character and is refused.
        // A missing name becomes "" and gets the same answer.
        var name = _c.userName?.Trim() ?? "";
        if (name.Length is < 2 or > 40)
            return TypedResults.ValidationProblem(new Dictionary<string, string[]> { ["userName"] = ["2 to 40 characters"] });
        var result = await _users.CreateAsync(new ArchiveUser { UserName = name }, _c.password ?? "");
        // Identity can report several errors under one code; grouping them first keeps
        // ToDictionary from throwing on a duplicate key.
        return result.Succeeded
            ? TypedResults.Ok()
            : TypedResults.ValidationProblem(result.Errors.GroupBy(e => e.Code).ToDictionary(e => e.Key, e => e.Select(x => x.Description).ToArray()));
    }

    private static async Task<Results<EmptyHttpResult, UnauthorizedHttpResult>> LoginAsync(SignInManager<ArchiveUser> _signIn, Credentials _c)
    {
        // This has to be set before the sign-in, because SignInManager otherwise uses the
        // application cookie scheme and no tokens would be written.
        _signIn.AuthenticationScheme = IdentityConstants.BearerScheme;
        var result = await _signIn.PasswordSignInAsync(_c.userName?.Trim() ?? "", _c.password ?? "", isPersistent: false, lockoutOnFailure: false);
        // on success the bearer handler has written the tokens
        return result.Succeeded ? TypedResults.Empty : TypedResults.Unauthorized();
    }

    private static async Task<Results<SignInHttpResult, UnauthorizedHttpResult>> RefreshAsync(SignInManager<ArchiveUser> _signIn,
        IOptionsMonitor<BearerTokenOptions> _bearer, TimeProvider _time, Refresh _r)
    {
        var ticket = _bearer.Get(IdentityConstants.BearerScheme).RefreshTokenProtector.Unprotect(_r.refreshToken);
        // A token that cannot be unprotected gives a null ticket and fails the first test. The
        // stamp check comes last, so it runs only for unexpired tickets; it gives null once the
        // user's security stamp has changed.
        if (ticket?.Properties.ExpiresUtc is not { } expires || _time.GetUtcNow() >= expires
            || await _signIn.ValidateSecurityStampAsync(ticket.Principal) is not { } user)
            return TypedResults.Unauthorized();
        // The principal is rebuilt from the user and not taken from the ticket, so the new tokens
        // carry current claims.
        return TypedResults.SignIn(await _signIn.CreateUserPrincipalAsync(user), authenticationScheme: IdentityConstants.BearerScheme);
    }
}
