using System.Numerics;
using Host;
using PlxBoard;
using static PlxBoard.Tests.PassingTactic;

namespace PlxBoard.Tests;

/// <summary>
/// A small tactic played in the headless app with the real state definitions and layout: a dribble, a ground
/// pass and a lofted pass between two players. The figures are checked against the run curves of the
/// timetable's points at every frame of the play.
/// </summary>
public sealed class PlayerAppTests : IDisposable
{
    private readonly PassingTactic _t;
    private readonly BridgeFixture _f;
    private readonly int _a;
    private readonly int _b;

    public PlayerAppTests()
    {
        _t = new PassingTactic(["Editing.layout"]);
        _f = _t.F;
        _a = _t.A;
        _b = _t.B;
    }

    public void Dispose() => _t.Dispose();

    private static ScenePlayer Player(int _nID) =>
        (ScenePlayer)Scene.trajectory_scene_get_id((int)Scene.SceneType.PlayerHome, _nID)!;

    private static void View3D()
    {
        UxCamera.ms_b3DMode = true;
        Scene.scene_update();
    }

    /// <summary>Where a player runs at a time: on the curve through the timetable's points of its steps.</summary>
    private static Vector3 Expected(Vector3[] _av3Pos, float _fTime)
    {
        var times = Enumerable.Range(0, 4).Select(StepTime).ToArray();
        var h = 0;
        while (h < 2 && _fTime >= times[h + 1])
            h++;
        var curve = h == 0
            ? new PlxCurveRun(2, _av3Pos.AsSpan(0, 2), times.AsSpan(0, 2), 0.5f)
            : new PlxCurveRun(3, _av3Pos.AsSpan(h - 1, 3), times.AsSpan(h - 1, 3), 0.5f);
        return curve.get_pos_rate((_fTime - times[h]) / (times[h + 1] - times[h]));
    }

    [Fact]
    public void Steps_last_as_long_as_the_longest_run_at_the_players_speed()
    {
        var times = Enumerable.Range(0, 4).Select(StepTime).ToArray();
        Assert.Equal(0, times[0]);
        for (var s = 1; s < 4; s++)
        {
            var run = MathF.Max(Vector3.Distance(s_aA[s - 1], s_aA[s]), Vector3.Distance(s_aB[s - 1], s_aB[s])) / 9;
            Assert.True(times[s] - times[s - 1] >= run - 1e-4f, $"step {s}: {times[s] - times[s - 1]} < {run}");
        }
        // the dribble step is the run of its holder, the ball keeping pace
        Assert.Equal(15f / 9, times[1] - times[0], 3);
    }

    [Fact]
    public void Players_run_along_their_curves_through_the_play()
    {
        View3D();
        PlayEnable(1);
        var pa = Player(_a);
        var pb = Player(_b);
        var sampled = 0;
        var aloft = 0;
        var lastStep = StepTime(3);
        for (var frame = 0; frame < 2000 && Scene.PlayIsPlaying(); frame++)
        {
            _f.Frames(1);
            var t = Scene.ms_fTimeCurrent;
            if (!Scene.PlayIsPlaying())
                break;
            AssertNear(Expected(s_aA, t), pa.PosCurrent());
            AssertNear(Expected(s_aB, t), pb.PosCurrent());
            Assert.Equal(0, pa.m_objPlayer!.LocalPosition.Y);
            Assert.True(pa.m_objPlayer.ActiveSelf);
            sampled++;

            // the lofted pass flies between B at step 2 and A at step 3
            var mid = (StepTime(2) + lastStep) / 2;
            if (MathF.Abs(t - mid) < 0.1f && SceneBall.ms_v3PosLast.Y > 1)
                aloft++;
        }
        Assert.True(sampled > 100, $"{sampled} frames sampled");
        Assert.True(aloft > 0, "the lofted pass stayed on the ground");

        // the play ends on the last step: both players stand at their last points
        _f.Frames(2);
        AssertNear(s_aA[3] with { Y = 0.2f }, pa.PosCurrent());
        AssertNear(s_aB[3] with { Y = 0.2f }, pb.PosCurrent());
    }

    [Fact]
    public void Figures_get_speed_and_angle_during_the_dribble()
    {
        View3D();
        PlayEnable(1);
        var pa = Player(_a);
        while (Scene.ms_fTimeCurrent < StepTime(1) / 2)
            _f.Frames(1);
        // A runs at 9 straight along +x; the ball ahead leans left, toward B for the pass that follows
        Assert.Equal(9, pa.m_animator!.GetFloat("speed"), 1);
        var angle = pa.m_animator.GetFloat("angle");
        Assert.InRange(angle, 300, 360);
        // at full speed the body turns back to the path
        Assert.Equal(90, pa.m_objPlayer!.LocalEulerAngles.Y, 0);
    }

    [Fact]
    public void Steady_playback_of_the_players_and_the_ball_allocates_nothing()
    {
        View3D();
        PlayEnable(1);
        // into the ground pass from A to B, away from the step boundaries
        while (Scene.ms_fTimeCurrent < StepTime(1) + 0.1f)
            _f.Frames(1);
        // from here the clock moves by hand, so only the objects' own frames are measured
        _f.World.FindComponent<Scene>()!.Enabled = false;
        _f.Manager.Enabled = false;
        Tick(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(20);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Scene.ms_fTimeCurrent < StepTime(2), "the sample crossed a step");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Steady_playback_with_a_line_an_area_and_a_text_allocates_nothing()
    {
        var line = Scene.TimeTableCreate(new Vector3(0, 0, -20), (int)Scene.SceneType.Line, 0, 1);
        var area = Scene.TimeTableCreate(new Vector3(20, 0, 10), (int)Scene.SceneType.Circle, 0, 1);
        var text = Scene.TimeTableCreate(new Vector3(-20, 0, 20), (int)Scene.SceneType.Text, 0, 1);
        _f.Frames(2);
        PlayEnable(1);
        while (Scene.ms_fTimeCurrent < StepTime(1) + 0.1f)
            _f.Frames(1);
        _f.World.FindComponent<Scene>()!.Enabled = false;
        _f.Manager.Enabled = false;
        // every frame a pulse, so the shapes redraw each time
        Tick(3, true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Tick(20, true);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(Scene.ms_fTimeCurrent < StepTime(2), "the sample crossed a step");
        foreach (var (type, id) in new[] { (Scene.SceneType.Line, line), (Scene.SceneType.Circle, area), (Scene.SceneType.Text, text) })
        {
            var prim = (ScenePrimitive)Scene.trajectory_scene_get_id((int)type, id)!;
            Assert.True(prim.m_bActive, $"{type} is not shown at step 1");
            Assert.True(prim.GetObject() is { ActiveSelf: true }, $"{type} drew no shape");
        }
        Assert.Equal(0, bytes);
    }

    private void Tick(int _nFrames, bool _bPulse = false)
    {
        for (var i = 0; i < _nFrames; i++)
        {
            Scene.ms_fTimeCurrent += 1 / 60f;
            if (_bPulse)
                Scene.ms_fLoop = 0.5f + 0.4f * MathF.Sin(i);
            _f.Frames(1);
        }
    }

    private static void AssertNear(Vector3 _expected, Vector3 _actual, float _tol = 1e-3f) =>
        Assert.True(Vector3.Distance(_expected, _actual) <= _tol, $"expected {_expected}, got {_actual} at {Scene.ms_fTimeCurrent}");
}
