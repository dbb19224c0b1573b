/*
 * Runs DesktopPlatform against throwaway data folders and checks its device id, language, link
 * opening, clipboard and file revealing. Launcher, Revealer and the two clipboard delegates are
 * replaced by lambdas, so the tests see which program and arguments would be used without starting
 * anything. Every test makes its own instance; the one piece of shared state touched is the
 * current UI culture, which is put back afterwards.
 */
using System.Globalization;
using Host;

namespace Host.Tests;

public class PlatformTests
{
    /// <summary>
    /// The GUID keeps tests and repeated runs apart. Neither the last folder nor its parent exists
    /// yet, so the constructor has to create the whole chain.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "plxboard-tests", Guid.NewGuid().ToString("N"), "nested");

    [Fact]
    public void DataFolderIsCreatedAndTheUniqueIdIsKeptThere()
    {
        var dir = NewFolder();
        var p = new DesktopPlatform(dir);
        Assert.True(Directory.Exists(dir));
        // made at the first start, before anything asks for it
        Assert.Matches("^[0-9a-f]{32}$", File.ReadAllText(Path.Combine(dir, "device-id")));
        Assert.Equal(Path.GetFullPath(dir), p.DataPath);
        var id = p.DeviceUniqueId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance on the same folder stands for a restart: the id must come from the
        // file, while another folder gets another id.
        Assert.Equal(id, new DesktopPlatform(dir).DeviceUniqueId);
        Assert.NotEqual(id, new DesktopPlatform(NewFolder()).DeviceUniqueId);
        // a damaged id file is replaced by a fresh id
        File.WriteAllText(Path.Combine(dir, "device-id"), "garbage");
        var again = new DesktopPlatform(dir).DeviceUniqueId;
        Assert.Matches("^[0-9a-f]{32}$", again);
        // Asking once more shows that the replacement was written back to the file and not just
        // held in memory.
        Assert.Equal(again, new DesktopPlatform(dir).DeviceUniqueId);
        Assert.Equal("Desktop", p.DeviceType);
        Assert.Equal(Environment.MachineName, p.DeviceName);
        Assert.False(string.IsNullOrEmpty(p.ContentPath));
    }

    [Fact]
    public void LanguageComesFromTheUserInterfaceCulture()
    {
        var saved = CultureInfo.CurrentUICulture;
        // The culture belongs to the running thread and would leak into later tests, so it is
        // restored even when an assertion throws.
        try
        {
            var p = new DesktopPlatform(NewFolder());
            // The platform already exists when the culture changes, so SystemLanguage has to read
            // it on each call.
            CultureInfo.CurrentUICulture = new CultureInfo("de-AT");
            Assert.Equal("de-AT", p.SystemLanguage);
            CultureInfo.CurrentUICulture = new CultureInfo("zh-TW");
            Assert.Equal("zh-TW", p.SystemLanguage);
            // The invariant culture belongs to no language, and the expected answer is then plain
            // English.
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            Assert.Equal("en", p.SystemLanguage);
        }
        finally
        {
            CultureInfo.CurrentUICulture = saved;
        }
    }

    /// <summary>
    /// Accepted are http, https and mailto links. Other schemes, bare paths, options, links holding
    /// a space or line break and an address without a host must return false before the launcher is
    /// called.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/scene?id=5&x=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:coach@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/\n--x", false)]
    [InlineData("http://", false)]
    [InlineData("", false)]
    public void OnlyWebAndMailLinksReachTheOpenerAsOneArgument(string url, bool opened)
    {
        var p = new DesktopPlatform(NewFolder());
        var calls = new List<(string program, string arg)>();
        p.Launcher = (program, arg) =>
        {
            calls.Add((program, arg));
            return true;
        };
        Assert.Equal(opened, p.OpenUrl(url));
        if (opened)
            Assert.Equal(url, Assert.Single(calls).arg);
        else
            Assert.Empty(calls);
    }

    [Fact]
    public void OpenerFailureIsReportedAsFalse()
    {
        // Win32Exception is what Process.Start throws when a program cannot be started; OpenUrl
        // must turn it into false and not let it escape.
        var p = new DesktopPlatform(NewFolder()) { Launcher = (_, _) => throw new System.ComponentModel.Win32Exception("no opener") };
        Assert.False(p.OpenUrl("https://example.org"));
        p.Launcher = (_, _) => false;
        Assert.False(p.OpenUrl("https://example.org"));
    }

    [Fact]
    public void ClipboardIsKeptInProcessUnlessASystemOneIsConnected()
    {
        var p = new DesktopPlatform(NewFolder());
        Assert.Equal("", p.Clipboard);
        p.Clipboard = "https://example.org/s/1";
        Assert.Equal("https://example.org/s/1", p.Clipboard);
        // This captured variable plays the system clipboard. Changing it directly, as another
        // program would, shows that reads go through the delegate and not to a kept copy.
        string? system = null;
        p.SystemClipboardWrite = s => system = s;
        p.SystemClipboardRead = () => system;
        p.Clipboard = "shared";
        Assert.Equal("shared", system);
        system = "from another app";
        Assert.Equal("from another app", p.Clipboard);
    }

    [Fact]
    public void RevealingShowsOnlyAnExistingFileAndHandsItOverAsItsOwnArgument()
    {
        var p = new DesktopPlatform(NewFolder());
        var calls = new List<(string Program, string[] Args)>();
        p.Revealer = (program, args) =>
        {
            calls.Add((program, args));
            return true;
        };
        // A space, a semicolon and $(x) in the name would be split or expanded by a shell, so they
        // show up any command line built as one string.
        var file = Path.Combine(p.DataPath, "a b; $(x).jpg");
        // The file has not been written yet, so the same path is refused here and accepted further
        // down.
        Assert.False(p.RevealFile(file));
        Assert.False(p.RevealFile(""));
        Assert.False(p.RevealFile(file + "\n"));
        Assert.Empty(calls);

        File.WriteAllText(file, "x");
        Assert.True(p.RevealFile(file));
        var (program, args) = Assert.Single(calls);
        // On Linux the containing folder is opened, so the file name itself is not passed at all.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", program);
            Assert.Equal([p.DataPath], args);
        }
        Assert.Contains(args, a => a.Contains(p.DataPath));

        p.Revealer = (_, _) => throw new System.ComponentModel.Win32Exception("no file manager");
        Assert.False(p.RevealFile(file));
    }
}
