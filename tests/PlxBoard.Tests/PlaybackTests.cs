using System.Numerics;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// Playback for presenting in the real app with its definitions and layouts, at the fixed frame time: the play's
/// speed from the keys and the bar, the loop of the whole play or of marked frames (undoable), and the presentation
/// mode, which hides the editing screen and gives it back as it was.
/// </summary>
public sealed class PlaybackTests : IDisposable
{
    private readonly InputRig _r = new();

    public PlaybackTests() => _r.Frames(4);

    public void Dispose() => _r.Dispose();

    /// <summary>A home player running 18 m (2 s at his own pace) in every step: step times 0, 2, 4, …</summary>
    private void Runner(int _nSteps)
    {
        var id = Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.PlayerHome, 0, 0);
        for (var s = 1; s < _nSteps; s++)
        {
            Scene.TimeTableStepCurSet(s);
            Scene.TimeTableCtrAdd(id, new Vector3(18 * s, 0, 0), (int)Scene.SceneType.PlayerHome);
        }
        Scene.TimeTableStepCurSet(0);
        Scene.scene_update();
        _r.Frames(2);
    }

    private static int TimeDelta() =>
        StateManager.variable_global_get()!.get_int("TimeDelta", out var v) ? v : throw new InvalidOperationException("no TimeDelta");

    private Node Any(string _strPath) =>
        _r.World.Find("Canvas")!.FindChild(_strPath["Canvas/".Length..]) ?? throw new InvalidOperationException("no " + _strPath);

    private string Caption(string _strButton) => Any("Canvas/NewUI/Contents/" + _strButton).GetComponentInChildren<UiLabel>()!.Text;

    [Theory]
    [InlineData("key DownArrow\nkey DownArrow", 0.25f)]
    [InlineData("key DownArrow\nkey DownArrow\nkey DownArrow", 0.25f)] // no slower than the slowest
    [InlineData("key DownArrow", 0.5f)]
    [InlineData("", 1f)]
    [InlineData("key UpArrow", 1.5f)]
    [InlineData("key UpArrow\nkey UpArrow\nkey UpArrow", 2f)]
    [InlineData("click Canvas/NewUI/Contents/Speed", 1.5f)]
    [InlineData("key UpArrow\nkey UpArrow\nclick Canvas/NewUI/Contents/Speed", 0.25f)] // the button goes round
    public void The_play_moves_on_by_the_frame_time_at_the_speed_the_bar_shows(string _strSet, float _fSpeed)
    {
        Runner(4);
        _r.Run(_strSet + "\nwait 1\nkey Space\nwait 3");
        Assert.True(Scene.PlayIsPlaying());
        Assert.Equal(_fSpeed, Scene.PlaySpeedGet());
        Assert.Equal(_fSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "×", Caption("Speed"));

        var t0 = Scene.ms_fTimeCurrent;
        var expected = 0f;
        for (var i = 0; i < 20; i++)
        {
            _r.Frames(1);
            expected += TimeDelta() / 1000f * _fSpeed;
        }
        Assert.True(expected > 0.3f * _fSpeed);
        Assert.Equal(t0 + expected, Scene.ms_fTimeCurrent, 4);
        // the speed is the view's: no undo entry
        Assert.DoesNotContain(Scene.m_ActorStack.m_stlVDoStack, a => a is ActorPlayback);
    }

    /// <summary>Plays for the frames and gives the lowest and highest time seen and whether the time ever went back.</summary>
    private (float Min, float Max, bool Back) Play(int _nFrames)
    {
        var (min, max, back, last) = (float.MaxValue, float.MinValue, false, Scene.ms_fTimeCurrent);
        for (var i = 0; i < _nFrames; i++)
        {
            _r.Frames(1);
            var t = Scene.ms_fTimeCurrent;
            (min, max, back, last) = (MathF.Min(min, t), MathF.Max(max, t), back || t < last, t);
        }
        return (min, max, back);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_whole_play_loops_while_the_loop_is_on_and_stops_at_its_end_otherwise(bool _bLoop)
    {
        Runner(2);
        _r.Run((_bLoop ? "key U\n" : "") + "key UpArrow\nkey UpArrow\nkey Space\nwait 2");
        // 2× for 150 frames of 16 ms: 4.8 s of play over a play of 2 s
        var (min, max, back) = Play(150);
        Assert.Equal(_bLoop, Scene.PlayIsPlaying());
        Assert.Equal(_bLoop, back);
        Assert.InRange(min, 0, _bLoop ? 0 : 0.2f); // the loop starts again at 0 exactly
        Assert.InRange(max, _bLoop ? 1.9f : 2, _bLoop ? 2 : 2.1f);
    }

    [Fact]
    public void A_range_of_frames_loops_from_its_start_and_undo_takes_the_marks_back_one_by_one()
    {
        Runner(5); // times 0, 2, 4, 6, 8
        _r.Run("key RightArrow\nwait 1\nkey Shift+Home\nkey RightArrow\nkey RightArrow\nwait 1\nkey Shift+End\nwait 2");
        Assert.Equal((true, 1, 3), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal("Loop 2–4", Caption("Loop"));

        // from the first frame the play runs into the range and then stays in it
        _r.Run("key Home\nkey UpArrow\nkey UpArrow\nkey Space\nwait 2");
        var (min, _, _) = Play(100); // 3.2 s at 2×
        Assert.InRange(min, 0, 0.2f);
        var (inMin, inMax, back) = Play(200);
        Assert.True(Scene.PlayIsPlaying());
        Assert.True(back);
        Assert.InRange(inMin, 2, 2.1f);
        Assert.InRange(inMax, 5.9f, 6);
        _r.Run("key Space\nwait 2");

        _r.Run("key Ctrl+Z\nwait 1");
        Assert.Equal((true, 1, -1), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal("Loop 2–5", Caption("Loop"));
        _r.Run("key Ctrl+Z\nwait 1");
        Assert.Equal((false, 0, -1), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal("Loop", Caption("Loop"));
        _r.Run("key Ctrl+Y\nkey Ctrl+Y\nwait 1\nkey U\nwait 1");
        Assert.Equal((false, 1, 3), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        // the whole play again, and on
        _r.Run("key Shift+U\nwait 1");
        Assert.Equal((true, 0, -1), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
        Assert.Equal("Loop", Caption("Loop"));
        Assert.Equal(4, Scene.m_ActorStack.m_stlVDoStack.Count(a => a is ActorPlayback));
    }

    [Theory]
    [InlineData("Shift+Home", 2, "Shift+End", 1, 0, 1)] // an end before the start: the start goes back to the first frame
    [InlineData("Shift+End", 1, "Shift+Home", 3, 3, -1)] // a start after the end: the end goes to the last frame
    public void A_mark_on_the_wrong_side_of_the_other_moves_it_out_of_the_way(string _strFirst, int _nFirst, string _strSecond, int _nSecond,
        int _nFrom, int _nTo)
    {
        Runner(5);
        Scene.TimeTableStepCurSet(_nFirst);
        _r.Run($"key {_strFirst}\nwait 1");
        Scene.TimeTableStepCurSet(_nSecond);
        _r.Run($"key {_strSecond}\nwait 1");
        Assert.Equal((true, _nFrom, _nTo), (Scene.ms_bPlayLoop, Scene.ms_nLoopFrom, Scene.ms_nLoopTo));
    }

    private static readonly string[] s_astrHidden =
        ["Canvas/BoardBar", "Canvas/NewUI/TeamNumbers", "Canvas/NewUI/Contents/frame 1", "Canvas/NewUI/Contents/Picture", "Canvas/NewUI/Contents/LoopFrom"];

    private static readonly string[] s_astrKept =
        ["Canvas/NewUI/Contents/Play", "Canvas/NewUI/Contents/Speed", "Canvas/NewUI/Contents/Loop", "Canvas/NewUI/Contents/Camera3D", "Canvas/NewUI/Contents/Present"];

    [Theory]
    [InlineData("key Escape", true)]
    [InlineData("key F5", true)]
    [InlineData("key Escape", false)] // a jog strip put away stays away
    public void Presenting_hides_the_editing_screen_and_leaving_gives_it_back(string _strLeave, bool _bJog)
    {
        Runner(3);
        Scene.TimeTablePlayerCurSet(1001);
        if (!_bJog)
            _r.Run("click Canvas/BoardBar/Jog\nwait 2");
        Assert.Equal(_bJog, Any("Canvas/Jog").ActiveInHierarchy);

        _r.Run("click Canvas/NewUI/Contents/Present\nwait 2");
        Assert.True(Scene.ms_bPresenting);
        Assert.True(_r.World.Screen.FullScreen);
        Assert.Equal(0, Scene.ms_nCurID);
        Assert.All(s_astrHidden, p => Assert.False(Any(p).ActiveInHierarchy, p));
        Assert.All(s_astrKept, p => Assert.True(Any(p).ActiveInHierarchy, p));
        Assert.False(Any("Canvas/Jog").ActiveInHierarchy);
        // the play and its keys still work
        _r.Run("key Space\nwait 10");
        Assert.True(Scene.PlayIsPlaying());

        _r.Run(_strLeave + "\nwait 2");
        Assert.False(Scene.ms_bPresenting);
        Assert.False(_r.World.Screen.FullScreen);
        Assert.All(s_astrHidden, p => Assert.True(Any(p).ActiveInHierarchy, p));
        Assert.Equal(_bJog, Any("Canvas/Jog").ActiveInHierarchy);
    }

    [Fact]
    public void A_presentation_draws_every_arrow_in_3D_and_no_ball_markers()
    {
        Runner(3);
        var other = Scene.TimeTableCreate(new Vector3(0, 0, 10), (int)Scene.SceneType.PlayerAway, 0, 0);
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTableCtrAdd(other, new Vector3(9, 0, 10), (int)Scene.SceneType.PlayerAway);
        Scene.TimeTableCtrAdd(Scene.BallID, new Vector3(5, 0, 5), (int)Scene.SceneType.Ball);
        // a highlight in 3D leaves only the highlighted player's arrow
        Scene.TimeTablePlayerCurSet(other);
        _r.Run("key E\nkey Tab\nwait 3");
        Assert.True(UxCamera.ms_b3DMode);
        int Arrow() => Scene.scene_find_by_id(1001)!.Node.GetComponent<MeshRenderer>()!.Mesh!.VertexCount;
        int Markers() => ((SceneTrajectory)Scene.scene_find_by_id(Scene.BallID)!).m_stlVCtrObjects.Count;
        Assert.Equal(0, Arrow());
        Assert.True(Markers() > 0);

        _r.Run("key F5\nwait 3");
        Assert.True(Arrow() > 0);
        Assert.Equal(0, Markers());
        _r.Run("key Escape\nwait 3");
        Assert.Equal(0, Arrow());
        Assert.True(Markers() > 0);
    }
}
