/*
 * Runs the engine's HTTP built-ins from a definition against a local server and checks which
 * events, variables and files result. Entering the Listing state starts a list fetch; its records
 * reach the registered row function one at a time, and a done or failed event follows. Results
 * arrive only while updates run, so tests pump the manager until a global variable shows the
 * outcome. Download and post tests first let an empty list finish, then trigger their own event.
 * The server and the collected rows belong to one test, since the class is constructed anew for
 * each.
 */
using System.Text.Json;
using BaseLibrary;

namespace BaseLibrary.Tests;

/// <summary>The fetching built-ins against a real HTTP server on loopback, through definitions.</summary>
public sealed class FetchTests : IAsyncLifetime
{
    private LoopbackServer _server = null!;
    private readonly List<string> _rows = [];
    /// <summary>
    /// Taken when the test object is constructed; the row function compares its own thread with it.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private bool _offThread;

    public async Task InitializeAsync()
    {
        _server = await LoopbackServer.Start();
        // Notes each record as id and title, with a dash for a missing title, so that a value left
        // over from the previous record would be visible.
        Native.Register("TestRow_nF", (b, e, c, s) =>
        {
            _offThread |= Environment.CurrentManagedThreadId != _mainThread;
            var rec = EntryPoints.dsv_state_variable(b);
            _rows.Add($"{Native.GetInt(rec, "GameListSceneID")}:{Native.GetString(rec, "GameListTitle") ?? "-"}");
            return 1;
        });
    }

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// With two dollar signs only double braces are filled in here; single ones such as {Server}
    /// stay for the engine to replace at run time. Search and Name hold characters with a meaning
    /// in URLs and JSON, to show that substituted values stay plain data.
    /// </summary>
    private string Defs(string listRoute, float timeout = 2) => $$"""
        variables:
          Server: "{{_server.Address}}"
          FetchTimeout: {{timeout.ToString(System.Globalization.CultureInfo.InvariantCulture)}}
          Search: "a&tab=3/../x #1"
          Name: 'x", "admin": true, "y": "'
        machines:
          - name: Main
            initial: Listing
            states:
              Idle:
                on:
                  - { event: Again, goto: Listing }
              Listing:
                enter: [ { BaseHttpGetList: ["{Server}{{listRoute}}", TestRow_nF, ListDone, ListFailed] } ]
                on:
                  - { event: ListDone, do: [ { BaseVariableCopy: [Count, evt.FetchCount] }, { BaseVariableCopy: [LastID, ctx.GameListSceneID] } ] }
                  - { event: ListFailed, do: [ { BaseVariableSetString: [Reason, "{FetchReason}"] } ] }
                  - { event: Leave, goto: Idle }
                  - { event: Get, do: [ { BaseHttpDownload: ["{Server}/thumb", "{File}", Saved, NotSaved] } ] }
                  - { event: GetHuge, do: [ { BaseHttpDownload: ["{Server}/huge", "{File}", Saved, NotSaved] } ] }
                  - { event: Saved, do: [ { BaseVariableCopy: [SavedPath, evt.FetchPath] } ] }
                  - { event: NotSaved, do: [ { BaseVariableSetString: [Reason, "{FetchReason}"] } ] }
                  - { event: Publish, do: [ { BaseHttpPost: ["{Server}/publish", Published, PublishFailed, Title, "{Name}", Score, 3] } ] }
                  - { event: Published, do: [ { BaseVariableCopy: [NewID, evt.SceneID] }, { BaseVariableCopy: [Echo, evt.Title] } ] }
                  - { event: PublishFailed, do: [ { BaseVariableSetString: [Reason, "{FetchReason}"] } ] }
        """;

    /// <summary>Runs updates until the test holds; a fetch that never ends fails here instead of hanging.</summary>
    private static void Pump(EngineFixture f, Func<bool> until, double seconds = 10)
    {
        // The condition is tested before each update, so a condition that already holds costs
        // none. The short sleep gives the fetch time to progress.
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!until())
        {
            Assert.True(DateTime.UtcNow < end, "no result in time");
            EntryPoints.manager_update(f.M);
            Thread.Sleep(5);
        }
    }

    private static string? Global(EngineFixture f, string name) => Native.GetString(Native.Globals(f.M), name);

    [Fact]
    public void AListArrivesRecordByRecordAsTheStatesVariables()
    {
        using var f = EngineFixture.Create(Defs("/list?q={Search}"), "Main");
        Pump(f, () => f.Global("Count") != int.MinValue);

        // Record 2 has no title: the first record's does not linger into its call.
        Assert.Equal(["7:Counter", "8:-", "9:Corner \"routine\""], _rows);
        Assert.False(_offThread);
        Assert.Equal(3, f.Global("Count"));
        Assert.Equal(9, f.Global("LastID"));
        // The server saw the whole text as one query value: its ampersand, slashes and hash sign
        // neither split the query nor cut it short.
        Assert.Equal(["a&tab=3/../x #1"], _server.Queries);
        Assert.Null(Global(f, "Reason"));
    }

    [Fact]
    public void RecordColumnsKeepTheirKinds()
    {
        var seen = 0;
        var kinds = new List<string>();
        // Replaces the row function set up for the class. Only the first record is examined, and
        // it must yield a whole number, a fraction and a list of whole numbers, each through its
        // own getter.
        Native.Register("TestRow_nF", (b, e, c, s) =>
        {
            if (seen++ == 0)
            {
                var rec = EntryPoints.dsv_state_variable(b);
                kinds.Add($"{Native.GetInt(rec, "GameListHomeScore")} {Native.GetFloat(rec, "Rating")} {string.Join(",", Native.GetInts(rec, "Path")!)}");
            }
            return 1;
        });
        using var f = EngineFixture.Create(Defs("/list"), "Main");
        Pump(f, () => f.Global("Count") != int.MinValue);
        Assert.Equal(["2 4.5 1,2"], kinds);
    }

    /// <summary>
    /// Each route pairs with a fragment of the expected reason. The 0.5 s in the stall row is the
    /// timeout the test puts in its definition, so the two must change together.
    /// </summary>
    public static TheoryData<string, string> BadAnswers => new()
    {
        { "/garbage", "not valid JSON" },
        { "/object", "not a JSON list" },
        { "/missing", "the server answered 404" },
        { "/stall", "no complete answer within 0.5 s" },
        { "/huge", "larger than 8 MB" },
        { "/huge-declared", "larger than 8 MB" },
        { "stopped", "could not reach the server" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task EveryFailureIsAnEventWithItsReason(string route, string reason)
    {
        // Closing the server before the fetch starts leaves an address where nothing listens.
        if (route == "stopped")
            await _server.DisposeAsync();
        using var f = EngineFixture.Create(Defs(route == "stopped" ? "/list" : route, timeout: 0.5f), "Main");
        Pump(f, () => Global(f, "Reason") is not null);
        Assert.Contains(reason, Global(f, "Reason"));
        // A failed list delivers no rows at all, and its done event never sets the count.
        Assert.Empty(_rows);
        Assert.Equal(int.MinValue, f.Global("Count"));
        if (route == "stopped")
            _server = await LoopbackServer.Start(); // for DisposeAsync
    }

    [Fact]
    public void RecordsForAStateThatHasEndedGoNowhere()
    {
        using var f = EngineFixture.Create(Defs("/slow"), "Main");
        // The fetch must be under way before the state is left, so one update enters Listing
        // first.
        EntryPoints.manager_update(f.M);
        Native.Process(f.M, "Leave");
        // Waits a fixed time, because the expected result is that nothing happens and there is no
        // event to wait for.
        var until = DateTime.UtcNow.AddSeconds(1.5);
        Pump(f, () => DateTime.UtcNow > until);
        Assert.Empty(_rows);
        Assert.Equal(int.MinValue, f.Global("Count"));
    }

    [Fact]
    public async Task ClosingTheAppCancelsARunningFetch()
    {
        // The 60 s timeout is far longer than the 5 s wait below, so an abort seen by the server
        // can only come from closing.
        using var f = EngineFixture.Create(Defs("/stall", timeout: 60), "Main");
        EntryPoints.manager_update(f.M);
        // Gives the request time to reach the server before the close.
        await Task.Delay(300);
        EntryPoints.manager_close(f.M);
        // Whichever task ends first is returned; if the delay wins, the comparison fails instead
        // of the test hanging.
        Assert.Same(_server.StallAborted.Task, await Task.WhenAny(_server.StallAborted.Task, Task.Delay(5000)));
    }

    /// <summary>
    /// The file name travels as a column of the event, which the definition reads as {File}.
    /// </summary>
    private static void Get(EngineFixture f, string evt, string file)
    {
        var e = Native.Event(f.M, evt);
        Native.SetString(e, "File", file);
        EntryPoints.manager_event_process(f.M, e);
    }

    /// <summary>
    /// Leaves out the definitions and the log, so what remains are downloads, including any partial
    /// file left behind.
    /// </summary>
    private static string[] FilesUnder(string dir) =>
        [.. Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Where(p => !p.Contains("state") && !p.EndsWith(".log")).Order()];

    [Theory]
    [InlineData("2019-03-14/7_64.jpg")]
    [InlineData("7_64.jpg")]
    public void ADownloadLandsInTheDataFolder(string file)
    {
        using var f = EngineFixture.Create(Defs("/empty"), "Main");
        // The list fetch that starts with the machine is finished first, so the outcome seen later
        // belongs to the download.
        Pump(f, () => f.Global("Count") == 0);
        Get(f, "Get", file);
        Pump(f, () => Global(f, "SavedPath") is not null);
        Assert.Equal(file, Global(f, "SavedPath"));
        Assert.Equal(LoopbackServer.Thumbnail, File.ReadAllBytes(Path.Combine(f.Root, file)));
        // Exactly one file may exist: no temporary copy beside it. The dated folder in the first
        // case didn't exist before the download.
        Assert.Equal([Path.Combine(f.Root, file)], FilesUnder(f.Root));
    }

    /// <summary>
    /// A name may have at most one folder, and that must be a real date: month 13, a bare year and
    /// a second folder level all fail. The others try parent steps, an absolute path, a backslash,
    /// a colon, a leading dot and no name.
    /// </summary>
    [Theory]
    [InlineData("../escape.jpg")]
    [InlineData("/tmp/escape.jpg")]
    [InlineData("2019-13-40/x.jpg")]
    [InlineData("2019/x.jpg")]
    [InlineData("2019-03-14/sub/x.jpg")]
    [InlineData("2019-03-14/..")]
    [InlineData("..\\escape.jpg")]
    [InlineData("a:b.jpg")]
    [InlineData(".hidden")]
    [InlineData("")]
    public void ADownloadOutsideTheDataFolderIsRefused(string file)
    {
        using var f = EngineFixture.Create(Defs("/empty"), "Main");
        Pump(f, () => f.Global("Count") == 0);
        Get(f, "Get", file);
        Pump(f, () => Global(f, "Reason") is not null);
        Assert.StartsWith("not saved: ", Global(f, "Reason"));
        Assert.Empty(FilesUnder(f.Root));
        // This is where the first case would land if its parent step were followed.
        Assert.False(File.Exists(Path.Combine(f.Root, "..", "escape.jpg")));
    }

    [Fact]
    public void AnOversizedDownloadLeavesNoFile()
    {
        using var f = EngineFixture.Create(Defs("/empty"), "Main");
        Pump(f, () => f.Global("Count") == 0);
        Get(f, "GetHuge", "2019-03-14/big.scene");
        Pump(f, () => Global(f, "Reason") is not null);
        // Downloads have their own limit, 16 MB, against 8 MB for lists.
        Assert.Contains("larger than 16 MB", Global(f, "Reason"));
        Assert.Empty(FilesUnder(f.Root));
    }

    [Fact]
    public void APostSendsThePairsAsJsonAndTheAnswerComesBackOnTheEvent()
    {
        using var f = EngineFixture.Create(Defs("/empty"), "Main");
        Pump(f, () => f.Global("Count") == 0);
        Native.Process(f.M, "Publish");
        Pump(f, () => f.Global("NewID") != int.MinValue);
        Assert.Equal(42, f.Global("NewID"));
        // The same text as Name in the definition. Pasted unescaped into the JSON body, it would
        // close the string and add an admin property.
        var name = "x\", \"admin\": true, \"y\": \"";
        Assert.Equal(name, Global(f, "Echo"));
        using var posted = JsonDocument.Parse(Assert.Single(_server.Posted));
        // Only the two named pairs were sent, in their order, and the score went as a number.
        Assert.Equal(["Title", "Score"], posted.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(3, posted.RootElement.GetProperty("Score").GetInt32());
    }

    [Fact]
    public void AnUnknownFunctionForTheListStopsStartUp()
    {
        // The name is wrong only in the definition, and the error must appear when the machine
        // starts, not when the first record arrives.
        using var f = EngineFixture.Create(Defs("/list").Replace("TestRow_nF", "TestNoSuch_nF"), "Main");
        EntryPoints.manager_update(f.M);
        Assert.Contains("unknown function 'TestNoSuch_nF': expected a registered function as argument 2 of BaseHttpGetList", Native.Error(f.M));
    }
}
