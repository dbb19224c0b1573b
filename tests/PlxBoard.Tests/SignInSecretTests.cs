using System.Text;
using BaseLibrary;

namespace PlxBoard.Tests;

/// <summary>After a sign-in no token or password is in the data folder or the log in the clear; signing out forgets the token.</summary>
public sealed class SignInSecretTests
{
    [Fact]
    public async Task Tokens_are_sealed_for_the_user_kept_out_of_the_log_and_forgotten_on_sign_out()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        using var app = new SignInApp(archive.Address);
        await SignInFlow.SignUpAsync(app, archive, "nora");
        Assert.True(app.FramesUntil(() => !string.IsNullOrEmpty(app.Global("DeviceTokenId"))));
        app.Frames(5);
        var access = ArchiveSession.Token!;
        string refresh;
        using (var store = new SignInTokenStore(app.DataPath))
            refresh = store.Load()!.strRefresh!;
        var secrets = new[] { access, refresh, SignInFlow.Password, app.Global("DeviceTokenId")! };

        // every file of the data folder but the link socket of the running app
        var files = Directory.EnumerateFiles(app.DataPath, "*", SearchOption.AllDirectories)
            .Where(f => f != DeepLinkHandover.SocketPath(app.DataPath)).ToList();
        Assert.Contains(files, f => f.EndsWith(SignInTokenStore.FileName, StringComparison.Ordinal));
        foreach (var file in files)
        {
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(file));
            foreach (var secret in secrets)
                Assert.DoesNotContain(secret, text);
        }
        var log = string.Join("\n", app.Log) + "\n" + string.Join("\n", Directory.EnumerateFiles(app.DataPath, "*.log", SearchOption.AllDirectories)
            .Select(File.ReadAllText));
        foreach (var secret in secrets)
            Assert.DoesNotContain(secret, log);

        if (!OperatingSystem.IsWindows())
        {
            var folder = Path.Combine(app.DataPath, SignInTokenStore.FolderName);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder, "keys")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, SignInTokenStore.FileName)));
        }

        // the settings panel, still open, reads Sign out on its account button now; it forgets the token: the session ends and the next
        // start has no one signed in
        string? Caption() => app.World.Find("Canvas/SettingPanel/SignIn/Caption")?.GetComponent<Host.UI.UiLabel>()?.Text;
        Assert.Equal("Sign out", Caption());
        app.Run("click Canvas/SettingPanel/SignIn\nwait 2");
        Assert.False(ArchiveSession.SignedIn);
        Assert.False(File.Exists(Path.Combine(app.DataPath, SignInTokenStore.FolderName, SignInTokenStore.FileName)));
        Assert.Equal("", app.Global("SnsUserName"));
        Assert.Equal("Signed out of the archive", app.Toast());
        Assert.Equal("Sign in", Caption());
        Assert.True(app.Opened.IsEmpty);
        // and signs in again at the next press
        app.Run("click Canvas/SettingPanel/SignIn\nwait 2");
        Assert.Equal(archive.Address.Authority, app.OpenedLink().Authority);
    }

    [Fact]
    public async Task A_kept_sign_in_comes_back_at_the_next_start()
    {
        await using var archive = await SignInArchiveHost.StartAsync();
        string data;
        string first;
        using (var app = new SignInApp(archive.Address))
        {
            await SignInFlow.SignUpAsync(app, archive, "olga");
            first = ArchiveSession.Token!;
            data = Directory.CreateTempSubdirectory("plx-signin-keep").FullName;
            CopyFolder(app.DataPath, data);
        }
        try
        {
            // with the archive known at the start, the kept refresh token buys a new access token
            AppState.Reset();
            ArchiveSession.Address = archive.Address;
            var done = new TaskCompletionSource<bool>();
            using (var signIn = new SignInArchive(new Host.DesktopPlatform(data, data)))
            {
                signIn.Init(done.SetResult);
                Assert.True(await done.Task.WaitAsync(TimeSpan.FromSeconds(10)));
                Assert.True(signIn.Initialized);
            }
            Assert.True(ArchiveSession.SignedIn);
            Assert.NotEqual(first, ArchiveSession.Token);
            using (var store = new SignInTokenStore(data))
                Assert.NotEqual(first, store.Load()!.strAccess);

            using var again = new SignInApp(archive.Address, dataPath: data);
            Assert.True(again.FramesUntil(() => ArchiveSession.SignedIn), "the kept sign-in did not come back");
            using var mine = new HttpRequestMessage(HttpMethod.Get, new Uri(archive.Address, "archive/mine"));
            mine.Headers.Authorization = new("Bearer", ArchiveSession.Token);
            Assert.Equal(System.Net.HttpStatusCode.OK, (await archive.Http.SendAsync(mine)).StatusCode);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static void CopyFolder(string _strFrom, string _strTo)
    {
        foreach (var dir in Directory.EnumerateDirectories(_strFrom, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_strTo, Path.GetRelativePath(_strFrom, dir)));
        // the running app's link socket may live there too: it is no file to copy
        var socket = DeepLinkHandover.SocketPath(_strFrom);
        foreach (var file in Directory.EnumerateFiles(_strFrom, "*", SearchOption.AllDirectories))
            if (file != socket)
                File.Copy(file, Path.Combine(_strTo, Path.GetRelativePath(_strFrom, file)));
    }
}
