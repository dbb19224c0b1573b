/*
 * Serves the HTML forms that stand between ArchiveAuth.AuthorizeAsync and a signed-in browser.
 * That endpoint challenges the cookie scheme, which redirects here with the authorization request
 * as the return address, and the form carries it along in a hidden field. Both posts go through
 * OpenAsync, which checks the form and the return address before a handler reads the other fields.
 * Success stores the cookie of ArchiveAuth.PageScheme and redirects back, where the endpoint finds
 * it and issues the code; a rejected entry draws the page again with the reason.
 */
using System.Net.Mail;
using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Identity;
using PlxArchive.Endpoints;
using PlxArchive.Storage;

namespace PlxArchive.Auth;

/// <summary>
/// The plain pages the authorization endpoint sends the browser to: sign in with user name and password, or sign
/// up. They only ever send the browser back to the authorization endpoint.
/// </summary>
public static class SignInPage
{
    public const string SignInPath = "/connect/signin";
    public const string SignUpPath = "/connect/signup";

    /// <summary>Added to the authorization request when the user cancels on the page.</summary>
    public const string CancelParameter = "plx_cancel";

    /// <summary>
    /// The closing "?" is part of the check in Local: an accepted address already has a query, so
    /// OpenAsync can append the cancel parameter with "&amp;".
    /// </summary>
    private const string AuthorizePath = "/connect/authorize?";

    public static void Map(IEndpointRouteBuilder _app)
    {
        // The cookie scheme's redirect names the parameter ReturnUrl; query names bind without
        // regard to case.
        _app.MapGet(SignInPath, (HttpContext h, IAntiforgery a, string? returnUrl) => Page(h, a, false, returnUrl, null)).ExcludeFromDescription();
        _app.MapGet(SignUpPath, (HttpContext h, IAntiforgery a, string? returnUrl) => Page(h, a, true, returnUrl, null)).ExcludeFromDescription();
        // The built-in antiforgery check is off because FormAsync validates the token itself and
        // so can answer a failure with a readable message.
        _app.MapPost(SignInPath, SignInAsync).RequireRateLimiting(AccountEndpoints.AccountPolicy).DisableAntiforgery().ExcludeFromDescription();
        _app.MapPost(SignUpPath, SignUpAsync).RequireRateLimiting(AccountEndpoints.AccountPolicy).DisableAntiforgery().ExcludeFromDescription();
    }

    /// <summary>Only the authorization endpoint of this server is a place to go back to.</summary>
    private static bool Local(string? _strReturn) =>
        _strReturn is not null && _strReturn.StartsWith(AuthorizePath, StringComparison.Ordinal) && !_strReturn.Contains('\\');

    /// <summary>The posted form and its way back to the authorization; or the answer that ends it (an expired form, an
    /// address that is not this archive's, a cancel).</summary>
    private static async Task<(IFormCollection Form, string Back, IResult? Ended)> OpenAsync(HttpContext _http, IAntiforgery _anti)
    {
        if (await FormAsync(_http, _anti) is not { } form)
            return (FormCollection.Empty, "", Results.BadRequest("the form has expired: start the sign-in again"));
        // A missing field reads as "", which Local refuses.
        var back = form["returnUrl"].ToString();
        if (!Local(back))
            return (form, back, Results.BadRequest("not a sign-in of this archive"));
        // Comes after Local, so a cancel too leads only to this server: "/connect/authorize?a=1"
        // becomes "/connect/authorize?a=1&plx_cancel=1", which AuthorizeAsync answers with access
        // denied.
        return (form, back, form["action"] == "cancel" ? Results.Redirect(back + "&" + CancelParameter + "=1") : null);
    }

    private static async Task<IResult> SignInAsync(HttpContext _http, IAntiforgery _anti, UserManager<ArchiveUser> _users)
    {
        var (form, back, ended) = await OpenAsync(_http, _anti);
        if (ended is not null)
            return ended;
        var user = await _users.FindByNameAsync(form["userName"].ToString().Trim());
        // An unknown name and a wrong password get the same message, so the page does not tell
        // which names exist.
        if (user is null || !await _users.CheckPasswordAsync(user, form["password"].ToString()))
            return Page(_http, _anti, false, back, "Wrong user name or password.");
        await CookieSignInAsync(_http, user);
        return Results.Redirect(back);
    }

    private static async Task<IResult> SignUpAsync(HttpContext _http, IAntiforgery _anti, UserManager<ArchiveUser> _users, AccountEmail _emails)
    {
        var (form, back, ended) = await OpenAsync(_http, _anti);
        if (ended is not null)
            return ended;
        var name = form["userName"].ToString().Trim();
        var email = form["email"].ToString().Trim();
        // Both ends are allowed: 2 and 40 characters pass, 1 and 41 do not.
        if (name.Length is < 2 or > 40)
            return Page(_http, _anti, true, back, "A user name has 2 to 40 characters.");
        if (email.Length > 200 || !MailAddress.TryCreate(email, out _))
            return Page(_http, _anti, true, back, "Give an e-mail address.");
        var user = new ArchiveUser { UserName = name };
        // Applies the Identity rules set in ArchiveServer, such as 8 characters for a password;
        // their descriptions become the page's message.
        var made = await _users.CreateAsync(user, form["password"].ToString());
        if (!made.Succeeded)
            return Page(_http, _anti, true, back, string.Join(" ", made.Errors.Select(e => e.Description)));
        // Must follow CreateAsync: SetAsync updates the user's row and does not insert one.
        await _emails.SetAsync(user.Id, email);
        await CookieSignInAsync(_http, user);
        return Results.Redirect(back);
    }

    /// <summary>
    /// Null when the body is not a form, which ReadFormAsync would throw on, or when the
    /// antiforgery token does not validate; OpenAsync turns both into the expired-form answer.
    /// </summary>
    private static async Task<IFormCollection?> FormAsync(HttpContext _http, IAntiforgery _anti)
    {
        if (!_http.Request.HasFormContentType)
            return null;
        try
        {
            await _anti.ValidateRequestAsync(_http);
        }
        catch (AntiforgeryValidationException)
        {
            return null;
        }
        return await _http.Request.ReadFormAsync();
    }

    /// <summary>
    /// AuthorizeAsync finds the user by the NameIdentifier claim, so it must hold the id. The
    /// authentication type given to the identity is what makes it count as authenticated.
    /// </summary>
    private static Task CookieSignInAsync(HttpContext _http, ArchiveUser _user) =>
        _http.SignInAsync(ArchiveAuth.PageScheme, new ClaimsPrincipal(new ClaimsIdentity(
            [new Claim(ClaimTypes.NameIdentifier, _user.Id), new Claim(ClaimTypes.Name, _user.UserName)], ArchiveAuth.PageScheme)));

    private static IResult Page(HttpContext _http, IAntiforgery _anti, bool _bSignUp, string? _strReturn, string? _strProblem)
    {
        // Checked here as well because the GET routes pass the query value straight in, null
        // included.
        if (!Local(_strReturn))
            return Results.BadRequest("not a sign-in of this archive");
        // Also sets the antiforgery cookie that the hidden field is checked against, so it has to
        // run before the response starts.
        var tokens = _anti.GetAndStoreTokens(_http);
        var h = HtmlEncoder.Default;
        var back = h.Encode(_strReturn!);
        // Escaped twice, for the query and then for the attribute: the "&" in "a=1&b=2" becomes
        // "%26", so the whole address stays one returnUrl value.
        var other = _bSignUp
            ? $"<p>Have an account? <a href=\"{SignInPath}?returnUrl={h.Encode(Uri.EscapeDataString(_strReturn!))}\">Sign in</a></p>"
            : $"<p>New here? <a href=\"{SignUpPath}?returnUrl={h.Encode(Uri.EscapeDataString(_strReturn!))}\">Sign up</a></p>";
        var email = _bSignUp ? "<p><label>E-mail <input name=\"email\" type=\"email\" required></label></p>" : "";
        var title = _bSignUp ? "Sign up" : "Sign in";
        // Encoded because Identity's descriptions can repeat the name the user typed.
        var problem = _strProblem is null ? "" : $"<p class=\"problem\">{h.Encode(_strProblem)}</p>";
        _http.Response.Headers.CacheControl = "no-store";
        _http.Response.Headers["X-Frame-Options"] = "DENY";
        return Results.Content(
            $"""
            <!DOCTYPE html>
            <html><head><meta charset="utf-8"><title>PlxBoard archive: {title}</title></head>
            <body>
            <h1>{title}</h1>
            {problem}
            <form method="post" action="{(_bSignUp ? SignUpPath : SignInPath)}">
            <input type="hidden" name="{h.Encode(tokens.FormFieldName)}" value="{h.Encode(tokens.RequestToken!)}">
            <input type="hidden" name="returnUrl" value="{back}">
            <p><label>User name <input name="userName" autocomplete="username" required></label></p>
            {email}
            <p><label>Password <input name="password" type="password" autocomplete="{(_bSignUp ? "new-password" : "current-password")}" required></label></p>
            <p><button name="action" value="signin">{title}</button> <button name="action" value="cancel" formnovalidate>Cancel</button></p>
            </form>
            {other}
            </body></html>
            """, "text/html; charset=utf-8");
    }
}
