using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The offside line and the unit lines worked by hand, then the overlays in the real app as the play runs.</summary>
public sealed class OverlayTests
{
    [Theory]
    // defenders' depths from their goal line (keeper included), the ball's depth or none → the line
    [InlineData(new[] { 2f, 10, 20, 30 }, null, 10f)]         // the second-last defender
    [InlineData(new[] { 5f, 12, 25 }, 3f, 3f)]                 // the ball beyond the last defender
    [InlineData(new[] { 5f, 12, 25 }, 8f, 8f)]                 // the ball between the last two
    [InlineData(new[] { 5f, 12, 25 }, 30f, 12f)]               // the ball further out counts for nothing
    [InlineData(new[] { 60f, 70, 75 }, 80f, 52.5f)]            // a team pushed up: never beyond halfway
    [InlineData(new[] { 20f }, 30f, 0f)]                       // one defender: the goal line
    [InlineData(new[] { 12f, 12, 40 }, null, 12f)]             // two level at the back
    public void The_offside_line_is_the_second_last_defender_or_the_ball_and_stops_at_halfway(float[] _afDefenders, float? _fBall, float _fLine)
    {
        Assert.Equal(_fLine, OverlayOffside.LineDepth(_afDefenders, _fBall is not null, _fBall ?? 0, 105));
    }

    [Fact]
    public void Level_is_onside_and_attackers_in_their_own_half_are_never_offside()
    {
        Assert.True(float.IsNaN(OverlayOffside.LineDepth([], true, 10, 105)));
        Assert.False(OverlayOffside.IsOffside(10, 10));
        Assert.True(OverlayOffside.IsOffside(9.9f, 10));
        // every defender in the other half: the line waits at halfway, so an attacker at 53 m (his own half) is onside
        var line = OverlayOffside.LineDepth([70f, 80, 90], false, 0, 105);
        Assert.False(OverlayOffside.IsOffside(53, line));
        Assert.True(OverlayOffside.IsOffside(52, line));
        // depths are measured toward each team's own goal: home's at −x, away's at +x
        Assert.Equal(12.5f, OverlayOffside.Depth(-40, 0, 105));
        Assert.Equal(12.5f, OverlayOffside.Depth(40, 1, 105));
        Assert.Equal(40f, OverlayOffside.BoardX(OverlayOffside.Depth(40, 1, 105), 1, 105));
    }

    [Theory]
    // 4-4-2: lines at 21, 41 and 61 m, 20 m apart; 44 m wide, 42 m deep
    [InlineData(new[] { 20f, 20, 22, 22, 40, 42, 42, 40, 60, 62 }, new[] { -20f, -7, 7, 20, -22, -7, 7, 22, -5, 5 },
        new[] { 21f, 41, 61 }, new[] { 4, 4, 2 }, 44f, 42f)]
    // 4-2-3-1: the two widest gaps put the holding pair with the back four
    [InlineData(new[] { 20f, 20, 20, 20, 29, 29, 45, 45, 45, 62 }, new[] { -20f, -7, 7, 20, -5, 5, -20, 0, 20, 0 },
        new[] { 23f, 45, 62 }, new[] { 6, 3, 1 }, 40f, 42f)]
    // unsorted input, three players: one a line
    [InlineData(new[] { 30f, 10, 20 }, new[] { 0f, 5, -5 }, new[] { 10f, 20, 30 }, new[] { 1, 1, 1 }, 10f, 20f)]
    public void Unit_lines_split_the_field_players_at_the_two_widest_gaps(float[] _afDepth, float[] _afSide, float[] _afLines,
        int[] _anPlayers, float _fWidth, float _fDepth)
    {
        var u = new OverlayUnits();
        Assert.True(u.Compute(_afDepth, _afSide, new int[_afDepth.Length]));
        Assert.Equal(_afLines, u.m_aUnits.Select(x => x.fDepth));
        Assert.Equal(_anPlayers, u.m_aUnits.Select(x => x.nPlayers));
        Assert.Equal(_afLines[1] - _afLines[0], u.Gap(0));
        Assert.Equal(_fWidth, u.m_fWidth);
        Assert.Equal(_fDepth, u.m_fDepth);
        Assert.False(new OverlayUnits().Compute([1f, 2], [0f, 0], new int[2]));
    }
}

/// <summary>The overlays of the real app, headless: a 4-3-3 against a 4-4-2, switched on by their keys.</summary>
public sealed class OverlayAppTests : IDisposable
{
    private readonly InputRig _r = new();
    private readonly OverlayDraw _o;

    public OverlayAppTests()
    {
        _o = _r.World.FindComponent<OverlayDraw>()!;
        // the ball on the centre spot first, so that it is no team's keeper's
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        _r.Run("key Ctrl+Alpha1\nwait 1\nkey Ctrl+T\nkey Ctrl+Alpha2\nwait 2");
    }

    public void Dispose() => _r.Dispose();

    private static int Player(int _nTeam, int _nNumber) => Scene.BackNumGetPlayer(_nTeam, _nNumber);

    private static void Near(float _fExpected, float _fActual) =>
        Assert.True(MathF.Abs(_fExpected - _fActual) < 1e-3f, $"expected {_fExpected}, got {_fActual}");

    [Fact]
    public void Offside_lines_stand_at_the_second_last_defenders_and_count_the_attackers_beyond()
    {
        Assert.False(_o.OffsideStroke(0).Shown);
        _r.Run("key X\nwait 1");
        // both back fours on a half: the centre backs 0.2 × 0.65 × 105 = 13.65 m out, the keepers nearer their goals
        Near(-52.5f + 13.65f, _o.OffsideStroke(0).Start.X);
        Near(52.5f - 13.65f, _o.OffsideStroke(1).Start.X);
        Assert.Equal(-34, _o.OffsideStroke(0).Start.Z);
        Assert.Equal(34, _o.OffsideStroke(0).End.Z);
        Assert.False(_o.OffsideCount(0).Shown);

        // an away forward level with the home line is onside; one a step nearer the goal is offside
        var nine = Player(1, 10);
        var eleven = Player(1, 11);
        Scene.TimeTableCtrGet(nine, 0)!.v3Pos = new Vector3(-38.85f, 0, 0);
        Scene.TimeTableCtrGet(eleven, 0)!.v3Pos = new Vector3(-45, 0, 10);
        Scene.scene_update();
        _r.Run("wait 2");
        Assert.Equal("1 offside", _o.OffsideCount(0).Text);
        Assert.True(_o.OffsideCount(0).Shown);

        // the ball beyond the home back line: the line goes with it
        Scene.TimeTableCtrGet(Scene.BallID, 0)!.v3Pos = new Vector3(-44, 0, 5);
        Scene.scene_update();
        _r.Run("wait 2");
        Near(-44, _o.OffsideStroke(0).Start.X);
        Assert.Equal("1 offside", _o.OffsideCount(0).Text);

        _r.Run("key X\nwait 1");
        Assert.False(_o.OffsideStroke(0).Shown);
        Assert.False(_o.OffsideCount(0).Shown);
    }

    [Fact]
    public void The_offside_line_moves_with_the_defenders_as_the_play_runs()
    {
        // in frame 2 the home back four step up 10 m (20 m would take them past their midfield)
        Scene.TimeTableStepCurSet(1);
        for (var n = 2; n <= 5; n++)
        {
            var id = Player(0, n);
            Scene.TimeTableCtrAdd(id, Scene.TimeTableCtrGet(id, 0)!.v3Pos + new Vector3(10, 0, 0), (int)Scene.SceneType.PlayerHome);
        }
        Scene.TimeTableStepCurSet(0);
        _r.Run("key X\nwait 2");
        var start = _o.OffsideStroke(0).Start.X;
        Near(-38.85f, start);
        Scene.PlayStart((int)Scene.PlayType.Play);
        var seen = new List<float>();
        for (var i = 0; i < 400 && Scene.PlayIsPlaying(); i++)
        {
            _r.Frames(1);
            seen.Add(_o.OffsideStroke(0).Start.X);
        }
        Assert.False(Scene.PlayIsPlaying());
        Near(-28.85f, _o.OffsideStroke(0).Start.X);
        Assert.Contains(seen, x => x > start + 1 && x < -28.85f - 1);
    }

    [Fact]
    public void Unit_lines_show_the_distances_and_the_team_width_and_depth()
    {
        _r.Run("key Y\nwait 1");
        // home 4-4-2 on a half, a depth d stands 0.65 × 105 × d = 68.25 d from the goal line: back line at mean depth
        // 0.21, midfield 0.435, front 0.68; the full backs 0.75 × 34 = 25.5 m out to either side
        var k = 0.65f * 105;
        Near(-52.5f + 0.21f * k, _o.UnitStroke(0, 0).Start.X);
        Near(-52.5f + 0.435f * k, _o.UnitStroke(0, 1).Start.X);
        Near(-52.5f + 0.68f * k, _o.UnitStroke(0, 2).Start.X);
        Near(-25.5f, _o.UnitStroke(0, 0).Start.Z);
        Near(25.5f, _o.UnitStroke(0, 0).End.Z);
        Assert.Equal("15.4 m", _o.GapLabel(0, 0).Text);   // 0.225 × 68.25 = 15.36
        Assert.Equal("16.7 m", _o.GapLabel(0, 1).Text);   // 0.245 × 68.25 = 16.72
        Assert.Equal("width 51.0 m", _o.WidthLabel(0).Text);
        Assert.Equal("depth 32.8 m", _o.DepthLabel(0).Text); // (0.68 − 0.2) × 68.25 = 32.76
        // the away 4-3-3 (its keeper left out): front line 0.69 on average, 52.5 − 0.69 × 68.25 from the away goal
        Near(52.5f - (0.68f + 0.72f + 0.68f) / 3 * k, _o.UnitStroke(1, 2).Start.X);
        Assert.True(_o.WidthLabel(1).Shown);

        _r.Run("key Y\nwait 1");
        Assert.False(_o.UnitStroke(0, 0).Shown);
        Assert.False(_o.GapLabel(1, 0).Shown);
    }

    [Fact]
    public void The_selected_players_run_and_the_pass_into_the_frame_show_their_length_and_time()
    {
        // in frame 2 the home number 9 runs 18 m straight up the pitch and gets the ball from number 6
        var nine = Player(0, 10);
        var six = Player(0, 6);
        var from = Scene.TimeTableCtrGet(nine, 0)!.v3Pos;
        Scene.TimeTablePlayerAttachBall(six, 0);
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTableCtrAdd(nine, from + new Vector3(18, 0, 0), (int)Scene.SceneType.PlayerHome);
        Scene.TimeTablePlayerAttachBall(nine, 1);
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTablePlayerCurSet(nine);
        _r.Run("key Shift+Y\nwait 2");

        var table = Scene.ms_stlVstlVtimeTable;
        var t = table[1][0].fTime - table[0][0].fTime;
        Assert.Equal("18.0 m", _o.RunLabel(0).Text);
        Assert.Equal(OverlayText.Seconds(t), _o.RunLabel(1).Text);
        Assert.True(t >= 2, $"18 m at 9 m/s take 2 s at least, the step took {t}");
        // the ball from beside number 6 to beside number 9, along the ground: its key points' distance
        var ball = (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;
        var k = ball.m_stlVCtrPoints.FindIndex(c => c.fTime == table[1][0].fTime);
        var chord = Vector3.Distance(ball.CtrPosGet(k - 1), ball.CtrPosGet(k));
        Assert.Equal(OverlayText.Metres(chord), _o.PassLabel(0).Text);
        Assert.Equal(OverlayText.Seconds(t), _o.PassLabel(1).Text);

        // in frame 1 there is no run into it, and nobody selected shows nothing
        Scene.TimeTableStepCurSet(0);
        _r.Run("wait 1");
        Assert.False(_o.RunLabel(0).Shown);
        Assert.False(_o.PassLabel(0).Shown);
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTablePlayerCurSet(0);
        _r.Run("wait 1");
        Assert.False(_o.RunLabel(0).Shown);
        Assert.True(_o.PassLabel(0).Shown);
    }

    [Fact]
    public void A_curved_run_is_measured_along_its_curve()
    {
        var nine = Player(0, 10);
        var from = Scene.TimeTableCtrGet(nine, 0)!.v3Pos;
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTableCtrAdd(nine, from + new Vector3(18, 0, 0), (int)Scene.SceneType.PlayerHome);
        Scene.TimeTableStepCurSet(2);
        Scene.TimeTableCtrAdd(nine, from + new Vector3(18, 0, 18), (int)Scene.SceneType.PlayerHome);
        Scene.TimeTablePlayerCurSet(nine);
        _r.Run("key Shift+Y\nwait 2");
        // the run bends in from the direction he came: longer than the 18 m chord, shorter than going round the corner
        var metres = float.Parse(_o.RunLabel(0).Text.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(metres, 18.3f, 25.4f);
    }
}

/// <summary>The overlays' per-frame work allocates nothing, also while the play runs in 3D.</summary>
public sealed class OverlayAllocationTests
{
    [Fact]
    public void Frames_of_a_play_with_every_overlay_on_allocate_nothing()
    {
        AppState.Reset();
        var data = Directory.CreateTempSubdirectory("plx-overlay").FullName;
        var options = CommandLine.Parse(["--headless", "--frames", "1", "--fixed-dt", "0.016", "--data", data]);
        var app = new App(options, new NullInputDevice(), null, new DesktopPlatform(data), null);
        try
        {
            for (var i = 0; i < 60; i++)
                app.World.Step();
            BenchBoard.Build();
            app.World.Step();
            Scene.scene_update();
            Array.Fill(Overlay.ms_abOn, true);
            Scene.TimeTablePlayerCurSet(Scene.ms_stlVCtrInfo.First(i => i.nType == (int)Scene.SceneType.PlayerHome).nID);
            StateManager.event_state_post("UxKey3DToggle");
            Scene.PlayStart((int)Scene.PlayType.Play);
            for (var i = 0; i < 30; i++)
                app.World.Step();
            Assert.True(UxCamera.ms_b3DMode);
            Assert.True(Scene.PlayIsPlaying());
            var o = app.World.FindComponent<OverlayDraw>()!;
            Assert.True(o.OffsideStroke(0).Shown && o.UnitStroke(1, 2).Shown);

            var x = o.OffsideStroke(1).Start.X;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
                app.World.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(Scene.PlayIsPlaying());
            Assert.NotEqual(x, o.OffsideStroke(1).Start.X);
            Assert.True(bytes == 0, $"{bytes / 60.0:0.#} bytes allocated per frame of the play");
        }
        finally
        {
            app.Quit();
            AppState.Reset();
            Directory.Delete(data, true);
        }
    }
}
