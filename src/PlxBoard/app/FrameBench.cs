using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Host;
using Host.Raylib;

namespace PlxBoard;

/// <summary>
/// Times the window's frames: builds the reference board, plays it in the 2D view and then in the 3D view (starting
/// the play over whenever it ends) and reports each view's frame times and what the renderer drew. Each view is shown
/// before its play until the runtime has stopped recompiling (<see cref="Calm"/>), as a coach looks at the board
/// before pressing play: the play's own first runs are timed, the optimising of code that every frame runs is not.
/// With a screenshot file the frame after each view's timed ones is saved beside it ("shot.png" gives "shot-2d.png"
/// and "shot-3d.png").
/// </summary>
public sealed class FrameBench(World world, Func<FrameStats> lastFrame, string? screenshot = null)
{
    /// <summary>Frames run untimed after start-up, before the board is built.</summary>
    public const int SettleFrames = 10;

    /// <summary>Frames in a row without a method compiled that count as calm, and the longest wait for them.</summary>
    public const int CalmFrames = 60;

    public static readonly TimeSpan CalmLimit = TimeSpan.FromSeconds(5);

    /// <summary>How long each view was shown before its play, in the order of the results.</summary>
    public IReadOnlyList<TimeSpan> CalmWaits => _calmWaits;

    private readonly List<TimeSpan> _calmWaits = [];

    public const string Header = "view  frames  median ms  p95 ms  worst ms  draw calls  triangles  jit frames";

    /// <summary>
    /// One view's figures: frame times in milliseconds, draw calls and triangles of the median frame, and the frames
    /// in which the frame thread compiled a method.
    /// </summary>
    public readonly record struct Result(string View, int Frames, double Median, double P95, double Worst, int DrawCalls,
        long Triangles, int JitFrames)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{View,-4}  {Frames,6}  {Median,9:F2}  {P95,6:F2}  {Worst,8:F2}  {DrawCalls,10}  {Triangles,9}  {JitFrames,10}");
    }

    public IReadOnlyList<Result> Run(int _nFrames)
    {
        Settle();
        BenchBoard.Build();
        Calm();
        var results = new List<Result> { Time("2D", _nFrames) };
        StateManager.event_state_post("UxKey3DToggle");
        Calm();
        if (!UxCamera.ms_b3DMode)
            throw new InvalidOperationException("the 3D view did not come on");
        results.Add(Time("3D", _nFrames));
        return results;
    }

    private void Settle()
    {
        for (var i = 0; i < SettleFrames; i++)
            world.Step();
    }

    /// <summary>
    /// Runs frames (untimed, after building the board and after switching the view) until <see cref="CalmFrames"/> in
    /// a row pass without a method compiled on any thread, at most <see cref="CalmLimit"/>: the runtime optimises what
    /// runs often on a background thread, and the frames it does that in are slower.
    /// </summary>
    private void Calm()
    {
        var start = Stopwatch.GetTimestamp();
        var compiled = JitInfo.GetCompiledMethodCount();
        for (var calm = 0; calm < CalmFrames && Stopwatch.GetElapsedTime(start) < CalmLimit;)
        {
            world.Step();
            var now = JitInfo.GetCompiledMethodCount();
            calm = now == compiled ? calm + 1 : 0;
            compiled = now;
        }
        _calmWaits.Add(Stopwatch.GetElapsedTime(start));
    }

    private Result Time(string _strView, int _nFrames)
    {
        var ms = new double[_nFrames];
        var draws = new int[_nFrames];
        var triangles = new long[_nFrames];
        var jitFrames = 0;
        PlayFromStart();
        for (var i = 0; i < _nFrames; i++)
        {
            if (!Scene.PlayIsPlaying())
                PlayFromStart();
            var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            var start = Stopwatch.GetTimestamp();
            world.Step();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (JitInfo.GetCompiledMethodCount(currentThread: true) != compiled)
                jitFrames++;
            var stats = lastFrame();
            draws[i] = stats.DrawCalls;
            triangles[i] = stats.Triangles;
        }
        // the picture is saved in a frame of its own: writing it takes far longer than drawing one
        if (screenshot is not null)
        {
            world.Renderer?.CaptureNextFrame(ShotPath(screenshot, _strView));
            world.Step();
        }
        var order = Enumerable.Range(0, _nFrames).OrderBy(i => ms[i]).ToArray();
        var median = order[(_nFrames - 1) / 2];
        return new Result(_strView, _nFrames, ms[median], ms[order[Rank(_nFrames, 0.95)]], ms[order[^1]], draws[median],
            triangles[median], jitFrames);
    }

    /// <summary>The screenshot file of one view: the view's name, in lower case, added to the file's name.</summary>
    public static string ShotPath(string _strFile, string _strView)
    {
        var dir = Path.GetDirectoryName(_strFile) ?? "";
        var name = Path.GetFileNameWithoutExtension(_strFile) + "-" + _strView.ToLowerInvariant() + Path.GetExtension(_strFile);
        return Path.Combine(dir, name);
    }

    /// <summary>Index in sorted order of the nearest-rank percentile <paramref name="_fShare"/> of <paramref name="_nCount"/> values.</summary>
    public static int Rank(int _nCount, double _fShare) =>
        Math.Clamp((int)Math.Ceiling(_fShare * _nCount) - 1, 0, _nCount - 1);

    /// <summary>Starts the play from the first step, as the play button does.</summary>
    private static void PlayFromStart()
    {
        Scene.TimeTableStepCurSet(0);
        Scene.ms_fTimeCurrent = 0;
        Scene.PlayStart((int)Scene.PlayType.Play);
    }
}
