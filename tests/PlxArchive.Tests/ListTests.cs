/*
 * Checks the order, paging, search and like state of the lists on an archive that is filled once
 * per backend. The fixture publishes Ann's eight scenes and then Bob's two, one at a time, so
 * newest-first lists are the reverse of the two title arrays. Tests look up scene ids by title,
 * walk a list with PagesAsync and compare the rows through Titles. As the data is shared, a test
 * that sets likes has to remove them before it ends.
 */
using System.Net;
using System.Text.Json;

namespace PlxArchive.Tests;

/// <summary>
/// Lists against one archive per backend filled once: two publishers, likes, and titles that look like SQL. The tests
/// only read it, and put back the likes they set.
/// </summary>
public abstract class ListTests
{
    public sealed class OnSqlite(SqliteArchive _a) : ListTests(_a), IClassFixture<SqliteArchive>;

    public sealed class OnPostgres(PostgresArchive _a) : ListTests(_a), IClassFixture<PostgresArchive>;

    /// <summary>
    /// xUnit creates a class fixture without arguments of its own, so each backend needs a concrete
    /// type that names it.
    /// </summary>
    public sealed class SqliteArchive() : Archive(Backend.Sqlite);

    public sealed class PostgresArchive() : Archive(Backend.Postgres);

    public abstract class Archive(Backend _backend) : IAsyncLifetime
    {
        public readonly ArchiveHost Host = new(_backend);
        public readonly Backend Backend = _backend;
        /// <summary>
        /// Access tokens, not user names; they stay empty until InitializeAsync has run.
        /// </summary>
        public string Ann = "", Bob = "";
        /// <summary>
        /// Scene ids by title, so titles must be unique across both publishers: a repeated one
        /// would overwrite the earlier id.
        /// </summary>
        public readonly Dictionary<string, int> Ids = [];

        /// <summary>
        /// Quotes, percent, underscore and backslash mean something to SQL or LIKE. Adding or
        /// changing a title shifts the expected search results, the page sizes and the total of
        /// ten.
        /// </summary>
        public static readonly string[] AnnTitles =
            ["Ann's press", "100% pressing", "a_b corner", "back\\slash", "x'; DROP TABLE scenes; --", "plain one", "plain two", "plain three"];
        public static readonly string[] BobTitles = ["Bob overload", "Bob switch"];

        public async Task InitializeAsync()
        {
            // without a PostgreSQL server the tests skip themselves
            if (Backend == Backend.Postgres && TestPostgres.Connection is null)
                return;
            await Host.InitializeAsync();
            Ann = await Host.UserAsync("ann");
            Bob = await Host.UserAsync("bob");
            // Awaited one by one, because the tests rely on publication order matching array
            // order.
            foreach (var t in AnnTitles)
                Ids[t] = (await Host.PublishAsync(Ann, t)).GetProperty("GameListSceneID").GetInt32();
            foreach (var t in BobTitles)
                Ids[t] = (await Host.PublishAsync(Bob, t)).GetProperty("GameListSceneID").GetInt32();
        }

        /// <summary>
        /// Also runs after the early return above, so the host must accept being disposed without
        /// having been started.
        /// </summary>
        public Task DisposeAsync() => Host.DisposeAsync();
    }

    private readonly Archive _a;

    /// <summary>
    /// Private, so only the nested classes can derive. The skip comes first, since without a server
    /// the fixture holds no scenes or tokens.
    /// </summary>
    private ListTests(Archive _archive)
    {
        TestPostgres.SkipUnlessNamed(_archive.Backend);
        _a = _archive;
    }

    private ArchiveHost Host => _a.Host;

    /// <summary>Every page of a list, following the cursors.</summary>
    private async Task<List<List<JsonElement>>> PagesAsync(string _strPath, string? _strToken = null)
    {
        var pages = new List<List<JsonElement>>();
        string? next = null;
        do
        {
            var sep = _strPath.Contains('?') ? '&' : '?';
            // The cursor is passed back as received, only escaped for the query string.
            var page = await Host.GetJsonAsync(_strPath + (next is null ? "" : $"{sep}cursor={Uri.EscapeDataString(next)}"), _strToken);
            pages.Add([.. page.GetProperty("records").EnumerateArray()]);
            // A JSON null gives a C# null here, which ends the loop. The cap of 20 pages turns a
            // cursor that never ends into a failed comparison instead of a hang.
            next = page.GetProperty("next").GetString();
        }
        while (next is not null && pages.Count < 20);
        return pages;
    }

    /// <summary>
    /// The popular lists name the title column differently, so their callers pass
    /// dbcolumn_scene_name.
    /// </summary>
    private static List<string> Titles(IEnumerable<JsonElement> _rows, string _strColumn = "GameListTitle") =>
        [.. _rows.Select(r => r.GetProperty(_strColumn).GetString()!)];

    [SkippableFact]
    public async Task Latest_pages_newest_first_without_gaps_or_repeats()
    {
        var pages = await PagesAsync("/archive/latest?limit=4");
        // Ten scenes at four a page.
        Assert.Equal([4, 4, 2], pages.Select(p => p.Count));
        var all = Titles(pages.SelectMany(p => p));
        Assert.Equal(Archive.AnnTitles.Concat(Archive.BobTitles).Reverse(), all);
    }

    [SkippableFact]
    public async Task Popular_orders_by_likes_and_pages_through_ties()
    {
        var one = _a.Ids["plain two"];
        var two = _a.Ids["Bob switch"];
        // Gives Bob switch two likes and plain two one; the other eight tie at zero and fall back
        // to newest first, so Bob overload and plain three come next. With two rows a page, later
        // page breaks fall among the tied rows.
        await Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{two}/like", _a.Ann);
        await Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{two}/like", _a.Bob);
        await Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{one}/like", _a.Bob);
        try
        {
            var pages = await PagesAsync("/archive/popular?limit=2", _a.Bob);
            var rows = pages.SelectMany(p => p).ToList();
            Assert.Equal(10, rows.Count);
            Assert.Equal(["Bob switch", "plain two", "Bob overload", "plain three"], Titles(rows.Take(4), "dbcolumn_scene_name"));
            // The row count alone would not reveal a scene repeated in place of a missing one.
            Assert.Equal(rows.Count, rows.Select(r => r.GetProperty("dbcolumn_ct_id").GetInt32()).Distinct().Count());
            Assert.Equal(2, rows[0].GetProperty("dbcolumn_like").GetInt32());
            // The list was requested with Bob's token, so this is his like, while dbcolumn_like
            // counts both users.
            Assert.Equal(1, rows[0].GetProperty("dbcolumn_likebymy").GetInt32());
            Assert.Equal("bob", rows[0].GetProperty("dbcolumn_name").GetString());
            Assert.Equal("2019-03-14 18:30:00", rows[0].GetProperty("dbcolumn_date_start").GetString());
            Assert.EndsWith(".scene", rows[0].GetProperty("dbcolumn_filefullpath").GetString());
        }
        finally
        {
            // In finally, because a failed assertion would otherwise leave likes behind that
            // change the results of other tests on this archive.
            await Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{two}/like", _a.Ann);
            await Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{two}/like", _a.Bob);
            await Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{one}/like", _a.Bob);
        }
    }

    [SkippableFact]
    public async Task A_like_counts_once_per_user_and_shows_as_mine_only_to_that_user()
    {
        var id = _a.Ids["Bob overload"];
        var path = $"/archive/scenes/{id}/like";
        // The second PUT repeats the first and must still report one like, not two.
        for (var i = 0; i < 2; i++)
        {
            var r = await Host.SendAsync(HttpMethod.Put, path, _a.Ann);
            var like = JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement;
            Assert.Equal(1, like.GetProperty("dbcolumn_like").GetInt32());
        }
        Assert.Equal(1, (await Host.GetJsonAsync($"/archive/scenes/{id}", _a.Ann)).GetProperty("dbcolumn_likebymy").GetInt32());
        Assert.Equal(0, (await Host.GetJsonAsync($"/archive/scenes/{id}", _a.Bob)).GetProperty("dbcolumn_likebymy").GetInt32());
        var anonymous = await Host.GetJsonAsync($"/archive/scenes/{id}");
        // Without a token the total is still visible, but no like counts as one's own.
        Assert.Equal((1, 0), (anonymous.GetProperty("dbcolumn_like").GetInt32(), anonymous.GetProperty("dbcolumn_likebymy").GetInt32()));

        await Host.SendAsync(HttpMethod.Delete, path, _a.Ann);
        Assert.Equal(0, (await Host.GetJsonAsync($"/archive/scenes/{id}")).GetProperty("dbcolumn_like").GetInt32());
        Assert.Equal(HttpStatusCode.NotFound, (await Host.SendAsync(HttpMethod.Put, "/archive/scenes/999999/like", _a.Ann)).StatusCode);
    }

    /// <summary>
    /// Expected titles are newest first. Read as a wildcard, % or _ would match all ten scenes;
    /// taken literally each finds one, and doubled none. PRESS shows that case is ignored. No title
    /// contains tigers, yet it finds every scene, so the search covers more than titles.
    /// </summary>
    public static TheoryData<string, string[]> Searches => new()
    {
        { "'", ["x'; DROP TABLE scenes; --", "Ann's press"] },
        { "%", ["100% pressing"] },
        { "_", ["a_b corner"] },
        { "\\", ["back\\slash"] },
        { "\"", [] },
        { "PRESS", ["100% pressing", "Ann's press"] },
        { "' OR '1'='1", [] },
        { "'; DROP TABLE scenes; --", ["x'; DROP TABLE scenes; --"] },
        { "DROP TABLE", ["x'; DROP TABLE scenes; --"] },
        { "%%", [] },
        { "__", [] },
        { "\\\\", [] },
        { "%' UNION SELECT id, owner_id FROM users --", [] },
        { "tigers", [.. Archive.AnnTitles.Concat(Archive.BobTitles).Reverse()] },
        { "bob", ["Bob switch", "Bob overload"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Searches))]
    public async Task Search_matches_the_text_literally(string _strQuery, string[] _expected)
    {
        // Escaping delivers the text to the server as written here. With five rows a page, the
        // search that finds all ten also has to carry its text across a cursor.
        var pages = await PagesAsync($"/archive/search?q={Uri.EscapeDataString(_strQuery)}&limit=5");
        Assert.Equal(_expected, Titles(pages.SelectMany(p => p)));
        // the table is still there
        Assert.Equal(4, (await Host.GetJsonAsync("/archive/latest?limit=4")).GetProperty("records").GetArrayLength());
    }

    [SkippableFact]
    public async Task Mine_and_the_detail_lists_keep_to_one_publisher()
    {
        var mine = await PagesAsync("/archive/mine?limit=3", _a.Bob);
        Assert.Equal(["Bob switch", "Bob overload"], Titles(mine.SelectMany(p => p)));

        var bobScene = _a.Ids["Bob overload"];
        // The scene in the path only selects its publisher: the list holds that publisher's other
        // scenes too.
        Assert.Equal(["Bob switch", "Bob overload"], Titles((await PagesAsync($"/archive/latest/detail/{bobScene}")).SelectMany(p => p)));
        Assert.Equal(["Bob switch", "Bob overload"], Titles((await PagesAsync($"/archive/popular/detail/{bobScene}")).SelectMany(p => p), "dbcolumn_scene_name"));
        // Bob asks with his own token for a scene of Ann's and gets her eight, so the path decides
        // and not the caller.
        var annDetail = await PagesAsync($"/archive/mine/detail/{_a.Ids["plain one"]}?limit=2", _a.Bob);
        Assert.Equal(Archive.AnnTitles.Reverse(), Titles(annDetail.SelectMany(p => p)));
        // An unknown scene gives an empty list, not NotFound.
        Assert.Empty((await Host.GetJsonAsync("/archive/latest/detail/999999")).GetProperty("records").EnumerateArray());
    }

    /// <summary>
    /// A cursor is two numbers joined by one dot, so a word, a third part, a negative number and
    /// SQL text are refused. Limits run from 1 to 50, and a search needs a text that is not empty.
    /// </summary>
    [SkippableTheory]
    [InlineData("/archive/latest?cursor=abc")]
    [InlineData("/archive/latest?cursor=1.2.3")]
    [InlineData("/archive/latest?cursor=-1.5")]
    [InlineData("/archive/popular?cursor=1 OR 1=1")]
    [InlineData("/archive/latest?limit=0")]
    [InlineData("/archive/latest?limit=51")]
    [InlineData("/archive/search")]
    [InlineData("/archive/search?q=")]
    public async Task Bad_paging_and_search_arguments_are_refused(string _strPath)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.Http.GetAsync(_strPath)).StatusCode);
    }
}
