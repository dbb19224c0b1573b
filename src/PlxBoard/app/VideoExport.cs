using System.Diagnostics;
using System.Globalization;
using Host;
using Host.Raylib;

namespace PlxBoard;

/// <summary>
/// A video of the board's play: every frame from the play's start to its end at a fixed step of 1 / fps, drawn
/// offscreen at the video's size without the UI and handed to ffmpeg as fast as the machine draws them. The video has
/// ceil(play time × fps) + 1 frames: the first shows the start, the last the end. A ".gif" file is made from that
/// MP4 (with its own palette, at most 15 frames a second and 640 pixels wide) for chat apps.
/// </summary>
public sealed class VideoExport : IFrameSink
{
    public const int MinFps = 1, MaxFps = 120;

    /// <summary>Frames drawn at the video's size before the first one is kept: the layout and camera settle.</summary>
    public const int SettleFrames = 10;

    private const int GifFps = 15, GifWidth = 640;

    private readonly World m_world;
    private readonly RaylibRenderer m_renderer;
    private readonly TextWriter? m_console;
    private VideoEncoder? m_encoder;
    private bool m_bKeep;

    /// <param name="_console">Where the progress goes line by line; null for none.</param>
    public VideoExport(World _world, RaylibRenderer _renderer, TextWriter? _console)
    {
        m_world = _world;
        m_renderer = _renderer;
        m_console = _console;
    }

    public string PixelFormat => "bgra";

    /// <summary>The Export button asked for a video of the play; the frame loop makes it after the frame.</summary>
    public static bool ms_bRequested;

    public static void Reset() => ms_bRequested = false;

    /// <summary>
    /// The Export button's video: the play at the window's size, 30 frames a second, in the view shown, into the data
    /// folder's "recordings"; a note says where it went or why it could not be made.
    /// </summary>
    public static void FromApp(App _app)
    {
        ms_bRequested = false;
        if (_app.World.Renderer is not RaylibRenderer renderer)
        {
            StateManager.event_state_post("UxNotify", "Text", "A video needs the window");
            return;
        }
        var name = "play-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".mp4";
        var file = Path.Combine(_app.World.Platform.DataPath, RecordingController.FolderName, name);
        var screen = _app.World.Screen;
        _app.Clock.FixedStep = 1f / CommandLine.DefaultExportFps;
        string? error;
        try
        {
            error = new VideoExport(_app.World, renderer, null).Run(file, screen.Width & ~1, screen.Height & ~1,
                CommandLine.DefaultExportFps, UxCamera.ms_b3DMode);
        }
        finally
        {
            _app.Clock.FixedStep = null;
        }
        if (error is not null)
            StateManager.message(0, error);
        StateManager.event_state_post("UxNotify", "Text", error is null ? "Video saved in recordings" : "The video could not be made");
    }

    /// <summary>Frames of the last export, and how long drawing and encoding them took.</summary>
    public int FramesWritten { get; private set; }

    public TimeSpan Elapsed { get; private set; }

    /// <summary>The play's length in seconds: the time of its last step.</summary>
    public static float PlayLength()
    {
        var table = Scene.ms_stlVstlVtimeTable;
        return table.Count > 0 && table[^1].Count > 0 ? table[^1][0].fTime : 0;
    }

    /// <summary>Frames of a video of a play of this length.</summary>
    public static int FrameCount(float _fLength, int _nFps) => (int)Math.Ceiling(_fLength * _nFps - 1e-3) + 1;

    /// <summary>
    /// Writes the video of the play to the file (".mp4" or ".gif"), in the 3D view when asked, the world's clock
    /// stepping 1 / fps a frame. Null when the file was written, otherwise why not.
    /// </summary>
    public string? Run(string _strFile, int _nWidth, int _nHeight, int _nFps, bool _b3D)
    {
        if (Ffmpeg.Find() is not { } ffmpeg)
            return "cannot export a video: ffmpeg was not found on the PATH";
        var watch = Stopwatch.StartNew();
        var file = Path.GetFullPath(_strFile);
        var gif = file.EndsWith(".gif", StringComparison.OrdinalIgnoreCase);
        var mp4 = gif ? Path.ChangeExtension(file, ".export.mp4") : file;
        try
        {
            if (Path.GetDirectoryName(file) is { Length: > 0 } dir)
                Directory.CreateDirectory(dir);
            m_encoder = new VideoEncoder(ffmpeg, mp4, _nWidth, _nHeight, _nFps, PixelFormat);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"cannot export the video '{TextEscape.Shown(_strFile)}': {e.Message}";
        }
        var wasPlaying = Scene.ms_nPlaying;
        var wasTime = Scene.ms_fTimeCurrent;
        var wasStep = Scene.ms_nCurTimeStep;
        var toggled = _b3D != UxCamera.ms_b3DMode;
        string? error;
        try
        {
            if (toggled)
                StateManager.event_state_post("UxKey3DToggle");
            m_world.Screen.RenderSize = (_nWidth, _nHeight);
            m_renderer.VideoSink = this;
            m_renderer.VideoProgress = 0;
            Scene.TimeTableStepCurSet(0);
            Scene.ms_fTimeCurrent = 0;
            for (var i = 0; i < SettleFrames; i++)
                m_world.Step();
            error = Frames(_nFps);
        }
        finally
        {
            m_renderer.VideoSink = null;
            m_world.Screen.RenderSize = null;
            Scene.ms_nPlaying = wasPlaying;
            Scene.ms_fTimeCurrent = wasTime;
            Scene.ms_nCurTimeStep = wasStep;
            if (toggled)
                StateManager.event_state_post("UxKey3DToggle");
        }
        var finish = m_encoder.Finish();
        m_encoder.Dispose();
        m_encoder = null;
        error ??= finish;
        if (error is null && gif)
            error = Gif(ffmpeg, mp4, file, _nFps, _nWidth);
        if (gif)
            TryDelete(mp4);
        Elapsed = watch.Elapsed;
        if (error is not null)
            return $"cannot export the video '{TextEscape.Shown(_strFile)}': {error}";
        m_console?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"video: {FramesWritten} frames ({FramesWritten / (double)_nFps:F2} s of video) written to {file} in {Elapsed.TotalSeconds:F2} s"));
        return null;
    }

    /// <summary>Draws and keeps every frame of the play; the play's clock is set for each, not advanced by the definitions.</summary>
    private string? Frames(int _nFps)
    {
        var length = PlayLength();
        var count = FrameCount(length, _nFps);
        FramesWritten = 0;
        var shown = -1;
        for (var k = 0; k < count; k++)
        {
            // playing for the objects and the camera, while the play's own clock (stopped in the definitions) moves nothing
            Scene.ms_nPlaying = (int)Scene.PlayType.Play;
            Scene.ms_fTimeCurrent = MathF.Min(k / (float)_nFps, length);
            m_renderer.VideoProgress = (k + 1) / (float)count;
            m_bKeep = true;
            m_world.Step();
            if (m_bKeep)
                return "the frame could not be drawn or the encoder stopped";
            FramesWritten++;
            var percent = (k + 1) * 100 / count;
            if (percent / 10 != shown)
            {
                shown = percent / 10;
                m_console?.WriteLine($"video: [{new string('#', shown)}{new string('.', 10 - shown)}] {percent}% ({k + 1}/{count} frames)");
            }
        }
        Scene.PlayStop();
        return null;
    }

    public byte[]? FrameBegin(int _nWidth, int _nHeight, double _dTime)
    {
        if (!m_bKeep || m_encoder is not { } encoder || (_nWidth, _nHeight) != (encoder.Width, encoder.Height))
            return null;
        return encoder.Rent();
    }

    public void FrameEnd(byte[] _aFrame)
    {
        m_encoder!.Submit(_aFrame);
        m_bKeep = false;
    }

    /// <summary>The MP4 as an animated GIF: its own palette, fewer frames a second and a chat-sized width.</summary>
    private static string? Gif(string _strFfmpeg, string _strMp4, string _strGif, int _nFps, int _nWidth)
    {
        var fps = Math.Min(_nFps, GifFps);
        var width = Math.Min(_nWidth, GifWidth);
        var info = new ProcessStartInfo(_strFfmpeg) { UseShellExecute = false, RedirectStandardError = true, CreateNoWindow = true };
        foreach (var arg in new[]
        {
            "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-i", _strMp4,
            "-vf", $"fps={fps},scale={width}:-1:flags=lanczos,split[a][b];[a]palettegen[p];[b][p]paletteuse", "-f", "gif", _strGif,
        })
            info.ArgumentList.Add(arg);
        using var p = Process.Start(info);
        if (p is null)
            return "ffmpeg did not start";
        var errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"ffmpeg could not make the GIF (exit code {p.ExitCode}): {TextEscape.Shown(errors.Trim(), 300)}";
    }

    private static void TryDelete(string _strFile)
    {
        try
        {
            File.Delete(_strFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
