/*
 * Checks how time and current step drive each other, which play types count as playing, when the
 * frame pulse fires, and how a ball key point sets the time. TimeCurrentGet works both ways:
 * stopped, it derives the time from the step; playing, it derives the step from the time and
 * stores it in the static Scene fields. Step times are written straight into the table, so no
 * rebuild is involved.
 */
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class TimetablePlayTests : BoardFixture
{
    /// <summary>Steps already rebuilt to the given times.</summary>
    private static void Timed(params float[] _afTimes)
    {
        // The entries of a step share one time, as they do after a rebuild.
        foreach (var t in _afTimes)
            Table.Add([new CtrPoint { nID = 1001, fTime = t }, new CtrPoint { nID = 1002, fTime = t }]);
    }

    /// <summary>
    /// The step times are 0, 2 and 5. The slot after the last step lies one unit later, 5 + 1 = 6,
    /// and step 5 is pulled back to that slot.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2f)]
    [InlineData(0, 0, 0f)]
    [InlineData(3, 3, 6f)] // the new-frame slot: a time gap after the last step
    [InlineData(5, 3, 6f)]
    public void When_stopped_the_time_follows_the_step(int _nStep, int _nExpectedStep, float _fExpectedTime)
    {
        Timed(0, 2, 5);
        Scene.ms_nCurTimeStep = _nStep;
        // A stale value that must be replaced, not returned.
        Scene.ms_fTimeCurrent = 99;
        Assert.Equal(_fExpectedTime, Scene.TimeCurrentGet());
        Assert.Equal(_nExpectedStep, Scene.ms_nCurTimeStep);
    }

    /// <summary>
    /// The step is the last one whose time is not later than the current time: 1.99 is still step
    /// 0, 2 is already step 1, and 8 stays at the last step.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 1)]
    [InlineData(0f, 0)]
    [InlineData(1.99f, 0)]
    [InlineData(2f, 1)]
    [InlineData(5f, 2)]
    [InlineData(8f, 2)]
    public void While_playing_the_step_follows_the_time(float _fTime, int _nStep)
    {
        Timed(0, 2, 5);
        // No case expects 3, so the step has to come from the time.
        Scene.ms_nCurTimeStep = 3;
        Scene.ms_nPlaying = (int)Scene.PlayType.Play;
        Scene.ms_fTimeCurrent = _fTime;
        Assert.Equal(_fTime, Scene.TimeCurrentGet());
        Assert.Equal(_nStep, Scene.ms_nCurTimeStep);
    }

    /// <summary>
    /// Time 3 is past step 1, so the search reaches the empty step, which has no entry to read a
    /// time from. The step then becomes 0, not 1.
    /// </summary>
    [Fact]
    public void An_empty_step_met_while_playing_leaves_the_step_at_0_and_the_time_alone()
    {
        Timed(0, 2);
        Table.Add([]);
        Scene.ms_nCurTimeStep = 1;
        Scene.ms_nPlaying = (int)Scene.PlayType.StepForward;
        Scene.ms_fTimeCurrent = 3;
        Assert.Equal(3f, Scene.TimeCurrentGet());
        Assert.Equal(0, Scene.ms_nCurTimeStep);
    }

    [Theory]
    [InlineData(Scene.PlayType.Stop, false)]
    [InlineData(Scene.PlayType.Play, true)]
    [InlineData(Scene.PlayType.StepForward, true)]
    [InlineData(Scene.PlayType.StepBackward, true)]
    [InlineData(Scene.PlayType.Reset, false)]
    public void Reset_counts_as_not_playing(Scene.PlayType _type, bool _bPlaying)
    {
        Scene.PlayStart((int)_type);
        Assert.Equal(_bPlaying, Scene.PlayIsPlaying());
        Scene.PlayStop();
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
    }

    [Fact]
    public void The_pulse_fires_on_one_frame_in_three_at_50_frames_a_second()
    {
        var loops = new List<float>();
        for (var f = 1; f <= 30; f++)
        {
            // The argument is the absolute time in seconds, not the time since the last frame.
            Scene.FrameUpdate(f * 0.02);
            loops.Add(Scene.ms_fLoop);
            // the first frame only starts the clock
            Assert.Equal(f == 1 ? 0 : 0.02f, Scene.ms_fTimeDelta, 5);
        }
        // The clock starts at index 0, so index i stands for i * 0.02 s and the pulse comes every
        // 0.06 s. Thirty frames end before 0.8 s, where the sine is 0 and a pulse could not be
        // seen.
        var fired = Enumerable.Range(0, loops.Count).Where(i => loops[i] != 0).ToArray();
        Assert.Equal([3, 6, 9, 12, 15, 18, 21, 24, 27], fired);
        for (var i = 3; i < 30; i += 3)
        {
            var accum = i * 0.02f;
            var phase = accum % 0.8f / 0.8f;
            Assert.Equal(MathF.Sin(MathF.PI * phase), loops[i], 3);
        }
    }

    [Fact]
    public void Making_a_ball_key_point_current_moves_the_time_to_it()
    {
        var ball = (SceneTrajectory)Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        ball.CtrPosAdd(System.Numerics.Vector3.Zero, 0, 0);
        ball.CtrPosAdd(System.Numerics.Vector3.Zero, 2.5f, 0);
        Scene.CtrCurrentSet(1);
        Assert.Equal(2.5f, Scene.ms_fTimeCurrent);
        // An index without a key point is still stored as current, but the time stays where it
        // was.
        Scene.CtrCurrentSet(5);
        Assert.Equal(5, Scene.CtrCurrentGet());
        Assert.Equal(2.5f, Scene.ms_fTimeCurrent);
    }
}
