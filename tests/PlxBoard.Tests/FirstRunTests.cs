/*
 * Starts the app's own assembly through dotnet and judges it from outside, by exit code, output
 * and the files left in the data folder. RunApp launches it for the tests that need no window. The
 * windowed test builds its own start info, because there the command may have to be wrapped in
 * xvfb-run. The rules for a font file's header are checked in this process, through
 * FontFile.Problem. Tests share no state: each works in a new temporary folder.
 */
using System.Diagnostics;
using Host.Raylib;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The real app as a newcomer starts it, as a child process: no display, bad output paths and fonts each end in
/// one message and a known exit code, never a crash.
/// </summary>
public class FirstRunTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("plx-first").FullName;

    /// <summary>
    /// Arguments go through ArgumentList, so a path with spaces needs no quoting. setUp runs last
    /// before the start, so it can still change the environment the child inherits.
    /// </summary>
    internal static async Task<(int code, string stdout, string stderr)> RunApp(Action<ProcessStartInfo> setUp, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(typeof(App).Assembly.Location);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        setUp(psi);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
        // Both pipes are drained while the app runs: if the exit were awaited first, a child that
        // fills a pipe would block on it and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // An app that hangs fails the test by cancellation after two minutes instead of stalling
        // the run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await p.WaitForExitAsync(timeout.Token);
        return (p.ExitCode, await stdout, await stderr);
    }

    [Theory]
    [InlineData(null, "(DISPLAY and WAYLAND_DISPLAY are not set)")]
    [InlineData(":9731", "(DISPLAY ':9731' names no running X server)")]
    public async Task WithoutADisplayTheWindowedRunStopsAtOnceNamingTheWayOut(string? display, string reason)
    {
        var dir = TempDir();
        var (code, stdout, stderr) = await RunApp(psi =>
        {
            // Removed in both cases, since either variable could name a display and the run would
            // then not stop.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null)
                psi.Environment.Remove("DISPLAY");
            else
                psi.Environment["DISPLAY"] = display;
        }, "--frames", "5", "--data", dir);
        Assert.True(code == 2, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.Equal("", stdout);
        // Without the last newline trimmed, Split would add an empty element and Single would fail
        // on a correct one-line message.
        var line = Assert.Single(stderr.TrimEnd('\n').Split('\n'));
        Assert.StartsWith($"PlxBoard: no display to open the window on {reason}.", line);
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        // stopped before the app was built: nothing went to the data folder
        Assert.Empty(Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public async Task TheInstallationIdIsInTheDataFolderAfterTheFirstStart()
    {
        // The folder does not exist yet, so the run has to create it too.
        var dir = Path.Combine(TempDir(), "fresh");
        var (code, _, stderr) = await RunApp(_ => { }, "--headless", "--frames", "1", "--data", dir);
        Assert.True(code == 0, stderr);
        Assert.Matches("^[0-9a-f]{32}$", File.ReadAllText(Path.Combine(dir, "device-id")));
        // what the run compiled is kept for the next start to compile ahead
        Assert.True(new FileInfo(Path.Combine(dir, StartupProfile.FileName)).Length > 0);
    }

    /// <summary>
    /// A null reason means the file is accepted. The 9 in the first case shows that a fifth byte
    /// does not matter; 0, 1, 0 begins like a good header but is one byte short of four.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 9 }, null)]
    [InlineData(new byte[] { (byte)'O', (byte)'T', (byte)'T', (byte)'O' }, null)]
    [InlineData(new byte[] { (byte)'t', (byte)'r', (byte)'u', (byte)'e' }, null)]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f' }, null)]
    [InlineData(new byte[] { (byte)'<', (byte)'h', (byte)'t', (byte)'m', (byte)'l' }, "it is not a TrueType or OpenType font")]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, "it is not a TrueType or OpenType font")]
    [InlineData(new byte[] { 0, 1, 0 }, "it is too short to be a font")]
    [InlineData(new byte[0], "it is too short to be a font")]
    public void AFontFileIsToldByItsFirstFourBytes(byte[] head, string? why)
    {
        var file = Path.Combine(TempDir(), "font.ttf");
        File.WriteAllBytes(file, head);
        Assert.Equal(why, FontFile.Problem(file));
    }

    [Fact]
    public void AFolderIsNoFont() => Assert.Equal("it cannot be read", FontFile.Problem(TempDir()));
}

/// <summary>The real app in a window (under xvfb-run without a display) with a PLXBOARD_FONT that is no font.</summary>
[Trait("Category", "Windowed")]
public class WindowedFontTests
{
    [WindowedFact(inProcess: false)]
    public async Task AFontFileThatIsNoFontIsRefusedOnceAndTheDefaultIsUsed()
    {
        var dir = Directory.CreateTempSubdirectory("plx-font").FullName;
        // The two contents fail at different stages: 'hell' is no known header, while 'true'
        // passes the four-byte check and is refused only when the font is loaded.
        foreach (var (content, why) in new[]
                 {
                     ("hello, not a font\n", "it is not a TrueType or OpenType font"),
                     ("true and then garbage that no parser can read as tables", "it does not load as a font"),
                 })
        {
            var font = Path.Combine(dir, "bad.ttf");
            File.WriteAllText(font, content);
            var app = typeof(App).Assembly.Location;
            // The -a lets xvfb-run pick a free server number, so it does not collide with a
            // display already running.
            var psi = VirtualDisplay.Needed
                ? new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1600x900x24", "dotnet", app])
                : new ProcessStartInfo("dotnet", [app]);
            foreach (var a in new[] { "--frames", "10", "--fixed-dt", "0.016", "--data", dir })
                psi.ArgumentList.Add(a);
            psi.Environment["PLXBOARD_FONT"] = font;
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            await p.WaitForExitAsync(timeout.Token);
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}\n{await stdout}\n{await stderr}");
            var line = Assert.Single((await stderr).TrimEnd('\n').Split('\n'));
            Assert.Equal($"PlxBoard: warning: PLXBOARD_FONT '{font}' is refused ({why}); using the default font", line);
            // raylib marks its own log lines about fonts with FONT, so the refusal must show only
            // in the app's one warning.
            Assert.DoesNotContain("FONT", await stdout);
        }
    }
}
