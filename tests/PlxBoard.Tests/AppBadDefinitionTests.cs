/*
 * Overwrites one state file in a copy of the built app and starts that copy headless. The copy
 * keeps the build output intact for other tests. A child process is needed because a stack
 * overflow, which deep nesting could cause, cannot be caught in .NET and would end the test run
 * too.
 */
using System.Diagnostics;

namespace PlxBoard.Tests;

/// <summary>The real app, run as a child process on a copy of itself whose state files are hostile: one message, no crash.</summary>
public class AppBadDefinitionTests
{
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // file, text, expected start of the message after "cannot start: ", expected end
        { "FileTransfer.data", "machines: " + new string('[', 20_000) + new string(']', 20_000) + "\n", "FileTransfer.data:1:", ": expected at most 64 levels of nesting" },
        { "StateList.data", "files:\n  - ../../../../etc/passwd\nrun: []\n", "StateList.data:2:5:", "expected a file inside the state folder, not '../../../../etc/passwd'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AHostileStateFileStopsStartUpWithOneMessage(string file, string text, string start, string end)
    {
        var dir = Directory.CreateTempSubdirectory("plx-baddefs").FullName;
        try
        {
            var from = Path.GetDirectoryName(typeof(App).Assembly.Location)!;
            foreach (var f in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                // The relative path keeps subfolders such as "state" in place.
                var target = Path.Combine(dir, "app", Path.GetRelativePath(from, f));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(f, target);
            }
            // Has to follow the copying, as it replaces the state file that came with the app.
            File.WriteAllText(Path.Combine(dir, "app", "state", file), text);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(Path.Combine(dir, "app", "PlxBoard.dll"));
            foreach (var a in new[] { "--headless", "--frames", "30", "--data", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the app");
            // Both pipes are read from the start: a child that fills a redirected pipe blocks, and
            // the wait below would not end.
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await p.WaitForExitAsync(timeout.Token);

            var lines = (await stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var message = Assert.Single(lines);
            Assert.StartsWith("PlxBoard: cannot start: " + start, message);
            Assert.EndsWith(end, message);
            // Code 3 sets a bad state file apart from a bad command line, which gives 2.
            Assert.Equal(3, p.ExitCode);
            // "   at " opens each line of a .NET stack trace.
            Assert.DoesNotContain("   at ", await stdout);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
