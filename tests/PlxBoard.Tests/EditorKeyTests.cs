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
}
