/*
 * Checks the rebuild that turns the authored step table into step times, one track per moving
 * object, the ball's track and the primitives of the current step. Tests place entries, run
 * scene_update and then TimeTableUpdate, and read the result from the table, the tracks and the
 * scene nodes. The rebuild also writes to the table itself: it sets entry times, drops empty steps
 * and adds a missing ball entry. ms_bTimeTableUpdate stays set until a rebuild has gone through.
 */
using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class TimetableRebuildTests : BoardFixture
{
    private const int Home = (int)Scene.SceneType.PlayerHome;

    private static void Rebuild()
    {
        Scene.scene_update();
        Scene.TimeTableUpdate();
    }

    /// <summary>
    /// The expected times fit runners that cover 9 units a second. Step 1: a needs 18 / 9 = 2. Step
    /// 2: b has been running since step 0 and needs 27 / 9 = 3, so one more second is enough. Step
    /// 3: a set out at 2 and needs 18 / 9 = 2, which gives 4.
    /// </summary>
    [Fact]
    public void Step_times_follow_how_long_the_slowest_runner_still_needs()
    {
        UseRunners();
        var a = Player(Vector3.Zero, 0);
        var b = Player(new Vector3(0, 0, 10), 0);
        Place(a, new Vector3(18, 0, 0), 1);
        Place(b, new Vector3(27, 0, 10), 2);
        Place(a, new Vector3(36, 0, 0), 3);

        Rebuild();

        Assert.Equal([0f, 2f, 3f, 4f], StepTimes());
        Assert.All(Table, step => Assert.All(step, e => Assert.Equal(step[0].fTime, e.fTime)));
        // A track has key points just for the steps that hold the object: a is missing from step
        // 2, b from steps 1 and 3.
        Assert.Equal([0f, 2f, 4f], Track(Home, a).m_stlVCtrPoints.Select(k => k.fTime));
        Assert.Equal([0f, 3f], Track(Home, b).m_stlVCtrPoints.Select(k => k.fTime));
        Assert.False(Scene.ms_bTimeTableUpdate);
        // the repair gave the board its ball, at the first entry of the first step
        Assert.Equal(Vector3.Zero, Entry(0, Scene.BallID).v3Pos);
        // Runs again with the repaired ball entry in the table, and then expects the camera focus
        // to be the ball's track.
        Rebuild();
        Assert.Same(BallTrack(), Scene.m_FocusMain);
    }

    /// <summary>
    /// The legs are 0, 9 and 0 units long, so only the middle one takes time, 9 / 9 = 1.
    /// Neighbouring steps may therefore share a time.
    /// </summary>
    [Fact]
    public void Steps_where_nothing_moves_keep_the_time_of_the_step_before()
    {
        UseRunners();
        var a = Player(new Vector3(3, 0, 0), 0);
        Place(a, new Vector3(3, 0, 0), 1);
        Place(a, new Vector3(12, 0, 0), 2);
        Place(a, new Vector3(12, 0, 0), 3);
        Rebuild();
        Assert.Equal([0f, 0f, 1f, 1f], StepTimes());
    }

    [Fact]
    public void Empty_steps_are_removed_and_the_following_steps_move_up()
    {
        UseRunners();
        var a = Player(Vector3.Zero, 0);
        Table.Add([]);
        Table.Add([]);
        // This entry moves from index 3 to 1, and its time comes from the 9 units since step 0,
        // with nothing added for the dropped steps.
        Place(a, new Vector3(9, 0, 0), 3);
        Rebuild();
        Assert.Equal(2, Table.Count);
        Assert.Equal([0f, 1f], StepTimes());
    }

    [Fact]
    public void Tracks_are_refilled_not_appended_and_keep_comments_and_kinds()
    {
        UseRunners();
        var a = Player(Vector3.Zero, 0);
        Place(a, new Vector3(9, 0, 0), 1);
        Entry(1, a).strMsg = "overlap";
        Entry(1, a).nType = 4;
        Rebuild();
        // Appending would leave four key points after the second run, and a new node per run would
        // give a count of 2.
        Rebuild();
        var track = Track(Home, a);
        Assert.Equal(2, track.CtrPosCount());
        Assert.Equal("overlap", track.CtrGet(1).m_strComment);
        Assert.Equal(4, track.CtrPosGetType(1));
        Assert.Equal(1, Scene.trajectory_count(Home));
    }

    /// <summary>
    /// Both cases put the holders at x = 0 and x = 10, so the ball's positions agree and only the
    /// segment kind differs. At step 0 the ball lies towards the next holder, 0 + 4 = 4. The last
    /// step has no next holder, so the direction comes from the previous one, 10 + 4 = 14.
    /// </summary>
    [Theory]
    [InlineData(false, 1)] // passed from A to B
    [InlineData(true, 0)]  // A dribbles
    public void A_held_ball_lies_ahead_of_its_holder_and_its_segment_kind_says_pass_or_dribble(bool _bSamePlayer, int _nKind)
    {
        UxTouch.ms_fVisualScale = 10; // s = 10: the ball lies 4 units ahead
        var a = Player(Vector3.Zero, 0);
        var b = _bSamePlayer ? a : Player(new Vector3(10, 0, 0), 0);
        if (_bSamePlayer)
            Place(a, new Vector3(10, 0, 0), 1);
        else
            Place(b, new Vector3(10, 0, 0), 1);
        Entry(0, a).nBall = 1;
        Entry(1, b).nBall = 1;

        Rebuild();

        var ball = BallTrack();
        Assert.Equal(2, ball.CtrPosCount());
        AssertNear(new Vector3(4, 0, 0), ball.CtrPosGet(0));
        AssertNear(new Vector3(14, 0, 0), ball.CtrPosGet(1)); // at the last step: away from the holder before
        Assert.Equal(_nKind, ball.CtrPosGetType(0));
        // The rebuild also stores the ball's place in the table, as a ball entry in the first
        // step.
        AssertNear(new Vector3(4, 0, 0), Entry(0, Scene.BallID).v3Pos);
        Assert.Equal(1, Entry(0, Scene.BallID).nBall);
    }

    /// <summary>
    /// The direction is found as in 2D, but the distance is 1 whatever the visual scale: 5 + 1 = 6
    /// and 15 + 1 = 16.
    /// </summary>
    [Fact]
    public void In_3D_a_held_ball_lies_one_unit_ahead()
    {
        UxCamera.ms_b3DMode = true;
        var a = Player(new Vector3(0, 0, 5), 0);
        Place(a, new Vector3(0, 0, 15), 1);
        Entry(0, a).nBall = 1;
        Entry(1, a).nBall = 1;
        Rebuild();
        AssertNear(new Vector3(0, 0, 6), BallTrack().CtrPosGet(0));
        AssertNear(new Vector3(0, 0, 16), BallTrack().CtrPosGet(1)); // at the last step: from the step before
    }

    /// <summary>The ball's own entries at x = 0, 10, 20, … with the given kinds; null leaves a step without the ball.</summary>
    private static void BallSteps(params int?[] _anKinds)
    {
        // Stands at z = 30, away from the ball's line along x.
        var filler = Player(new Vector3(0, 0, 30), 0);
        for (var s = 0; s < _anKinds.Length; s++)
        {
            if (_anKinds[s] is { } kind)
            {
                Place(Scene.BallID, new Vector3(10 * s, 0, 0), s);
                Entry(s, Scene.BallID).nType = kind;
            }
            else
            {
                // The rebuild drops empty steps, so a step without the ball needs some other entry
                // to survive.
                Place(filler, new Vector3(0, 0, 30), s);
            }
        }
        // Registers the ball as a known object of its type, to go with the entries placed above.
        Scene.ms_stlVCtrInfo.Add(new CtrInfo { nID = Scene.BallID, nType = (int)Scene.SceneType.Ball });
    }

    /// <summary>
    /// Kind 3 on the entry in step 2 marks the high ball. A segment's kind is stored at the key
    /// point where it starts, so key point 1 becomes 2 whichever kind it had. The ball is back on
    /// the ground at key point 3.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_high_ball_is_raised_and_the_segment_into_it_becomes_aerial(int _nKindBefore)
    {
        BallSteps(0, _nKindBefore, 3, 0);
        Rebuild();
        var ball = BallTrack();
        Assert.Equal(2.85f, ball.CtrPosGet(2).Y, 4);
        Assert.Equal(2, ball.CtrPosGetType(1));
        Assert.Equal(0f, ball.CtrPosGet(3).Y);
        Assert.Equal(0f, Entry(2, Scene.BallID).v3Pos.Y); // the authored entry stays on the ground
    }

    /// <summary>
    /// No ball entry follows the high one, so the raise and the change of segment 1 from 1 to 2
    /// must not depend on a later step.
    /// </summary>
    [Fact]
    public void A_high_ball_at_the_last_step_is_raised_too()
    {
        BallSteps(0, 1, 3);
        Rebuild();
        Assert.Equal(2.85f, BallTrack().CtrPosGet(2).Y, 4);
        Assert.Equal(2, BallTrack().CtrPosGetType(1));
    }

    /// <summary>
    /// Steps 4 and 5 have no ball, so they must not work on the last ball segment a second time:
    /// the height stays at 2.85. The second board checks the same for a dribble followed by a step
    /// without a holder.
    /// </summary>
    [Fact]
    public void Steps_without_the_ball_settle_no_ball_segment_again()
    {
        BallSteps(0, 0, 3, 0, null, null);
        Rebuild();
        Assert.Equal(2.85f, BallTrack().CtrPosGet(2).Y, 4);

        AppState.Reset();
        // The rebuild waits for the shirt number labels, so one is put back after the reset.
        Scene.btnHome = LabelHome;
        var a = Player(Vector3.Zero, 0);
        Place(a, new Vector3(5, 0, 0), 1);
        Player(new Vector3(0, 0, 9), 2);
        Entry(0, a).nBall = 1;
        Entry(1, a).nBall = 1;
        Rebuild();
        Assert.Equal(0, BallTrack().CtrPosGetType(0)); // still a dribble after the step with no one holding
    }

    [Fact]
    public void Only_the_primitives_of_the_current_step_are_active()
    {
        var lineA = Scene.TimeTableCreate(Vector3.One, (int)Scene.SceneType.Line, 0, 0);
        var lineB = Scene.TimeTableCreate(Vector3.One, (int)Scene.SceneType.Line, 0, 1);
        // The node's points are v3Pos followed by these extra points, in this order.
        Entry(0, lineA).av3PosEx = [new(4, 0, 0), new(5, 0, 0)];
        Scene.TimeTableStepCurSet(0);
        Rebuild();
        var a = (ScenePrimitive)Scene.scene_find_by_id(lineA)!;
        Assert.True(a.m_bActive);
        Assert.Equal([Vector3.One, new(4, 0, 0), new(5, 0, 0)], a.m_av3Pos);
        Assert.Null(Scene.scene_find_by_id(lineB)); // not made until its step is shown

        Scene.TimeTableStepCurSet(1);
        Rebuild();
        // Line A's node is switched off once another step is shown.
        Assert.False(a.m_bActive);
        Assert.True(((ScenePrimitive)Scene.scene_find_by_id(lineB)!).m_bActive);
    }

    [Fact]
    public void The_rebuild_waits_for_the_shirt_number_labels_and_then_shows_the_next_numbers()
    {
        Scene.btnHome = null;
        Scene.btnAway = null;
        // The world is built for the effects of its constructor; the instance is not used.
        _ = new World(new FixedClock(0.016f), new ScriptedInputDevice([]), new DesktopPlatform(Path.GetTempPath()));
        Player(Vector3.Zero, 0);
        Scene.TimeTableUpdate();
        // The flag stays set and no track is made, so a later call can still do the rebuild.
        Assert.True(Scene.ms_bTimeTableUpdate);
        Assert.Null(Scene.trajectory_scene_get(Home, 0));

        Scene.btnHome = LabelHome;
        Scene.btnAway = LabelAway;
        // Takes number 1 from the away pool, so the away label shows 2. The emptied home pool has
        // no next number, and its label becomes empty text.
        Scene.BackNumCreate(1);
        Scene.ms_astlVCurBackNum[0].Clear();
        Scene.TimeTableUpdate();
        Assert.False(Scene.ms_bTimeTableUpdate);
        Assert.Equal("", LabelHome.Text);
        Assert.Equal("2", LabelAway.Text);
    }

    /// <summary>
    /// From step 1 the unmarked entry there hides the highlight in step 0, so the result is false.
    /// From the slot at 3 the latest entry is the one in step 2, where bShowInfo counts just as
    /// bHighlighted does.
    /// </summary>
    [Fact]
    public void The_highlight_scan_looks_at_each_objects_latest_entry_up_to_the_current_step()
    {
        var a = Player(Vector3.Zero, 0);
        Place(a, Vector3.Zero, 1);
        Place(a, Vector3.Zero, 2);
        Entry(0, a).bHighlighted = true;
        Scene.TimeTableStepCurSet(0);
        Scene.TimeTableUpdateHighlight();
        Assert.True(Scene.ms_bSceneHasHighlight);
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTableUpdateHighlight();
        Assert.False(Scene.ms_bSceneHasHighlight);
        Entry(2, a).bShowInfo = true;
        Scene.TimeTableStepCurSet(3);
        Scene.TimeTableUpdateHighlight();
        Assert.True(Scene.ms_bSceneHasHighlight);
    }

    /// <summary>
    /// An empty board, or one without a holder, gives the x axis. With holders the result is the
    /// unit vector between them: from (0, 0, 0) to (0, 0, -4) it is -Z. Steps outside the board, 7
    /// and -2 here, are accepted and give the same direction.
    /// </summary>
    [Fact]
    public void Direction_of_play_runs_from_holder_to_next_holder()
    {
        Assert.Equal(Vector3.UnitX, Scene.TimeTableBallGetDirection(0));
        var a = Player(Vector3.Zero, 0);
        var b = Player(new Vector3(0, 0, -4), 1);
        Assert.Equal(Vector3.UnitX, Scene.TimeTableBallGetDirection(0)); // nobody holds
        Entry(0, a).nBall = 1;
        Entry(1, b).nBall = 1;
        Assert.Equal(-Vector3.UnitZ, Scene.TimeTableBallGetDirection(0));
        Assert.Equal(-Vector3.UnitZ, Scene.TimeTableBallGetDirection(7));
        Assert.Equal(-Vector3.UnitZ, Scene.TimeTableBallGetDirection(-2));
    }
}
