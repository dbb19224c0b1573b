/*
 * Handles the writing side of scenes and serves their files. Publishing checks the upload from
 * cheap to costly, from sizes and form through metadata and thumbnail to the scene itself, and
 * only then stores the files, adds the row and sends notices. Changing and deleting first load the
 * scene and compare its owner with the caller. Files and rows live in separate stores, so the
 * order of steps decides what is left behind after a failure. Check is the one gate for metadata,
 * used by both publishing and changing.
 */
using System.Security.Claims;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Mvc;
using Microsoft.Extensions.Options;
using PlxArchive.Storage;

namespace PlxArchive.Endpoints;

/// <summary>Publishing, changing and removing scenes, likes, and the published files.</summary>
public static class SceneEndpoints
{
    public const string PublishPolicy = "publish";

    /// <summary>The metadata fields of a publishing form or of a change.</summary>
    public sealed record MetaForm(string? title, string? home, string? away, string? date, string? goalTeam, int? homeScore);

    public static void Map(IEndpointRouteBuilder _app)
    {
        // Authorization on the whole group is what lets the handlers use UserId(...)! without a
        // null check. The files route below is mapped outside the group.
        var g = _app.MapGroup("/archive/scenes").WithTags("Scenes").RequireAuthorization();
        g.MapPost("/", PublishAsync).DisableAntiforgery().RequireRateLimiting(PublishPolicy)
            .WithSummary("Publish a scene: multipart form with the files \"scene\" and \"thumbnail\" and the metadata fields");
        g.MapPut("/{id:int}", UpdateAsync).WithSummary("Change the metadata of one's own scene");
        g.MapDelete("/{id:int}", DeleteAsync).WithSummary("Remove one's own scene");
        g.MapPut("/{id:int}/like", (SceneStore s, Push.PushNotices p, ClaimsPrincipal u, int id) => LikeAsync(s, p, u, id, true)).WithSummary("Like a scene");
        g.MapDelete("/{id:int}/like", (SceneStore s, Push.PushNotices p, ClaimsPrincipal u, int id) => LikeAsync(s, p, u, id, false)).WithSummary("Take a like back");

        // Find accepts only names ending in .scene or _64.jpg, so a name without the scene
        // extension is a thumbnail and goes out as JPEG.
        _app.MapGet("/files/{day}/{name}", Results<PhysicalFileHttpResult, NotFound> (FileStore f, string day, string name) =>
            f.Find(day, name) is { } full
                ? TypedResults.PhysicalFile(full, name.EndsWith(FileStore.SceneExtension, StringComparison.Ordinal) ? "application/octet-stream" : "image/jpeg")
                : TypedResults.NotFound())
            .WithTags("Files").WithSummary("A published scene or its thumbnail, by the path its row gives");
    }

    /// <summary>The metadata checked and normalised, or the reason it is refused.</summary>
    public static SceneMeta? Check(MetaForm _f, out string? _strProblem)
    {
        // Exactly one of the result and _strProblem is null on return. The tests run in order and
        // the first failure gives the text, so a form with several mistakes reports one at a time.
        _strProblem = null;
        // The date is stored in one form whatever was given: "2024-05-01" becomes "2024-05-01
        // 00:00:00".
        var date = Clock.MatchDate(_f.date);
        var goal = _f.goalTeam?.Trim().ToLowerInvariant();
        if (Text(_f.title, 100) is not { } title)
            _strProblem = "title: 1 to 100 characters";
        else if (Text(_f.home, 60) is not { } home || Text(_f.away, 60) is not { } away)
            _strProblem = "home and away: 1 to 60 characters each";
        else if (date is null)
            _strProblem = "date: yyyy-MM-dd HH:mm:ss";
        else if (goal is not ("home" or "away"))
            _strProblem = "goalTeam: home or away";
        else if (_f.homeScore is not (>= 0 and <= 99))
            _strProblem = "homeScore: 0 to 99";
        else
            return new SceneMeta(title, home, away, date, goal, _f.homeScore.Value);
        return null;
    }

    /// <summary>
    /// Gives the trimmed text, or null when it is blank, longer than _nMax after trimming, or holds
    /// a control character such as a tab or line break.
    /// </summary>
    private static string? Text(string? _str, int _nMax)
    {
        var t = _str?.Trim();
        return string.IsNullOrEmpty(t) || t.Length > _nMax || t.Any(char.IsControl) ? null : t;
    }

    private static async Task<IResult> PublishAsync(HttpContext _http, SceneStore _scenes, FileStore _files,
        SceneProblem _sceneProblem, IOptions<ArchiveOptions> _options, ILoggerFactory _log, Push.PushNotices _notices)
    {
        var o = _options.Value;
        // The cast makes the sum 64-bit. The extra 64 << 10 = 65536 bytes leave room for the
        // metadata fields and the multipart boundaries.
        var cap = (long)o.MaxSceneBytes + o.MaxThumbnailBytes + (64 << 10);
        // This must happen before the body is read, since the feature turns read-only once reading
        // has begun.
        if (_http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
            size.MaxRequestBodySize = cap;
        // ContentLength is null for a chunked upload, which makes this comparison false; the
        // limits that apply during reading catch that case.
        if (_http.Request.ContentLength > cap)
            return TypedResults.Problem("the upload is too large", statusCode: StatusCodes.Status413PayloadTooLarge);
        if (!_http.Request.HasFormContentType)
            return TypedResults.BadRequest("send a multipart form");
        IFormCollection form;
        try
        {
            form = await _http.Request.ReadFormAsync(new FormOptions { MultipartBodyLengthLimit = cap, ValueCountLimit = 16 });
        }
        catch (Exception e) when (e is BadHttpRequestException or InvalidDataException or IOException)
        {
            // The form reader throws InvalidDataException when a form limit is exceeded, hence
            // 413. BadHttpRequestException carries its own status, and other read failures answer
            // 400.
            return TypedResults.Problem("the upload is too large or not a form", statusCode:
                e is BadHttpRequestException { StatusCode: StatusCodes.Status413PayloadTooLarge } or InvalidDataException
                    ? StatusCodes.Status413PayloadTooLarge : StatusCodes.Status400BadRequest);
        }
        // A homeScore that is no integer becomes null, which Check refuses like a number out of
        // range.
        var meta = Check(new MetaForm(form["title"], form["home"], form["away"], form["date"], form["goalTeam"],
            int.TryParse(form["homeScore"], out var score) ? score : null), out var problem);
        if (meta is null)
            return TypedResults.BadRequest(problem);
        if (form.Files["scene"] is not { } scene || form.Files["thumbnail"] is not { } thumb)
            return TypedResults.BadRequest("send the files \"scene\" and \"thumbnail\"");
        // The cap bounds the files only together, so each is measured again here. This also bounds
        // the thumbnail buffer allocated next.
        if (scene.Length > o.MaxSceneBytes || thumb.Length > o.MaxThumbnailBytes)
            return TypedResults.Problem($"a scene may have {o.MaxSceneBytes} bytes, a thumbnail {o.MaxThumbnailBytes}",
                statusCode: StatusCodes.Status413PayloadTooLarge);

        var thumbBytes = new byte[thumb.Length];
        await using (var ts = thumb.OpenReadStream())
            await ts.ReadExactlyAsync(thumbBytes);
        if (ThumbnailCheck.Problem(thumbBytes, o.ThumbnailSide) is { } thumbProblem)
            return TypedResults.BadRequest(thumbProblem);

        // While path is not null, files are published that no row refers to yet, and the finally
        // block removes them.
        var incoming = _files.IncomingFile();
        string? path = null;
        try
        {
            // The stream has to be closed before the scene is checked and moved, so its using
            // covers only the copy.
            await using (var fs = File.Create(incoming))
                await scene.CopyToAsync(fs);
            if (_sceneProblem(incoming) is { } sceneProblem)
                return TypedResults.BadRequest($"the scene does not open: {sceneProblem}");
            path = _files.Publish(incoming, thumbBytes);
            var owner = ListEndpoints.UserId(_http.User)!;
            var id = await _scenes.AddAsync(owner, meta, path);
            _log.CreateLogger("PlxArchive.Publish").LogInformation("Scene {SceneId} published by {UserId} as {FilePath}", id, owner, path);
            // The row now owns the files. Without this line the finally block would delete them
            // from under a stored scene.
            path = null;
            await _notices.PublishedAsync(id);
            return TypedResults.Created($"/archive/scenes/{id}", GameListRow.Of((await _scenes.GetAsync(id, owner))!));
        }
        finally
        {
            // After a successful Publish the file has been moved away, and File.Delete does
            // nothing for a missing file.
            File.Delete(incoming);
            if (path is not null)
                _files.Remove(path);
        }
    }

    private static async Task<Results<Ok<GameListRow>, BadRequest<string>, NotFound, ForbidHttpResult>> UpdateAsync(
        SceneStore _scenes, ClaimsPrincipal _user, int id, [FromBody] MetaForm _form)
    {
        var me = ListEndpoints.UserId(_user)!;
        if (await _scenes.GetAsync(id, me) is not { } found)
            return TypedResults.NotFound();
        if (found.OwnerId != me)
            return TypedResults.Forbid();
        // A change replaces all the metadata, so the form must be complete: leaving out the title
        // is refused, not read as "keep the old one".
        if (Check(_form, out var problem) is not { } meta)
            return TypedResults.BadRequest(problem);
        await _scenes.UpdateAsync(id, me, meta);
        // The row is read again so that the answer shows what is stored.
        return TypedResults.Ok(GameListRow.Of((await _scenes.GetAsync(id, me))!));
    }

    private static async Task<Results<NoContent, NotFound, ForbidHttpResult>> DeleteAsync(
        SceneStore _scenes, FileStore _files, ClaimsPrincipal _user, int id)
    {
        var me = ListEndpoints.UserId(_user)!;
        if (await _scenes.GetAsync(id, me) is not { } found)
            return TypedResults.NotFound();
        if (found.OwnerId != me)
            return TypedResults.Forbid();
        // The row goes first and yields the path. A failure in between leaves stray files, not a
        // listed scene whose files are gone.
        if (await _scenes.DeleteAsync(id, me) is { } path)
            _files.Remove(path);
        return TypedResults.NoContent();
    }

    private static async Task<Results<Ok<LikeState>, NotFound>> LikeAsync(SceneStore _scenes, Push.PushNotices _notices, ClaimsPrincipal _user,
        int _nId, bool _bLike)
    {
        var me = ListEndpoints.UserId(_user)!;
        // The store gives the like count after the change, or null, which is answered as not
        // found.
        if (await _scenes.LikeAsync(_nId, me, _bLike) is not { } likes)
            return TypedResults.NotFound();
        if (_bLike)
            await _notices.LikedAsync(_nId, me);
        // The second value is the caller's own state: 1 after liking, 0 after taking the like
        // back.
        return TypedResults.Ok(new LikeState(likes, _bLike ? 1 : 0));
    }
}
