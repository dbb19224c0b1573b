using System.Text.Json;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The editing screen's pointer flows in the real app with its definitions and layouts: placing with the tool
/// bar, dragging key points and handles, the ball, the flower menus, the frames and the camera. Each edit is
/// checked on the board's dump and on the undo history.
/// </summary>
public sealed class EditorPointerTests : IDisposable
{
    private readonly InputRig _r = new();

    public EditorPointerTests() => _r.Frames(20);

    public void Dispose() => _r.Dispose();

    /// <summary>The real actions on the done list: one per edit, cutters left out.</summary>
    private static int Edits => Scene.m_ActorStack.m_stlVDoStack.Count(a => a.Type() != ActorCutter.ms_nActorType);

    private static JsonElement Board() => JsonDocument.Parse(BoardDump.ToJson()).RootElement;

    private static int Count(Scene.SceneType _type) =>
        Board().GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("type").GetInt32() == (int)_type);

    /// <summary>The object's entry in that step, or null.</summary>
    private static JsonElement? Entry(int _nID, int _nStep)
    {
        var steps = Board().GetProperty("steps");
        if (_nStep >= steps.GetArrayLength())
            return null;
        foreach (var e in steps[_nStep].EnumerateArray())
            if (e.GetProperty("id").GetInt32() == _nID)
                return e;
        return null;
    }

    private static (float X, float Z) Pos(int _nID, int _nStep)
    {
        var e = Entry(_nID, _nStep) ?? throw new Xunit.Sdk.XunitException($"no entry of {_nID} in step {_nStep}");
        return (e.GetProperty("x").GetSingle(), e.GetProperty("z").GetSingle());
    }

    private static void Near(float _fX, float _fZ, (float X, float Z) _p, float _fTol = 0.3f)
    {
        Assert.InRange(_p.X, _fX - _fTol, _fX + _fTol);
        Assert.InRange(_p.Z, _fZ - _fTol, _fZ + _fTol);
    }

    /// <summary>The object at a path under "Canvas", shown or not.</summary>
    private Host.Node Any(string _strPath) =>
        _r.World.Find("Canvas")!.FindChild(_strPath["Canvas/".Length..]) ?? throw new InvalidOperationException("no " + _strPath);

    private const string FrameButtons = "Canvas/NewUI/Contents/frame 1/frame area 1/FrameButton";

    private static string Undone(string _strDump) => HistoryDump.Normalise(_strDump);

    public static TheoryData<string, Scene.SceneType> Tools => new()
    {
        { "Home", Scene.SceneType.PlayerHome },
        { "Away", Scene.SceneType.PlayerAway },
        { "Line", Scene.SceneType.Line },
        { "Area", Scene.SceneType.Circle },
    };

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_tool_places_one_object_per_press_until_escape_or_its_button(string _strTool, Scene.SceneType _type)
    {
        _r.Run($"""
            click Canvas/BoardBar/{_strTool}
            down @-20,0
            up
            down @-10,10
            up
            key Escape
            down @0,-10
            up
            """);
        Assert.Equal(2, Count(_type));
        Assert.Equal(2, Edits);
        // a line or an area is drawn about the press; a player stands on it
        var first = Pos(1001, 0);
        Assert.InRange(first.X, -26, -19);
        if (_type is Scene.SceneType.PlayerHome or Scene.SceneType.PlayerAway)
        {
            Near(-20, 0, first);
            Near(-10, 10, Pos(1002, 0));
        }

        _r.Run($"""
            click Canvas/BoardBar/{_strTool}
            down @5,5
            up
            click Canvas/BoardBar/{_strTool}
            down @15,5
            up
            """);
        Assert.Equal(3, Count(_type));
        Assert.Equal(3, Edits);

        var before = BoardDump.ToJson();
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(2, Count(_type));
        _r.Run("click Canvas/BoardBar/Redo");
        Assert.Equal(Undone(before), Undone(BoardDump.ToJson()));
    }

    [Fact]
    public void The_ball_tool_places_the_ball_and_a_second_press_moves_it()
    {
        _r.Run("""
            click Canvas/BoardBar/Ball
            down @-20,0
            up
            down @10,5
            up
            click Canvas/BoardBar/Ball
            down @20,20
            up
            """);
        Assert.Equal(1, Count(Scene.SceneType.Ball));
        Near(10, 5, Pos(Scene.BallID, 0));
        Assert.Equal(2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Near(-20, 0, Pos(Scene.BallID, 0));
    }

    [Fact]
    public void The_text_tool_opens_the_panel_and_the_words_undo_with_the_creation()
    {
        _r.Run("""
            click Canvas/BoardBar/Text
            down @0,20
            up
            wait 5
            type Press high
            key Return
            wait 5
            click Canvas/BoardBar/Text
            """);
        Assert.Equal(1, Count(Scene.SceneType.Text));
        Assert.Equal("Press high", Entry(1001, 0)!.Value.GetProperty("msg").GetString());
        Assert.False(Any("Canvas/TextPanel").ActiveSelf);
        Assert.Equal(1, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Count(Scene.SceneType.Text));
        _r.Run("click Canvas/BoardBar/Redo");
        Assert.Equal("Press high", Entry(1001, 0)!.Value.GetProperty("msg").GetString());
    }

    [Fact]
    public void A_drag_right_after_a_placing_press_carries_the_new_object_in_one_edit()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,0
            move @-19.9,0
            move @-10,6
            up
            """);
        Near(-10, 6, Pos(1001, 0));
        Assert.Equal(1, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Count(Scene.SceneType.PlayerHome));
    }

    [Fact]
    public void A_press_on_a_player_with_a_tool_on_drags_him_instead_of_placing()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,0
            up
            down @#1001
            move @-19.9,0
            move @-10,0
            up
            """);
        Assert.Equal(1, Count(Scene.SceneType.PlayerHome));
        Near(-10, 0, Pos(1001, 0));
        Assert.Equal(2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Near(-20, 0, Pos(1001, 0));
    }

    public static TheoryData<string, int> Objects => new()
    {
        { "Home", 1001 },
        { "Away", 1001 },
        { "Ball", Scene.BallID },
        { "Line", 1001 },
        { "Area", 1001 },
        { "Text", 1001 },
    };

    [Theory]
    [MemberData(nameof(Objects))]
    public void A_drag_of_a_key_point_is_one_edit_and_undo_puts_it_back_exactly(string _strTool, int _nID)
    {
        _r.Run($"""
            click Canvas/BoardBar/{_strTool}
            down @-20,-10
            up
            wait 3
            key Escape
            wait 3
            """);
        var placed = BoardDump.ToJson();
        var edits = Edits;
        var (x, z) = Pos(_nID, 0);
        _r.Run($"""
            down @{x},{z}
            move @{x + 0.1f},{z}
            move @{x + 8},{z + 5}
            move @{x + 12},{z + 6}
            up
            wait 3
            """);
        Near(x + 12, z + 6, Pos(_nID, 0), 0.5f);
        Assert.Equal(edits + 1, Edits);
        var moved = BoardDump.ToJson();
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(Undone(placed), Undone(BoardDump.ToJson()));
        _r.Run("click Canvas/BoardBar/Redo");
        Assert.Equal(Undone(moved), Undone(BoardDump.ToJson()));
    }

    [Fact]
    public void Dragging_at_the_plus_slot_opens_the_next_frame_and_a_player_without_a_point_gets_one()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,0
            up
            down @-20,10
            up
            click Canvas/BoardBar/Home
            wait 3
            """);
        _r.Run($"""
            click {FrameButtons}2
            wait 3
            down @#1001
            move @-19.9,0
            move @-10,0
            up
            wait 3
            """);
        Assert.Equal(2, Board().GetProperty("steps").GetArrayLength());
        Near(-20, 0, Pos(1001, 0));
        Near(-10, 0, Pos(1001, 1));
        Assert.Null(Entry(1002, 1));
        var opened = Edits;

        // frame 2 is there now: the second player has no point in it yet
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        _r.Run("""
            down @#1002
            move @-19.9,10
            move @-12,14
            up
            wait 3
            """);
        Near(-12, 14, Pos(1002, 1));
        Near(-20, 10, Pos(1002, 0));
        Assert.Equal(opened + 1, Edits);

        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Null(Entry(1002, 1));
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(1, Board().GetProperty("steps").GetArrayLength());
        Near(-20, 0, Pos(1001, 0));
    }

    [Fact]
    public void In_append_mode_a_drag_puts_the_new_position_into_a_frame_after_this_one()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,0
            up
            click Canvas/BoardBar/Home
            click Canvas/BoardBar/AppendMode
            wait 3
            down @#1001
            move @-19.9,0
            move @-19.8,0
            move @-5,5
            up
            wait 3
            """);
        Assert.True(UxTouch.ms_bAppend);
        Assert.Equal(2, Board().GetProperty("steps").GetArrayLength());
        Near(-20, 0, Pos(1001, 0));
        Near(-5, 5, Pos(1001, 1));
        Assert.Equal(2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(1, Board().GetProperty("steps").GetArrayLength());
        Near(-20, 0, Pos(1001, 0));
    }

    [Theory]
    [InlineData("Line")]
    [InlineData("Area")]
    public void A_drag_of_a_handle_moves_only_that_point(string _strTool)
    {
        _r.Run($"""
            click Canvas/BoardBar/{_strTool}
            down @0,0
            up
            click Canvas/BoardBar/{_strTool}
            wait 3
            """);
        var before = Entry(1001, 0)!.Value;
        var ex = before.GetProperty("ex");
        var hx = ex[0][0].GetSingle();
        var hz = ex[0][2].GetSingle();
        _r.Run($"""
            down @{hx},{hz}
            move @{hx + 0.1f},{hz}
            move @{hx + 6},{hz - 3}
            up
            wait 3
            """);
        var after = Entry(1001, 0)!.Value;
        Assert.Equal(before.GetProperty("x").GetSingle(), after.GetProperty("x").GetSingle(), 3);
        Assert.Equal(before.GetProperty("z").GetSingle(), after.GetProperty("z").GetSingle(), 3);
        Assert.Equal(hx + 6, after.GetProperty("ex")[0][0].GetSingle(), 0.5f);
        Assert.Equal(hz - 3, after.GetProperty("ex")[0][2].GetSingle(), 0.5f);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(hx, Entry(1001, 0)!.Value.GetProperty("ex")[0][0].GetSingle(), 3);
    }

    [Fact]
    public void The_ball_dropped_near_a_player_is_his_and_on_the_grass_lies_free()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,0
            up
            click Canvas/BoardBar/Home
            click Canvas/BoardBar/Ball
            down @0,0
            up
            click Canvas/BoardBar/Ball
            wait 3
            """);
        var edits = Edits;
        _r.Run("""
            down @#1
            move @0.1,0
            move @-10,0
            move @-19.8,0.2
            up
            wait 3
            """);
        Assert.Equal(1, Entry(1001, 0)!.Value.GetProperty("ball").GetInt32());
        Assert.Equal(edits + 1, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Entry(1001, 0)!.Value.GetProperty("ball").GetInt32());
        Near(0, 0, Pos(Scene.BallID, 0));

        _r.Run("""
            down @#1
            move @0.1,0
            move @10,10
            up
            wait 3
            """);
        Near(10, 10, Pos(Scene.BallID, 0), 0.5f);
        Assert.Equal(0, Entry(1001, 0)!.Value.GetProperty("ball").GetInt32());
        Assert.Equal(edits + 1, Edits);
    }
}
