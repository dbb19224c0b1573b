/*
 * Plays short scripts of mouse and key commands into a real app through InputRig and checks the
 * static board state in Scene and the nodes on the canvas. Most tests first build a board with
 * TwoPlayersAndBall or ThreeFrames, whose ids and positions the later checks rely on. Edit holds
 * the undo rule: it compares board dumps before and after a script, then again after undo and
 * redo. Tests of keys that must not edit compare the dump and the count of undo entries instead. A
 * second class opens the same screen in German and gathers its texts to find any left
 * untranslated.
 */
using System.Numerics;
using Host;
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

    /// <summary>
    /// xUnit builds a new instance for each case, so each starts with its own rig, 20 frames in.
    /// </summary>
    public EditorKeyTests() => _r.Run("wait 20");

    public void Dispose() => _r.Dispose();

    /// <summary>
    /// The whole board as normalised text, so that two states can be compared with a plain string
    /// comparison.
    /// </summary>
    private static string Board() => HistoryDump.Normalise(BoardDump.ToJson());

    /// <summary>
    /// ActorCutter entries lie on the same stack without being edits, so they are left out of the
    /// count.
    /// </summary>
    private static int Entries() => Scene.m_ActorStack.m_stlVDoStack.Count(a => a is not ActorCutter);

    private static CtrInfo? Info(int _nID) => Scene.ms_stlVCtrInfo.Find(i => i.nID == _nID);

    /// <summary>
    /// The result may be null, and Near counts that as not being there.
    /// </summary>
    private static CtrPoint? Point(int _nID, int _nStep) => Scene.TimeTableCtrGet(_nID, _nStep);

    /// <summary>A home player at (-10, 0) (1001), an away player at (10, 0) (1002), the ball free at (0, 10).</summary>
    private void TwoPlayersAndBall() => _r.Run("move @-10,0\nkey H\nmove @10,0\nkey A\nmove @0,10\nkey B\nwait 3");

    /// <summary>Runs the edit; it changes the board by one undo entry, undo restores the board and redo re-applies it.</summary>
    private void Edit(string _strScript)
    {
        // Lets earlier input settle, so that its effects do not count as part of this edit.
        _r.Frames(2);
        var before = Board();
        var entries = Entries();
        _r.Run(_strScript + "\nwait 3");
        var after = Board();
        // Without this check a script that did nothing would still pass the undo and redo
        // comparisons.
        Assert.NotEqual(before, after);
        Assert.Equal(entries + 1, Entries());
        _r.Run("key Ctrl+Z\nwait 3");
        Assert.Equal(before, Board());
        // Ends with the edit applied again, so callers can go on to check or build on its result.
        _r.Run("key Ctrl+Y\nwait 3");
        Assert.Equal(after, Board());
    }

    /// <summary>
    /// A press and release on the player without moving between them, which selects and does not
    /// drag. The closing newline lets other commands be appended directly.
    /// </summary>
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
        "J" => Near(Point(1001, 1), 20, -20) && Scene.TimeTableCtrCount() == 2,
        _ => throw new ArgumentException(_strCase),
    };

    /// <summary>A line or area lies centred on the point: its first handle and its start face each other across it.</summary>
    private static bool Centred(CtrPoint _e, float _fX, float _fZ) =>
        Near(new CtrPoint { v3Pos = (_e.v3Pos + _e.av3PosEx![0]) / 2 }, _fX, _fZ);

    /// <summary>
    /// Compares on the ground plane and ignores height. An offset of 0.3 on both axes is about 0.42
    /// away and passes, while 0.4 on both is about 0.57 and fails. A missing point is never near.
    /// </summary>
    private static bool Near(CtrPoint? _e, float _fX, float _fZ) =>
        _e is not null && Vector2.Distance(new Vector2(_e.v3Pos.X, _e.v3Pos.Z), new Vector2(_fX, _fZ)) < 0.5f;

    /// <summary>
    /// Columns are the case name that Done looks up, the setup and the keys under test. The setup
    /// makes room for a change: "1" first sets 2, "R" first gives the ball to the player, and "J"
    /// first adds a frame in which he has no point yet.
    /// </summary>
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
    [InlineData("J", SelectHome + "key F\nwait 2\n", "move @20,-20\nkey J")]
    public void Each_editing_key_is_one_undo_entry_at_the_pointer_or_on_the_selection(string _strCase, string _strSetup, string _strKeys)
    {
        TwoPlayersAndBall();
        if (_strSetup.Length > 0)
            _r.Run(_strSetup);
        // The result must not hold beforehand, or the check after the edit would prove nothing
        // about the keys.
        Assert.False(Done(_strCase));
        Edit(_strKeys);
        Assert.True(Done(_strCase), BoardDump.ToJson());
    }

    /// <summary>The board of <see cref="TwoPlayersAndBall"/> over three frames: the home player runs on in each.</summary>
    private void ThreeFrames()
    {
        TwoPlayersAndBall();
        // Each F opens a frame and the drag gives the player his point there, so x runs -10, -5, 0
        // over steps 0 to 2. The board is left at the last step.
        _r.Run("key F\nwait 2\ndown @#1001\nmove @-7,0\nmove @-5,0\nup\nwait 2\n"
            + "key F\nwait 2\ndown @#1001\nmove @-2,0\nmove @0,0\nup\nwait 3");
        Assert.Equal(3, Scene.TimeTableCtrCount());
    }

    /// <summary>The object at a path under "Canvas", shown or not.</summary>
    private Node Any(string _strPath) => _r.World.Find("Canvas")!.FindChild(_strPath["Canvas/".Length..])!;

    private UiButton Button(string _strPath) => _r.World.Find(_strPath)!.GetComponent<UiButton>()!;

    private const string Bar = "Canvas/NewUI/Contents/";

    /// <summary>
    /// The board starts at step 2, so one LeftArrow gives 1 and three stop at 0. The "+" slot is
    /// step 3, and a second RightArrow stays there. F from the first frame also goes to that slot
    /// and adds no frame.
    /// </summary>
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
        // Going to the "+" slot must not create a frame, so the dump has to stay the same as well
        // as the undo count.
        Assert.Equal(board, Board());
        Assert.Equal(entries, Entries());
    }

    [Fact]
    public void Space_plays_and_pauses_and_at_the_end_plays_again_from_the_first_frame()
    {
        ThreeFrames();
        // 45 frames are enough to pass the second frame but not to reach the end, which the pause
        // below depends on.
        _r.Run("key Home\nwait 2\nkey Space\nwait 45");
        Assert.True(Scene.PlayIsPlaying());
        Assert.Equal("\u275A\u275A", _r.World.Find(Bar + "Play")!.GetComponentInChildren<UiLabel>()!.Text);
        _r.Run("key Space\nwait 2");
        Assert.False(Scene.PlayIsPlaying());
        // the pause holds the frame the play has reached
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        // The time is compared exactly, because a paused play must not creep on at all.
        var paused = Scene.ms_fTimeCurrent;
        _r.Run("wait 10");
        Assert.Equal(paused, Scene.ms_fTimeCurrent);

        // the play button does the same; the play runs to the end and stops there
        _r.Run("click " + Bar + "Play\nwait 600");
        Assert.False(Scene.PlayIsPlaying());
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        _r.Run("key Space\nwait 3");
        Assert.True(Scene.PlayIsPlaying());
        // A time before the second frame's shows that the play began again and did not resume at
        // the end.
        Assert.True(Scene.ms_fTimeCurrent < Scene.ms_stlVstlVtimeTable[1][0].fTime);
    }

    [Fact]
    public void The_step_buttons_play_one_frame_and_do_nothing_at_either_end()
    {
        ThreeFrames();
        // At the first frame the button is dimmed, and clicking it must not start a play
        // backwards.
        _r.Run("key Home\nwait 2\nclick " + Bar + "Backward\nwait 30");
        Assert.Equal(0, Scene.ms_nCurTimeStep);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        Assert.False(Button(Bar + "Backward").Interactable);

        _r.Run("click " + Bar + "Forward\nwait 300");
        Assert.Equal(1, Scene.ms_nCurTimeStep);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        // The step has to end on the frame's own time, to three decimals, and not merely somewhere
        // past it.
        Assert.Equal(Scene.ms_stlVstlVtimeTable[1][0].fTime, Scene.ms_fTimeCurrent, 3);

        // The first click reaches the last frame. The second has nowhere to go and must leave the
        // play stopped.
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
        // The button turns 3D on and Tab turns it off, so the two must share one state.
        _r.Run("click " + Bar + "Camera3D\nwait 3\nkey Tab\nwait 3");
        Assert.False(UxCamera.ms_b3DMode);

        var view = _r.World.Find(Bar + "View")!.GetComponentInChildren<UiLabel>()!;
        Assert.Equal((1, "Centre"), (UxCamera.m_nCamMode, view.Text));
        var seen = new List<(int, string)>();
        // Key and button take turns, so the modes come in one unbroken round only if both advance
        // the same counter. After 3 comes 0.
        foreach (var step in new[] { "key O", "click " + Bar + "View", "key O", "click " + Bar + "View" })
        {
            _r.Run(step + "\nwait 2");
            seen.Add((UxCamera.m_nCamMode, view.Text));
        }
        Assert.Equal([(2, "Ball"), (3, "Player"), (0, "Free"), (1, "Centre")], seen);
    }

    /// <summary>
    /// Null when no note is up, which is how the test below tells that it has gone.
    /// </summary>
    private Node? Toast() => _r.World.Find("Canvas/NotificationMsg/Toast");

    [Theory]
    [InlineData("key G", "Select a player first")]
    [InlineData("key E", "Select a player first")]
    [InlineData("key Delete", "Select a point in this frame first")]
    [InlineData("key Shift+Delete", "Select an object first")]
    [InlineData("key J", "Select a player first")]
    [InlineData("down @#1001\nup\nwait 2\nkey J", "He has a point in this frame already: drag it")]
    [InlineData("down @#1\nup\nwait 2\nkey G", "Select a player first")]
    public void A_key_that_needs_a_selection_changes_nothing_and_says_so_for_three_seconds(string _strKeys, string _strNote)
    {
        TwoPlayersAndBall();
        // Clicks an empty spot of the pitch, so that nothing is selected when the row's keys are
        // pressed.
        _r.Run("down @25,-25\nup\nwait 2");
        var board = Board();
        var entries = Entries();
        _r.Run(_strKeys + "\nwait 3");
        Assert.Equal(board, Board());
        Assert.Equal(entries, Entries());
        Assert.Equal(_strNote, Toast()?.FindChild("Message")?.GetComponent<UiLabel>()?.Text);
        // The note must still be up some 173 frames after the key and be gone by about 203. That
        // brackets 180 frames, three seconds at 60 a second.
        _r.Run("wait 170");
        Assert.NotNull(Toast());
        _r.Run("wait 30");
        Assert.Null(Toast());
    }

    [Fact]
    public void S_goes_round_the_players_and_the_keys_act_on_the_one_it_selects()
    {
        TwoPlayersAndBall();
        // Clears the selection, so that the first S starts with the first player.
        _r.Run("down @25,-25\nup\nwait 2");
        var board = Board();
        var seen = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            _r.Run("key S\nwait 2");
            seen.Add(Scene.ms_nCurID);
        }
        // the ball is passed over; after the last player the first comes again; selecting edits nothing
        Assert.Equal([1001, 1002, 1001], seen);
        Assert.Equal(board, Board());
        // The round stood at 1001, so this S selects 1002, and K must change his model and not
        // another's.
        _r.Run("key S\nwait 2\nkey K\nwait 2");
        Assert.Equal(1, Info(1002)!.nModel);
    }

    [Fact]
    public void Ctrl_Delete_removes_the_current_frame_as_one_undo_entry()
    {
        ThreeFrames();
        _r.Run("key Home\nkey RightArrow\nwait 2");
        Edit("key Ctrl+Delete");
        Assert.Equal(2, Scene.TimeTableCtrCount());
        // The third frame has moved up to step 1. Its point is at x 0, while the removed one was
        // at -5.
        Assert.Equal(0f, Point(1001, 1)!.v3Pos.X, 0.5f);

        // the "+" slot holds no frame to remove
        _r.Run("key End\nkey RightArrow\nwait 2");
        // Both ways in are checked: the button is dimmed, and the key below must leave the board
        // alone.
        Assert.False(Button("Canvas/BoardBar/FrameRemove").Interactable);
        var board = Board();
        _r.Run("key Ctrl+Delete\nwait 3");
        Assert.Equal(board, Board());
    }

    [Fact]
    public void M_opens_the_flower_menu_at_the_pointer_and_Escape_closes_it()
    {
        TwoPlayersAndBall();
        _r.Run("move @20,-20\nkey M\nwait 5");
        // The first slot stands for the whole menu here: present while it is open, gone when it is
        // closed.
        var ring = _r.World.Find("Canvas/Centre/Ring/Slot0");
        Assert.NotNull(ring);
        _r.Run("key Escape\nwait 5");
        Assert.Null(_r.World.Find("Canvas/Centre/Ring/Slot0"));
        // 1003 would be the next object's id, so closing the menu placed nothing.
        Assert.Null(Info(1003));

        // its first petal places a home player where the menu opened
        _r.Run("move @20,-20\nkey M\nwait 5");
        // The click takes the pointer to the petal, yet the player must land at (20, -20), where M
        // was pressed.
        Edit("click Canvas/Centre/Ring/Slot0\nwait 5");
        Assert.True(Done("H"));
    }

    [Fact]
    public void Escape_cancels_a_drag_and_ends_the_placing_tool()
    {
        TwoPlayersAndBall();
        var board = Board();
        // Escape comes in the middle of the drag. The move and release after it must not take the
        // drag up again.
        _r.Run("down @#1001\nmove @-8,5\nmove @-5,10\nwait 2\nkey Escape\nwait 2\nmove @-3,12\nup\nwait 3");
        Assert.Equal(board, Board());
        // Besides cutters, only the creating and detaching entries of the setup may be on the
        // stack, so the cancelled drag left no undo entry.
        Assert.DoesNotContain(Scene.m_ActorStack.m_stlVDoStack, a => a is not ActorCutter && a is not ActorCtrCreate and not ActorCtrDetach);

        _r.Run("click Canvas/BoardBar/Home\nwait 2\ndown @20,-20\nup\nwait 2");
        // Two players, the ball and the player just placed by the tool.
        Assert.Equal(4, Scene.ms_stlVCtrInfo.Count);
        // With the tool ended, a click on a player or on empty pitch must place nothing, so the
        // count stays at four.
        _r.Run("key Escape\nwait 2\ndown @#1003\nup\ndown @25,25\nup\nwait 3");
        Assert.Equal(4, Scene.ms_stlVCtrInfo.Count);
        Assert.Equal(ToolBarState.ms_colOff, _r.World.Find("Canvas/BoardBar/Home")!.GetComponent<UiImage>()!.Color);
    }

    /// <summary>
    /// The figures in the world, not the board's records. A figure left behind by a rebuild shows
    /// up as one too many.
    /// </summary>
    private List<ScenePlayer> Players()
    {
        var list = new List<ScenePlayer>();
        _r.World.FindComponents(list);
        return list;
    }

    /// <summary>The labels on show in the information canvas (numbers, names, comments).</summary>
    private static List<string> Labels() =>
        [.. UxText.ms_objCanvas!.Children.Where(n => n.ActiveInHierarchy).Select(n => n.GetComponentInChildren<UiLabel>()?.Text ?? "").Order()];

    [Fact]
    public void W_swaps_the_teams_as_one_undo_entry_and_leaves_no_ghost_figure_or_label()
    {
        TwoPlayersAndBall();
        _r.Run("move @0,-20\nkey H\nwait 5");
        var labels = Labels();
        Assert.Equal(3, Players().Count);
        Edit("key W");
        // The teams were home, away, home, so each must now be the other.
        Assert.Equal([(int)Scene.SceneType.PlayerAway, (int)Scene.SceneType.PlayerHome, (int)Scene.SceneType.PlayerAway],
            new[] { 1001, 1002, 1003 }.Select(id => Info(id)!.nType));
        Assert.Equal(3, Players().Count);
        // Only the number of labels is compared while the teams are swapped. Their texts are
        // compared once the swap has been taken back.
        Assert.Equal(labels.Count, Labels().Count);
        _r.Run("key Ctrl+Z\nwait 5");
        Assert.Equal(3, Players().Count);
        Assert.Equal(labels, Labels());
        // Two swaps by the button cancel out, so figures and labels must match the start again.
        _r.Run("click Canvas/BoardBar/Team\nwait 5\nclick Canvas/BoardBar/Team\nwait 5");
        Assert.Equal(3, Players().Count);
        Assert.Equal(labels, Labels());
    }

    [Fact]
    public void V_rings_the_final_holder_his_nearest_opponent_and_every_holder_as_one_undo_entry()
    {
        TwoPlayersAndBall();
        // The second opponent is about 36 from the holder and the first is 20 away, so 1002 is the
        // nearest and 1003 must stay unmarked.
        _r.Run("move @20,20\nkey A\n" + SelectHome + "key G\nwait 3");
        Edit("key V");
        Assert.True(Point(1001, 0)!.bShowInfo);
        Assert.True(Point(1002, 0)!.bShowInfo);
        Assert.False(Point(1003, 0)!.bShowInfo);
        // the tool bar's button is the same command
        _r.Run("key Ctrl+Z\nwait 2");
        // The undo before it matters: on a board already ringed the button would have nothing to
        // change, and Edit would fail.
        Edit("click Canvas/BoardBar/Brief");
    }

    [Fact]
    public void N_hides_and_shows_the_names_and_P_rings_the_player_nearest_the_ball()
    {
        TwoPlayersAndBall();
        var names = _r.World.Find("Canvas/BoardBar/Names")!.GetComponent<UiImage>()!;
        // The button is lit while names are shown, the opposite of ms_bNameHide.
        Assert.Equal(ToolBarState.ms_colOn, names.Color);
        _r.Run("key N\nwait 3");
        Assert.True(Scene.ms_bNameHide);
        Assert.Equal(ToolBarState.ms_colOff, names.Color);
        _r.Run("click Canvas/BoardBar/Names\nwait 3");
        Assert.False(Scene.ms_bNameHide);

        // the ball next to the home player, then next to the away player: the ring follows
        _r.Run("move @-7,4\nkey B\nwait 2\nkey P\nwait 5");
        Assert.Equal(ToolBarState.ms_colOn, _r.World.Find("Canvas/BoardBar/Near")!.GetComponent<UiImage>()!.Color);
        Assert.True(Near(Point(1001, 0), Scene.ms_objNearCircle!.Position.X, Scene.ms_objNearCircle.Position.Z));
        // P is not pressed again, so the ring has to follow the ball by itself.
        _r.Run("move @7,4\nkey B\nwait 5");
        Assert.True(Near(Point(1002, 0), Scene.ms_objNearCircle!.Position.X, Scene.ms_objNearCircle.Position.Z));
        _r.Run("key P\nwait 5");
        // Turning the ring off removes its object and does not just hide it.
        Assert.Null(Scene.ms_objNearCircle);
    }

    [Fact]
    public void Ctrl_Backspace_asks_first_No_keeps_the_board_and_Yes_clears_it_past_undo()
    {
        ThreeFrames();
        var board = Board();
        // The panel's node exists even while it is hidden, so it is fetched once and IsVisible
        // tells whether the question is up.
        var panel = Any("Canvas/ConfirmPanel");
        _r.Run("key Ctrl+Backspace\nwait 5");
        Assert.True(panel.GetComponent<UiView>()!.IsVisible);
        _r.Run("click Canvas/ConfirmPanel/No\nwait 5");
        Assert.False(panel.GetComponent<UiView>()!.IsVisible);
        Assert.Equal(board, Board());
        // Escape must answer the question as No does, here after asking with the button.
        _r.Run("click Canvas/BoardBar/Clear\nwait 5\nkey Escape\nwait 5");
        Assert.False(panel.GetComponent<UiView>()!.IsVisible, string.Join("\n", _r.Log.TakeLast(20)));
        Assert.Equal(board, Board());

        _r.Run("key Ctrl+Backspace\nwait 5\nclick Canvas/ConfirmPanel/Yes\nwait 5");
        Assert.False(panel.GetComponent<UiView>()!.IsVisible);
        Assert.Empty(Scene.ms_stlVCtrInfo);
        Assert.Equal(0, Scene.TimeTableCtrCount());
        // Clearing also empties the undo history. Otherwise the undo below could bring back parts
        // of a board that is gone.
        Assert.DoesNotContain(Scene.m_ActorStack.m_stlVDoStack, a => a is not ActorCutter);
        Assert.Empty(Scene.m_ActorStack.m_stlVUndoStack);
        _r.Run("key Ctrl+Z\nwait 3\nclick Canvas/BoardBar/Undo\nwait 3");
        Assert.Empty(Scene.ms_stlVCtrInfo);
        Assert.Empty(Players());
    }

    /// <summary>
    /// These three look the panel up through Any, because it stays in the tree while hidden and is
    /// read both before and after it closes.
    /// </summary>
    private UiTextInput PanelInput => Any("Canvas/TextPanel/Input").GetComponent<UiTextInput>()!;

    private bool PanelShown => Any("Canvas/TextPanel").GetComponent<UiView>()!.IsVisible;

    private string PanelTitle => Any("Canvas/TextPanel/Title").GetComponent<UiLabel>()!.Text;

    /// <summary>What the text panel edits, how it is opened, and what the typed "7" or "Go" left on the board.</summary>
    public static TheoryData<string, string, string, string> PanelEdits => new()
    {
        { "number", "", SelectHome + "key Return", "Shirt number" },
        { "name", "", "down @#1001 right\nup\nwait 5\nclick Canvas/Centre/Ring/Slot5", "Player name" },
        { "comment", "", "down @#1001 right\nup\nwait 5\nclick Canvas/Centre/Ring/Slot6", "Comment in this frame" },
        // the text's words are edited right after its creation took in its first words
        { "text", "move @20,-20\nkey T\nwait 5\ntype Old\nkey Return\nwait 5", "down @#1003\nup\nwait 2\nkey Return", "Text on the pitch" },
    };

    /// <summary>
    /// Reads back the one value a case edits, with null as an empty text. The last arm is the pitch
    /// text, 1003, which that case's setup creates.
    /// </summary>
    private static string Edited(string _strCase) => _strCase switch
    {
        "number" => Info(1001)!.nBacknumber.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "name" => Info(1001)!.strName ?? "",
        "comment" => Point(1001, 0)!.strMsg ?? "",
        _ => Point(1003, 0)!.strMsg ?? "",
    };

    [Theory]
    [MemberData(nameof(PanelEdits))]
    public void The_text_panel_confirms_with_Enter_or_OK_as_one_undo_entry_and_Escape_or_Cancel_change_nothing(string _strCase, string _strSetup, string _strOpen, string _strTitle)
    {
        TwoPlayersAndBall();
        if (_strSetup.Length > 0)
            _r.Run(_strSetup);
        var typed = _strCase == "number" ? "7" : "Go";
        // Both ways of leaving are tried on the same board before any edit is confirmed, so the
        // value read below is still the untouched one.
        foreach (var leave in new[] { "key Escape", "click Canvas/TextPanel/Cancel" })
        {
            _r.Run(_strOpen + "\nwait 10");
            Assert.True(PanelShown);
            Assert.Equal(_strTitle, PanelTitle);
            Assert.True(PanelInput.IsFocused);
            var board = Board();
            var entries = Entries();
            // the keys are the input's: H places nothing
            _r.Run($"type {typed}H\nkey H\nwait 2\n{leave}\nwait 10");
            Assert.False(PanelShown);
            Assert.Equal(board, Board());
            Assert.Equal(entries, Entries());
        }
        var old = Edited(_strCase);
        _r.Run(_strOpen + "\nwait 10");
        // a text is edited from what it says now
        Assert.Equal(_strCase == "text" ? "Old" : "", PanelInput.Text);
        Edit($"type {typed}\nkey Return\nwait 10");
        Assert.False(PanelShown);
        Assert.Equal(_strCase == "text" ? "OldGo" : typed, Edited(_strCase));

        // OK does the same as Enter, and a second edit of the same thing is an entry of its own
        _r.Run(_strOpen + "\nwait 10");
        Edit("type 2\nclick Canvas/TextPanel/OK\nwait 10");
        // numbers and names are typed anew, words go on from what they say
        Assert.Equal(_strCase switch { "text" => "OldGo2", "comment" => "Go2", _ => "2" }, Edited(_strCase));
        // Edit leaves its change applied, so two entries are on the stack. Two undos must lead
        // back through both to the first value.
        _r.Run("key Ctrl+Z\nwait 3\nkey Ctrl+Z\nwait 3");
        Assert.Equal(old, Edited(_strCase));
    }

    /// <summary>
    /// Zero, letters and a negative number are all turned down. The panel still closes on Enter,
    /// but the board and the undo count stay as they were.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("ab")]
    [InlineData("-3")]
    public void A_bad_shirt_number_changes_nothing(string _strTyped)
    {
        TwoPlayersAndBall();
        _r.Run(SelectHome);
        var board = Board();
        var entries = Entries();
        _r.Run($"key Return\nwait 10\ntype {_strTyped}\nkey Return\nwait 10");
        Assert.False(PanelShown);
        Assert.Equal(board, Board());
        Assert.Equal(entries, Entries());
    }

    [Fact]
    public void The_tool_bar_dims_what_cannot_act_and_shows_the_tip_of_a_resting_pointer()
    {
        const string tools = "Canvas/BoardBar/";
        // With an empty board and nothing selected there is nothing to undo, redo or delete, so
        // these five start out dimmed.
        Assert.False(Button(tools + "Undo").Interactable);
        Assert.False(Button(tools + "Redo").Interactable);
        Assert.False(Button(tools + "Delete").Interactable);
        Assert.False(Button(tools + "DeleteObject").Interactable);
        Assert.False(Button(tools + "FrameRemove").Interactable);
        TwoPlayersAndBall();
        _r.Run(SelectHome);
        Assert.True(Button(tools + "Undo").Interactable);
        Assert.True(Button(tools + "Delete").Interactable);
        Assert.True(Button(tools + "FrameRemove").Interactable);
        _r.Run("click " + tools + "Undo\nwait 3");
        Assert.True(Button(tools + "Redo").Interactable);
        _r.Run("click " + tools + "Redo\nwait 3");
        // Redoing the one undone entry uses it up, so the button is dimmed again.
        Assert.False(Button(tools + "Redo").Interactable);
        Assert.NotNull(Info(Scene.BallID));
        _r.Run("click " + tools + "Ball\nwait 2");
        // The lit colour shows that the click armed the placing tool.
        Assert.Equal(ToolBarState.ms_colOn, _r.World.Find(tools + "Ball")!.GetComponent<UiImage>()!.Color);

        var box = Any("Canvas/ToolTip/Box");
        var undo = _r.World.Find(tools + "Undo")!.GetComponent<RectTransform>()!.GetScreenRect();
        // The tip waits for the pointer to rest: still hidden after 20 frames on the button, shown
        // by 35.
        _r.Run($"move {_r.At(new Vector3(undo.Center, 0))}\nwait 20");
        Assert.False(box.ActiveSelf);
        _r.Run("wait 15");
        Assert.True(box.ActiveSelf);
        Assert.Equal("Undo (Ctrl+Z)", box.GetComponentInChildren<UiLabel>()!.Text);
        // beside the button, right of it
        Assert.True(box.GetComponent<RectTransform>()!.GetScreenRect().X >= undo.XMax);
        _r.Run("move 640 360\nwait 2");
        // Moving off the button must hide the tip within two frames, without the wait it had to
        // appear.
        Assert.False(box.ActiveSelf);
    }
}

/// <summary>The editing screen in German: every fixed word on it shows its translation.</summary>
public sealed class EditorLanguageTests : IDisposable
{
    /// <summary>
    /// The language is set when the rig is made, so the screen is built in German from the start.
    /// </summary>
    private readonly InputRig _r = new(language: "de");

    public void Dispose() => _r.Dispose();

    private static string PackSource()
    {
        // Climbs from the test's output directory until a parent holds the source tree. The test
        // therefore needs the sources at hand and throws where they are not.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var yaml = Path.Combine(d.FullName, "src", "PlxBoard", "state-src", "languagepack.yaml");
            if (File.Exists(yaml))
                return File.ReadAllText(yaml);
        }
        throw new FileNotFoundException("languagepack.yaml");
    }

    /// <summary>
    /// Walks the tree depth first and gives label and tip texts, whether or not the node is shown,
    /// so closed panels are checked too.
    /// </summary>
    private static IEnumerable<string> Texts(Node _node)
    {
        if (_node.GetComponent<UiLabel>() is { } label)
            yield return label.Text;
        if (_node.GetComponent<UxTip>() is { } tip)
            yield return tip.Text;
        foreach (var child in _node.Children)
            foreach (var t in Texts(child))
                yield return t;
    }

    [Fact]
    public void No_fixed_word_of_the_editing_screen_shows_in_English()
    {
        var yaml = PackSource();
        var pack = BaseLibrary.LanguagePack.FromYaml(yaml);
        // Takes the quoted text after each "de:", letting escaped characters such as \" pass
        // without ending it. A line with de: "Heim" gives Heim.
        var german = System.Text.RegularExpressions.Regex.Matches(yaml, "de: \"((?:[^\"\\\\]|\\\\.)*)\"").Select(m => m.Groups[1].Value).ToHashSet();
        // M opens the flower menu first, so that its texts are in the tree under "Centre" when it
        // is read.
        _r.Run("wait 20\nmove 640 360\nkey M\nwait 5");
        var canvas = _r.World.Find("Canvas")!;
        // Single characters and texts without a letter, such as numbers and signs, are dropped
        // because they are not words to translate.
        var texts = new[] { "BoardBar", "NewUI/Contents", "TextPanel", "ConfirmPanel", "PicturePanel", "Centre" }
            .SelectMany(p => Texts(canvas.FindChild(p)!)).Where(t => t.Length > 1 && t.Any(char.IsLetter)).Distinct().ToList();
        // These known words prove that the gathering works. With an empty list the check below
        // would pass without testing anything.
        Assert.Contains("Heim", texts);
        Assert.Contains("Abbrechen", texts);
        Assert.Contains("Hier eingeben", texts);
        Assert.Contains("Nein", texts);
        // shown translated, or a word that is the same in German (with its key)
        var english = texts.Where(t => !german.Contains(t) && pack.Translate(t, 49) != t).ToList();
        Assert.True(english.Count == 0, string.Join(" | ", english));
    }
}
