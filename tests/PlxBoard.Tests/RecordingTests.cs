using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The recording controller in the headless app: what it says without ffmpeg, and its preview-check routine over a
/// real recording that ffmpeg encodes from frames handed to the recorder as the renderer would.
/// </summary>
public sealed class RecordingTests
{
    [Fact]
    public void Without_ffmpeg_the_recorder_answers_false_and_the_buttons_say_so()
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        Environment.SetEnvironmentVariable("PATH", Directory.CreateTempSubdirectory("plx-nopath").FullName);
        try
        {
            using var rig = new InputRig();
            var controller = RecordingController.instance!;
            Assert.False(controller.m_recorder.IsAvailable);
            Assert.False(controller.IsRecordingAPIAvailable());
            rig.Frames(1);
            Assert.Contains(rig.Log, l => l.Contains("RecordingController initialise failed [ffmpeg was not found on the PATH]"));

            StateManager.event_state_post("UxKeyRecordToggle");
            rig.Frames(3);
            Assert.Equal("Recording needs ffmpeg on the PATH", Toast(rig));
            Assert.False(controller.m_recorder.IsRecording);
            Assert.False(UiManager.IsVisible(rig.World, UiManager.MainCategory, UxCosmos.RecordStopIcon));

            StateManager.event_state_post("UxKeyVideoExport");
            rig.Frames(3);
            Assert.Equal("A video needs ffmpeg on the PATH", Toast(rig));
            Assert.False(VideoExport.ms_bRequested);
        }
        finally
        {
            Environment.SetEnvironmentVariable("PATH", path);
        }
    }

    [Fact]
    public void A_preview_that_comes_after_the_fifth_check_is_never_opened_and_one_before_it_is()
    {
        Assert.NotNull(Ffmpeg.Find());
        using var rig = new InputRig();
        var opened = OpensSeen();
        var controller = RecordingController.instance!;
        var file = Record(rig, controller);
        var aside = file + ".aside";

        // the file is taken away until 5.5 s after the stop: the checks at 1 to 5 s find nothing
        File.Move(file, aside);
        controller.StopRecording();
        FramesFor(rig, 5.5);
        File.Move(aside, file);
        FramesFor(rig, 3);
        Assert.Empty(opened);
        Assert.Equal(5, rig.Log.Count(l => l == "[warning] IEVideoStopedPreviewCheck False"));

        // back at 3.5 s: the check at 4 s opens it, and the routine ends there
        File.Move(file, aside);
        controller.StopRecording();
        FramesFor(rig, 3.5);
        File.Move(aside, file);
        FramesFor(rig, 3);
        Assert.Equal([file], opened);
        Assert.Single(rig.Log, l => l == "[warning] IEVideoStopedPreviewCheck True");
        Assert.Contains("[info] RecordingController Preview Success", rig.Log);
    }

    [Fact]
    public void Two_stops_run_two_check_routines_that_each_open_the_preview()
    {
        Assert.NotNull(Ffmpeg.Find());
        using var rig = new InputRig();
        var opened = OpensSeen();
        var controller = RecordingController.instance!;
        var file = Record(rig, controller);
        controller.StopRecording();
        controller.StopRecording();
        FramesFor(rig, 1.5);
        Assert.Equal([file, file], opened);

        Assert.True(controller.m_recorder.Discard());
        Assert.False(File.Exists(file));
        Assert.False(controller.IsPreviewAvailable());
    }

    [Fact]
    public void Frames_that_come_faster_than_the_encoder_takes_them_are_dropped_and_counted_and_the_video_keeps_its_length()
    {
        var ffmpeg = Ffmpeg.Find();
        Assert.NotNull(ffmpeg);
        var folder = Directory.CreateTempSubdirectory("plx-drop").FullName;
        using var recorder = new ScreenRecorder(folder, ffmpeg, _ => true) { Buffers = 2 };
        var notes = new List<(int, string)>();
        recorder.StateNotified += (state, message) => notes.Add((state, message));
        Assert.True(recorder.StartRecording());
        // two seconds of 640 × 360 frames at 120 a second, handed over at once (ffmpeg starts with the first)
        if (recorder.FrameBegin(640, 360, 0) is { } first)
            recorder.FrameEnd(first);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 1; i < 240; i++)
        {
            if (recorder.FrameBegin(640, 360, i / 120.0) is { } frame)
                recorder.FrameEnd(frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // a frame of another size cannot go into the video
        Assert.Null(recorder.FrameBegin(320, 200, 2.0));
        Assert.True(recorder.StopRecording());
        recorder.WaitFinished();
        recorder.Dispatch();

        Assert.Equal(61, recorder.Offered);
        Assert.True(recorder.Dropped > 0, "nothing was dropped");
        Assert.Equal([ScreenRecorder.StateStarted, ScreenRecorder.StateStopped, ScreenRecorder.StatePreviewAvailable],
            notes.Select(n => n.Item1));
        Assert.Contains($"{recorder.Dropped} of 61 dropped", notes[1].Item2);
        var probe = WindowedRecordTests.Probe(recorder.LastFile!, _bCountFrames: true);
        // a kept frame stands for the dropped ones before it, the last one for those after it: two seconds at 30 a second
        Assert.Equal("h264", probe["codec_name"]);
        Assert.Equal("61", probe["nb_read_frames"]);
    }

    /// <summary>
    /// Records 20 frames of 64 × 64 at 0.05 s steps through the controller's recorder, stops it (no check routine
    /// yet) and waits for ffmpeg to finish the file.
    /// </summary>
    /// <summary>The files the controller opens from now on, in order; none is handed to a player.</summary>
    private static List<string> OpensSeen()
    {
        var opened = new List<string>();
        RecordingController.ms_fnOpen = file =>
        {
            opened.Add(file);
            return true;
        };
        return opened;
    }

    private static string Record(InputRig rig, RecordingController controller)
    {
        var recorder = controller.m_recorder;
        Assert.True(recorder.StartRecording());
        for (var i = 0; i < 20; i++)
        {
            // slower than ffmpeg takes them: no frame is dropped
            Thread.Sleep(30);
            var frame = recorder.FrameBegin(64, 64, i * 0.05);
            Assert.NotNull(frame);
            Array.Fill(frame, (byte)(i * 10));
            recorder.FrameEnd(frame);
        }
        Assert.True(recorder.StopRecording());
        recorder.WaitFinished();
        rig.Frames(1);
        Assert.Contains("[info] RecordingController recording available for preview", rig.Log);
        var file = recorder.LastFile!;
        Assert.Equal(Path.Combine(rig.DataPath, "recordings"), Path.GetDirectoryName(file));
        Assert.EndsWith(".mp4", file);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(file)!, "*.part.mp4"));
        Assert.Equal(20, recorder.Offered);
        Assert.Equal(0, recorder.Dropped);
        rig.Log.Clear();
        return file;
    }

    private static void FramesFor(InputRig rig, double _dSeconds)
    {
        var end = rig.World.Time.TimeSinceStart + _dSeconds;
        while (rig.World.Time.TimeSinceStart < end)
            rig.World.Step();
    }

    private static string? Toast(InputRig rig) =>
        rig.World.Find("Canvas/NotificationMsg/Toast/Message")?.GetComponent<UiLabel>()?.Text;
}
