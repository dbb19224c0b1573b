/*
 * Fills a started archive before the clock of the load begins. UsersAsync comes first, since its
 * users own the scenes and give the likes and their tokens sign the later requests. ScenesAsync
 * writes files and rows through the server's own services and returns the ids that LikesAsync and
 * the readers draw from. Meta computes a scene's details from its number alone, and the publishers
 * use it too.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Identity;
using Microsoft.Extensions.DependencyInjection;
using PlxArchive.Storage;

namespace PlxArchive.Load;

/// <summary>Accounts through the API; scenes and likes straight into the store, each scene with real published files.</summary>
public static class Seeder
{
    public const string Password = "Password123";

    public static readonly string[] Words = ["press", "counter", "overload", "switch", "corner", "trap", "build-up", "wing", "drill", "block"];
    public static readonly string[] Teams = ["Lions", "Tigers", "Bears", "Wolves", "Eagles", "Sharks", "Owls", "Foxes"];

    /// <summary>A signed-in user: name, id and access token.</summary>
    public sealed record User(string strName, string strId, string strToken);

    public static async Task<List<User>> UsersAsync(Archive _archive, HttpClient _http, string _strPrefix, int _nCount)
    {
        var users = new User[_nCount];
        // Accounts are made in parallel, but each task writes only its own slot, so no lock is
        // needed and users[3] is the user whose name ends in 3.
        await Parallel.ForAsync(0, _nCount, async (i, _) =>
        {
            var c = new { userName = $"{_strPrefix}{i}", password = Password };
            (await _http.PostAsJsonAsync("/account/register", c)).EnsureSuccessStatusCode();
            var login = await _http.PostAsJsonAsync("/account/login", c);
            login.EnsureSuccessStatusCode();
            var token = (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
            // UserManager is a scoped service, so it needs a scope; it supplies the id, which is
            // not taken from the login answer.
            using var scope = _archive.App.Services.CreateScope();
            var id = (await scope.ServiceProvider.GetRequiredService<UserManager<ArchiveUser>>().FindByNameAsync(c.userName))!.Id;
            users[i] = new User(c.userName, id, token);
        });
        return [.. users];
    }

    /// <summary>
    /// For 10 this gives "press counter 10", Bears against Eagles, 11 January 2020, "home" and a
    /// home score of 4. Dates repeat after 1500 numbers, and a negative number would index outside
    /// the arrays.
    /// </summary>
    public static SceneMeta Meta(int _n) => new(
        $"{Words[_n % Words.Length]} {Words[_n / 7 % Words.Length]} {_n}", Teams[_n % Teams.Length], Teams[(_n / 3 + 1) % Teams.Length],
        Clock.Text(new DateTime(2020, 1, 1, 15, 0, 0).AddDays(_n % 1500)), _n % 2 == 0 ? "home" : "away", _n % 6);

    /// <summary>Publishes the files of every scene and adds the rows in one go; gives the scenes' ids and paths.</summary>
    public static async Task<List<(int nId, string strPath)>> ScenesAsync(Archive _archive, IReadOnlyList<User> _owners, int _nCount,
        byte[] _aScene, byte[] _aThumbnail)
    {
        var files = _archive.App.Services.GetRequiredService<FileStore>();
        var store = _archive.App.Services.GetRequiredService<SceneStore>();
        var rows = new List<(string, SceneMeta, string)>(_nCount);
        for (var i = 0; i < _nCount; i++)
        {
            // Each scene gets files of its own, published before its row is stored, so no row
            // points to a file still to be written.
            var incoming = files.IncomingFile();
            await File.WriteAllBytesAsync(incoming, _aScene);
            // Owners take turns: with 50 of them, scene 53 belongs to owner 3. The list must not
            // be empty, or the remainder divides by zero.
            rows.Add((_owners[i % _owners.Count].strId, Meta(i), files.Publish(incoming, _aThumbnail)));
        }
        await store.AddManyAsync(rows);
        var all = new List<(int, string)>(_nCount);
        // The rows were added without their ids, so they are read back page by page; the loop ends
        // only at an empty page, one request after the last row.
        for (var cursor = Cursor.Start; ;)
        {
            var page = await store.LatestAsync(cursor, 1000, null);
            if (page.Count == 0)
                return all;
            all.AddRange(page.Select(r => (r.Id, r.FilePath)));
            cursor = Cursor.After(page[^1]);
        }
    }

    /// <summary>Likes spread unevenly over the scenes, so the popular list has ranks and long ties.</summary>
    public static async Task LikesAsync(Archive _archive, IReadOnlyList<User> _users, IReadOnlyList<(int nId, string strPath)> _scenes)
    {
        var store = _archive.App.Services.GetRequiredService<SceneStore>();
        var random = new Random(7);
        // Cubing pulls the draws to the front of the list: 0.5 becomes 0.125, so half the likes
        // fall on the first eighth of the scenes. NextDouble stays below 1, which keeps the index
        // in range, and fewer than ten scenes get no likes.
        var likes = Enumerable.Range(0, _scenes.Count / 10)
            .Select(_ => (_scenes[(int)(Math.Pow(random.NextDouble(), 3) * _scenes.Count)].nId, _users[random.Next(_users.Count)].strId))
            .ToList();
        // The likes were drawn into a list beforehand because the Random instance must not be used
        // by several threads at once.
        await Parallel.ForEachAsync(likes, async (like, _) =>
        {
            if (await store.LikeAsync(like.nId, like.strId, true) is null)
                throw new InvalidOperationException(string.Create(CultureInfo.InvariantCulture, $"scene {like.nId} is gone"));
        });
    }
}
