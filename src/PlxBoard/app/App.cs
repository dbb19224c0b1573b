using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// One run of the app: the world with its clock, input and platform, the first screen, and the frame loop
/// shared by the windowed and the headless runner.
/// </summary>
public sealed class App
{
    private readonly CommandLine _options;
    private readonly ScriptedInputDevice? _script;

    /// <summary>The board file of --import-json, read and checked before the run; put on the board after the first frame.</summary>
    private BoardData? _import;

    /// <param name="script">The script among the input devices, if any: its end can end the run.</param>
    /// <exception cref="UsageException">The board file of --import-json cannot be read or is refused.</exception>
    public App(CommandLine options, IInputDevice device, ScriptedInputDevice? script, IPlatform platform, IRenderer? renderer)
    {
        _options = options;
        _script = script;
        if (options.ImportJsonFile is { } import)
            _import = BoardJson.Read(import, out var why) ?? throw new UsageException(why!);
        AppState.Reset();
        ArchiveConfigure(options.ArchiveOff ? null : options.Archive ?? SettingFile.ArchiveIn(platform.DataPath));
        StateManager.ms_bVerbose = options.Verbose;
        // a broken state definition ends start-up with its message instead of a half-configured app
        StateManager.ms_fnFatal = message => throw new StartupException(message);
        // what a per-frame call or a UI handler throws is logged as an engine error, and the frame goes on
        FaultLog.Sink = static line => StateManager.message(0, line);
        Clock = new SwitchClock(options.FixedDt is { } dt ? new FixedClock(dt) : new RealClock());
        World = new World(Clock, device, platform) { Renderer = renderer };
        World.Screen.Width = options.Width;
        World.Screen.Height = options.Height;
        if (_script is not null)
        {
            _script.ResolveUiPath = path => World.Find(path)?.GetComponent<RectTransform>()?.GetScreenRect().Center;
            _script.ResolvePitchPoint = PitchPointToScreen;
            _script.ResolveObject = ObjectToScreen;
            if (renderer is not null)
                _script.ScreenshotRequested = renderer.CaptureNextFrame;
        }
        FirstScreen.Build(World);
    }

    public World World { get; }

    /// <summary>Whether the app starts its own archive after the first frame when no archive address is set.</summary>
    public bool ArchiveEmbedded { get; init; }

    /// <summary>The app's own archive while it runs (or starts), else null.</summary>
    public ArchiveStarter? Archive { get; private set; }

    public SwitchClock Clock { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Why the board file of the command line did not open; the run stops after the first frame then.</summary>
    public string? OpenError { get; private set; }

    /// <summary>
    /// Runs frames until <paramref name="stop"/> says so, the frame limit is reached, or (headless without a
    /// frame limit) the script has run out. The last frame is captured when a screenshot was asked for.
    /// </summary>
    public void Run(Func<bool>? stop = null)
    {
        while (!(stop?.Invoke() ?? false))
        {
            if (UxTouch.ms_bTerminate)
                break;
            if (_options.Frames is { } limit && FramesRun >= limit)
                break;
            if (_options.Frames is null && _options.Headless && _script is { Finished: true })
                break;
            var last = _options.Frames is { } l && FramesRun == l - 1;
            if (last && _options.ScreenshotFile is { } shot)
                World.Renderer?.CaptureNextFrame(shot);
            if (_options.Frames is { } f && FramesRun == f - CommandLine.ExportPngFrames && _options.ExportPngFile is { } png)
                PngExport(png, _options.ExportSize);
            World.Step();
            FramesRun++;
            if (VideoExport.ms_bRequested)
                VideoExport.FromApp(this);
            // the board's own start has run in the first frame; the imported board replaces what it set up
            _import?.Apply();
            _import = null;
            if (FramesRun == 1)
            {
                if (_options.TimeStartup)
                    Console.WriteLine(StartupTimer.Report());
                if (!OpenAtStart())
                    break;
                if (ArchiveEmbedded && !_options.ArchiveOff && ArchiveSession.Address is null)
                    ArchiveStart();
            }
            Archive?.Poll();
        }
    }

    /// <summary>The archive of the command line or the settings; off is none at all. Fetches carry the signed-in token to it alone.</summary>
    private static void ArchiveConfigure(Uri? _address)
    {
        if (_address is not null)
            ArchiveSession.Address = _address;
        BaseLibrary.HttpAuthorization.Use(static () => (ArchiveSession.Address, ArchiveSession.Token));
    }

    /// <summary>Kept out of the frame loop's method so its libraries load only when the archive starts.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void ArchiveStart() => Archive = ArchiveStarter.Start(World.Platform.DataPath);

    /// <summary>Opens the command line's board or link once the first frame has set the board up; false when the board did not load.</summary>
    private bool OpenAtStart()
    {
        if (_options.Link is { } link)
            SNSBoard.LinkActivated(Program.LinkWithMoment(link, _options.Moment));
        if (_options.OpenFile is not { } file)
            return true;
        var path = Path.GetFullPath(file);
        if (Scene.FileLoad(path) == 1)
        {
            if (_options.Moment is { } moment)
                SNSBoard.MomentApply(moment);
            return true;
        }
        OpenError = File.Exists(path)
            ? $"cannot open the board '{TextEscape.Shown(file)}': it is not a readable board file (the log says why)"
            : $"cannot open the board '{TextEscape.Shown(file)}': no such file";
        return false;
    }

    /// <summary>
    /// Saves the view as a PNG at the size (the window's when null): the next few frames are laid out and drawn
    /// at that size offscreen, the last of them saved. Nothing happens without a renderer.
    /// </summary>
    public void PngExport(string _strPath, (int Width, int Height)? _size)
    {
        if (World.Renderer is not { } renderer)
            return;
        World.Screen.RenderSize = _size ?? (World.Screen.Width, World.Screen.Height);
        renderer.CaptureNextFrame(_strPath);
    }

    /// <summary>Screen pixels of the pitch point (x, 0, z) through the camera of the current view; null when not in front of it.</summary>
    private static Vector2? PitchPointToScreen(Vector2 _v2Pitch)
    {
        var cam = UxCamera.ms_b3DMode ? UxCamera.m_cam3D : UxCamera.m_cam;
        if (cam is null)
            return null;
        var p = cam.WorldToScreenPoint(new Vector3(_v2Pitch.X, 0, _v2Pitch.Y));
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>Screen pixels of where a board object shows now, through the camera of the current view.</summary>
    private static Vector2? ObjectToScreen(int _nID)
    {
        var cam = UxCamera.ms_b3DMode ? UxCamera.m_cam3D : UxCamera.m_cam;
        if (cam is null || Scene.scene_find_by_id(_nID) is not { } obj)
            return null;
        var p = cam.WorldToScreenPoint(obj.PosCurrent());
        return p.Z > 0 ? new Vector2(p.X, p.Y) : null;
    }

    /// <summary>
    /// The quit step: components hear it while the world still runs; then the board is dumped and exported if
    /// asked, each file whole or not at all. Returns why a file could not be written (one line each), or null.
    /// </summary>
    public string? Quit()
    {
        World.NotifyQuit();
        if (Archive is { } archive && !archive.Stop(TimeSpan.FromSeconds(10)))
            StateManager.message(0, "Archive: the archive in the app did not stop in time");
        Archive = null;
        string? dumpError = null;
        if (_options.DumpBoardFile is { } dump && AtomicFile.TryWriteAllText(dump, BoardDump.ToJson()) is { } why)
            dumpError = $"could not write the board dump '{TextEscape.Shown(dump)}': {why}";
        var exportError = _options.ExportJsonFile is { } json ? BoardJson.Export(json) : null;
        return dumpError is null || exportError is null ? dumpError ?? exportError : $"{dumpError}\n{exportError}";
    }
}
