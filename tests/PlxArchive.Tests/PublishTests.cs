/*
 * Drives the archive's HTTP API through a running host to pin down publishing: what a good upload
 * returns and serves, which uploads are refused, who may change or delete a scene, and how often
 * one user may publish. Most tests get a token from Host.UserAsync, send a form built by
 * ArchiveHost.Form or PublishAsync, then check the status, the listings and the data folder. The
 * two nested subclasses pick the database, so the same checks run on SQLite and on PostgreSQL. The
 * rate-limit test builds a host of its own because it needs a lower limit.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace PlxArchive.Tests;

/// <summary>
/// Abstract, so xUnit does not run it by itself; the tests run through the nested subclasses that
/// inherit them, and a new database only needs another subclass.
/// </summary>
public abstract class PublishTests(Backend _backend) : ArchiveTest(_backend)
{
    public sealed class OnSqlite() : PublishTests(Backend.Sqlite);

    public sealed class OnPostgres() : PublishTests(Backend.Postgres);

    [SkippableFact]
    public async Task A_published_scene_is_listed_and_its_files_are_served()
    {
        var token = await Host.UserAsync("ann");
        var row = await Host.PublishAsync(token, "Counter-attack");
        var id = row.GetProperty("GameListSceneID").GetInt32();
        var path = row.GetProperty("GameListFilepath").GetString()!;
        // The path is a date folder and 32 lower-case hex digits, so nothing of the title shows in
        // it. The file requests below are built from this value.
        Assert.Matches(@"^\d{4}-\d{2}-\d{2}/[0-9a-f]{32}\.scene$", path);
        Assert.Equal("Counter-attack", row.GetProperty("GameListTitle").GetString());
        // Only the title is passed above, so teams, date, goal team and score come from the
        // defaults of the host's upload helper; changing those defaults breaks these checks.
        Assert.Equal("Lions", row.GetProperty("GameListHome").GetString());
        Assert.Equal("Tigers", row.GetProperty("GameListAway").GetString());
        Assert.Equal("2019-03-14 18:30:00", row.GetProperty("GameListDate").GetString());
        Assert.Equal("home", row.GetProperty("GameListGoalTeam").GetString());
        Assert.Equal(2, row.GetProperty("GameListHomeScore").GetInt32());
        Assert.Equal(0, row.GetProperty("dbcolumn_like").GetInt32());

        Assert.Equal(Files.Scene, await Host.Http.GetByteArrayAsync("/files/" + path));
        // The thumbnail's address is derived from the scene's by swapping the ending: "abc.scene"
        // becomes "abc_64.jpg" in the same date folder.
        var thumb = await Host.Http.GetAsync("/files/" + path.Replace(".scene", "_64.jpg"));
        Assert.Equal("image/jpeg", thumb.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Files.Thumbnail, await thumb.Content.ReadAsByteArrayAsync());

        var one = await Host.GetJsonAsync($"/archive/scenes/{id}");
        Assert.Equal(path, one.GetProperty("GameListFilepath").GetString());
        var latest = await Host.GetJsonAsync("/archive/latest");
        Assert.Contains(latest.GetProperty("records").EnumerateArray(), r => r.GetProperty("GameListSceneID").GetInt32() == id);
        Assert.Equal(HttpStatusCode.NotFound, (await Host.Http.GetAsync("/archive/scenes/999999")).StatusCode);
    }

    /// <summary>
    /// Pairs a case name with the status it must give. The name selects the form in the switch of
    /// the test below, so a new row needs an arm there; without one it falls through to the form
    /// that has no files.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> Refused => new()
    {
        { "garbage scene", HttpStatusCode.BadRequest },
        { "table without a board", HttpStatusCode.BadRequest },
        { "scene over the cap", HttpStatusCode.RequestEntityTooLarge },
        { "thumbnail not a jpeg", HttpStatusCode.BadRequest },
        { "thumbnail 128 px", HttpStatusCode.BadRequest },
        { "goal team middle", HttpStatusCode.BadRequest },
        { "date not a date", HttpStatusCode.BadRequest },
        { "no files", HttpStatusCode.BadRequest },
    };

    [SkippableTheory]
    [MemberData(nameof(Refused))]
    public async Task Bad_uploads_are_refused_and_leave_nothing_behind(string _strCase, HttpStatusCode _expected)
    {
        // A fresh name per row ("p" and 8 hex digits) gives each case its own user, so the check
        // of /archive/mine sees this case's uploads alone.
        var token = await Host.UserAsync("p" + Guid.NewGuid().ToString("N")[..8]);
        // Each named arm spoils one part of an otherwise default form, so the status can be traced
        // to that part. The garbage scene is 5000 bytes counting up and wrapping after 255; the
        // scene over the cap is 4 << 20 = 4,194,304 bytes plus one. The last arm sends a title and
        // nothing else.
        HttpContent form = _strCase switch
        {
            "garbage scene" => ArchiveHost.Form("x", _aScene: [.. Enumerable.Range(0, 5000).Select(i => (byte)i)]),
            "table without a board" => ArchiveHost.Form("x", _aScene: Files.EmptyTable),
            "scene over the cap" => ArchiveHost.Form("x", _aScene: new byte[(4 << 20) + 1]),
            "thumbnail not a jpeg" => ArchiveHost.Form("x", _aThumb: [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]),
            "thumbnail 128 px" => ArchiveHost.Form("x", _aThumb: Files.Jpeg(128)),
            "goal team middle" => ArchiveHost.Form("x", _strGoal: "middle"),
            "date not a date" => ArchiveHost.Form("x", _strDate: "2019-13-45 99:00:00"),
            _ => new MultipartFormDataContent { { new StringContent("x"), "title" } },
        };
        var r = await Host.SendAsync(HttpMethod.Post, "/archive/scenes", token, form);
        Assert.Equal(_expected, r.StatusCode);
        Assert.Empty((await Host.GetJsonAsync("/archive/mine", token)).GetProperty("records").EnumerateArray());
        // A refused upload must not leave its partly received file here. GetFiles throws when the
        // folder is missing, so the server must have made it.
        Assert.Empty(Directory.GetFiles(Path.Combine(Host.DataFolder, "incoming")));
    }

    [SkippableFact]
    public async Task A_huge_upload_is_cut_off_and_the_server_goes_on()
    {
        var token = await Host.UserAsync("huge");
        try
        {
            // 50 << 20 is 52,428,800 bytes, far over the cap. Two outcomes count as a refusal: a
            // 413 answer, or a connection closed while the client is still sending. A wrong status
            // still fails, because the assertion's exception is not an HttpRequestException.
            var r = await Host.SendAsync(HttpMethod.Post, "/archive/scenes", token, ArchiveHost.Form("x", _aScene: new byte[50 << 20]));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        }
        catch (HttpRequestException)
        {
            // the server answered and closed the connection before the body was sent
        }
        // Asked after the cut-off, so it shows that the server outlived the aborted request.
        Assert.Equal("Healthy", await Host.Http.GetStringAsync("/health"));
        Assert.Empty((await Host.GetJsonAsync("/archive/mine", token)).GetProperty("records").EnumerateArray());
        Assert.Empty(Directory.GetFiles(Path.Combine(Host.DataFolder, "incoming")));
    }

    /// <summary>
    /// The names try a relative climb, an absolute path and backslashes, which separate folders on
    /// Windows only. The upload itself is good and must succeed; just the name has to be ignored.
    /// </summary>
    [SkippableTheory]
    [InlineData("../../../evil.scene")]
    [InlineData("/tmp/evil.scene")]
    [InlineData("..\\..\\evil.scene")]
    public async Task A_client_file_name_is_never_used(string _strName)
    {
        var token = await Host.UserAsync("n" + Guid.NewGuid().ToString("N")[..8]);
        var r = await Host.SendAsync(HttpMethod.Post, "/archive/scenes", token, ArchiveHost.Form("named", _strSceneName: _strName));
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        var path = (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("GameListFilepath").GetString()!;
        Assert.DoesNotContain("evil", path);
        // Searches the places such names could lead to: the temp folder, the whole data folder and
        // the folder above it. An evil.scene put in the temp folder by anything else would fail
        // this too.
        Assert.Empty(Directory.GetFiles(Path.GetTempPath(), "evil.scene"));
        Assert.Empty(Directory.GetFiles(Host.DataFolder, "*evil*", SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(Host.DataFolder)!, "evil.scene"));
    }

    /// <summary>
    /// %2F is an encoded slash, which the client sends as it stands instead of resolving the climb
    /// itself. The other rows are an impossible date, a well-formed name that was not published,
    /// and a name outside the published pattern; all give the same 404.
    /// </summary>
    [SkippableTheory]
    [InlineData("/files/..%2Farchive.db/x")]
    [InlineData("/files/2019-03-14/..%2F..%2Farchive.db")]
    [InlineData("/files/2019-13-45/0123456789abcdef0123456789abcdef.scene")]
    [InlineData("/files/2019-03-14/0123456789abcdef0123456789abcdef.scene")]
    [InlineData("/files/2019-03-14/archive.db")]
    [InlineData("/files/..%2F..%2F/archive.db")]
    public async Task The_file_route_serves_only_published_names(string _strPath)
    {
        var r = await Host.Http.GetAsync(_strPath);
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    [SkippableFact]
    public async Task Only_the_owner_changes_or_removes_a_scene()
    {
        var ann = await Host.UserAsync("owner-ann");
        var bob = await Host.UserAsync("owner-bob");
        var row = await Host.PublishAsync(ann, "Pressing trap");
        var id = row.GetProperty("GameListSceneID").GetInt32();
        var path = row.GetProperty("GameListFilepath").GetString()!;
        // The date lacks seconds and the goal team is in capitals on purpose: the server must hand
        // them back as "2020-01-02 03:04:00" and "away".
        var change = new { title = "Pressing trap 2", home = "Lions", away = "Bears", date = "2020-01-02 03:04", goalTeam = "AWAY", homeScore = 1 };

        // Bob's attempts come first, while the scene still has its first title, so reading that
        // title afterwards proves that neither request had an effect.
        Assert.Equal(HttpStatusCode.Forbidden, (await Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}", bob, JsonContent.Create(change))).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{id}", bob)).StatusCode);
        Assert.Equal("Pressing trap", (await Host.GetJsonAsync($"/archive/scenes/{id}")).GetProperty("GameListTitle").GetString());

        // Ann owns the scene, so this refusal is about the content sent, here with an empty title,
        // and not about her right to change it.
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}", ann,
            JsonContent.Create(new { title = "", home = "a", away = "b", date = "2020-01-02", goalTeam = "home", homeScore = 1 }))).StatusCode);
        var changed = await Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}", ann, JsonContent.Create(change));
        var c = await changed.Content.ReadFromJsonAsync<JsonElement>();
        Assert.Equal("Pressing trap 2", c.GetProperty("GameListTitle").GetString());
        Assert.Equal("2020-01-02 03:04:00", c.GetProperty("GameListDate").GetString());
        Assert.Equal("away", c.GetProperty("GameListGoalTeam").GetString());

        Assert.Equal(HttpStatusCode.NoContent, (await Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{id}", ann)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Host.Http.GetAsync($"/archive/scenes/{id}")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await Host.Http.GetAsync("/files/" + path)).StatusCode);
        // Looks on disk, so a thumbnail that the route merely stopped serving would still be
        // found. The path has to follow the storage layout, "files" and then the published path.
        Assert.False(File.Exists(Path.Combine(Host.DataFolder, "files", path.Replace(".scene", "_64.jpg"))));
        Assert.Equal(HttpStatusCode.NotFound, (await Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{id}", ann)).StatusCode);
    }

    [SkippableFact]
    public async Task Publishing_is_rate_limited_per_user()
    {
        // Same database kind as the fixture but a limit of 2 a minute. The start is inside the try
        // so that a host that fails to start is disposed as well.
        var host = ArchiveHost.With(Host.Backend, new() { ["Archive:PublishPerMinute"] = "2" });
        try
        {
            await host.StartAsync();
            // the limit set on the command line wins over the fixture's default
            var token = await host.UserAsync("busy");
            await host.PublishAsync(token, "one");
            await host.PublishAsync(token, "two");
            var third = await host.SendAsync(HttpMethod.Post, "/archive/scenes", token, ArchiveHost.Form("three"));
            // The first two scenes use up the limit of 2, so the third within the minute gets 429.
            // The other user's scene then goes through, which shows that the count is kept per
            // user and not per server.
            Assert.Equal(HttpStatusCode.TooManyRequests, third.StatusCode);
            var other = await host.UserAsync("calm");
            await host.PublishAsync(other, "one");
        }
        finally
        {
            await host.DisposeAsync();
        }
    }
}
