using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Host;
using Host.UI;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using PlxArchive;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The archive server in-process on a free loopback port with its own data folder. The server reads uploads with
/// the app's scene reader, whose engine tables are not for two threads at once: a test does not step the app while
/// the server checks an upload.
/// </summary>
internal sealed class PublishArchive : IAsyncDisposable
{
    public readonly string DataFolder = Directory.CreateTempSubdirectory("plx-archive").FullName;
    public HttpClient Http { get; private set; } = null!;
    public Uri Address { get; private set; } = null!;
    private WebApplication m_app = null!;

    public static async Task<PublishArchive> Start(params string[] _astrSettings)
    {
        var a = new PublishArchive();
        a.m_app = ArchiveServer.Build(
        [
            "--urls=http://127.0.0.1:0", $"--Archive:DataFolder={a.DataFolder}", "--Archive:PublishPerMinute=1000",
            "--Archive:AccountPerMinute=1000", "--Logging:LogLevel:Default=Warning", .. _astrSettings,
        ], SceneCheck.Problem);
        await a.m_app.StartAsync();
        a.Address = new Uri(a.m_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single());
        a.Http = new HttpClient { BaseAddress = a.Address, Timeout = TimeSpan.FromSeconds(20) };
        return a;
    }

    /// <summary>Makes an account, signs in and gives the access token.</summary>
    public async Task<string> User(string _strName)
    {
        var c = new { userName = _strName, password = "Password123" };
        Assert.True((await Http.PostAsJsonAsync("/account/register", c)).IsSuccessStatusCode);
        var login = await Http.PostAsJsonAsync("/account/login", c);
        return (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
    }

    public async Task<JsonElement> Get(string _strPath, string? _strToken = null)
    {
        using var m = new HttpRequestMessage(HttpMethod.Get, _strPath);
        if (_strToken is not null)
            m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        var r = await Http.SendAsync(m);
        Assert.True(r.IsSuccessStatusCode, $"{_strPath}: {(int)r.StatusCode}");
        return await r.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Publishes the scene file as the user would from another device; gives the new scene's id.</summary>
    public async Task<int> Publish(string _strToken, byte[] _aScene, string _strTitle)
    {
        using var form = new MultipartFormDataContent
        {
            { new StringContent(_strTitle), "title" }, { new StringContent("Lions"), "home" }, { new StringContent("Tigers"), "away" },
            { new StringContent("2019-03-14 18:30"), "date" }, { new StringContent("home"), "goalTeam" }, { new StringContent("1"), "homeScore" },
            { new ByteArrayContent(_aScene), "scene", "a.scene" },
            { new ByteArrayContent(Imaging.EncodeJpeg(new Image(8, 8))), "thumbnail", "a.jpg" },
        };
        using var m = new HttpRequestMessage(HttpMethod.Post, "/archive/scenes") { Content = form };
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        var r = await Http.SendAsync(m);
        Assert.True(r.StatusCode == System.Net.HttpStatusCode.Created, await r.Content.ReadAsStringAsync());
        return (await r.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("GameListSceneID").GetInt32();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await m_app.StopAsync();
        await m_app.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(DataFolder, recursive: true);
    }
}

/// <summary>
/// Publishing through the real panel of the headless app (its definitions and layouts, scripted input) to the real
/// archive server: what arrives, what the user is told when it cannot, and that the temporary file never stays.
/// </summary>
public sealed class PublishAppTests : IAsyncLifetime
{
    private const string Panel = "Canvas/PublishPanel";
    private InputRig _r = null!;

    public Task InitializeAsync()
    {
        _r = new InputRig();
        // two players and the ball on the board, in two frames
        _r.Run("move 600 300\nkey H\nmove 700 360\nkey A\nmove 650 330\nkey B\nkey F\nmove 500 300\nkey H\nwait 5");
        return Task.CompletedTask;
    }

    public Task DisposeAsync()
    {
        _r.Dispose();
        return Task.CompletedTask;
    }

    private static PublishController Controller => PublishController.ms_Current!;

    private static bool Shown => Controller.Node.GetComponent<UiView>()!.IsVisible;

    private string Note() => _r.World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()!.Text ?? "";

    private static string Message() => Controller.txtMessage!.Text;

    /// <summary>The board on the screen as the scene writer writes it.</summary>
    internal static byte[] BoardBytes()
    {
        var file = Path.Combine(Path.GetTempPath(), $"plx-board-{Guid.NewGuid():N}.scene");
        try
        {
            Assert.Equal(1, Scene.FileSave(file));
            return File.ReadAllBytes(file);
        }
        finally
        {
            File.Delete(file);
        }
    }

    private string[] TempFiles() => Directory.GetFiles(_r.DataPath, "publish-*");

    /// <summary>Opens the panel and fills it in as a user types.</summary>
    private void Fill(string _strTitle = "Counter-attack")
    {
        _r.Run("key Ctrl+P\nwait 20");
        Assert.True(Shown);
        foreach (var (field, text) in new[] { ("InputTitle", _strTitle), ("InputHome", "Lions"), ("InputAway", "Tigers") })
            _r.Run($"click {Panel}/{field}\ntype {text}\nwait 2");
        _r.Run($"click {Panel}/InputScore\nkey Backspace\ntype 3\nclick {Panel}/GoalAway\nwait 2");
    }

    /// <summary>Presses Publish and runs the app until the outcome is shown; the app stands still while the server works.</summary>
    private void Publish()
    {
        _r.Run($"click {Panel}/Publish\nwait 2");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!PublishController.OutcomeWaiting && PublishController.ms_bSending)
        {
            Assert.True(DateTime.UtcNow < until, "no outcome of the publishing");
            Thread.Sleep(10);
        }
        _r.Frames(5);
        Assert.False(PublishController.ms_bSending);
    }

    [Fact]
    public async Task A_published_board_arrives_with_its_fields_file_and_thumbnail_and_the_panel_shows_its_link()
    {
        await using var archive = await PublishArchive.Start();
        var token = await archive.User("ann");
        ArchiveSession.Address = archive.Address;
        ArchiveSession.SignIn(token);
        var objects = Scene.ms_stlVCtrInfo.Count;

        Fill();
        Assert.Equal(PublishForm.DateText(DateTime.Now)[..10], Controller.inpDate!.Text[..10]);
        Assert.False(_r.World.Find($"{Panel}/SignIn")?.ActiveSelf ?? false);
        Publish();

        var row = Assert.Single((await archive.Get("/archive/mine", token)).GetProperty("records").EnumerateArray());
        var id = row.GetProperty("GameListSceneID").GetInt32();
        Assert.Equal(("Counter-attack", "Lions", "Tigers", "away", 3),
            (row.GetProperty("GameListTitle").GetString(), row.GetProperty("GameListHome").GetString(), row.GetProperty("GameListAway").GetString(),
             row.GetProperty("GameListGoalTeam").GetString(), row.GetProperty("GameListHomeScore").GetInt32()));
        Assert.Equal($"plxboard://open?scene={id}", Controller.txtLink!.Text);
        Assert.Equal("Published", Message());
        Assert.Equal("Published: Counter-attack", Note());
        Assert.True(Shown);

        // the file reads back as the board that was on the screen
        var path = row.GetProperty("GameListFilepath").GetString()!;
        var file = Path.Combine(_r.DataPath, "readback.scene");
        await File.WriteAllBytesAsync(file, await archive.Http.GetByteArrayAsync("/files/" + path));
        var t = StateDStructure.create();
        try
        {
            Assert.True(t.load(file));
            var content = SceneFile.Read(t, out var why);
            Assert.True(content is not null, why);
        }
        finally
        {
            t.delete();
        }
        Assert.Equal(1, Scene.FileLoad(file));
        Assert.Equal(objects, Scene.ms_stlVCtrInfo.Count);
        Assert.Equal(2, Scene.ms_stlVstlVtimeTable.Count);

        var thumb = Imaging.Decode(await archive.Http.GetByteArrayAsync("/files/" + path.Replace(".scene", "_64.jpg")));
        Assert.Equal((64, 64), (thumb!.Width, thumb.Height));
        // drawn from the board: grass in the middle, a margin colour above the pitch
        var grass = thumb.GetPixel(10, 32);
        Assert.True(grass.G > grass.R + 0.15f && grass.G > grass.B + 0.15f, $"not grass: {grass}");
        Assert.Empty(TempFiles());

        // the share text and the moment link now carry the board's link
        _r.Run("key Ctrl+L\nwait 2");
        Assert.StartsWith($"plxboard://open?scene={id}&frame=", _r.Platform.Clipboard);
    }

    [Fact]
    public async Task Signed_out_the_panel_says_so_offers_sign_in_and_sends_nothing_and_bad_fields_are_named()
    {
        await using var archive = await PublishArchive.Start();
        ArchiveSession.Address = archive.Address;
        Fill();
        Assert.Equal(PublishUpload.NotSignedIn, Message());
        Assert.True(_r.World.Find($"{Panel}/SignIn")!.ActiveSelf);
        _r.Run($"click {Panel}/SignIn\nwait 2");
        // the sign-in starts: this rig has no browser to open, so it ends as not signed in
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Note() != "Not signed in" && DateTime.UtcNow < until)
            _r.Run("wait 1");
        Assert.Equal("Not signed in", Note());
        _r.Run($"click {Panel}/Publish\nwait 5");
        Assert.Equal(PublishUpload.NotSignedIn, Message());
        Assert.False(PublishController.ms_bSending);

        ArchiveSession.SignIn(await archive.User("bob"));
        Controller.inpTitle!.Text = " ";
        _r.Run($"click {Panel}/Publish\nwait 5");
        Assert.Equal("The title needs 1 to 100 characters", Message());
        Controller.inpTitle.Text = "Press";
        Controller.inpDate!.Text = "14.03.2019";
        _r.Run($"click {Panel}/Publish\nwait 5");
        Assert.Equal("The date is written like 2019-03-14 18:30", Message());
        Assert.False(PublishController.ms_bSending);
        Assert.Empty(TempFiles());
        // Escape closes it
        _r.Run("key Escape\nwait 20");
        Assert.False(Shown);
    }

    public static TheoryData<string, string, string> Refusals => new()
    {
        { "--Archive:ThumbnailSide=32", "", "The archive refused the board: the thumbnail must be at most 32 x 32 pixels" },
        { "--Archive:MaxSceneBytes=64", "", PublishUpload.TooLarge },
        // one publishing a minute, taken by the same user from another device first
        { "--Archive:PublishPerMinute=1", "", PublishUpload.TooMany },
        { "--Archive:TokenMinutes=60", "not-a-token", PublishUpload.SignInExpired },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refusal_is_said_in_words_and_nothing_is_kept(string _strSetting, string _strToken, string _strMessage)
    {
        await using var archive = await PublishArchive.Start(_strSetting);
        var token = await archive.User("cy");
        var before = 0;
        if (_strSetting.Contains("PublishPerMinute"))
            before = await archive.Publish(token, BoardBytes(), "Earlier") > 0 ? 1 : 0;
        ArchiveSession.Address = archive.Address;
        ArchiveSession.SignIn(_strToken.Length > 0 ? _strToken : token);
        Fill();
        Publish();
        Assert.Equal(_strMessage, Message());
        Assert.Equal(_strMessage, Note());
        Assert.Equal(before, (await archive.Get("/archive/mine", token)).GetProperty("records").GetArrayLength());
        Assert.Empty(TempFiles());
        Assert.Equal("", Controller.txtLink!.Text);
    }

    [Fact]
    public async Task With_the_server_down_the_message_says_so_and_the_board_goes_on()
    {
        var archive = await PublishArchive.Start();
        var token = await archive.User("dee");
        var address = archive.Address;
        await archive.DisposeAsync();
        ArchiveSession.Address = address;
        ArchiveSession.SignIn(token);
        Fill();
        Publish();
        Assert.Equal(PublishUpload.Unreachable, Message());
        Assert.Empty(TempFiles());
        // the panel can be left and the board edited as before
        var before = Scene.ms_stlVCtrInfo.Count;
        _r.Run("key Escape\nwait 20\nmove 400 400\nkey H\nwait 5");
        Assert.False(Shown);
        Assert.Equal(before + 1, Scene.ms_stlVCtrInfo.Count);
    }
}
