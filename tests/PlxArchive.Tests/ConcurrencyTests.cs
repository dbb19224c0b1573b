/*
 * Sends overlapping HTTP requests to one archive and checks the statuses and the stored result.
 * The tests create their users one after another, start a batch of requests together, and read the
 * counts or rows only once the batch has finished. The nested classes run the same tests on each
 * backend, with a fresh archive per test from the base class.
 */
using System.Net;
using System.Text.Json;

namespace PlxArchive.Tests;

/// <summary>Many users at once: no like is lost, no publication collides, a removal and likes do not trip over each other.</summary>
public abstract class ConcurrencyTests(Backend _backend) : ArchiveTest(_backend)
{
    /// <summary>
    /// xUnit does not run the abstract class itself; the nested classes inherit its tests and only
    /// choose the backend.
    /// </summary>
    public sealed class OnSqlite() : ConcurrencyTests(Backend.Sqlite);

    public sealed class OnPostgres() : ConcurrencyTests(Backend.Postgres);

    /// <summary>
    /// The base class skips by throwing, which a plain Fact would report as a failure.
    /// </summary>
    [SkippableFact]
    public async Task Likes_at_the_same_time_are_all_counted()
    {
        var users = new List<string>();
        for (var i = 0; i < 12; i++)
            users.Add(await Host.UserAsync($"fan{i}"));
        var id = (await Host.PublishAsync(users[0], "crowd")).GetProperty("GameListSceneID").GetInt32();
        var path = $"/archive/scenes/{id}/like";

        // A round ends at zero likes, so the next starts from the same state and gives a race
        // another chance to show.
        for (var round = 0; round < 3; round++)
        {
            // every user likes twice at once; then half of them take it back, also twice at once
            var likes = await Task.WhenAll(users.Concat(users).Select(u => Host.SendAsync(HttpMethod.Put, path, u)));
            Assert.All(likes, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
            // 24 requests from 12 users count as 12.
            Assert.Equal(12, await LikesAsync(id));
            var half = users.Take(6).ToList();
            // Six users send two removals each; the repeated one must answer OK and not lower the
            // count again, so 12 becomes 6.
            var unlikes = await Task.WhenAll(half.Concat(half).Select(u => Host.SendAsync(HttpMethod.Delete, path, u)));
            Assert.All(unlikes, r => Assert.Equal(HttpStatusCode.OK, r.StatusCode));
            Assert.Equal(6, await LikesAsync(id));
            await Task.WhenAll(users.Skip(6).Select(u => Host.SendAsync(HttpMethod.Delete, path, u)));
            Assert.Equal(0, await LikesAsync(id));
        }
    }

    [SkippableFact]
    public async Task Publications_at_the_same_time_each_get_a_row_and_files()
    {
        var users = new List<string>();
        for (var i = 0; i < 4; i++)
            users.Add(await Host.UserAsync($"pub{i}"));
        var rows = await Task.WhenAll(users.SelectMany(u => Enumerable.Range(0, 5).Select(n => Host.PublishAsync(u, $"at once {n}"))));
        var ids = rows.Select(r => r.GetProperty("GameListSceneID").GetInt32()).ToList();
        Assert.Equal(20, ids.Distinct().Count());
        // A limit of 50 fits the 20 rows on one page, so no cursor is involved.
        var listed = (await Host.GetJsonAsync("/archive/latest?limit=50")).GetProperty("records").EnumerateArray()
            .Select(r => r.GetProperty("GameListSceneID").GetInt32()).Order();
        // Both sides are sorted because the order in which parallel publications get their ids is
        // not fixed.
        Assert.Equal(ids.Order(), listed);
        foreach (var r in rows)
            Assert.Equal(Files.Scene, await Host.Http.GetByteArrayAsync("/files/" + r.GetProperty("GameListFilepath").GetString()));
    }

    [SkippableFact]
    public async Task A_scene_removed_while_it_is_liked_answers_every_like()
    {
        var users = new List<string>();
        for (var i = 0; i < 8; i++)
            users.Add(await Host.UserAsync($"late{i}"));
        for (var round = 0; round < 5; round++)
        {
            var id = (await Host.PublishAsync(users[0], $"short-lived {round}")).GetProperty("GameListSceneID").GetInt32();
            // some like it before, the rest while the owner removes it
            await Task.WhenAll(users.Take(4).Select(u => Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}/like", u)));
            // ToList starts the requests now; a lazy query would send them only after the removal
            // had been awaited, and nothing would overlap.
            var likes = users.Concat(users).Select(u => Host.SendAsync(HttpMethod.Put, $"/archive/scenes/{id}/like", u)).ToList();
            var removal = Host.SendAsync(HttpMethod.Delete, $"/archive/scenes/{id}", users[0]);
            Assert.Equal(HttpStatusCode.NoContent, (await removal).StatusCode);
            // A like handled before the removal gets OK, one after it NotFound; another status,
            // such as a server error, fails.
            Assert.All(await Task.WhenAll(likes), r => Assert.Contains(r.StatusCode, new[] { HttpStatusCode.OK, HttpStatusCode.NotFound }));
            Assert.Equal(HttpStatusCode.NotFound, (await Host.Http.GetAsync($"/archive/scenes/{id}")).StatusCode);
        }
    }

    private async Task<int> LikesAsync(int _nId) =>
        (await Host.GetJsonAsync($"/archive/scenes/{_nId}")).GetProperty("dbcolumn_like").GetInt32();
}
