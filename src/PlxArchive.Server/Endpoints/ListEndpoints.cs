/*
 * Maps the reading routes of the archive. Each list route only chooses a store query and a row
 * shape, then hands both to PageAsync, which checks the limit and cursor, runs the query and cuts
 * the page. The reader's id goes into the queries and is null without an account, except on the
 * routes that require authorization. UserId is also the way other endpoint classes learn who is
 * calling.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using PlxArchive.Storage;

namespace PlxArchive.Endpoints;

/// <summary>The archive's lists: the three tabs, their detail lists, search and one scene. Reading needs no account.</summary>
public static class ListEndpoints
{
    public static void Map(IEndpointRouteBuilder _app)
    {
        var g = _app.MapGroup("/archive").WithTags("Lists");
        // PageAsync calls the lambda with the parsed cursor and a count one above the page's
        // limit, so n is not the limit the client gave.
        g.MapGet("/latest", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, string? cursor, int? limit) =>
            PageAsync(o.Value, cursor, limit, (c, n) => s.LatestAsync(c, n, UserId(u)), GameListRow.Of))
            .WithSummary("Newest published scenes");
        g.MapGet("/popular", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, string? cursor, int? limit) =>
            PageAsync(o.Value, cursor, limit, (c, n) => s.PopularAsync(c, n, UserId(u)), PopularRow.Of))
            .WithSummary("Most liked scenes");
        // The null-forgiving UserId(u)! relies on RequireAuthorization below; without it a reader
        // with no account would pass null to the query.
        g.MapGet("/mine", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, string? cursor, int? limit) =>
            PageAsync(o.Value, cursor, limit, (c, n) => s.MineAsync(c, n, UserId(u)!), GameListRow.Of))
            .RequireAuthorization().WithSummary("The signed-in user's scenes");
        // The length is measured before trimming, so 99 letters with two spaces around them make
        // 101 and are refused. The typed Task.FromResult gives both branches the type PageAsync
        // returns.
        g.MapGet("/search", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, string? q, string? cursor, int? limit) =>
            string.IsNullOrWhiteSpace(q) || q.Length > 100
                ? Task.FromResult<Results<Ok<Page<GameListRow>>, BadRequest<string>>>(TypedResults.BadRequest("give a search text of 1 to 100 characters"))
                : PageAsync(o.Value, cursor, limit, (c, n) => s.SearchAsync(q.Trim(), c, n, UserId(u)), GameListRow.Of))
            .WithSummary("Scenes whose title, teams or publisher contain the text");
        g.MapGet("/latest/detail/{id:int}", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, int id, string? cursor, int? limit) =>
            PageAsync(o.Value, cursor, limit, (c, n) => s.PublisherAsync(id, false, c, n, UserId(u)), GameListRow.Of))
            .WithSummary("Newest scenes of the publisher of a scene");
        // Passing true instead of false to PublisherAsync is what separates this list from the
        // newest-first one, together with the row shape.
        g.MapGet("/popular/detail/{id:int}", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, int id, string? cursor, int? limit) =>
            PageAsync(o.Value, cursor, limit, (c, n) => s.PublisherAsync(id, true, c, n, UserId(u)), PopularRow.Of))
            .WithSummary("Most liked scenes of the publisher of a scene");
        g.MapGet("/mine/detail/{id:int}", (SceneStore s, IOptions<ArchiveOptions> o, ClaimsPrincipal u, int id, string? cursor, int? limit) =>
            PageAsync(o.Value, cursor, limit, (c, n) => s.PublisherAsync(id, false, c, n, UserId(u)), GameListRow.Of))
            .RequireAuthorization().WithSummary("Newest scenes of the publisher of a scene");
        g.MapGet("/scenes/{id:int}", async Task<Results<Ok<GameListRow>, NotFound>> (SceneStore s, ClaimsPrincipal u, int id) =>
            await s.GetAsync(id, UserId(u)) is { } r ? TypedResults.Ok(GameListRow.Of(r)) : TypedResults.NotFound())
            .WithSummary("One published scene");
    }

    /// <summary>The signed-in user's id, or null for a reader without an account.</summary>
    public static string? UserId(ClaimsPrincipal _user) =>
        _user.Identity?.IsAuthenticated == true ? _user.FindFirstValue(ClaimTypes.NameIdentifier) : null;

    /// <summary>
    /// Fetches one row more than asked to learn whether another page exists, without a count query.
    /// With limit 20 it asks for 21: if 21 come, it returns 20 and a cursor made from the 20th; if
    /// 20 or fewer come, next is null and the list has ended.
    /// </summary>
    private static async Task<Results<Ok<Page<T>>, BadRequest<string>>> PageAsync<T>(ArchiveOptions _options, string? _strCursor,
        int? _nLimit, Func<Cursor, int, Task<List<SceneRecord>>> _query, Func<SceneRecord, T> _row)
    {
        // The default passes through the same range check, so PageSizeDefault must lie between 1
        // and PageSizeMax or calls without a limit are refused.
        var limit = _nLimit ?? _options.PageSizeDefault;
        if (limit < 1 || limit > _options.PageSizeMax)
            return TypedResults.BadRequest($"limit must be 1 to {_options.PageSizeMax}");
        if (!Cursor.TryParse(_strCursor, out var cursor))
            return TypedResults.BadRequest("not a cursor of this archive");
        var found = await _query(cursor, limit + 1);
        var page = found.Take(limit).ToList();
        // The last element exists here: found.Count > limit with limit at least 1 means the page
        // holds exactly limit rows.
        var next = found.Count > limit ? Cursor.After(page[^1]).ToString() : null;
        return TypedResults.Ok(new Page<T>([.. page.Select(_row)], next));
    }
}
