using System.Numerics;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The editing screen's keys in the real app with its definitions and layouts: each key acts on the board where
/// the mouse is, and every edit is one undo entry that undo takes back and redo puts back.
/// </summary>
public sealed class EditorKeyTests : IDisposable
{
    private readonly InputRig _r = new();

    public EditorKeyTests() => _r.Run("wait 20");

    public void Dispose() => _r.Dispose();

    private static string Board() => HistoryDump.Normalise(BoardDump.ToJson());

    private static int Entries() => Scene.m_ActorStack.m_stlVDoStack.Count(a => a is not ActorCutter);

    private static CtrInfo? Info(int _nID) => Scene.ms_stlVCtrInfo.Find(i => i.nID == _nID);

    private static CtrPoint? Point(int _nID, int _nStep) => Scene.TimeTableCtrGet(_nID, _nStep);

    /// <summary>A home player at (-10, 0) (1001), an away player at (10, 0) (1002), the ball free at (0, 10).</summary>
    private void TwoPlayersAndBall() => _r.Run("move @-10,0\nkey H\nmove @10,0\nkey A\nmove @0,10\nkey B\nwait 3");

    /// <summary>Runs the edit; it changes the board by one undo entry, undo restores the board and redo re-applies it.</summary>
    private void Edit(string _strScript)
    {
        _r.Frames(2);
        var before = Board();
        var entries = Entries();
        _r.Run(_strScript + "\nwait 3");
        var after = Board();
        Assert.NotEqual(before, after);
        Assert.Equal(entries + 1, Entries());
        _r.Run("key Ctrl+Z\nwait 3");
        Assert.Equal(before, Board());
        _r.Run("key Ctrl+Y\nwait 3");
        Assert.Equal(after, Board());
    }

    private const string SelectHome = "down @#1001\nup\nwait 2\n";

    /// <summary>What each edit leaves on the board built by <see cref="TwoPlayersAndBall"/>.</summary>
    private static bool Done(string _strCase) => _strCase switch
    {
        "H" => Scene.ms_stlVCtrInfo.Count(i => i.nType == (int)Scene.SceneType.PlayerHome) == 2 && Near(Point(1003, 0), 20, -20),
        "A" => Info(1003)?.nType == (int)Scene.SceneType.PlayerAway && Near(Point(1003, 0), 20, -20),
        "B" => Near(Point(Scene.BallID, 0), 20, -20),
        "R" => Near(Point(Scene.BallID, 0), 20, -20) && Point(1001, 0)!.nBall == 0,
        "L" => Info(1003)?.nType == (int)Scene.SceneType.Line && Centred(Point(1003, 0)!, 20, -20),
        "C" => Info(1003)?.nType == (int)Scene.SceneType.Circle && Centred(Point(1003, 0)!, 20, -20),
        "T" => Info(1003)?.nType == (int)Scene.SceneType.Text && Near(Point(1003, 0), 20, -20),
        "G" => Point(1001, 0)!.nBall == 1,
        "Delete" or "Backspace" or "Shift+Delete" => Info(1001) is null,
        "1" or "2" or "3" => Point(Scene.BallID, 0)!.nType == _strCase[0] - '0',
        "K" => Info(1001)!.nModel != 0,
        "I" => Point(1001, 0)!.bShowInfo,
        "E" => Point(1001, 0)!.bHighlighted,
        _ => throw new ArgumentException(_strCase),
    };

    /// <summary>A line or area lies centred on the point: its first handle and its start face each other across it.</summary>
    private static bool Centred(CtrPoint _e, float _fX, float _fZ) =>
        Near(new CtrPoint { v3Pos = (_e.v3Pos + _e.av3PosEx![0]) / 2 }, _fX, _fZ);

    private static bool Near(CtrPoint? _e, float _fX, float _fZ) =>
        _e is not null && Vector2.Distance(new Vector2(_e.v3Pos.X, _e.v3Pos.Z), new Vector2(_fX, _fZ)) < 0.5f;

    [Theory]
    [InlineData("H", "", "move @20,-20\nkey H")]
    [InlineData("A", "", "move @20,-20\nkey A")]
    [InlineData("B", "", "move @20,-20\nkey B")]
    [InlineData("L", "", "move @20,-20\nkey L")]
    [InlineData("C", "", "move @20,-20\nkey C")]
    [InlineData("T", "", "move @20,-20\nkey T\nwait 5\ntype Go\nkey Return")]
    [InlineData("G", SelectHome, "key G")]
    [InlineData("R", SelectHome + "key G\nwait 2\n", "move @20,-20\nkey R")]
    [InlineData("Delete", SelectHome, "key Delete")]
    [InlineData("Backspace", SelectHome, "key Backspace")]
    [InlineData("Shift+Delete", SelectHome, "key Shift+Delete")]
    [InlineData("1", SelectHome + "key G\nwait 2\nkey Alpha2\nwait 2\n", "key Alpha1")]
    [InlineData("2", SelectHome + "key G\nwait 2\n", "key Alpha2")]
    [InlineData("3", SelectHome + "key G\nwait 2\n", "key Alpha3")]
    [InlineData("K", SelectHome, "key K")]
    [InlineData("I", SelectHome, "key I")]
    [InlineData("E", SelectHome, "key E")]
    public void Each_editing_key_is_one_undo_entry_at_the_pointer_or_on_the_selection(string _strCase, string _strSetup, string _strKeys)
    {
        TwoPlayersAndBall();
        if (_strSetup.Length > 0)
            _r.Run(_strSetup);
        Assert.False(Done(_strCase));
        Edit(_strKeys);
        Assert.True(Done(_strCase), BoardDump.ToJson());
    }

    /// <summary>The board of <see cref="TwoPlayersAndBall"/> over three frames: the home player runs on in each.</summary>
    private void ThreeFrames()
    {
        TwoPlayersAndBall();
        _r.Run("key F\nwait 2\ndown @#1001\nmove @-7,0\nmove @-5,0\nup\nwait 2\n"
            + "key F\nwait 2\ndown @#1001\nmove @-2,0\nmove @0,0\nup\nwait 3");
        Assert.Equal(3, Scene.TimeTableCtrCount());
    }

    private UiButton Button(string _strPath) => _r.World.Find(_strPath)!.GetComponent<UiButton>()!;

    private const string Bar = "Canvas/NewUI/Contents/";

    [Theory]
    [InlineData("key Home", 0)]
    [InlineData("key Home\nkey End", 2)]
    [InlineData("key LeftArrow", 1)]
    [InlineData("key LeftArrow\nkey LeftArrow\nkey LeftArrow", 0)]
    [InlineData("key Home\nkey RightArrow", 1)]
    [InlineData("key RightArrow\nkey RightArrow", 3)] // on from the last frame: the "+" slot
    [InlineData("key Home\nkey F", 3)]
    [InlineData("click " + Bar + "Rewind", 0)]
    public void Frame_keys_and_the_rewind_button_go_to_their_frame_and_edit_nothing(string _strKeys, int _nStep)
    {
        ThreeFrames();
        var board = Board();
        var entries = Entries();
        _r.Run(_strKeys + "\nwait 3");
        Assert.Equal(_nStep, Scene.ms_nCurTimeStep);
        Assert.False(Scene.PlayIsPlaying());
        Assert.Equal(board, Board());
        Assert.Equal(entries, Entries());
    }

    [Fact]
    public void Space_plays_and_pauses_and_at_the_end_plays_again_from_the_first_frame()
    {
        ThreeFrames();
        _r.Run("key Home\nwait 2\nkey Space\nwait 45");
        Assert.True(Scene.PlayIsPlaying());
        Assert.Equal("\u275A\u275A", _r.World.Find(Bar + "Play")!.GetComponentInChildren<UiLabel>()!.Text);
        _r.Run("key Space\nwait 2");
        Assert.False(Scene.PlayIsPlaying());
        // the pause holds the frame the play has reached
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        var paused = Scene.ms_fTimeCurrent;
        _r.Run("wait 10");
        Assert.Equal(paused, Scene.ms_fTimeCurrent);

        // the play button does the same; the play runs to the end and stops there
        _r.Run("click " + Bar + "Play\nwait 600");
        Assert.False(Scene.PlayIsPlaying());
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        _r.Run("key Space\nwait 3");
        Assert.True(Scene.PlayIsPlaying());
        Assert.True(Scene.ms_fTimeCurrent < Scene.ms_stlVstlVtimeTable[1][0].fTime);
    }

    [Fact]
    public void The_step_buttons_play_one_frame_and_do_nothing_at_either_end()
    {
        ThreeFrames();
        _r.Run("key Home\nwait 2\nclick " + Bar + "Backward\nwait 30");
        Assert.Equal(0, Scene.ms_nCurTimeStep);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        Assert.False(Button(Bar + "Backward").Interactable);

        _r.Run("click " + Bar + "Forward\nwait 300");
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        Assert.Equal(Scene.ms_stlVstlVtimeTable[1][0].fTime, Scene.ms_fTimeCurrent, 3);

        _r.Run("click " + Bar + "Forward\nwait 300\nclick " + Bar + "Forward\nwait 30");
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        Assert.False(Button(Bar + "Forward").Interactable);

        _r.Run("click " + Bar + "Backward\nwait 300");
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        Assert.Equal(Scene.ms_stlVstlVtimeTable[1][0].fTime, Scene.ms_fTimeCurrent, 3);
    }

    [Fact]
    public void Tab_and_the_camera_button_switch_the_view_and_O_and_the_view_button_go_round_the_look_modes()
    {
        TwoPlayersAndBall();
        var camera = _r.World.Find(Bar + "Camera3D")!.GetComponentInChildren<UiLabel>()!;
        _r.Run("key Tab\nwait 3");
        Assert.True(UxCamera.ms_b3DMode);
        Assert.Equal("3D", camera.Text);
        _r.Run("click " + Bar + "Camera3D\nwait 3");
        Assert.False(UxCamera.ms_b3DMode);
        Assert.Equal("2D", camera.Text);
        _r.Run("click " + Bar + "Camera3D\nwait 3\nkey Tab\nwait 3");
        Assert.False(UxCamera.ms_b3DMode);

        var view = _r.World.Find(Bar + "View")!.GetComponentInChildren<UiLabel>()!;
        Assert.Equal((1, "Centre"), (UxCamera.m_nCamMode, view.Text));
        var seen = new List<(int, string)>();
        foreach (var step in new[] { "key O", "click " + Bar + "View", "key O", "click " + Bar + "View" })
        {
            _r.Run(step + "\nwait 2");
            seen.Add((UxCamera.m_nCamMode, view.Text));
        }
        Assert.Equal([(2, "Ball"), (3, "Player"), (0, "Free"), (1, "Centre")], seen);
    }
}
