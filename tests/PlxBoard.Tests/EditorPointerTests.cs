using System.Numerics;
using System.Text.Json;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The editing screen's pointer flows in the real app with its definitions and layouts: placing with the tool
/// bar, dragging key points and handles, the ball, the flower menus, the frames and the camera. Each edit is
/// checked on the board's dump and on the undo history.
/// </summary>
public sealed class EditorPointerTests : IDisposable
{
    /// <summary>
    /// Belongs to one test case: made with the instance and released in Dispose, so no case reuses
    /// another's world.
    /// </summary>
    private readonly InputRig _r = new();

    /// <summary>
    /// Runs twenty frames before the first script, so a test never sends input to an app that has
    /// not updated yet.
    /// </summary>
    public EditorPointerTests() => _r.Frames(20);

    /// <summary>
    /// xUnit calls this after a failed case too, so the rig is released whatever the outcome.
    /// </summary>
    public void Dispose() => _r.Dispose();

    /// <summary>The real actions on the done list: one per edit, cutters left out.</summary>
    private static int Edits => Scene.m_ActorStack.m_stlVDoStack.Count(a => a.Type() != ActorCutter.ms_nActorType);

    /// <summary>
    /// Takes a fresh dump on each call. An element kept in a variable is therefore a snapshot: it
    /// stays readable, as the document is not disposed, but does not follow later edits.
    /// </summary>
    private static JsonElement Board() => JsonDocument.Parse(BoardDump.ToJson()).RootElement;

    /// <summary>
    /// Counts over the board's object list, not over the steps, so an object with points in several
    /// frames counts once.
    /// </summary>
    private static int Count(Scene.SceneType _type) =>
        Board().GetProperty("objects").EnumerateArray().Count(o => o.GetProperty("type").GetInt32() == (int)_type);

    /// <summary>The object's entry in that step, or null.</summary>
    private static JsonElement? Entry(int _nID, int _nStep)
    {
        // One array of entries per frame, the first frame at index 0.
        var steps = Board().GetProperty("steps");
        // A frame that does not exist gives null just like an object without a point in it. A test
        // that must tell the two apart also checks the number of steps.
        if (_nStep >= steps.GetArrayLength())
            return null;
        foreach (var e in steps[_nStep].EnumerateArray())
            if (e.GetProperty("id").GetInt32() == _nID)
                return e;
        return null;
    }

    /// <summary>
    /// Reads the ground position only, x and z. A missing entry fails with the id and step in the
    /// message, so use Entry where absence is the expected result.
    /// </summary>
    private static (float X, float Z) Pos(int _nID, int _nStep)
    {
        var e = Entry(_nID, _nStep) ?? throw new Xunit.Sdk.XunitException($"no entry of {_nID} in step {_nStep}");
        return (e.GetProperty("x").GetSingle(), e.GetProperty("z").GetSingle());
    }

    /// <summary>
    /// The tolerance holds for each axis by itself, so the accepted area is a square: with 0.3 a
    /// corner about 0.42 away still passes.
    /// </summary>
    private static void Near(float _fX, float _fZ, (float X, float Z) _p, float _fTol = 0.3f)
    {
        Assert.InRange(_p.X, _fX - _fTol, _fX + _fTol);
        Assert.InRange(_p.Z, _fZ - _fTol, _fZ + _fTol);
    }

    /// <summary>The object at a path under "Canvas", shown or not.</summary>
    private Host.Node Any(string _strPath) =>
        _r.World.Find("Canvas")!.FindChild(_strPath["Canvas/".Length..]) ?? throw new InvalidOperationException("no " + _strPath);

    /// <summary>
    /// The frame's number is appended and counts from 1, while steps count from 0: button 2 belongs
    /// to step 1.
    /// </summary>
    private const string FrameButtons = "Canvas/NewUI/Contents/frame 1/frame area 1/FrameButton";

    /// <summary>
    /// Both sides of a comparison must go through this, since a raw dump and a normalised one are
    /// not in the same form.
    /// </summary>
    private static string Undone(string _strDump) => HistoryDump.Normalise(_strDump);

    /// <summary>
    /// Tool bar button and the type it creates; the Area button makes a Circle. Ball and Text are
    /// not here because their presses act differently: a second ball press moves the ball, and a
    /// text press opens the panel. They have tests of their own.
    /// </summary>
    public static TheoryData<string, Scene.SceneType> Tools => new()
    {
        { "Home", Scene.SceneType.PlayerHome },
        { "Away", Scene.SceneType.PlayerAway },
        { "Line", Scene.SceneType.Line },
        { "Area", Scene.SceneType.Circle },
    };

    /// <summary>
    /// A tool stays on after placing, so it must be shown to end in two ways: by Escape and by a
    /// second click on its own button. Each script finishes with one press after the tool is off,
    /// and that press must add nothing.
    /// </summary>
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
        // Three presses were made, but the one at 0,-10 came after Escape.
        Assert.Equal(2, Count(_type));
        Assert.Equal(2, Edits);
        // a line or an area is drawn about the press; a player stands on it
        var first = Pos(1001, 0);
        // The key point of a line or area need not lie under the press: for a press at x = -20 it
        // may be up to 6 to the left or 1 to the right.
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
        // The press at 5,5 adds the third object; the one at 15,5 follows the click that turned
        // the tool off.
        Assert.Equal(3, Count(_type));
        Assert.Equal(3, Edits);

        // Taken before the undo, so that redo is held to the whole board and not just to the
        // count.
        var before = BoardDump.ToJson();
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(2, Count(_type));
        _r.Run("click Canvas/BoardBar/Redo");
        Assert.Equal(Undone(before), Undone(BoardDump.ToJson()));
    }

    /// <summary>
    /// There is one ball at most, so the tool's second press carries it from -20,0 to 10,5. The
    /// last press, at 20,20, comes after the tool is switched off and must leave it there.
    /// </summary>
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
        // Placing and moving are separate edits, so one undo goes back to the first place and does
        // not remove the ball.
        Assert.Equal(2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Near(-20, 0, Pos(Scene.BallID, 0));
    }

    /// <summary>
    /// The press creates the object and opens the panel, typing fills it and Return closes it. The
    /// last click on Text only turns the tool off.
    /// </summary>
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
        // Creation and words are a single edit. Were they two, the undo below would leave an empty
        // text on the board.
        Assert.Equal(1, Edits);
        // the words stand where the text was placed
        _r.Frames(3);
        // Looks the label up by its words. Single also fails if two labels show them; nodes
        // without a label come through as null and the pattern drops them.
        var words = _r.World.Find("Canvas/Information")!.Children
            .Select(n => n.GetComponent<UiLabel>()).Single(l => l is { Text: "Press high" })!;
        // Projects the placing point with the board's camera; the label's centre must lie within 3
        // pixels of it.
        var at = UxCamera.m_cam!.WorldToScreenPoint(new Vector3(0, 0, 20));
        var centre = words.Node.GetComponent<RectTransform>()!.GetScreenRect().Center;
        Assert.True(Vector2.Distance(new Vector2(at.X, at.Y), centre) < 3, $"words at {centre}, text at {at}");
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Count(Scene.SceneType.Text));
        _r.Run("click Canvas/BoardBar/Redo");
        Assert.Equal("Press high", Entry(1001, 0)!.Value.GetProperty("msg").GetString());
    }

    /// <summary>
    /// The button is not released between placing and moving, so the press that creates the player
    /// also becomes the start of his drag.
    /// </summary>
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
        // Placing and carrying share one edit, so a single undo removes the player instead of
        // putting him back at -20,0.
        Assert.Equal(1, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Count(Scene.SceneType.PlayerHome));
    }

    /// <summary>
    /// The tool is left on throughout. What lies under the press decides: on empty grass it places,
    /// on a player it takes hold of him.
    /// </summary>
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
        // The placing and the drag were two presses, hence two edits, and undo takes back just the
        // drag.
        Assert.Equal(2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Near(-20, 0, Pos(1001, 0));
    }

    /// <summary>
    /// Button and the id its object gets on an empty board: 1001 for the first one created, the
    /// fixed id for the ball.
    /// </summary>
    public static TheoryData<string, int> Objects => new()
    {
        { "Home", 1001 },
        { "Away", 1001 },
        { "Ball", Scene.BallID },
        { "Line", 1001 },
        { "Area", 1001 },
        { "Text", 1001 },
    };

    /// <summary>
    /// Cancel differs from Undo in what it leaves behind: the gesture does not go to the redo list,
    /// so it cannot be brought back.
    /// </summary>
    [Fact]
    public void Cancel_in_the_tool_bar_takes_the_last_gesture_back_for_good()
    {
        var cancel = _r.World.Find("Canvas/BoardBar/Cancel")!.GetComponent<UiButton>()!;
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,-10
            up
            wait 3
            key Escape
            wait 3
            """);
        // The state Cancel must return to: after the placing, before the drag.
        var placed = BoardDump.ToJson();
        _r.Run("""
            down @-20,-10
            move @-19.9,-10
            move @-10,-4
            up
            wait 3
            """);
        Assert.True(cancel.Interactable);
        _r.Run("click Canvas/BoardBar/Cancel\nwait 2");
        Assert.Equal(Undone(placed), Undone(BoardDump.ToJson()));
        // gone for good: nothing to redo, and the placing before the drag still undoes
        Assert.Empty(Scene.m_ActorStack.m_stlVUndoStack);
        // Off again although the placing is still on the done list: Cancel takes back the last
        // gesture and does not walk further down the history.
        Assert.False(cancel.Interactable);
        Assert.Equal(1, Edits);
    }

    /// <summary>
    /// The Escape in the first script turns the tool off, and for a text it also has the panel to
    /// close, before the drag begins.
    /// </summary>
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
        // The drag starts from the dumped key point and not from the press at -20,-10, because a
        // line or area has its key point beside the press.
        var (x, z) = Pos(_nID, 0);
        _r.Run($"""
            down @{x},{z}
            move @{x + 0.1f},{z}
            move @{x + 8},{z + 5}
            move @{x + 12},{z + 6}
            up
            wait 3
            """);
        // Only the last move counts: a player at -20,-10 ends near -8,-4, however the pointer got
        // there.
        Near(x + 12, z + 6, Pos(_nID, 0), 0.5f);
        Assert.Equal(edits + 1, Edits);
        var moved = BoardDump.ToJson();
        _r.Run("click Canvas/BoardBar/Undo");
        // Compares whole boards, so an undo that restores the position but disturbs something else
        // fails too.
        Assert.Equal(Undone(placed), Undone(BoardDump.ToJson()));
        _r.Run("click Canvas/BoardBar/Redo");
        Assert.Equal(Undone(moved), Undone(BoardDump.ToJson()));
    }

    /// <summary>
    /// The button after the last frame acts as the plus slot. The drag made there writes a point
    /// into step 1 and must leave the one in step 0 alone.
    /// </summary>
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
        // The new frame holds a point for the dragged player only; the other one is not copied
        // into it.
        Assert.Null(Entry(1002, 1));
        var opened = Edits;

        // frame 2 is there now: the second player has no point in it yet
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        // The second player can be pressed in frame 2 although he has no entry there; the drag
        // gives him one and his place in step 0 stays.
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

        // The first undo takes the second player's new point. The second one takes the frame
        // together with the first player's point, which leaves one step.
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Null(Entry(1002, 1));
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(1, Board().GetProperty("steps").GetArrayLength());
        Near(-20, 0, Pos(1001, 0));
    }

    /// <summary>
    /// With append mode on, no frame button is needed: the drag itself adds the frame, keeps the
    /// old position in step 0 and writes the new one to step 1.
    /// </summary>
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
        // One edit for the placing and one for the drag with its new frame, so a single undo
        // removes both the point and the frame.
        Assert.Equal(2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(1, Board().GetProperty("steps").GetArrayLength());
        Near(-20, 0, Pos(1001, 0));
    }

    /// <summary>
    /// Handles are the points in the entry's "ex" list, each an array with x at index 0 and z at
    /// index 2. The test drags the first of them and holds the key point to its place.
    /// </summary>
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
        // In Assert.Equal a whole number as third argument means decimal places, a float means a
        // tolerance. The key point must match to 3 decimals, while the dragged handle may be 0.5
        // off.
        Assert.Equal(before.GetProperty("x").GetSingle(), after.GetProperty("x").GetSingle(), 3);
        Assert.Equal(before.GetProperty("z").GetSingle(), after.GetProperty("z").GetSingle(), 3);
        Assert.Equal(hx + 6, after.GetProperty("ex")[0][0].GetSingle(), 0.5f);
        Assert.Equal(hz - 3, after.GetProperty("ex")[0][2].GetSingle(), 0.5f);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(hx, Entry(1001, 0)!.Value.GetProperty("ex")[0][0].GetSingle(), 3);
    }

    /// <summary>
    /// Who has the ball is kept in the player's own entry as "ball", 1 or 0, so that is read beside
    /// the ball's position.
    /// </summary>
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
        // Drops the ball about 0.28 from the player at -20,0, close enough to become his.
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
        // One undo must both take the ball from the player and put it back where it lay.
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
        // Still one more than before: the undone drag left the done list and this one took its
        // place.
        Assert.Equal(edits + 1, Edits);
    }

    /// <summary>
    /// The slot's number, counted from 0, is appended.
    /// </summary>
    private const string Ring = "Canvas/Centre/Ring/Slot";

    /// <summary>Script coordinates of a shown petal's middle.</summary>
    private string Petal(int _nSlot)
    {
        // The centre is in screen coordinates, and the rig's At turns it into script form. The
        // petal must be on screen, or the lookup fails.
        var r = _r.World.Find(Ring + _nSlot)!.GetComponent<RectTransform>()!.GetScreenRect();
        return _r.At(new Vector3(r.Center.X, r.Center.Y, 0));
    }

    /// <summary>
    /// Slot 0 stands for the whole ring, so nothing else needs to be looked up.
    /// </summary>
    private bool MenuOpen => _r.World.Find(Ring + "0") is not null;

    /// <summary>Every node under the canvas, shown or not.</summary>
    private int CanvasNodes()
    {
        // Counts the canvas itself as well. The number has no meaning alone; it is compared before
        // and after a menu to find nodes left behind.
        var n = 0;
        void Walk(Node _node)
        {
            n++;
            foreach (var c in _node.Children)
                Walk(c);
        }
        Walk(_r.World.Find("Canvas")!);
        return n;
    }

    /// <summary>
    /// Slot in the menu that opens on empty ground, and the type it places.
    /// </summary>
    public static TheoryData<int, Scene.SceneType> GroundPetals => new()
    {
        { 0, Scene.SceneType.PlayerHome },
        { 1, Scene.SceneType.PlayerAway },
        { 2, Scene.SceneType.Ball },
        { 3, Scene.SceneType.Line },
        { 4, Scene.SceneType.Circle },
        { 5, Scene.SceneType.Text },
    };

    /// <summary>
    /// The press-and-slide way to use the menu: the right button stays down from opening to
    /// choosing, and letting go over a petal picks it.
    /// </summary>
    [Theory]
    [MemberData(nameof(GroundPetals))]
    public void A_slide_from_a_right_press_onto_a_petal_places_that_object_at_the_press_point(int _nSlot, Scene.SceneType _type)
    {
        _r.Run("""
            down @-10,5 right
            wait 3
            """);
        Assert.True(MenuOpen);
        // Can only be read now, while the menu is open, which is why the gesture is split over two
        // scripts.
        var petal = Petal(_nSlot);
        _r.Run($"""
            move {petal}
            wait 2
            move {petal}
            up
            wait 3
            """);
        Assert.False(MenuOpen);
        Assert.Equal(1, Count(_type));
        // Lines and areas are drawn about the press, so their key point is not held to it.
        if (_type != Scene.SceneType.Line && _type != Scene.SceneType.Circle)
            Near(-10, 5, Pos(_type == Scene.SceneType.Ball ? Scene.BallID : 1001, 0));
        Assert.Equal(1, Edits);
        Assert.Empty(UxCosmos.m_stlVButtons);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Count(_type));
    }

    /// <summary>
    /// The other way to use the menu: a right press released without a slide leaves it open, and a
    /// normal click then picks a petal.
    /// </summary>
    [Fact]
    public void A_right_click_keeps_the_menu_open_and_a_click_on_a_petal_acts()
    {
        _r.Run("""
            down @12,-6 right
            up
            wait 5
            """);
        Assert.True(MenuOpen);
        _r.Run($"""
            click {Ring}1
            wait 3
            """);
        Assert.False(MenuOpen);
        Assert.Equal(1, Count(Scene.SceneType.PlayerAway));
        // The object stands where the right press was, not under the petal that was clicked.
        Near(12, -6, Pos(1001, 0));
        Assert.Equal(1, Edits);
    }

    /// <summary>
    /// Three ways out: sliding away with the button held, pressing elsewhere, and Escape. None may
    /// count as an edit or place anything.
    /// </summary>
    [Theory]
    [InlineData("outside")]
    [InlineData("press")]
    [InlineData("escape")]
    public void The_menu_closes_without_an_edit_and_leaves_no_node(string _strHow)
    {
        var nodes = CanvasNodes();
        // Written with semicolons to fit one line each; they become line breaks before the run.
        // The positions are screen pixels.
        var script = _strHow switch
        {
            "outside" => "down 600 400 right;wait 3;move 650 400;move 900 400;up",
            "press" => "down 600 400 right;up;wait 3;down 300 300;up",
            _ => "down 600 400 right;up;wait 3;key Escape",
        };
        _r.Run(script.Replace(';', '\n'));
        _r.Frames(5);
        Assert.False(MenuOpen);
        Assert.Equal(nodes, CanvasNodes());
        Assert.Equal(0, Edits);
        Assert.Empty(Board().GetProperty("objects").EnumerateArray());

        // the pointer is back to its first state: a tool places again
        _r.Run("""
            click Canvas/BoardBar/Home
            down @0,0
            up
            """);
        Assert.Equal(1, Count(Scene.SceneType.PlayerHome));
    }

    /// <summary>
    /// Leaves the player 1001 at -10,0 and the ball at 5,5, too far off to be his. Both tools are
    /// clicked off again, so later presses meet the objects and place nothing.
    /// </summary>
    private void PlayerAndBall()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-10,0
            up
            click Canvas/BoardBar/Home
            click Canvas/BoardBar/Ball
            down @5,5
            up
            click Canvas/BoardBar/Ball
            wait 3
            """);
    }

    private void MenuPick(string _strAt, int _nSlot) => _r.Run($"""
        down {_strAt} right
        up
        wait 5
        click {Ring}{_nSlot}
        wait 5
        """);

    /// <summary>
    /// Slot, words to type (empty when the petal opens no panel), and the state expected afterwards
    /// as PlayerState writes it. True has a capital because that is how JsonElement turns a boolean
    /// into text.
    /// </summary>
    public static TheoryData<int, string, string> PlayerPetals => new()
    {
        { 0, "", "ball=1" },
        { 1, "", "highlight=True" },
        { 2, "", "info=True" },
        { 3, "", "model=1" },
        { 4, "9", "backnumber=9" },
        { 5, "Kim", "name=Kim" },
        { 6, "Run!", "msg=Run!" },
        { 7, "", "gone" },
    };

    /// <summary>The player's state that a petal changes, as "key=value".</summary>
    private static string PlayerState(string _strKey)
    {
        // JsonElement is a struct, so when no object matches FirstOrDefault gives one of kind
        // Undefined, not null; the pattern tests for a real object.
        if (Board().GetProperty("objects").EnumerateArray().FirstOrDefault(o => o.GetProperty("id").GetInt32() == 1001) is not { ValueKind: JsonValueKind.Object } info)
            return "gone";
        // These three belong to the object itself and hold for every frame; the other keys are
        // read from its entry in the first frame.
        if (_strKey is "backnumber" or "name" or "model")
            return _strKey + "=" + info.GetProperty(_strKey);
        if (Entry(1001, 0) is not { } e)
            return "gone";
        return _strKey + "=" + e.GetProperty(_strKey);
    }

    [Theory]
    [MemberData(nameof(PlayerPetals))]
    public void The_player_menus_petals_edit_him_as_one_undoable_edit(int _nSlot, string _strTyped, string _strAfter)
    {
        PlayerAndBall();
        // "backnumber=9" gives the key "backnumber". "gone" has no key, so "ball" is read instead:
        // any value there shows after the undo that the player and his entry are back.
        var key = _strAfter == "gone" ? "ball" : _strAfter[.._strAfter.IndexOf('=')];
        var before = PlayerState(key);
        var dump = BoardDump.ToJson();
        var edits = Edits;
        MenuPick("@#1001", _nSlot);
        if (_strTyped.Length > 0)
        {
            Assert.True(Any("Canvas/TextPanel").ActiveSelf);
            _r.Run($"""
                type {_strTyped}
                key Return
                wait 5
                """);
        }
        Assert.Equal(_strAfter, PlayerState(key));
        // Holds for the typed petals too: opening the panel and confirming the words make one edit
        // together.
        Assert.Equal(edits + 1, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(before, PlayerState(key));
        Assert.Equal(Undone(dump), Undone(BoardDump.ToJson()));
    }

    /// <summary>
    /// The kind is the slot plus one, since 0 is the plain entry that the undo must bring back.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void The_ball_menus_pass_kinds_set_the_kind_of_the_balls_entry(int _nSlot, int _nKind)
    {
        PlayerAndBall();
        var edits = Edits;
        MenuPick("@#1", _nSlot);
        Assert.Equal(_nKind, Entry(Scene.BallID, 0)!.Value.GetProperty("type").GetInt32());
        Assert.Equal(edits + 1, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(0, Entry(Scene.BallID, 0)!.Value.GetProperty("type").GetInt32());
    }

    /// <summary>
    /// Uses slot 0 for the words, 1 to delete a point and 2 to delete the object. The edit counts
    /// run on through the whole test, so the order of the parts matters.
    /// </summary>
    [Fact]
    public void The_primitive_menu_edits_the_words_deletes_a_point_and_deletes_the_object()
    {
        _r.Run("""
            click Canvas/BoardBar/Text
            down @0,10
            up
            wait 5
            key Escape
            wait 5
            """);
        // Escape closed the panel without words, yet the text object stays.
        Assert.Equal(1, Count(Scene.SceneType.Text));
        var edits = Edits;
        MenuPick("@#1001", 0);
        _r.Run("""
            type Zone
            key Return
            wait 5
            """);
        Assert.Equal("Zone", Entry(1001, 0)!.Value.GetProperty("msg").GetString());
        Assert.Equal(edits + 1, Edits);

        MenuPick("@#1001", 2);
        Assert.Equal(0, Count(Scene.SceneType.Text));
        Assert.Equal(edits + 2, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.Equal(1, Count(Scene.SceneType.Text));
        Assert.Equal("Zone", Entry(1001, 0)!.Value.GetProperty("msg").GetString());

        // a line's only point: the line goes with it
        _r.Run("""
            click Canvas/BoardBar/Line
            down @-30,-10
            up
            click Canvas/BoardBar/Line
            wait 3
            """);
        // The text came back with the undo and holds 1001, so the line is 1002. Its menu is opened
        // at its dumped key point.
        var (x, z) = Pos(1002, 0);
        MenuPick($"@{x},{z}", 1);
        Assert.Equal(0, Count(Scene.SceneType.Line));
        // The undo brought the count back to edits + 1; placing the line makes it + 2 and deleting
        // its point + 3.
        Assert.Equal(edits + 3, Edits);
        _r.Run("click Canvas/BoardBar/Undo");
        Assert.NotNull(Entry(1002, 0));
    }

    /// <summary>
    /// The press is in the bottom right, where a ring around it would not fit; the 40 frames give
    /// it time to glide in.
    /// </summary>
    [Fact]
    public void A_menu_opened_far_from_the_middle_glides_fully_onto_the_screen_above_the_bar_for_time()
    {
        _r.Run("""
            down 1275 715 right
            up
            wait 40
            """);
        Assert.True(MenuOpen);
        Assert.Equal(9, UxCosmos.m_stlVButtons.Count);
        foreach (var button in UxCosmos.m_stlVButtons)
        {
            // Screen rectangles count y from the bottom, unlike script pixels, so the lower limit
            // on Y guards the bar. Half a pixel of slack allows for rounding.
            var r = button.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.InRange(r.Min.X, -0.5f, _r.World.Screen.Width + 0.5f);
            Assert.InRange(r.Max.X, -0.5f, _r.World.Screen.Width + 0.5f);
            // the screen keeps its bottom 100 pixels for the bar for time
            Assert.InRange(r.Min.Y, 99.5f, _r.World.Screen.Height + 0.5f);
            Assert.InRange(r.Max.Y, 99.5f, _r.World.Screen.Height + 0.5f);
        }
    }

    /// <summary>Three frames of one player, each a step on from the last; the first frame is current.</summary>
    private void ThreeFrames()
    {
        // The player stands at x = -20, -10 and 0 in frames 1 to 3. Each drag starts where the one
        // before left him, so the frames must be made in this order.
        _r.Run($"""
            click Canvas/BoardBar/Home
            down @-20,0
            up
            click Canvas/BoardBar/Home
            click {FrameButtons}2
            wait 3
            down @#1001
            move @-19.9,0
            move @-10,0
            up
            click {FrameButtons}3
            wait 3
            down @#1001
            move @-9.9,0
            move @0,0
            up
            click {FrameButtons}1
            wait 3
            """);
        Assert.Equal(3, Board().GetProperty("steps").GetArrayLength());
        Assert.Equal(0, Scene.ms_nCurTimeStep);
    }

    [Fact]
    public void The_frame_strips_buttons_jump_to_their_frame()
    {
        ThreeFrames();
        // Goes back one frame at a time and also jumps over one, from 1 to 3.
        foreach (var n in new[] { 3, 2, 1, 3 })
        {
            _r.Run($"""
                click {FrameButtons}{n}
                wait 3
                """);
            Assert.Equal(n - 1, Scene.ms_nCurTimeStep);
        }
    }

    [Fact]
    public void Sideways_swipes_that_start_in_the_jog_strip_step_the_frames()
    {
        ThreeFrames();
        var jog = _r.World.Find("Canvas/Jog")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The rectangle's y counts from the bottom and the script's from the top, so it is turned
        // over.
        var y = _r.World.Screen.Height - jog.Center.Y;
        var x = jog.Center.X;
        var edits = Edits;
        // Starts in the middle of the strip and moves in three parts, at 30, 60 and 100 percent of
        // the way. Invariant formatting keeps the decimal point, whatever the machine's culture.
        string Swipe(float _fDx) => FormattableString.Invariant($"""
            down {x} {y}
            move {x + _fDx * 0.3f} {y}
            move {x + _fDx * 0.6f} {y}
            move {x + _fDx} {y}
            up
            wait 30
            """);
        // out across the right edge: a frame on; across the left edge: a frame back
        _r.Run(Swipe(jog.Width / 2 + 4));
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        _r.Run(Swipe(jog.Width / 2 + 4));
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        // From the middle, a full width to the left ends half a width outside the strip, and still
        // steps back just one frame.
        _r.Run(Swipe(-jog.Width));
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        // Changing the current frame is not an edit.
        Assert.Equal(edits, Edits);

        // the same swipe on the grass is no jog
        var step = Scene.ms_nCurTimeStep;
        _r.Run("""
            down 400 300
            move 380 300
            move 340 300
            up
            wait 30
            """);
        // The current step is 1, with a frame on either side, so a jog in either direction would
        // show here.
        Assert.Equal(step, Scene.ms_nCurTimeStep);
    }

    private static Camera Cam2D => UxCamera.m_cam!;

    [Fact]
    public void Dragging_empty_grass_pans_the_top_view_without_an_edit()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-20,0
            up
            click Canvas/BoardBar/Home
            wait 3
            """);
        // Panning may move the camera only, so the board must still equal this dump afterwards.
        var dump = Undone(BoardDump.ToJson());
        var cam = Cam2D.Node.Position;
        _r.Run("""
            down 640 300
            move 620 300
            move 540 320
            move 440 340
            up
            wait 3
            """);
        Assert.True(Vector3.Distance(cam, Cam2D.Node.Position) > 1, $"{Cam2D.Node.Position} from {cam}");
        Assert.Equal(dump, Undone(BoardDump.ToJson()));
        Assert.Equal(1, Edits);
        // the gesture's undo group is dropped
        Assert.NotEqual(ActorCutter.ms_nActorType, Scene.m_ActorStack.m_stlVDoStack[^1].Type());

        // the middle button pans too
        cam = Cam2D.Node.Position;
        _r.Run("""
            down 640 300 middle
            move 660 300
            move 740 280
            up
            wait 3
            """);
        Assert.True(Vector3.Distance(cam, Cam2D.Node.Position) > 1, $"{Cam2D.Node.Position} from {cam}");
        Assert.Equal(dump, Undone(BoardDump.ToJson()));
    }

    /// <summary>
    /// The pointer is first put over the ground point 20,10, as that is the point the zoom must
    /// hold still.
    /// </summary>
    [Fact]
    public void The_wheel_zooms_about_the_pointer()
    {
        _r.Run("""
            move @20,10
            wait 3
            """);
        var size = Cam2D.OrthographicSize;
        var at = Cam2D.WorldToScreenPoint(new Vector3(20, 0, 10));
        _r.Run("""
            wheel 3
            wait 10
            """);
        // A smaller orthographic size shows less ground, so this is zooming in. The ground point
        // may shift by 4 pixels on the screen at most.
        Assert.True(Cam2D.OrthographicSize < size, $"{Cam2D.OrthographicSize} from {size}");
        var after = Cam2D.WorldToScreenPoint(new Vector3(20, 0, 10));
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(after.X, after.Y)), 0, 4);
        Assert.Equal(0, Edits);
    }

    /// <summary>
    /// The same press and drag as in the top view, now through the perspective of m_cam3D: on the
    /// player it moves him, on empty grass it turns the view instead of panning.
    /// </summary>
    [Fact]
    public void In_3D_a_drag_lands_where_the_pointer_is_and_empty_grass_orbits_the_view()
    {
        _r.Run("""
            click Canvas/BoardBar/Home
            down @-10,0
            up
            click Canvas/BoardBar/Home
            click Canvas/NewUI/Contents/Camera3D
            wait 10
            """);
        Assert.True(UxCamera.ms_b3DMode);
        // the press on the figure's body: at his feet lies the ball he holds
        var body = UxCamera.m_cam3D!.WorldToScreenPoint(Scene.trajectory_scene_get_id((int)Scene.SceneType.PlayerHome, 1001)!.PosCurrent() + new Vector3(0, 1, 0));
        // Aims one unit above the player's position, rounded to whole pixels. From the second move
        // on, the script gives ground points again.
        _r.Run($"""
            down {_r.At(new Vector3(MathF.Round(body.X), MathF.Round(body.Y), 0))}
            move @-9.9,0
            move @-5,4
            move @0,8
            up
            wait 3
            """);
        // the first point of the drag may lie on his body, not on the grass
        Near(0, 8, Pos(1001, 0), 1f);
        // The placing and the drag; switching to 3D adds nothing.
        Assert.Equal(2, Edits);

        var cam = UxCamera.m_cam3D!.Node.Position;
        _r.Run("""
            down @-5,-6
            move @-6,-6
            move @-12,-4
            up
            wait 3
            """);
        Assert.True(Vector3.Distance(cam, UxCamera.m_cam3D!.Node.Position) > 0.1f, $"{UxCamera.m_cam3D!.Node.Position} from {cam}");
        // Orbiting, like panning, leaves the history as it was.
        Assert.Equal(2, Edits);
    }
}
