/*
 * Plays a short tactic in the headless app and checks the ball against curves computed separately
 * in the test. PassingTactic sets up the world, the layouts and the play; the tests take the ball
 * from Scene's static state and advance the app with Frames. One test lets the play run and
 * compares the position frame by frame, the other sets the step by hand and looks at the arrow,
 * the comment and the markers.
 */
using System.Numerics;
using Host;
using PlxBoard;
using static PlxBoard.Tests.PassingTactic;

namespace PlxBoard.Tests;

/// <summary>
/// The ball through a small tactic played in the headless app with the real state definitions and layouts:
/// a dribble, a ground pass and a lofted pass between two players.
/// </summary>
public sealed class BallPlayTests : IDisposable
{
    private readonly PassingTactic _t;
    private readonly BridgeFixture _f;

    public BallPlayTests()
    {
        _t = new PassingTactic(["Information.layout", "Editing.layout"], "Switch!");
        _f = _t.F;
    }

    public void Dispose() => _t.Dispose();

    private static SceneBall Ball => (SceneBall)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;

    [Fact]
    public void The_ball_flies_each_segment_of_the_play_on_its_curve()
    {
        var ball = Ball;
        var keys = Enumerable.Range(0, ball.CtrPosCount()).Select(ball.CtrGet).ToArray();
        // A key's type describes the flight that starts there: 0 is the dribble, 1 the ground
        // pass, 2 the lofted pass.
        Assert.Equal([0, 1, 2], keys.Take(3).Select(k => k.nType));
        Assert.Equal(StepTime(1), keys[1].fTime);

        PlayEnable(1);
        var peak = 0f;
        var frames = 0;
        // The limit of 2000 frames ends the test if the play does not stop by itself.
        for (; frames < 2000 && Scene.PlayIsPlaying(); frames++)
        {
            _f.Frames(1);
            // The frame just run may have ended the play, and the time would then no longer belong
            // to a flight.
            if (!Scene.PlayIsPlaying())
                break;
            var t = Scene.ms_fTimeCurrent;
            // Finds the last key whose time has been reached, held to the final segment. With keys
            // at 0, 2 and 4, t = 2 gives e = 1, and t = 9 still gives 1 because there is no key
            // after the last to fly to.
            var e = 0;
            while (e < keys.Length - 2 && t >= keys[e + 1].fTime)
                e++;
            var flight = new PlxCurveThrow(keys[e].v3Pos, keys[e + 1].v3Pos, keys[e].nType, 0, keys[e + 1].fTime - keys[e].fTime);
            var expected = flight.get_pos(t - keys[e].fTime);
            Assert.True(Vector3.Distance(expected, ball.PosCurrent()) < 1e-3f, $"at {t}: {ball.PosCurrent()} instead of {expected}");
            Assert.Equal(ball.PosCurrent(), SceneBall.ms_v3PosLast);
            Assert.Equal(ball.PosCurrent(), ball.m_objModel!.Position);
            if (e == 2)
                peak = MathF.Max(peak, ball.PosCurrent().Y);
            // the pass reaches its receiver no earlier than the receiver's step
            if (e == 1)
                Assert.True(flight.get_time_len() >= keys[2].fTime - keys[1].fTime - 1e-5f);
        }
        // Guards against a play that ends at once, in which case the loop would have compared next
        // to nothing.
        Assert.True(frames > 100, $"{frames} frames");
        Assert.True(peak > 2, $"the lofted pass peaked at {peak}");
    }

    [Fact]
    public void Stepping_through_shows_markers_arrows_and_the_comment()
    {
        var ball = Ball;
        var keys = ball.CtrPosCount();
        Assert.Equal(keys, ball.m_stlVCtrObjects.Count);
        Assert.Equal(0, ball.GetComponent<MeshRenderer>()!.Mesh!.VertexCount); // step 0 starts the dribble

        // Setting the step changes the board's time table; scene_update and the frames after it
        // bring the arrow up to date before it is read.
        Scene.TimeTableStepCurSet(1);
        Scene.scene_update();
        _f.Frames(2);
        var ground = ball.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.True(ground.VertexCount > 0);
        // A ground pass keeps its arrow under 1 unit high, while the lofted pass at the next step
        // has to rise above 2.
        Assert.True(ground.Vertices.Max(v => v.Y) < 1);

        Scene.TimeTableStepCurSet(2);
        Scene.scene_update();
        _f.Frames(2);
        Assert.True(ball.GetComponent<MeshRenderer>()!.Mesh!.Vertices.Max(v => v.Y) > 2);
        Assert.Equal("Switch!", ball.m_txtComment.m_txtText!.Text);
        Assert.True(ball.m_txtComment.m_objText!.ActiveSelf);
        Assert.Same(_f.World.Find("Canvas/Information"), ball.m_txtComment.m_objText.Parent);

        // touching a key point marker selects that key point
        var marker = ball.m_stlVCtrObjects[2].GetComponentInChildren<Collider>()!;
        Assert.Equal(2, ball.GetIndex(marker.InstanceId));
    }
}
