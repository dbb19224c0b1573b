/*
 * Runs the app with its own archive server, with an archive given or switched off on the command
 * line, and with one named in the settings file, then checks address parsing and seeding without
 * the app. Tests that write to disk use a temporary folder of their own and delete it in a finally
 * block. ArchiveSession.Address is static, so tests that run the app end with Quit and then
 * AppState.Reset to keep one run's address out of the next. The leak check reads /proc and so
 * needs Linux.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

public class ArchiveEmbeddedTests
{
    /// <summary>Open sockets and threads of this process, from the system's own lists.</summary>
    private static int Sockets() => Directory.EnumerateFileSystemEntries("/proc/self/fd").Count(fd =>
        new FileInfo(fd).LinkTarget is { } target && target.StartsWith("socket:", StringComparison.Ordinal));

    private static int Threads() => Directory.EnumerateDirectories("/proc/self/task").Count();

    /// <summary>
    /// Both runs share one data folder, so the second also shows that a restart over existing data
    /// still lists just the three examples.
    /// </summary>
    [Fact]
    public async Task TheAppStartsItsOwnArchiveAfterTheFirstFrameWithTheExamplesAndStopsItAtTheEnd()
    {
        var data = Directory.CreateTempSubdirectory("plx-archive-own").FullName;
        try
        {
            // a first run makes the runtime's own lasting threads (sockets, timers) before counting
            await RunOnce(data);
            var (sockets, threads) = (Sockets(), Threads());
            var address = await RunOnce(data);
            // Gives sockets and threads that are still closing down a moment to leave the system's
            // lists before they are counted.
            await Task.Delay(500);
            // no more than before: connections that earlier tests left idle in their pools may close meanwhile
            Assert.True(Sockets() <= sockets, $"sockets: {sockets} before, {Sockets()} after");
            // The runtime's thread pool may add threads by itself, hence the margin of two;
            // sockets get none.
            Assert.True(Threads() <= threads + 2, $"threads: {threads} before, {Threads()} after");
            // nothing listens there any more
            using var probe = new TcpClient();
            // The address is the second run's; a refused connection surfaces as SocketException.
            await Assert.ThrowsAsync<SocketException>(() => probe.ConnectAsync(address.Host, address.Port));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>One run of the app with its own archive: it answers with the three examples, seeded once.</summary>
    private static async Task<Uri> RunOnce(string _strData)
    {
        var options = CommandLine.Parse(["--headless", "--frames", "1000000", "--fixed-dt", "0.016"]);
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(_strData), null) { ArchiveEmbedded = true };
        try
        {
            var frames = 0;
            // The condition counts its own calls and turns true on the second (1 > 1 fails, 2 > 1
            // holds). Run then returns with the archive still up, so it can be queried until Quit.
            app.Run(() => ++frames > 1);
            Assert.NotNull(app.Archive);
            var started = await app.Archive.Started.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(started.Address, ArchiveSession.Address);
            Assert.Equal("127.0.0.1", started.Address.Host);
            using var http = new HttpClient { BaseAddress = started.Address };
            var latest = await http.GetFromJsonAsync<JsonElement>("archive/latest");
            // The server lists the newest play first while the seed array runs from oldest to
            // newest, hence the Reverse.
            Assert.Equal(ArchiveSeed.ms_aPlays.Reverse().Select(p => p.strTitle),
                latest.GetProperty("records").EnumerateArray().Select(r => r.GetProperty("GameListTitle").GetString()));
            Assert.True(Directory.Exists(Path.Combine(_strData, ArchiveLocal.FolderName, "files")));
            // Guards the caller's comparison: if Sockets() found nothing at all, 0 <= 0 would pass
            // without proving anything.
            Assert.True(Sockets() > 0, "the archive's listening socket is counted");
            return started.Address;
        }
        finally
        {
            // These checks come before AppState.Reset, so they show that Quit itself clears the
            // archive and its address.
            Assert.Null(app.Quit());
            Assert.Null(app.Archive);
            Assert.Null(ArchiveSession.Address);
            AppState.Reset();
        }
    }

    /// <summary>
    /// ArchiveEmbedded is true in both cases, so this shows that the --archive option wins over it:
    /// a URL becomes the session address, "off" leaves it null.
    /// </summary>
    [Theory]
    [InlineData("--archive", "http://127.0.0.1:5080/")]
    [InlineData("--archive", "off")]
    public void AnArchiveGivenOrSwitchedOffIsNotStartedInTheApp(string _strOption, string _strValue)
    {
        var data = Directory.CreateTempSubdirectory("plx-archive-given").FullName;
        try
        {
            var options = CommandLine.Parse(["--headless", "--frames", "3", _strOption, _strValue]);
            var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null) { ArchiveEmbedded = true };
            // Without a condition, the run ends through --frames 3.
            app.Run();
            Assert.Null(app.Archive);
            Assert.Equal(_strValue == "off" ? null : new Uri(_strValue), ArchiveSession.Address);
            app.Quit();
            AppState.Reset();
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void TheSettingsFileNamesTheArchiveAndKeepsItWhenWritten()
    {
        var data = Directory.CreateTempSubdirectory("plx-archive-setting").FullName;
        try
        {
            var values = SettingValues.Default with { Archive = ArchiveAddress.Parse("https://archive.example.org/plx") };
            Assert.True(SettingFile.Save(data, values));
            // The loaded address ends in a slash although the text given had none; without it, a
            // relative path such as archive/latest would replace "plx" instead of following it.
            Assert.Equal(new Uri("https://archive.example.org/plx/"), SettingFile.Load(data).Archive);
            // Neither --archive nor ArchiveEmbedded is set here, so the address can only come from
            // the saved settings.
            var app = new App(CommandLine.Parse(["--headless", "--frames", "2"]), new NullInputDevice(), null, new DesktopPlatform(data), null);
            app.Run();
            Assert.Equal(new Uri("https://archive.example.org/plx/"), ArchiveSession.Address);
            app.Quit();
            AppState.Reset();
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// A null expectation means Parse rejects the text: another scheme, user info, a query, or no
    /// absolute address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080/")]
    [InlineData("https://a.example/x/", "https://a.example/x/")]
    [InlineData("ftp://a.example/", null)]
    [InlineData("http://user:pw@a.example/", null)]
    [InlineData("http://a.example/?q=1", null)]
    [InlineData("archive", null)]
    public void AnArchiveAddressIsAnHttpAddressWithoutUserOrQuery(string _strText, string? _strExpected) =>
        Assert.Equal(_strExpected, ArchiveAddress.Parse(_strText)?.AbsoluteUri);

    [Fact]
    public async Task AnArchiveIsSeededOnlyOnce()
    {
        var folder = Directory.CreateTempSubdirectory("plx-archive-seed").FullName;
        try
        {
            for (var run = 0; run < 2; run++)
            {
                // Disposed at the end of each pass, so the second server starts on the folder only
                // after the first has stopped.
                await using var server = await ArchiveLocal.StartAsync(folder);
                using var http = new HttpClient { BaseAddress = server.Address };
                var latest = await http.GetFromJsonAsync<JsonElement>("archive/latest");
                Assert.Equal(3, latest.GetProperty("records").GetArrayLength());
            }
            // Counts the stored files as well as the listed records, so scenes written a second
            // time would show even if the list still had three.
            Assert.Equal(3, Directory.EnumerateFiles(Path.Combine(folder, "files"), "*.scene", SearchOption.AllDirectories).Count());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
