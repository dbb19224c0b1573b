/*
 * Runs the real archive server inside the test process and offers helpers that talk to it over
 * HTTP. StartAsync builds the server from command-line style settings, waits until it listens and
 * then points a new HttpClient at the port it got; StopAsync undoes this but leaves the data, so a
 * test can restart on the same rows. The helpers build on one another: PublishAsync sends a Form
 * through SendAsync, with a token that UserAsync gives. Files supplies the default upload
 * contents, made once and shared by the tests.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using PlxBoard;
using Microsoft.Extensions.DependencyInjection;
using StbImageWriteSharp;

namespace PlxArchive.Tests;

/// <summary>The database an archive under test keeps its rows in.</summary>
public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>
/// The archive server on a free loopback port with its own data folder (SQLite) or its own schema (PostgreSQL), and an
/// HTTP client for it. A stop and a start keep the data; disposing removes it.
/// </summary>
public sealed class ArchiveHost : IAsyncLifetime
{
    private readonly Backend _backend;

    /// <summary>On SQLite: the form a test fixture takes (one public constructor).</summary>
    public ArchiveHost() : this(Backend.Sqlite)
    {
    }

    /// <summary>
    /// Internal, so that the class keeps the single public constructor a fixture needs.
    /// </summary>
    internal ArchiveHost(Backend _backend) => this._backend = _backend;

    public Backend Backend => _backend;
    /// <summary>
    /// The random name keeps hosts that run side by side apart. It is fixed for the life of the
    /// host, which is how a restart finds its data again.
    /// </summary>
    public string DataFolder { get; } = Path.Combine(Path.GetTempPath(), "plxarchive-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Set only between StartAsync and StopAsync. Don't keep a copy over a restart: the client is
    /// disposed and the port may change.
    /// </summary>
    public HttpClient Http { get; private set; } = null!;
    public WebApplication App { get; private set; } = null!;
    /// <summary>
    /// Added after the built-in arguments at each start, so a restart uses the same settings.
    /// </summary>
    private Dictionary<string, string> m_settings = [];
    /// <summary>
    /// Stays null on SQLite. On PostgreSQL it is created once and kept over a stop, so the next
    /// start meets the same rows.
    /// </summary>
    private TestPostgres.Schema? m_schema;

    /// <summary>A host with settings of its own, given as configuration keys.</summary>
    public static ArchiveHost With(Backend _backend, Dictionary<string, string> _settings) => new(_backend) { m_settings = _settings };

    public async Task InitializeAsync() => await StartAsync();

    /// <summary>The connection string of the host's PostgreSQL schema, made at the first start.</summary>
    public async Task<string> PostgresConnectionAsync() => (m_schema ??= await TestPostgres.CreateSchemaAsync()).Connection;

    /// <summary>The PostgreSQL sessions the host's server has open.</summary>
    public async Task<long> PostgresSessionsAsync() => await m_schema!.SessionsAsync();

    public async Task StartAsync()
    {
        // Port 0 lets the system pick a free port. The per-minute limits are set high so that
        // tests sending many requests don't run into them.
        var args = new List<string>
        {
            "--urls=http://127.0.0.1:0", $"--Archive:DataFolder={DataFolder}", "--Archive:PublishPerMinute=1000",
            "--Archive:AccountPerMinute=1000", "--Logging:LogLevel:Default=Warning",
        };
        if (_backend == Backend.Postgres)
            args.Add($"--ConnectionStrings:Archive={await PostgresConnectionAsync()}");
        // These come last because the later of two equal command-line keys wins, so a test can
        // override a default above, such as PublishPerMinute.
        args.AddRange(m_settings.Select(kv => $"--{kv.Key}={kv.Value}"));
        App = ArchiveServer.Build([.. args], SceneCheck.Problem);
        await App.StartAsync();
        // The chosen port is known only once the server has started, so this must follow
        // StartAsync. Single fails if the server listens on more than one address.
        var address = App.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        Http = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>
    /// Can be called when nothing runs, or twice in a row: both properties are checked and then
    /// reset to null. DisposeAsync relies on this after a test has stopped the host itself.
    /// </summary>
    public async Task StopAsync()
    {
        Http?.Dispose();
        Http = null!;
        if (App is not null)
        {
            await App.StopAsync();
            await App.DisposeAsync();
            App = null!;
        }
    }

    public async Task DisposeAsync()
    {
        await StopAsync();
        // Pooled connections keep the database file open after the server is gone, which can make
        // deleting the folder fail. This clears the pools of the whole process, not just this
        // host's.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(DataFolder))
            Directory.Delete(DataFolder, recursive: true);
        // Removed only after the server has stopped, so that no session is still using the schema.
        if (m_schema is not null)
            await m_schema.DisposeAsync();
    }

    /// <summary>Makes an account and signs in; gives its access token.</summary>
    public async Task<string> UserAsync(string _strName)
    {
        // The name must be new to this host, as a refused registration fails the assertion below.
        // Tests that sign in again use this same password.
        var c = new { userName = _strName, password = "Password123" };
        var r = await Http.PostAsJsonAsync("/account/register", c);
        Assert.True(r.IsSuccessStatusCode, await r.Content.ReadAsStringAsync());
        var login = await Http.PostAsJsonAsync("/account/login", c);
        Assert.Equal(System.Net.HttpStatusCode.OK, login.StatusCode);
        return (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
    }

    /// <summary>
    /// A null token sends no Authorization header at all. The content is disposed with the request,
    /// so pass a new one for each call; the response is left to the caller, whatever its status.
    /// </summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod _method, string _strPath, string? _strToken, HttpContent? _content = null)
    {
        using var m = new HttpRequestMessage(_method, _strPath) { Content = _content };
        if (_strToken is not null)
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        return await Http.SendAsync(m);
    }

    /// <summary>
    /// Builds a complete, valid upload in which a test can replace a single field to see it
    /// refused. Null for the scene or thumbnail means the default from Files, so pass an empty
    /// array to send an empty file.
    /// </summary>
    public static MultipartFormDataContent Form(string _strTitle, byte[]? _aScene = null, byte[]? _aThumb = null,
        string _strSceneName = "play.scene", string _strGoal = "home", string _strDate = "2019-03-14 18:30:00")
    {
        var f = new MultipartFormDataContent
        {
            { new StringContent(_strTitle), "title" },
            { new StringContent("Lions"), "home" },
            { new StringContent("Tigers"), "away" },
            { new StringContent(_strDate), "date" },
            { new StringContent(_strGoal), "goalTeam" },
            { new StringContent("2"), "homeScore" },
            { new ByteArrayContent(_aScene ?? Files.Scene), "scene", _strSceneName },
            { new ByteArrayContent(_aThumb ?? Files.Thumbnail), "thumbnail", "thumb.jpg" },
        };
        return f;
    }

    /// <summary>Publishes and gives the row the server answered with.</summary>
    public async Task<JsonElement> PublishAsync(string _strToken, string _strTitle)
    {
        var r = await SendAsync(HttpMethod.Post, "/archive/scenes", _strToken, Form(_strTitle));
        // Only 201 counts as published; the server's answer becomes the failure message.
        Assert.True(r.StatusCode == System.Net.HttpStatusCode.Created, await r.Content.ReadAsStringAsync());
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    public async Task<JsonElement> GetJsonAsync(string _strPath, string? _strToken = null)
    {
        var r = await SendAsync(HttpMethod.Get, _strPath, _strToken);
        // Fails the test on any error status, so use SendAsync where a refusal is expected.
        Assert.True(r.IsSuccessStatusCode, $"{_strPath}: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }
}

/// <summary>Upload contents: a scene the app writes, and JPEG thumbnails.</summary>
public static class Files
{
    public static readonly byte[] Scene = MakeScene(withRows: true);

    /// <summary>A readable table file that holds no board.</summary>
    public static readonly byte[] EmptyTable = MakeScene(withRows: false);

    public static readonly byte[] Thumbnail = Jpeg(64);

    /// <summary>
    /// Gives a square image with sides of _nSide pixels and three bytes per pixel, so 64 makes
    /// 12,288 bytes before compression.
    /// </summary>
    public static byte[] Jpeg(int _nSide)
    {
        var pixels = new byte[_nSide * _nSide * 3];
        // The cast keeps the low byte, so values wrap: i = 37 gives 259, stored as 3. The result
        // is a varied pattern that is the same on each run.
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = (byte)(i * 7);
        var ms = new MemoryStream();
        new ImageWriter().WriteJpg(pixels, _nSide, _nSide, ColorComponents.RedGreenBlue, ms, 90);
        return ms.ToArray();
    }

    private static byte[] MakeScene(bool withRows)
    {
        var t = StateDStructure.create();
        // The table is saved to a path, so its bytes take a detour through a temporary file with a
        // random name.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".scene");
        try
        {
            // Columns are addressed by index, looked up from the hash of their name, so the names
            // must match the table's exactly.
            var key = t.get_index(StateManager.hash("nKey"));
            var ints = t.get_index(StateManager.hash("FileInt_anV"));
            t.add_int(0, key, [0]);
            // Without rows the file holds just the one key entry written above, yet still goes
            // through the same save.
            if (withRows)
            {
                // a ball and a home player standing in one step
                t.add_int(0, ints, [2]);
                t.add_int(0, ints, [0, 1, 1, 0, 10, 2, 1001, 0]);
                t.add_int(1, key, [1]);
                t.add_int(1, ints, [1]);
                t.add_int(1, ints, [2]);
                t.add_int(1, ints, [1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1001, 5000, 3000, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
                t.add_int(1, ints, [0]);
            }
            // A failed save stops here with a clear assertion instead of a confusing read error on
            // the next line.
            Assert.True(t.save(path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            // Runs even when the save or the read fails. File.Delete accepts a file that was never
            // written, so it does not hide the first error.
            t.delete();
            File.Delete(path);
        }
    }
}
