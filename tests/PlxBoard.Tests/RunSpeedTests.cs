using System.Numerics;
using Host;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// A player's run speed to his key point, in the real app with its definitions and layouts: set with the keys on the
/// selected player, it decides the step times the rebuild gives, shows on his path arrow and undoes one change at a time.
/// </summary>
public sealed class RunSpeedTests : IDisposable
{
    private readonly InputRig _r = new();

    public RunSpeedTests() => _r.Frames(4);

    public void Dispose() => _r.Dispose();

    private static float[] StepTimes() => [.. Scene.ms_stlVstlVtimeTable.Select(s => s[0].fTime)];

    /// <summary>A home player standing at each x in turn, one step each; his id.</summary>
    private static int Runner(float _fZ, params float[] _afX)
    {
        var id = Scene.TimeTableCreate(new Vector3(_afX[0], 0, _fZ), (int)Scene.SceneType.PlayerHome, 0, 0);
        for (var s = 1; s < _afX.Length; s++)
        {
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(id, new Vector3(_afX[s], 0, _fZ), (int)Scene.SceneType.PlayerHome);
        }
        return id;
    }

    /// <summary>A (18 m in step 1) and B (9 m), A selected in step 1 and the board rebuilt.</summary>
    private (int A, int B) TwoRunners()
    {
        var a = Runner(0, 0, 18);
        var b = Runner(10, 0, 9);
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTablePlayerCurSet(a);
        Scene.scene_update();
        _r.Frames(2);
        return (a, b);
    }

    private Color ArrowColour(int _nID) =>
        Scene.scene_find_by_id(_nID)!.Node.GetComponent<MeshRenderer>()!.Mesh!.Color;

    [Fact]
    public void A_board_that_sets_no_speed_keeps_its_step_times()
    {
        BenchBoard.Build();
        Scene.scene_update();
        _r.Frames(2);
        // the times this board had before players could run at another speed than their own
        Assert.Equal([0, 7.08818f, 15.3757515f, 25.539734f, 33.917816f, 42.330227f, 51.86287f, 61.672806f, 61.672806f], StepTimes());
    }

    [Theory]
    [InlineData("", 2f)]                    // A's own 9 m/s: 18 m in 2 s
    [InlineData("key D", 12f)]              // walk 1.5 m/s
    [InlineData("key D\nkey D", 18f / 3.5f)] // jog 3.5 m/s
    [InlineData("key D\nkey D\nkey D", 18f / 7f)] // sprint 7 m/s
    [InlineData("key D\nkey D\nkey D\nkey D", 2f)] // round to his own pace again
    [InlineData("key D\nkey Shift+D", 2f)]
    public void The_run_speed_makes_the_step_as_long_as_the_slowest_run_needs(string _strKeys, float _fStep1)
    {
        TwoRunners();
        _r.Run(_strKeys + "\nwait 2");
        Assert.Equal(0, StepTimes()[0]);
        Assert.Equal(_fStep1, StepTimes()[1], 4);
    }

    [Fact]
    public void The_slower_runner_decides_and_a_player_without_a_point_here_is_told()
    {
        var (a, b) = TwoRunners();
        // B walks his 9 m: 6 s, longer than A's 2 s
        Scene.TimeTablePlayerCurSet(b);
        _r.Run("key D\nwait 2");
        Assert.Equal(6f, StepTimes()[1], 4);

        // the new-frame slot holds no point of A: nothing changes and a note says why
        Scene.TimeTablePlayerCurSet(a);
        var edits = Scene.m_ActorStack.m_stlVDoStack.Count(x => x is ActorRunSpeed);
        _r.Run("key F\nwait 1\nkey D\nwait 2");
        Assert.Equal(edits, Scene.m_ActorStack.m_stlVDoStack.Count(x => x is ActorRunSpeed));
        Assert.Equal(6f, StepTimes()[1], 4);
    }

    [Fact]
    public void Each_change_is_one_undo_entry_and_a_removed_point_keeps_its_speed()
    {
        var (a, _) = TwoRunners();
        _r.Run("key D\nkey D\nkey D\nwait 2");
        Assert.Equal(18f / 7f, StepTimes()[1], 4);
        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Equal(18f / 3.5f, StepTimes()[1], 4);
        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Equal(12f, StepTimes()[1], 4);
        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Equal(2f, StepTimes()[1], 4);
        _r.Run("key Ctrl+Y\nwait 2");
        Assert.Equal(12f, StepTimes()[1], 4);

        // the point goes and comes back with the walk
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTablePlayerCurSet(a);
        _r.Run("key Delete\nwait 2");
        Assert.Null(Scene.TimeTableCtrGet(a, 1));
        _r.Run("key Ctrl+Z\nwait 2");
        Assert.Equal((int)Scene.RunSpeed.Walk, Scene.TimeTableCtrGet(a, 1)!.nRunSpeed);
        Assert.Equal(12f, StepTimes()[1], 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_arrow_takes_the_colour_of_the_run_in_2D_and_3D(bool _b3D)
    {
        var (a, _) = TwoRunners();
        if (_b3D)
            _r.Run("key Tab\nwait 3");
        Assert.Equal(_b3D, UxCamera.ms_b3DMode);
        var own = ArrowColour(a);
        Scene.TimeTablePlayerCurSet(a);
        _r.Run("key D\nwait 2");
        Assert.Equal(ScenePlayer.ms_acolRunArrow[(int)Scene.RunSpeed.Walk], ArrowColour(a));
        _r.Run("key D\nkey D\nwait 2");
        Assert.Equal(ScenePlayer.ms_acolRunArrow[(int)Scene.RunSpeed.Sprint], ArrowColour(a));
        _r.Run("key Shift+D\nwait 2");
        Assert.Equal(own, ArrowColour(a));
    }
}
