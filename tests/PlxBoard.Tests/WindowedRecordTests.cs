/*
 * Runs the whole app in-process in one window and compares frame cost and allocations with
 * recording off and on. The test steps the app by hand through World.Step, so every frame, timed
 * or not, runs on the test's own thread. The phases depend on their order: build the board, start
 * the play, measure without recording, toggle recording on, measure, toggle it off, measure again,
 * then wait for the finished file. TimeFrames collects durations and restarts a play that has
 * ended, while AllocatedInFrames counts bytes and writes its times into a shared buffer. Probe
 * reads the resulting file's properties back for the assertions.
 */
using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Raylib;
using Host.UI;
using PlxBoard;
using Xunit.Abstractions;

namespace PlxBoard.Tests;

/// <summary>
/// Screen recording in a real window at 1280 × 720 on the wall clock: the Rec key records three seconds of the
/// reference board's play, ffprobe reads the file back, and the frame times with and without recording are compared
/// in the same run.
/// </summary>
[Trait("Category", "Windowed")]
public sealed class WindowedRecordTests(ITestOutputHelper output)
{
    /// <summary>
    /// Two results decide the performance part: recording must allocate nothing on the frame thread
    /// over 60 frames, and enough frames must be offered to the recorder. The millisecond figures
    /// are only written to the output, because they depend on the machine.
    /// </summary>
    [WindowedFact(inProcess: true)]
    public void Three_seconds_recorded_from_the_window_give_an_H264_MP4_of_its_size_and_length()
    {
        Assert.NotNull(Ffmpeg.Find());
        using var display = VirtualDisplay.Start();
        var data = Directory.CreateTempSubdirectory("plx-record").FullName;
        var options = CommandLine.Parse(["--size", "1280x720", "--data", data]);
        // With vsync on, a frame would wait for the display, and that wait would hide the cost of
        // recording in the measured times.
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard record test", vsync: false);
        using var renderer = new RaylibRenderer();
        var opened = new List<string>();
        var app = new App(options, new WindowScreenDevice(new NullInputDevice()), null, new DesktopPlatform(data), renderer);
        // Replaces the opener with one that only notes the path and reports success, so no viewer
        // starts and the test can check that exactly one file was opened.
        RecordingController.ms_fnOpen = file =>
        {
            opened.Add(file);
            return true;
        };
        Frames(app, 20);
        BenchBoard.Build();
        Frames(app, 10);
        // the recovery file of the new board would be written 3 s later, in whichever frames those are: not measured here
        BoardDocument.ms_dAutosaveDue = -1;
        Play();

        var plain = TimeFrames(app, 150);
        var plainBytes = AllocatedInFrames(app, 60);
        // the stop icon's first showing allocates in the UI for a while (not the recorder's doing): show it once before
        UiManager.Show(app.World, UiManager.MainCategory, UxCosmos.RecordStopIcon);
        output.WriteLine($"bytes allocated in the 90 frames after the stop icon's first showing: {AllocatedInFrames(app, 90)}");
        UiManager.Hide(app.World, UiManager.MainCategory, UxCosmos.RecordStopIcon);
        // These times are discarded; the frames only let the UI settle after the icon is hidden,
        // before recording starts.
        TimeFrames(app, 30);
        StateManager.event_state_post("UxKeyRecordToggle");
        // The posted event needs frames to take effect, so the recorder and the icon are checked
        // only after two steps.
        Frames(app, 2);
        var recorder = RecordingController.instance!.m_recorder;
        Assert.True(recorder.IsRecording);
        Assert.True(UiManager.IsVisible(app.World, UiManager.MainCategory, UxCosmos.RecordStopIcon));
        // The renderer's totals are cumulative, so the recording's share is the difference between
        // this reading and the one taken after it stops.
        var (readbacks0, readbackMs0) = renderer.ReadbackTotals;
        var started = Stopwatch.StartNew();
        var recording = new List<double>();
        // after the start's one-off work (ffmpeg started, the notes logged)
        recording.AddRange(TimeFrames(app, 30));
        var recordingBytes = AllocatedInFrames(app, 60);
        // The three seconds run from the stopwatch's start and include the 30 timed and 60
        // allocation frames above; single frames fill up whatever is left.
        while (started.Elapsed.TotalSeconds < 3.0)
            recording.AddRange(TimeFrames(app, 1));
        StateManager.event_state_post("UxKeyRecordToggle");
        Frames(app, 2);
        Assert.False(recorder.IsRecording);
        // Adds to the 150 frames timed before the recording, giving 300 from both sides of it, so
        // a steady drift in frame time largely cancels out of the comparison.
        plain.AddRange(TimeFrames(app, 150));
        Assert.False(UiManager.IsVisible(app.World, UiManager.MainCategory, UxCosmos.RecordStopIcon));
        var (readbacks1, readbackMs1) = renderer.ReadbackTotals;

        // the preview opens at the first check after ffmpeg finished the file
        for (var i = 0; i < 600 && opened.Count == 0; i++)
        {
            Thread.Sleep(10);
            Frames(app, 1);
        }
        var file = Assert.Single(opened);
        Assert.Equal(Path.Combine(data, "recordings"), Path.GetDirectoryName(file));
        var probe = Probe(file);
        output.WriteLine($"ffprobe: {string.Join(", ", probe.Select(p => $"{p.Key}={p.Value}"))}");
        Assert.Equal("h264", probe["codec_name"]);
        Assert.Equal("1280", probe["width"]);
        Assert.Equal("720", probe["height"]);
        var duration = double.Parse(probe["duration"], CultureInfo.InvariantCulture);
        Assert.InRange(duration, 2.7, 3.3);

        double Mean(List<double> l) => l.Average();
        // For an even count this takes the upper of the two middle values: of 300 sorted times,
        // the one at index 150.
        double Median(List<double> l) => l.Order().ElementAt(l.Count / 2);
        var cost = Mean(recording) - Mean(plain);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames without recording: {plain.Count}, mean {Mean(plain):F2} ms, median {Median(plain):F2} ms"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames while recording: {recording.Count}, mean {Mean(recording):F2} ms, median {Median(recording):F2} ms; cost {cost:F2} ms a frame"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"read-backs: {readbacks1 - readbacks0}, {(readbackMs1 - readbackMs0) / Math.Max(1, readbacks1 - readbacks0):F2} ms each; dropped {recorder.Dropped} of {recorder.Offered}"));
        output.WriteLine($"bytes allocated on the frame thread in 60 frames: {plainBytes} without recording, {recordingBytes} while recording");
        Assert.Equal(0, recordingBytes);
        // 85 frames in three seconds is about 28 a second.
        Assert.True(recorder.Offered >= 85, $"only {recorder.Offered} frames were offered in three seconds");
    }

    /// <summary>
    /// A finished play is restarted before the clock starts, so each measured frame begins with a
    /// running play and the restart is not part of its time.
    /// </summary>
    private static List<double> TimeFrames(App app, int n)
    {
        var ms = new List<double>(n);
        for (var i = 0; i < n; i++)
        {
            if (!Scene.PlayIsPlaying())
                Play();
            var start = Stopwatch.GetTimestamp();
            app.World.Step();
            ms.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return ms;
    }

    /// <summary>
    /// The counter covers only the calling thread, so allocations on other threads do not show. The
    /// times go into an existing array because a new list would be counted too.
    /// </summary>
    private static long AllocatedInFrames(App app, int n)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        TimeFramesInto(app, n, s_times);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Its length limits AllocatedInFrames to 90 frames, the largest count used; a larger one would
    /// run past the end.
    /// </summary>
    private static readonly double[] s_times = new double[90];

    private static void TimeFramesInto(App app, int n, double[] times)
    {
        for (var i = 0; i < n; i++)
        {
            var start = Stopwatch.GetTimestamp();
            app.World.Step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
    }

    /// <summary>
    /// Rewinds both the step and the clock before starting, so the play runs from its beginning.
    /// </summary>
    private static void Play()
    {
        Scene.TimeTableStepCurSet(0);
        Scene.ms_fTimeCurrent = 0;
        Scene.PlayStart((int)Scene.PlayType.Play);
    }

    private static void Frames(App app, int n)
    {
        for (var i = 0; i < n; i++)
            app.World.Step();
    }

    /// <summary>The first video stream's codec, size and the file's duration, as ffprobe reports them.</summary>
    internal static Dictionary<string, string> Probe(string _strFile, bool _bCountFrames = false)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-v", "error", "-select_streams", "v:0" })
            info.ArgumentList.Add(arg);
        // Counting makes ffprobe decode the whole stream, so it is done only for callers that need
        // nb_read_frames.
        if (_bCountFrames)
            info.ArgumentList.Add("-count_frames");
        foreach (var arg in new[] { "-show_entries", "stream=codec_name,width,height,nb_read_frames:format=duration", "-of", "default=noprint_wrappers=1", _strFile })
            info.ArgumentList.Add(arg);
        using var p = Process.Start(info)!;
        // Output is read to its end before waiting, since ffprobe could otherwise block on a full
        // pipe and never exit.
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"ffprobe failed on {_strFile}: {p.StandardError.ReadToEnd()}");
        // Each line is cut at its first equals sign only, so "width=1280" gives width and 1280;
        // lines without one are dropped.
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
    }
}
