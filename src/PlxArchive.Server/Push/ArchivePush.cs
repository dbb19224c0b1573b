/*
 * Wires up push messages and maps the routes for installations, the stream, follows and comments.
 * A client first registers to get a token, then opens the stream with it; the stream stays open
 * while PushHub feeds it. Follows and comments are kept by PushStore, and a new comment is passed
 * to PushNotices, which sends through the same hub.
 */
using System.Security.Claims;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http.HttpResults;
using PlxArchive.Endpoints;

namespace PlxArchive.Push;

/// <summary>
/// Push messages over a standing connection: an installation of the app registers, then keeps a stream of
/// server-sent events open. Also the follows and comments that messages are sent for.
/// </summary>
public static class ArchivePush
{
    public sealed record Installation([property: JsonPropertyName("dbcolumn_tokenid")] string strToken);

    public sealed record CommentForm(string? text);

    public static void Add(IServiceCollection _s)
    {
        // The hub has to be a singleton: it holds the open streams in memory, and a message sent
        // through another instance would reach none of them.
        _s.AddSingleton<PushHub>();
        _s.AddSingleton<PushStore>();
        _s.AddSingleton<PushNotices>();
    }

    public static void Map(IEndpointRouteBuilder _app)
    {
        var g = _app.MapGroup("/push").WithTags("Push").RequireAuthorization();
        g.MapPost("/installations", async (PushStore p, ClaimsPrincipal u) => TypedResults.Ok(new Installation(await p.InstallAsync(Me(u)))))
            .WithSummary("Register an installation of the app: its token");
        g.MapGet("/stream", StreamAsync).WithSummary("The user's messages as server-sent events (event \"message\"; \"ping\" while idle)");
        g.MapPut("/follows/{userName}", (PushStore p, ClaimsPrincipal u, string userName) => FollowAsync(p, u, userName, true))
            .WithSummary("Be told when this publisher publishes a scene");
        g.MapDelete("/follows/{userName}", (PushStore p, ClaimsPrincipal u, string userName) => FollowAsync(p, u, userName, false))
            .WithSummary("Stop following a publisher");

        // This group does not ask for authorization itself; only the POST below does, as it needs
        // a user to record.
        var c = _app.MapGroup("/archive/scenes/{id:int}/comments").WithTags("Scenes");
        c.MapGet("/", async (PushStore p, int id) => TypedResults.Ok(await p.CommentsAsync(id))).WithSummary("The comments on a scene, oldest first");
        c.MapPost("/", CommentAsync).RequireAuthorization().WithSummary("Comment on a scene: {\"text\"} of 1 to 500 characters");
    }

    private static string Me(ClaimsPrincipal _u) => ListEndpoints.UserId(_u)!;

    private static async Task<Results<ServerSentEventsResult<PushNote?>, ForbidHttpResult>> StreamAsync(
        HttpContext _http, PushStore _store, PushHub _hub, ClaimsPrincipal _u, string installation)
    {
        // The token alone does not open a stream: it must belong to the signed-in user. A null
        // from the store differs from any user id and is refused too.
        if (await _store.InstallationUserAsync(installation) != Me(_u))
            return TypedResults.Forbid();
        // The hub's iterator is lazy, so the stream is registered when the result starts to be
        // written. RequestAborted ends it when the client leaves, and the hub then drops its
        // channel.
        return TypedResults.ServerSentEvents(_hub.StreamAsync(Me(_u), _http.RequestAborted));
    }

    private static async Task<Results<NoContent, NotFound>> FollowAsync(PushStore _store, ClaimsPrincipal _u, string _strName, bool _bFollow)
    {
        // Follows are stored by user id, so the name is resolved first, and an unknown name is a
        // 404 for both following and unfollowing.
        if (await _store.UserIdAsync(_strName) is not { } publisher)
            return TypedResults.NotFound();
        await _store.FollowAsync(Me(_u), publisher, _bFollow);
        return TypedResults.NoContent();
    }

    private static async Task<Results<Created, BadRequest<string>, NotFound>> CommentAsync(
        PushStore _store, PushNotices _notices, Storage.SceneStore _scenes, ClaimsPrincipal _u, int id, CommentForm _form)
    {
        // The length counts after trimming, so a text of spaces is refused as empty.
        var text = _form.text?.Trim();
        if (string.IsNullOrEmpty(text) || text.Length > 500)
            return TypedResults.BadRequest("text: 1 to 500 characters");
        // The scene is looked up before anything is stored, so a comment on an unknown id leaves
        // no row.
        if (await _scenes.GetAsync(id, null) is null)
            return TypedResults.NotFound();
        var comment = await _store.CommentAsync(id, Me(_u), text);
        // The notice follows the insert, so the publisher is not told of a comment that failed to
        // be stored.
        await _notices.CommentedAsync(id, Me(_u));
        return TypedResults.Created($"/archive/scenes/{id}/comments/{comment}");
    }
}
