using System.Globalization;
using Host;
using Host.Raylib;

namespace PlxBoard;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupTimer.MainStarted();
        // the slow parts of a start go on beside the rest; none depends on the command line
        StartupPreload.Start();
        try
        {
            return Run(CommandLine.Parse(args));
        }
        catch (Exception e) when (e is UsageException or ScriptException)
        {
            Console.Error.WriteLine($"PlxBoard: {e.Message}");
            return 2;
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"PlxBoard: cannot start: {TextEscape.Shown(e.Message, 300)}");
            return 3;
        }
    }

    private static int Run(CommandLine options)
    {
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            Console.WriteLine("Every option is explained in docs/automation.md.");
            return 0;
        }
        if (options.ExportFlowDir is { } flowDir)
        {
            var machines = FlowExport.Run(AppContext.BaseDirectory, flowDir);
            Console.WriteLine($"PlxBoard: wrote the diagrams of {machines} machines into {Path.Combine(flowDir, FlowExport.Folder)} " +
                $"and {Path.Combine(flowDir, FlowExport.Page)}");
            return 0;
        }
        if (options.RegisterLinks)
            return DeepLinkRegister.Run(Console.Out);
        // a link for the app that already runs on this data folder goes there; without one it opens here
        var platform = options.Link is null ? null : CreatePlatform(options.DataDir);
        if (options.Link is { } link && DeepLinkHandover.TrySend(platform!.DataPath, LinkWithMoment(link, options.Moment)))
        {
            Console.WriteLine("PlxBoard: the link went to the PlxBoard that is running");
            return 0;
        }
        // without a display the window library would fail deep inside (or crash): say so before it starts
        if (!options.Headless && DisplayProbe.Problem() is { } noDisplay)
            throw new UsageException($"no display to open the window on ({noDisplay}). {NoDisplayHint}");
        var script = options.ScriptFile is { } file ? LoadScript(file) : null;
        platform ??= CreatePlatform(options.DataDir);
        StartupProfile.Start(platform.DataPath);
        if (options.Headless)
        {
            var app = new App(options, script ?? (IInputDevice)new NullInputDevice(), script, platform, renderer: null) { ArchiveEmbedded = true };
            app.Run();
            return OpenFailed(app) ?? Failed(app.Quit());
        }

        if (options.BenchFrames is { } benchFrames)
            return Bench(options with { FixedDt = options.FixedDt ?? BenchFrameStep }, platform, benchFrames);

        if (options.ExportVideoFile is not null)
            return ExportVideo(options with { FixedDt = 1f / (options.ExportFps ?? CommandLine.DefaultExportFps) }, platform);

        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard", options.Msaa);
        using var renderer = new RaylibRenderer();
        RaylibClipboard.Connect(platform);
        IInputDevice device = script is null ? new RaylibInputDevice() : new WindowScreenDevice(script);
        var windowed = new App(options, device, script, platform, renderer) { ArchiveEmbedded = true };
        // the close button asks about unsaved changes first; the definitions end the run when it may end
        windowed.Run(() =>
        {
            window.ReportPause(windowed.World);
            window.ReportTitle(windowed.World);
            if (window.CloseRequested)
                BoardDocument.CloseRequest();
            return false;
        });
        if (OpenFailed(windowed) is { } code)
            return code;
        var dumpError = windowed.Quit();
        return Failed(renderer.ScreenshotError) | Failed(dumpError);
    }

    /// <summary>The link with the command line's frame and view in place of its own.</summary>
    public static string LinkWithMoment(string _strLink, DeepLinkMoment? _moment)
    {
        if (_moment is not { } m || DeepLinkUri.Parse(_strLink, out _) is not { } link)
            return _strLink;
        return DeepLinkUri.Make(link with { Frame = m.Frame ?? link.Frame, View3D = m.View3D ?? link.View3D });
    }

    /// <summary>The play's clock step while timing frames, unless --fixed-dt says otherwise.</summary>
    private const float BenchFrameStep = 1f / 60f;

    /// <summary>Times the reference board's frames in both views (the window not synced to the display) and prints them.</summary>
    private static int Bench(CommandLine options, DesktopPlatform platform, int frames)
    {
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard", options.Msaa, vsync: false);
        using var renderer = new RaylibRenderer();
        var app = new App(options, new NullInputDevice(), null, platform, renderer);
        var bench = new FrameBench(app.World, () => renderer.LastFrame, options.ScreenshotFile);
        var results = bench.Run(frames);
        var shown = string.Join(", ", results.Zip(bench.CalmWaits, (r, w) =>
            string.Create(CultureInfo.InvariantCulture, $"{r.View} {w.TotalSeconds:F1} s")));
        Console.WriteLine($"{options.Width}x{options.Height}, multisampling {(window.Multisampled ? "on" : "off")}, " +
            $"renderer {window.RendererName ?? "unknown"}, shown before the play until calm: {shown}");
        Console.WriteLine(FrameBench.Header);
        foreach (var r in results)
            Console.WriteLine(r);
        return Failed(renderer.ScreenshotError) | Failed(app.Quit());
    }

    /// <summary>Starts the app, writes the video of the board's play and ends (the window shows the frames and a progress bar).</summary>
    private static int ExportVideo(CommandLine options, DesktopPlatform platform)
    {
        using var window = new RaylibWindow(options.Width, options.Height, "PlxBoard video", options.Msaa, vsync: false);
        using var renderer = new RaylibRenderer();
        var app = new App(options, new NullInputDevice(), null, platform, renderer);
        // the engine answers from the 16th frame on; an imported board is on the board after the first
        app.Run(() => app.FramesRun >= StartFrames);
        var export = new VideoExport(app.World, renderer, Console.Out);
        var error = export.Run(options.ExportVideoFile!, options.Width, options.Height, options.ExportFps ?? CommandLine.DefaultExportFps,
            options.ExportView3D ?? false);
        return Failed(error) | Failed(app.Quit());
    }

    /// <summary>Frames the app runs before a video of its board starts.</summary>
    private const int StartFrames = 20;

    public const string NoDisplayHint =
        "Run without a window with --headless --frames N (or --script FILE), or in a virtual display with " +
        "xvfb-run -a dotnet PlxBoard.dll.";

    /// <summary>4 after printing why the board file of the command line did not open; null when it opened or none was named.</summary>
    private static int? OpenFailed(App app)
    {
        if (app.OpenError is not { } why)
            return null;
        app.World.NotifyQuit();
        Console.Error.WriteLine($"PlxBoard: {why}");
        return 4;
    }

    /// <summary>1 after printing the errors (one a line) of output files that could not be written; 0 without one.</summary>
    private static int Failed(string? error)
    {
        if (error is null)
            return 0;
        foreach (var line in error.Split('\n'))
            Console.Error.WriteLine($"PlxBoard: {line}");
        return 1;
    }

    private static DesktopPlatform CreatePlatform(string? dataDir)
    {
        try
        {
            return new DesktopPlatform(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot use the data folder '{TextEscape.Shown(dataDir ?? "")}': {e.Message}");
        }
    }

    private static ScriptedInputDevice LoadScript(string file)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the script '{TextEscape.Shown(file)}': {TextEscape.Shown(e.Message, 240)}");
        }
        return new ScriptedInputDevice(InputScript.Parse(text));
    }
}
