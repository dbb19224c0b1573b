/*
 * Runs the whole app in the test process and checks its exit code, its two output streams and the
 * log file in its data directory. Session turns a seed into a long repeatable script, ScriptFile
 * stores a script on disk, and RunMain swaps the console writers around Program.Main and returns
 * what was written. Each test works in its own temporary directory, so logs and dumps of different
 * tests do not meet. The log is read only after Main has returned, when the closing lines are in
 * it.
 */
using System.Globalization;
using System.Text;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The console and the log file of the real app, run in-process headless through Program.Main: quiet at the
/// default level, talkative with --verbose, and a log file that cannot be written said once.
/// </summary>
public class LogPolicyTests
{
    /// <summary>
    /// Each name is appended to Canvas/BoardBar/ in a click step. The length of the array feeds the
    /// random draw, so adding an entry changes the session that a seed gives.
    /// </summary>
    private static readonly string[] s_barButtons =
    [
        "Home", "Away", "Ball", "Line", "Area", "Text", "Undo", "Redo", "Delete", "DeleteObject", "FrameRemove",
        "AppendMode", "Cancel", "Brief", "Team", "Names", "Near", "Jog", "Clear",
    ];

    private static readonly string[] s_keys =
    [
        "H", "A", "B", "L", "C", "T", "V", "W", "N", "P", "Delete", "Backspace", "Escape", "Return", "Space",
        "LeftArrow", "RightArrow", "Ctrl+Z", "Ctrl+Y", "Shift+Delete", "Ctrl+Backspace",
    ];

    /// <summary>
    /// Suffixes of the down step, leading blank included, as in "down 640 360 right"; the empty one
    /// names no button.
    /// </summary>
    private static readonly string[] s_buttons = ["", " right", " middle"];

    /// <summary>A seeded session of about <paramref name="frames"/> frames: drags over the pitch and the tool bar, clicks, keys, wheel.</summary>
    private static string Session(int seed, int frames)
    {
        var rnd = new Random(seed);
        var sb = new StringBuilder();
        var n = 0;
        // Adds one script line and its estimated cost in frames; the estimate decides when the
        // session is long enough.
        void Line(string s, int cost = 1)
        {
            sb.Append(s).Append('\n');
            n += cost;
        }
        // The upper bounds are exclusive: At(140, 1270, 20, 700) gives x from 140 to 1269 and y
        // from 20 to 699.
        string At(int x0, int x1, int y0, int y1) =>
            string.Create(CultureInfo.InvariantCulture, $"{rnd.Next(x0, x1)} {rnd.Next(y0, y1)}");
        // The last action may overshoot. For 30,000 frames it starts at 29,999 at the latest, and
        // the longest, a wait of 59, brings the estimate to at most 30,058.
        while (n < frames)
        {
            // Of ten equally likely draws, four give a drag, two a click, two a key, one the wheel
            // and one a wait.
            switch (rnd.Next(10))
            {
                case < 4: // a drag on the pitch, or from the tool bar onto it
                    // One drag in five starts over the tool bar.
                    var overBar = rnd.Next(5) == 0;
                    Line("down " + (overBar ? At(10, 120, 133, 587) : At(140, 1270, 20, 700)) + s_buttons[rnd.Next(3)]);
                    // The count is drawn once, in the initialiser, and gives 1 to 11 moves.
                    for (var i = rnd.Next(1, 12); i > 0; i--)
                        Line("move " + At(0, 1280, 0, 720));
                    Line("up");
                    break;
                case < 6:
                    Line("click Canvas/BoardBar/" + s_barButtons[rnd.Next(s_barButtons.Length)], 2);
                    break;
                case < 8:
                    Line("key " + s_keys[rnd.Next(s_keys.Length)], 2);
                    break;
                case 8:
                    Line(rnd.Next(2) == 0 ? "wheel 1" : "wheel -1");
                    break;
                default:
                    // Kept in a variable because the script line and the cost must use the same
                    // draw.
                    var wait = rnd.Next(1, 60);
                    Line("wait " + wait.ToString(CultureInfo.InvariantCulture), wait);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Runs Program.Main with standard output and standard error captured.</summary>
    private static (int Code, string Out, string Err) RunMain(params string[] args)
    {
        // The console writers belong to the whole process, so the old ones are kept to be put
        // back.
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            // Tuple elements are evaluated from left to right, so Main has finished before the two
            // writers are read.
            return (Program.Main(args), o.ToString(), e.ToString());
        }
        finally
        {
            // Restored even when Main throws; otherwise later tests would go on writing into these
            // buffers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    private static string ScriptFile(string dir, string text)
    {
        var file = Path.Combine(dir, "session.txt");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void ALongSessionPrintsNothingAndKeepsItsLogSmall()
    {
        var dir = Directory.CreateTempSubdirectory("plx-quiet").FullName;
        var data = Path.Combine(dir, "data");
        var script = ScriptFile(dir, Session(seed: 11, frames: 30_000));
        // At 0.016 seconds a frame, 30,000 frames are 480 seconds of app time, however fast the
        // run goes.
        var (code, stdout, stderr) = RunMain("--headless", "--script", script, "--frames", "30000", "--fixed-dt", "0.016", "--data", data);
        // Standard error is the failure message, so a bad exit code shows its cause.
        Assert.True(code == 0, stderr);
        Assert.Equal("", stdout);
        Assert.Equal("", stderr);

        var log = Path.Combine(data, "PlxBoard.log");
        var text = File.ReadAllText(log);
        // the lines of every press are kept in the file, at trace level
        Assert.Contains("[trace] Push Cutter, Pre: 0 Cur: 0 Fire1: 1", text);
        Assert.Contains("[trace] DoCuttor: Stack:Cutter", text);
        Assert.Contains("[info] Pellix: application terminate", text);
        // nothing is logged per frame: well under a line a frame
        Assert.InRange(text.Count(c => c == '\n'), 100, 30_000 / 2);
        // The whole session has to fit in one file, with no PlxBoard.log.1 beside it.
        Assert.False(File.Exists(log + ".1"));
        Directory.Delete(dir, true);
    }

    [Fact]
    public void VerboseShowsTheTraceAndTheInformationLines()
    {
        var dir = Directory.CreateTempSubdirectory("plx-verbose").FullName;
        var script = ScriptFile(dir, "down 640 360\nmove 700 380\nup\nwait 5\n");
        var args = new[] { "--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir };

        // The same script and arguments run first without the flag, so --verbose alone accounts
        // for the lines in the second run.
        var quiet = RunMain(args);
        Assert.Equal((0, "", ""), quiet);

        var (code, stdout, stderr) = RunMain([.. args, "--verbose"]);
        Assert.Equal(0, code);
        // Even the verbose lines go to standard error; standard output stays empty.
        Assert.Equal("", stdout);
        var lines = stderr.ReplaceLineEndings("\n").Split('\n');
        Assert.Contains("[trace] Push Cutter, Pre: 0 Cur: 0 Fire1: 1 Fire2: 0", lines);
        Assert.Contains("[info] Pellix: application terminate", lines);
        Assert.Contains(lines, l => l.StartsWith("[SMain] Pellix: (start) -> Boot", StringComparison.Ordinal));
        // The text ends with a line break, so the last element of the split is empty and is left
        // out; a blank line anywhere else fails.
        Assert.DoesNotContain("", lines[..^1]);
        Directory.Delete(dir, true);
    }

    public static TheoryData<string> Unwritable => ["directory", "full device"];

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void ALogThatCannotBeWrittenIsSaidOnceOnStandardErrorAndTheRunGoesOn(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("plx-nolog").FullName;
        var log = Path.Combine(dir, "PlxBoard.log");
        // The two cases fail at different moments: a directory in the log's place cannot be opened
        // as a file, while /dev/full, a Linux device, opens normally and refuses the data when it
        // is written.
        if (kind == "directory")
            Directory.CreateDirectory(log);
        else
            File.CreateSymbolicLink(log, "/dev/full");
        var dump = Path.Combine(dir, "board.json");
        var script = ScriptFile(dir, "key H\ndown 640 360\nup\nwait 5\n");

        var (code, stdout, stderr) = RunMain("--headless", "--script", script, "--fixed-dt", "0.016", "--data", dir, "--dump-board", dump);
        Assert.Equal(0, code);
        Assert.Equal("", stdout);
        // Only the part before " (" is compared, because what follows depends on the kind of
        // failure. Without that bracket IndexOf gives -1 and the slice throws, which also fails
        // the test.
        Assert.Equal($"[error] log file '{log}' cannot be written", stderr[..(stderr.IndexOf(" (", StringComparison.Ordinal))]);
        // The run has more than one line to log, yet the failure may be reported only once.
        Assert.Single(stderr.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n'));
        Assert.True(File.Exists(dump), "the run went on to its end");
        Directory.Delete(dir, true);
    }
}
