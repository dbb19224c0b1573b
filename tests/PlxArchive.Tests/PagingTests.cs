/*
 * Walks a list page by page while new scenes keep arriving and compares the rows with a snapshot
 * taken in one request beforehand. Every test gets a fresh archive, which is why scene ids such as
 * 1, 3 and 5 can be written out.
 */
using System.Net;
using System.Text.Json;

namespace PlxArchive.Tests;

/// <summary>Cursors keep a listing whole while scenes are published and liked between its pages.</summary>
public abstract class PagingTests(Backend _backend) : ArchiveTest(_backend)
{
    public sealed class OnSqlite() : PagingTests(Backend.Sqlite);

    public sealed class OnPostgres() : PagingTests(Backend.Postgres);

    /// <summary>
    /// Pairs a list with the column that holds its scene id. Each list must show all seven scenes
    /// of the test, hence the one publisher and the shared word drill.
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { "/archive/latest", "GameListSceneID" },
        { "/archive/popular", "dbcolumn_ct_id" },
        { "/archive/mine", "GameListSceneID" },
        { "/archive/search?q=drill", "GameListSceneID" },
        { "/archive/latest/detail/1", "GameListSceneID" },
        { "/archive/popular/detail/1", "dbcolumn_ct_id" },
    };

    [SkippableTheory]
    [MemberData(nameof(Lists))]
    public async Task A_scene_published_between_pages_neither_repeats_nor_hides_a_row(string _strList, string _strId)
    {
        var ann = await Host.UserAsync("ann");
        for (var i = 0; i < 7; i++)
            await Host.PublishAsync(ann, $"drill {i}");
        // two liked scenes head the popular list; the others tie at no likes
        await Host.SendAsync(HttpMethod.Put, "/archive/scenes/3/like", ann);
        await Host.SendAsync(HttpMethod.Put, "/archive/scenes/5/like", ann);
        // Taken before the late scenes exist, with a limit that fits everything on one page.
        var whole = Ids(await Host.GetJsonAsync($"{_strList}{Sep(_strList)}limit=50", ann), _strId);
        Assert.Equal(7, whole.Count);

        var paged = new List<int>();
        string? next = null;
        var pages = 0;
        do
        {
            var page = await Host.GetJsonAsync($"{_strList}{Sep(_strList)}limit=3" + (next is null ? "" : $"&cursor={Uri.EscapeDataString(next)}"), ann);
            paged.AddRange(Ids(page, _strId));
            next = page.GetProperty("next").GetString();
            // The late scene belongs in the same list, ahead of the unliked rows still to come.
            // Paging by offset would shift by one and repeat the last row of the page before.
            await Host.PublishAsync(ann, $"drill late {pages}");
        }
        while (next is not null && ++pages < 10);
        // Compares order as well, so a repeat, a gap or a late scene slipping in fails.
        Assert.Equal(whole, paged);
    }

    [SkippableFact]
    public async Task A_cursor_past_the_end_gives_an_empty_last_page()
    {
        var ann = await Host.UserAsync("ann");
        await Host.PublishAsync(ann, "only");
        var page = await Host.GetJsonAsync("/archive/latest?limit=1");
        Assert.Single(page.GetProperty("records").EnumerateArray());
        // The page is full at one row, yet no cursor is offered because nothing follows.
        Assert.Equal(JsonValueKind.Null, page.GetProperty("next").ValueKind);
        var after = await Host.GetJsonAsync("/archive/latest?cursor=0.1");
        Assert.Empty(after.GetProperty("records").EnumerateArray());
        // 99999999999 is beyond the 32-bit maximum of 2147483647 and must be refused as a bad
        // argument, not end in a server error.
        Assert.Equal(HttpStatusCode.BadRequest, (await Host.Http.GetAsync("/archive/latest?cursor=99999999999.1")).StatusCode);
    }

    private static char Sep(string _strList) => _strList.Contains('?') ? '&' : '?';

    private static List<int> Ids(JsonElement _page, string _strId) =>
        [.. _page.GetProperty("records").EnumerateArray().Select(r => r.GetProperty(_strId).GetInt32())];
}
