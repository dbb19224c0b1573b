using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using BaseLibrary;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The real app, headless at a fixed step with its real definitions and layouts, browsing an archive given by
/// --archive (the real server in-process on loopback, or a fake one). Waits in real time for what the fetches bring.
/// </summary>
internal sealed class ArchiveRig : IDisposable
{
    public readonly string DataPath = Directory.CreateTempSubdirectory("plx-archive-app").FullName;
    public readonly ScriptedInputDevice Script = new([]);
    public readonly App App;
    public readonly List<string> Log = [];

    /// <param name="_strContent">Content (definitions and layouts) to run instead of the shipped one.</param>
    /// <param name="_archive">The archive to browse; null: none (--archive off).</param>
    public ArchiveRig(Uri? _archive, string? _strContent = null)
    {
        EngineConsole.LineWritten += OnLine;
        var platform = new InputTestPlatform(DataPath, _strContent ?? AppContext.BaseDirectory);
        var options = CommandLine.Parse(["--headless", "--frames", "1000000", "--fixed-dt", "0.016", "--archive",
            _archive?.AbsoluteUri ?? "off"]);
        App = new App(options, new InputRigDevice(Script), Script, platform, null);
        Frames(16);
    }

    private void OnLine(string _strLine)
    {
        lock (Log)
            Log.Add(_strLine);
    }

    public World World => App.World;

    /// <summary>The archive screen's controller (the screen is built on first use).</summary>
    public ArchiveListController Controller => ArchiveListController.ScreenMake(World)!;

    public List<ArchiveListData> Rows => Controller.Current.listArchiveListDatas;

    public List<string> Titles => [.. Rows.Select(r => r.strVS)];

    public void Frames(int _n)
    {
        for (var i = 0; i < _n; i++)
            World.Step();
    }

    public void Run(string _strLines)
    {
        foreach (var step in InputScript.Parse(_strLines))
            Script.Add(step);
        while (!Script.Finished)
            World.Step();
    }

    /// <summary>Runs frames until the condition holds; fails after the seconds of real time.</summary>
    public void Until(Func<bool> _fnDone, string _strWhat, double _fSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!_fnDone())
        {
            if (clock.Elapsed.TotalSeconds > _fSeconds)
                Assert.Fail($"{_strWhat}: not within {_fSeconds} s; rows: {string.Join(" | ", Titles)}; log: {string.Join("\n", Log.TakeLast(15))}");
            World.Step();
            Thread.Sleep(1);
        }
    }

    public bool Open => World.Find("Canvas/Archive")?.GetComponent<UiView>() is { IsVisible: true };

    /// <summary>Opens the archive screen from the tool bar and waits for the first list with all its thumbnails.</summary>
    public void OpenArchive(int _nRows)
    {
        Run("click Canvas/BoardBar/Archive\nwait 2");
        Until(() => Rows.Count == _nRows && Rows.All(r => r.spScreenShot is not null), $"{_nRows} rows with thumbnails");
    }

    /// <summary>The view that shows row <paramref name="_nRow"/> of the selected list.</summary>
    public Node View(int _nRow) => Controller.Current.archiveEnhanced!.ShownRows.Single(v => v.Index == _nRow).View;

    /// <summary>Presses and releases the pointer at the centre of a node, as a user's click.</summary>
    public void Click(Node _node, string _strChild)
    {
        var c = _node.FindDeep(_strChild)!.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Run(FormattableString.Invariant($"down {c.X} {World.Screen.Height - c.Y}\nup\nwait 2"));
    }

    public void Dispose()
    {
        EngineConsole.LineWritten -= OnLine;
        App.Quit();
        AppState.Reset();
        try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}

/// <summary>The archive server in-process with the example plays, for one test class.</summary>
public sealed class ArchiveServerFixture : IAsyncLifetime
{
    public readonly string Folder = Directory.CreateTempSubdirectory("plx-archive-server").FullName;
    public ArchiveLocal Server { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await ArchiveLocal.StartAsync(Folder, ["--Archive:AccountPerMinute=1000", "--Archive:PublishPerMinute=1000"]);
        Http = new HttpClient { BaseAddress = Server.Address, Timeout = TimeSpan.FromSeconds(20) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Folder, true);
    }

    /// <summary>Makes an account and signs in: its access token.</summary>
    public async Task<string> UserAsync(string _strName)
    {
        var c = new { userName = _strName, password = "Password123" };
        (await Http.PostAsJsonAsync("account/register", c)).EnsureSuccessStatusCode();
        var login = await Http.PostAsJsonAsync("account/login", c);
        login.EnsureSuccessStatusCode();
        return (await login.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
    }

    public async Task<HttpResponseMessage> SendAsync(HttpMethod _method, string _strPath, string _strToken, HttpContent? _content = null)
    {
        using var m = new HttpRequestMessage(_method, _strPath) { Content = _content };
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _strToken);
        return await Http.SendAsync(m);
    }
}

public class ArchiveAppTests(ArchiveServerFixture _server) : IClassFixture<ArchiveServerFixture>
{
    [Fact]
    public void TheListFillsWithTheExamplePlaysAndTheirThumbnails()
    {
        using var rig = new ArchiveRig(_server.Server.Address);
        rig.OpenArchive(3);
        Assert.True(rig.Open);
        // newest first; the date shows as month, day and time, a home goal team in red, an away one in blue
        Assert.Equal(
        [
            "<color=#f8FF10> 04-22 20:45 Bears</color>", "<color=#f8FF10> 09-05 15:00 Wolves</color>", "<color=#f8FF10> 03-14 18:30 Tigers</color>",
        ], rig.Titles);
        Assert.Equal("<color=#ff0000ff>Falcons 3: Pressing trap on the touchline</color>", rig.Rows[0].strDESC);
        Assert.Equal("<color=#10B1FF>Eagles 1: Corner routine to the near post</color>", rig.Rows[1].strDESC);
        // each row's view shows its thumbnail and no waiting look; the thumbnails sit in their year folders
        rig.Frames(2);
        var views = rig.Controller.Current.archiveEnhanced!.ShownRows;
        Assert.Equal(3, views.Count);
        foreach (var (index, view) in views)
        {
            Assert.Same(rig.Rows[index].spScreenShot, view.FindDeep("Thumbnail")!.GetComponent<UiImage>()!.Picture);
            Assert.False(view.FindDeep("SandTimer")!.ActiveSelf);
            Assert.Equal(64, rig.Rows[index].spScreenShot!.Width);
        }
        foreach (var row in rig.Rows)
            Assert.True(File.Exists(Path.Combine(rig.DataPath, ArchiveListController.ThumbnailPath(row.strFilePath))));
    }

    [Fact]
    public void OpenedBeforeTheAppsOwnArchiveAnswersTheListSaysSoThenFillsWhenItDoes()
    {
        using var rig = new ArchiveRig(null);
        rig.Run("click Canvas/BoardBar/Archive\nwait 2");
        rig.Until(() => rig.Titles.Any(t => t.Contains("not running yet")), "the not-running row");
        // what the app's own archive does once it listens
        ArchiveSession.Address = _server.Server.Address;
        StateManager.event_state_post_threadsafe(ArchiveStarter.ReadyEvent, "ArchivePort", _server.Server.Address.Port);
        rig.Until(() => rig.Rows.Count == 3 && rig.Rows.All(r => r.nSceneID > 0), "the list after the archive answered");
    }

    [Fact]
    public void TabsSearchAndTheDetailListShowWhatTheArchiveHolds()
    {
        using var rig = new ArchiveRig(_server.Server.Address);
        rig.OpenArchive(3);

        // popular: a button row per play with its publisher; a tap opens that publisher's plays
        rig.Run("click Canvas/Archive/Tab2\nwait 2");
        rig.Until(() => rig.Rows.Count == 3 && rig.Rows.All(r => r.archiveListType == ArchiveListType.Button), "the popular rows");
        Assert.All(rig.Rows, r => Assert.Equal(ArchiveSeed.SeedUser, r.strVS));
        rig.Frames(2);
        rig.Click(rig.View(0), "ButtonPart");
        rig.Until(() => rig.Controller.m_nTapEntry == 1 && rig.Rows.Count == 3 && rig.Rows.All(r => r.spScreenShot is not null), "the detail list");
        Assert.True(rig.Controller.m_gobBack!.ActiveSelf);
        Assert.All(rig.Rows, r => Assert.Equal(ArchiveSeed.SeedUser, r.strDESC));
        rig.Run("click Canvas/Archive/Back\nwait 2");
        rig.Until(() => rig.Controller.m_nTapEntry == 0 && rig.Rows.Count == 3, "back on the popular list");
        Assert.False(rig.Controller.m_gobBack.ActiveSelf);

        // search: typed and Enter
        rig.Run("click Canvas/Archive/Tab1\nwait 2");
        rig.Until(() => rig.Controller.iSelectedTap == 1 && rig.Rows.Count == 3 && rig.Rows.All(r => r.spScreenShot is not null), "the latest list again");
        rig.Run("click Canvas/Archive/Find\ntype corner\nkey Return\nwait 2");
        rig.Until(() => rig.Rows.Count == 1 && rig.Rows[0].spScreenShot is not null, "the search result");
        Assert.Contains("Corner routine", rig.Rows[0].strDESC);

        // mine without signing in: a message row says so
        rig.Run("click Canvas/Archive/Tab3\nwait 3");
        rig.Until(() => rig.Titles.SequenceEqual(["Sign in to see the plays you published"]), "the sign-in message");
    }

    [Fact]
    public async Task MineSendsTheTokenAndALikedPlayShowsItsHeart()
    {
        var token = await _server.UserAsync("coach" + Guid.NewGuid().ToString("N")[..8]);
        var latest = await _server.Http.GetFromJsonAsync<JsonElement>("archive/latest");
        var id = latest.GetProperty("records")[1].GetProperty("GameListSceneID").GetInt32();
        (await _server.SendAsync(HttpMethod.Put, $"archive/scenes/{id}/like", token)).EnsureSuccessStatusCode();
        try
        {
            using var rig = new ArchiveRig(_server.Server.Address);
            ArchiveSession.SignIn(token);
            rig.OpenArchive(3);
            var liked = rig.Rows.Single(r => r.nSceneID == id);
            Assert.True(liked.bisMyHeart);
            Assert.Equal(1, liked.nHeartAmount);
            rig.Frames(2);
            var view = rig.Controller.Current.archiveEnhanced!.ShownRows.Single(v => rig.Rows[v.Index] == liked).View;
            Assert.True(view.FindDeep("HeartOn")!.ActiveSelf);
            Assert.Equal("1", view.FindDeep("Likes")!.GetComponent<UiLabel>()!.Text);
            Assert.Equal(2, rig.Controller.Current.archiveEnhanced.ShownRows.Count(v => !v.View.FindDeep("HeartOn")!.ActiveSelf));

            // the user has published nothing: the mine list (which needs the token) is empty, not refused
            rig.Run("click Canvas/Archive/Tab3\nwait 3");
            rig.Until(() => rig.Titles.SequenceEqual(["No plays here yet"]), "the empty mine list");
        }
        finally
        {
            await _server.SendAsync(HttpMethod.Delete, $"archive/scenes/{id}/like", token);
        }
    }

    [Fact]
    public void OpeningAPlayDownloadsItAndPutsItOnTheBoard()
    {
        using var rig = new ArchiveRig(_server.Server.Address);
        rig.OpenArchive(3);
        rig.Frames(2);
        // the first row is the pressing trap: six players and the ball over three frames
        rig.Click(rig.View(0), "ScenePart");
        rig.Until(() => !rig.Open, "the board after the download");
        Assert.Equal(7, Scene.ms_stlVCtrInfo.Count);
        Assert.Equal(3, Scene.ms_stlVstlVtimeTable.Count);
        var play = ArchiveSeed.ms_aPlays[2];
        Assert.All(play.aFrames[1], f => Assert.Equal(new System.Numerics.Vector3(f.fX, 0, f.fZ),
            Scene.ms_stlVstlVtimeTable[1].Single(e => e.nID == f.nID).v3Pos));
        Assert.True(File.Exists(Path.Combine(rig.DataPath, rig.Rows[0].strFilePath)));
        Assert.Contains(rig.Log, l => l.Contains("OnChangeTactics!!!!!!!!!!!!!!!!!!!!!!!!!!!1", StringComparison.Ordinal));
    }

    [Fact]
    public void APlayOverUnsavedChangesOpensOnlyAfterTheQuestion()
    {
        using var rig = new ArchiveRig(_server.Server.Address);
        rig.OpenArchive(3);
        Scene.TimeTableCreate(new System.Numerics.Vector3(3, 0, 4), (int)Scene.SceneType.PlayerHome, 0, 0);
        rig.Frames(2);
        var objects = Scene.ms_stlVCtrInfo.Count;
        var question = rig.World.Find("Canvas")!.FindChild("ConfirmPanel")!.GetComponent<UiView>()!;
        rig.Click(rig.View(0), "ScenePart");
        rig.Frames(20);
        Assert.True(question.IsVisible);
        rig.Run("click Canvas/ConfirmPanel/No\nwait 20");
        Assert.False(question.IsVisible);
        Assert.True(rig.Open);
        Assert.Equal(objects, Scene.ms_stlVCtrInfo.Count);
        rig.Click(rig.View(0), "ScenePart");
        rig.Frames(20);
        rig.Run("click Canvas/ConfirmPanel/Yes\nwait 2");
        rig.Until(() => !rig.Open, "the board after the download");
        Assert.Equal(7, Scene.ms_stlVCtrInfo.Count);
    }

    [Fact]
    public void EscapeAndCloseLeaveTheScreenAndCtrlShiftOOpensItAgain()
    {
        using var rig = new ArchiveRig(_server.Server.Address);
        rig.OpenArchive(3);
        rig.Run("key Escape\nwait 3");
        Assert.False(rig.Open);
        var device = (InputRigDevice)rig.World.InputDevice;
        device.Held.Add(Key.LeftControl);
        device.Held.Add(Key.LeftShift);
        rig.Run("key O\nwait 3");
        device.Held.Remove(Key.LeftShift);
        device.Held.Remove(Key.LeftControl);
        Assert.True(rig.Open);
        rig.Run("click Canvas/Archive/Close\nwait 3");
        Assert.False(rig.Open);
    }
}
