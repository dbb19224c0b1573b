using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using BaseLibrary;
using Host;
using Host.UI;
using Microsoft.AspNetCore.Builder;
using PlxArchive;
using PlxArchive.Tests;

namespace PlxBoard.Tests;

/// <summary>
/// The archive server on a loopback port of its own, with its own data folder; it can be stopped and started
/// again on the same port, as a restarted server would be.
/// </summary>
internal sealed class SignInArchiveHost : IAsyncDisposable
{
    public readonly string DataFolder = Directory.CreateTempSubdirectory("plx-signin-archive").FullName;
    public readonly Uri Address;
    public WebApplication App { get; private set; } = null!;

    /// <summary>Settings for the next start, as configuration keys.</summary>
    public readonly Dictionary<string, string> Settings = [];
    public readonly HttpClient Http;

    private SignInArchiveHost(int _nPort)
    {
        Address = new Uri($"http://127.0.0.1:{_nPort}/");
        Http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(20) };
    }

    public static async Task<SignInArchiveHost> StartAsync()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        var a = new SignInArchiveHost(port);
        await a.StartAgainAsync();
        return a;
    }

    public async Task StartAgainAsync()
    {
        App = ArchiveServer.Build([$"--urls={Address.AbsoluteUri.TrimEnd('/')}", $"--Archive:DataFolder={DataFolder}",
            "--Archive:AccountPerMinute=1000", "--Archive:PublishPerMinute=1000", "--Logging:LogLevel:Default=Warning",
            .. Settings.Select(kv => $"--{kv.Key}={kv.Value}")], SceneCheck.Problem);
        await App.StartAsync();
    }

    public async Task StopAsync()
    {
        await App.StopAsync();
        await App.DisposeAsync();
    }

    public T Service<T>() where T : notnull => (T)App.Services.GetService(typeof(T))!;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(DataFolder, recursive: true);
    }
}

/// <summary>
/// The real app, headless, with its shipped definitions and layouts, its data folder of its own and the archive's
/// address set. Links go to the real desktop opener, whose launcher only records them.
/// </summary>
internal sealed class SignInApp : IDisposable
{
    public readonly string DataPath;
    public readonly string ContentPath = Directory.CreateTempSubdirectory("plx-signin-content").FullName;
    public readonly DesktopPlatform Platform;
    public readonly ScriptedInputDevice Script = new([]);
    public readonly App App;
    public readonly ConcurrentQueue<string> Opened = new();
    public readonly ConcurrentQueue<string> Log = new();
    private readonly bool m_bOwnData;

    /// <param name="_fnBefore">Runs before the app starts, after the class-level state is reset (a test's services).</param>
    /// <param name="dataPath">A data folder to start on (kept at the end), as a restart would; else a new one.</param>
    /// <param name="before">Fills the data folder before the app starts.</param>
    public SignInApp(Uri? _archive, Action? _fnBefore = null, string? dataPath = null, Action<string>? before = null)
    {
        DataPath = dataPath ?? Directory.CreateTempSubdirectory("plx-signin-data").FullName;
        m_bOwnData = dataPath is null;
        before?.Invoke(DataPath);
        AppState.Reset();
        _fnBefore?.Invoke();
        TestContent.CopyShipped(ContentPath);
        Platform = new DesktopPlatform(DataPath, ContentPath) { Launcher = (_, url) => { Opened.Enqueue(url); return true; } };
        EngineConsole.LineWritten += Log.Enqueue;
        var options = CommandLine.Parse(["--headless", "--frames", "1000000", "--fixed-dt", "0.016", "--size", "1280x720"]);
        App = new App(options, Script, Script, Platform, null);
        // known before the engine's first update, as when the app starts the archive or reads its address
        ArchiveSession.Address = _archive;
        Frames(16);
    }

    public World World => App.World;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            World.Step();
    }

    /// <summary>Runs frames, a few milliseconds apart, until the condition holds; false when it did not in time.</summary>
    public bool FramesUntil(Func<bool> _fnDone, double _fSeconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(_fSeconds);
        while (!_fnDone())
        {
            if (DateTime.UtcNow > end)
                return false;
            World.Step();
            Thread.Sleep(5);
        }
        return true;
    }

    public void Run(string _strLines)
    {
        foreach (var step in InputScript.Parse(_strLines))
            Script.Add(step);
        while (!Script.Finished)
            World.Step();
    }

    public string? Global(string _strName) =>
        StateManager.variable_global_get()!.get_string(_strName, out var text) ? text : null;

    /// <summary>The text of the note on screen, or null when none is shown.</summary>
    public string? Toast() => World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()?.Text;

    public bool Logged(string _strText) => Log.Any(l => l.Contains(_strText, StringComparison.Ordinal));

    /// <summary>Waits for the app to open a link in the browser.</summary>
    public Uri OpenedLink()
    {
        string? url = null;
        Assert.True(FramesUntil(() => Opened.TryDequeue(out url), 20), "the app opened no link:\n" + string.Join("\n", Log.TakeLast(30)));
        return new Uri(url!);
    }

    public void Dispose()
    {
        EngineConsole.LineWritten -= Log.Enqueue;
        App.Quit();
        AppState.Reset();
        AdManager.UseDesktopServices();
        foreach (var dir in m_bOwnData ? new[] { DataPath, ContentPath } : [ContentPath])
            try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>What a user does to sign in: the Sign in button, the archive's page in the browser, the redirect.</summary>
internal static class SignInFlow
{
    public const string Password = "Password123";

    public static void SignInButton(SignInApp _app) =>
        _app.Run("click Canvas/BoardBar/Settings\nwait 20\nclick Canvas/SettingPanel/SignIn\nwait 2");

    public static async Task<AuthPageBrowser.Step> SignUpOnPageAsync(AuthPageBrowser _b, Uri _link, string _strName)
    {
        var page = await _b.OpenAsync(_link);
        var signUp = await _b.OpenAsync(new Uri(page.Address, System.Web.HttpUtility.HtmlDecode(
            System.Text.RegularExpressions.Regex.Match(page.Html, "href=\"([^\"]*signup[^\"]*)\"").Groups[1].Value)));
        return await _b.SubmitAsync(signUp, "signin", ("userName", _strName), ("email", _strName + "@club.example"), ("password", Password));
    }

    /// <summary>The browser follows the archive's redirect to the app's listener.</summary>
    public static async Task<HttpStatusCode> DeliverAsync(Uri _redirect)
    {
        using var http = new HttpClient();
        return (await http.GetAsync(_redirect)).StatusCode;
    }

    /// <summary>Signs a new user up from the app's Sign in button until the definitions have the profile.</summary>
    public static async Task SignUpAsync(SignInApp _app, SignInArchiveHost _archive, string _strName)
    {
        SignInButton(_app);
        using var b = new AuthPageBrowser(_archive.Address);
        var done = await SignUpOnPageAsync(b, _app.OpenedLink(), _strName);
        var delivered = Task.Run(() => DeliverAsync(done.Leaving!));
        Assert.True(_app.FramesUntil(() => _app.Global("SnsUserName") == _strName), "no SnsFacebookLoginSuccess");
        Assert.Equal(HttpStatusCode.OK, await delivered);
    }
}
