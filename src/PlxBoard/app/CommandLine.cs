using System.Globalization;
using Host;

namespace PlxBoard;

/// <summary>A bad command line; the app prints the message and exits with code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The parsed command line.</summary>
public sealed record CommandLine
{
    public const string Usage =
        "usage: PlxBoard [--help] [--headless] [--size WxH] [--frames N] [--fixed-dt S] [--script FILE] " +
        "[--screenshot FILE] [--dump-board FILE] [--data DIR] [--msaa on|off] [--bench-frames N] [--time-startup] [--verbose] " +
        "[--import-json FILE] [--export-json FILE] [--export-png FILE [--export-size WxH]] " +
        "[--open FILE | FILE.scene | --link LINK | LINK] [--frame F] [--view 2d|3d] [--archive URL|off] " +
        "[--export-video FILE [--fps N] [--view 2d|3d]] [--register-links] [--export-flow DIR]";

    /// <summary>The sides a picture of the view may have, in pixels.</summary>
    public const int MinExportSide = 16;
    public const int MaxExportSide = 8192;

    /// <summary>
    /// Frames --export-png takes at the end of the run: those at the picture's size, then two at the window's, after
    /// which the board's screen-sized parts (the ball beside its holder) are back at the window's size.
    /// </summary>
    public const int ExportPngFrames = Screen.RenderSizeFrames + 2;

    /// <summary>The smallest fixed frame step allowed, in seconds.</summary>
    public const double MinFixedDt = 1e-6;

    /// <summary>Where a refused command line points the user.</summary>
    public const string HelpHint = "--help lists the options";

    /// <summary>Print the usage and stop.</summary>
    public bool Help { get; init; }

    public bool Headless { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Frames to run before stopping; null runs until the window closes (or the script ends headless).</summary>
    public int? Frames { get; init; }

    /// <summary>Fixed frame step in seconds; null uses the wall clock.</summary>
    public float? FixedDt { get; init; }

    public string? ScriptFile { get; init; }
    public string? ScreenshotFile { get; init; }
    public string? DumpBoardFile { get; init; }
    public string? DataDir { get; init; }

    /// <summary>Multisampling on or off; null chooses it from the graphics (off on a software renderer).</summary>
    public bool? Msaa { get; init; }

    /// <summary>Frames to time in each view on the reference board; null runs the app as usual.</summary>
    public int? BenchFrames { get; init; }

    /// <summary>A board file put on the board after the first frame.</summary>
    public string? ImportJsonFile { get; init; }

    /// <summary>Where the board is written as a board file when the run ends.</summary>
    public string? ExportJsonFile { get; init; }

    /// <summary>Where the last frame's view is saved as a PNG, at <see cref="ExportSize"/> or the window's size.</summary>
    public string? ExportPngFile { get; init; }

    public (int Width, int Height)? ExportSize { get; init; }

    /// <summary>Where a video of the board's play is written (".mp4" or ".gif") at the window's size; the app then ends.</summary>
    public string? ExportVideoFile { get; init; }

    /// <summary>Frames per second of the video; null when not given (30).</summary>
    public int? ExportFps { get; init; }

    /// <summary>The view the video shows: true 3D, false 2D, null when not given (2D).</summary>
    public bool? ExportView3D { get; init; }

    public const int DefaultExportFps = 30;
    /// <summary>After the first frame, print how long start-up took and how many methods were compiled for it.</summary>
    public bool TimeStartup { get; init; }

    /// <summary>The console shows the engine's trace and information lines too, not only warnings and errors.</summary>
    public bool Verbose { get; init; }

    /// <summary>
    /// The archive to browse (<c>--archive URL</c>, an absolute http or https address); null takes the setting, and
    /// without one the app starts its own archive.
    /// </summary>
    public Uri? Archive { get; init; }

    /// <summary><c>--archive off</c>: no archive at all, not even the app's own.</summary>
    public bool ArchiveOff { get; init; }

    /// <summary>A scene file to open at start-up (<c>--open FILE</c> or a lone "FILE.scene").</summary>
    public string? OpenFile { get; init; }

    /// <summary>Where the screen flow's diagrams and their page are written; the app then ends without starting.</summary>
    public string? ExportFlowDir { get; init; }

    /// <summary>A link to open (<c>--link LINK</c> or a lone "plxboard:..."); a running app on the same data folder takes it.</summary>
    public string? Link { get; init; }

    /// <summary>The frame (from 1) the opened board or link shows; null when not given.</summary>
    public int? Frame { get; init; }

    /// <summary>Install the handler of the app's links on the desktop and stop.</summary>
    public bool RegisterLinks { get; init; }

    /// <summary>The moment the command line asks the opened board to show, or null.</summary>
    public DeepLinkMoment? Moment => Frame is null && ExportView3D is null || ExportVideoFile is not null
        ? null
        : new DeepLinkMoment(0, Frame, ExportView3D, null);

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var opt = args[i];
            switch (opt)
            {
                case "--help":
                    cl = cl with { Help = true };
                    break;
                case "--headless":
                    cl = cl with { Headless = true };
                    break;
                case "--size":
                    var size = Value(args, ref i);
                    if (!TrySides(size, 64, 16384, out var w, out var h))
                        throw Bad(opt, size, "WxH in pixels, each 64 to 16384, e.g. 1280x720");
                    cl = cl with { Width = w, Height = h };
                    break;
                case "--frames":
                    var frames = Value(args, ref i);
                    if (!TryInt(frames, out var n) || n < 1)
                        throw Bad(opt, frames, "a whole number of at least 1");
                    cl = cl with { Frames = n };
                    break;
                case "--fixed-dt":
                    var dt = Value(args, ref i);
                    if (!double.TryParse(dt, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ||
                        !double.IsFinite(s) || s < MinFixedDt || s > 1)
                        throw Bad(opt, dt, "seconds per frame, from 0.000001 to 1, e.g. 0.016");
                    cl = cl with { FixedDt = (float)s };
                    break;
                case "--script":
                    cl = cl with { ScriptFile = PathValue(args, ref i) };
                    break;
                case "--screenshot":
                    cl = cl with { ScreenshotFile = PathValue(args, ref i) };
                    break;
                case "--dump-board":
                    cl = cl with { DumpBoardFile = PathValue(args, ref i) };
                    break;
                case "--data":
                    cl = cl with { DataDir = PathValue(args, ref i) };
                    break;
                case "--msaa":
                    var msaa = Value(args, ref i);
                    cl = cl with
                    {
                        Msaa = msaa switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw Bad(opt, msaa, "on or off"),
                        },
                    };
                    break;
                case "--bench-frames":
                    var bench = Value(args, ref i);
                    if (!TryInt(bench, out var b) || b < 1)
                        throw Bad(opt, bench, "a whole number of at least 1");
                    cl = cl with { BenchFrames = b };
                    break;
                case "--time-startup":
                    cl = cl with { TimeStartup = true };
                    break;
                case "--verbose":
                    cl = cl with { Verbose = true };
                    break;
                case "--import-json":
                    cl = cl with { ImportJsonFile = PathValue(args, ref i) };
                    break;
                case "--export-json":
                    cl = cl with { ExportJsonFile = PathValue(args, ref i) };
                    break;
                case "--export-png":
                    cl = cl with { ExportPngFile = PathValue(args, ref i) };
                    break;
                case "--export-size":
                    var exportSize = Value(args, ref i);
                    if (!TrySides(exportSize, MinExportSide, MaxExportSide, out var ew, out var eh))
                        throw Bad(opt, exportSize, $"WxH in pixels, each {MinExportSide} to {MaxExportSide}, e.g. 1920x1080");
                    cl = cl with { ExportSize = (ew, eh) };
                    break;
                case "--open":
                    cl = Open(cl, PathValue(args, ref i));
                    break;
                case "--link":
                    cl = LinkSet(cl, Value(args, ref i));
                    break;
                case var link when DeepLinkUri.LooksLikeLink(link):
                    cl = LinkSet(cl, link);
                    break;
                case "--frame":
                    var frame = Value(args, ref i);
                    if (!TryInt(frame, out var nFrame) || nFrame < 1)
                        throw Bad(opt, frame, "a frame number, from 1");
                    cl = cl with { Frame = nFrame };
                    break;
                case "--register-links":
                    cl = cl with { RegisterLinks = true };
                    break;
                case var file when !file.StartsWith("--", StringComparison.Ordinal)
                                   && file.EndsWith(Scene.SceneExtension, StringComparison.OrdinalIgnoreCase):
                    cl = Open(cl, file);
                    break;
                case "--archive":
                    var archive = Value(args, ref i);
                    cl = archive == "off" ? cl with { ArchiveOff = true, Archive = null } : cl with
                    {
                        ArchiveOff = false,
                        Archive = ArchiveAddress.Parse(archive) ?? throw Bad(opt, archive, "an http or https address, e.g. http://127.0.0.1:5080/, or off"),
                    };
                    break;
                case "--export-video":
                    cl = cl with { ExportVideoFile = PathValue(args, ref i) };
                    break;
                case "--fps":
                    var fps = Value(args, ref i);
                    if (!TryInt(fps, out var nFps) || nFps < VideoExport.MinFps || nFps > VideoExport.MaxFps)
                        throw Bad(opt, fps, $"frames per second, {VideoExport.MinFps} to {VideoExport.MaxFps}");
                    cl = cl with { ExportFps = nFps };
                    break;
                case "--view":
                    var view = Value(args, ref i);
                    cl = cl with
                    {
                        ExportView3D = view switch
                        {
                            "2d" => false,
                            "3d" => true,
                            _ => throw Bad(opt, view, "2d or 3d"),
                        },
                    };
                    break;
                case "--export-flow":
                    cl = cl with { ExportFlowDir = PathValue(args, ref i) };
                    break;
                default:
                    throw new UsageException($"unknown option '{TextEscape.Shown(opt, 60)}' ({HelpHint})");
            }
        }
        if (cl.ExportFlowDir is not null && cl with { ExportFlowDir = null } != new CommandLine())
            throw new UsageException("--export-flow writes the diagrams without starting the app: give it alone");
        if (cl.Headless && cl.ScreenshotFile is not null)
            throw new UsageException("--screenshot needs the window: leave out --headless");
        if (cl.ExportSize is not null && cl.ExportPngFile is null)
            throw new UsageException("--export-size is the size of --export-png: give --export-png FILE too");
        if (cl.ExportPngFile is not null)
        {
            if (cl.Headless)
                throw new UsageException("--export-png draws the view in the window: leave out --headless");
            if (cl.ScreenshotFile is not null)
                throw new UsageException("--export-png and --screenshot both take the last frame: give one of them");
            if (cl.Frames is null || cl.Frames < ExportPngFrames)
                throw new UsageException($"--export-png takes the last {ExportPngFrames} frames: give --frames N, at least {ExportPngFrames}");
        }
        if (cl.ExportFps is not null && cl.ExportVideoFile is null)
            throw new UsageException("--fps belongs to --export-video: give --export-video FILE too");
        if (cl.ExportView3D is not null && cl.ExportVideoFile is null && cl.OpenFile is null && cl.Link is null)
            throw new UsageException("--view belongs to --export-video, --open FILE or a link: give one of them too");
        if (cl.Frame is not null && cl.OpenFile is null && cl.Link is null)
            throw new UsageException("--frame is a frame of the board opened: give --open FILE or a link too");
        if (cl.Link is not null && cl.OpenFile is not null)
            throw new UsageException("only one board can be opened at start-up: give a file or a link");
        if (cl.ExportVideoFile is { } video)
        {
            if (!video.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) && !video.EndsWith(".gif", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--export-video writes an .mp4 or a .gif file, not '{TextEscape.Shown(video)}'");
            if (cl.Headless)
                throw new UsageException("--export-video draws the play in the window: leave out --headless");
            if (cl.Frames is not null || cl.ScriptFile is not null || cl.ScreenshotFile is not null || cl.ExportPngFile is not null ||
                cl.BenchFrames is not null)
                throw new UsageException("--export-video plays the board from start to end by itself: leave out --frames, --script, " +
                    "--screenshot, --export-png and --bench-frames");
        }
        if (cl.BenchFrames is not null)
        {
            if (cl.Headless)
                throw new UsageException("--bench-frames times the window's frames: leave out --headless");
            if (cl.Frames is not null || cl.ScriptFile is not null || cl.OpenFile is not null)
                throw new UsageException("--bench-frames plays its own board: leave out --frames, --script and the board file");
        }
        if (cl.Headless && cl.Frames is null && cl.ScriptFile is null)
            throw new UsageException("--headless needs --frames N or --script FILE to know when to stop");
        return cl;
    }

    private static CommandLine LinkSet(CommandLine cl, string link) => cl.Link is null
        ? cl with { Link = link }
        : throw new UsageException("only one link can be opened at start-up");

    private static CommandLine Open(CommandLine cl, string file) => cl.OpenFile is null
        ? cl with { OpenFile = file }
        : throw new UsageException("only one board can be opened at start-up");

    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new UsageException($"option '{args[i]}' needs a value ({HelpHint})");
        return args[++i];
    }

    /// <summary>A file or folder name: an empty one names nothing.</summary>
    private static string PathValue(IReadOnlyList<string> args, ref int i)
    {
        var opt = args[i];
        var path = Value(args, ref i);
        if (string.IsNullOrWhiteSpace(path))
            throw new UsageException($"option '{opt}' needs a name, not an empty one");
        return path;
    }

    private static bool TryInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    /// <summary>"WxH" in whole pixels, each side from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static bool TrySides(string s, int min, int max, out int w, out int h)
    {
        w = h = 0;
        var sides = s.Split('x');
        return sides.Length == 2 && TryInt(sides[0], out w) && TryInt(sides[1], out h)
               && w >= min && h >= min && w <= max && h <= max;
    }

    private static UsageException Bad(string opt, string value, string expected) =>
        new($"bad value '{TextEscape.Shown(value)}' for {opt}: expected {expected}");
}
