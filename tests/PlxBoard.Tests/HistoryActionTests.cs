/*
 * Runs the edit actions through the one ActorStack in Scene and checks the board after Do, Undo
 * and Redo. A test builds its board with PlayerIn and the fixture's helpers, uses Select to set
 * the current step and object, then inits an action and hands it to Do. The order matters, because
 * many actions get only a position or a kind and take the rest from Scene's static fields. Gesture
 * puts a cutter on the stack, and the later moves and texts of that gesture merge into its first
 * action. Rebuild settles the board, and whole boards are compared as dumps, mostly sorted ones.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The edit actions on a board, each started the way the board's functions start it.</summary>
public sealed class HistoryActionTests : BoardFixture
{
    private static readonly Vector3 P = new(10, 0, 5);

    // players run at a fixed speed, so that step times follow the distances and do not depend on the figures
    public HistoryActionTests() => UseRunners();

    private static ActorStack Stack => Scene.m_ActorStack;

    private static void Do(Actor _actor) => Stack.Do(_actor);

    /// <summary>
    /// The cutter is itself an item of the done list, so one gesture with one edit gives a count of
    /// 2, not 1.
    /// </summary>
    private static void Gesture() => Stack.DoCutter(Cutter());

    private static ActorCutter Cutter()
    {
        var c = new ActorCutter();
        c.init();
        return c;
    }

    /// <summary>
    /// Does what the app does between edits: step times are worked out again, steps left empty are
    /// dropped, and a ball missing from the first step is put there. Tests call it where an undo
    /// has to cope with these changes.
    /// </summary>
    private static void Rebuild()
    {
        Scene.scene_update();
        Scene.TimeTableUpdate();
    }

    private static ActorCtrCreate Create(Vector3 _v3Pos, Scene.SceneType _type = Scene.SceneType.PlayerHome)
    {
        var a = new ActorCtrCreate();
        a.init(_v3Pos, (int)_type);
        return a;
    }

    /// <summary>
    /// No object is passed in: the move acts on the current object in the current step. So either
    /// Select or an action that makes its new object current has to come first.
    /// </summary>
    private static ActorCtrMove Move(Vector3 _v3Pointer, int _nIndex = 0)
    {
        var a = new ActorCtrMove();
        a.init(_v3Pointer, _nIndex);
        return a;
    }

    /// <summary>
    /// Call it before the action's init and Do. An id of 0 selects no object, which the tests use
    /// to show that an undo does not lean on the selection.
    /// </summary>
    private static void Select(int _nID, int _nStep)
    {
        Scene.TimeTablePlayerCurSet(_nID);
        Scene.TimeTableStepCurSet(_nStep);
    }

    /// <summary>A home player with a number from the pool, standing in the given steps at x = 10 · step.</summary>
    private static int PlayerIn(params int[] _steps)
    {
        // Needs at least one step, as the first one creates the player. PlayerIn(0, 1) gives one
        // id with entries at (0, 0, 0) and (10, 0, 0). The shirt number is taken out of the home
        // pool, so tests can follow it there.
        var id = Player(new Vector3(10 * _steps[0], 0, 0), _steps[0]);
        Scene.TimeTableCtrInfoSetBacknumber(id, Scene.BackNumCreate(0));
        foreach (var s in _steps.Skip(1))
            Place(id, new Vector3(10 * s, 0, 0), s);
        return id;
    }

    [Fact]
    public void A_placed_and_dragged_player_is_one_entry_and_gives_its_number_back()
    {
        Gesture();
        Do(Create(new Vector3(1, 7, 1)));
        var id = Scene.ms_nCurID;
        Assert.Equal(1, Scene.BackNumGet(id));
        Do(Move(new Vector3(4, 3, 4)));
        // After a creation the drag keeps no grab offset: the entry ends exactly at the last
        // pointer position, (6, 0, 2). The drag of an object that already stood on the board
        // behaves differently, as the next test shows.
        Do(Move(new Vector3(6, 0, 2)));
        Assert.Equal(2, Stack.m_stlVDoStack.Count); // the cutter and the creation
        Assert.Equal(new Vector3(6, 0, 2), Entry(0, id).v3Pos);

        Assert.Equal(1, Stack.Undo());
        Assert.Empty(Scene.ms_stlVCtrInfo);
        // Index 0 is the home pool and its first item the next number to be given out, so the undo
        // has put number 1 back at the front.
        Assert.Equal(1, Scene.ms_astlVCurBackNum[0][0]);
        Assert.Equal(1, Stack.Redo());
        Assert.Equal(new Vector3(6, 0, 2), Entry(0, id).v3Pos);
        Assert.Equal(1, Scene.BackNumGet(id));
        // The result -1 means that the number is not in the pool; redo must take it out again, or
        // a second player could get the same one.
        Assert.Equal(-1, Scene.BackNumIs(0, 1));

        Stack.Undo();
        Gesture();
        Do(Create(P));
        Assert.Equal(1, Scene.BackNumGet(Scene.ms_nCurID));
    }

    [Fact]
    public void A_drag_keeps_its_grab_offset_and_undo_and_redo_give_the_start_and_the_end()
    {
        // The offset is the pointer less the entry's position at the first move, 12 - 10 = 2. The
        // later pointers 13, 20 and 30 therefore put the entry at 11, 18 and 28.
        var id = PlayerIn(0, 1);
        Select(id, 1); // the entry stands at (10, 0, 0)
        Gesture();
        Do(Move(new Vector3(12, 0, 0))); // grabbed 2 units right of its centre
        Assert.Equal(new Vector3(10, 0, 0), Entry(1, id).v3Pos); // the first move only records
        foreach (var x in new[] { 13f, 20f, 30f })
        {
            Do(Move(new Vector3(x, 0, 1)));
            Assert.Equal(new Vector3(x - 2, 0, 1), Entry(1, id).v3Pos);
        }
        Assert.Equal(2, Stack.m_stlVDoStack.Count);

        // Another step is made current before the undo. The move must be taken back in step 1,
        // where it was made, and the entry in step 0 must stay where it is.
        Select(id, 0);
        Stack.Undo();
        Assert.Equal(new Vector3(10, 0, 0), Entry(1, id).v3Pos);
        Assert.Equal(new Vector3(0, 0, 0), Entry(0, id).v3Pos);
        Stack.Redo();
        Assert.Equal(new Vector3(28, 0, 1), Entry(1, id).v3Pos);

        // a move that nothing follows changes nothing, yet it is an entry to undo and redo
        Gesture();
        Do(Move(new Vector3(50, 0, 0)));
        Assert.Equal(new Vector3(28, 0, 1), Entry(1, id).v3Pos);
        Assert.Equal(1, Stack.Undo());
        Assert.Equal(1, Stack.Redo());
        Assert.Equal(new Vector3(28, 0, 1), Entry(1, id).v3Pos);
    }

    [Fact]
    public void Deleting_a_frame_and_undoing_brings_back_entries_names_comments_numbers_and_holders()
    {
        var a = PlayerIn(0, 1, 2);
        var b = PlayerIn(0, 1);
        var c = PlayerIn(1); // only in the frame that goes
        Scene.TimeTableCtrInfoSetName(a, "Ada");
        Scene.TimeTableCtrInfoSetName(c, "Cy");
        Scene.TimeTablePlayerAttachBall(a, 0);
        Scene.TimeTablePlayerAttachBall(b, 1);
        Select(b, 1);
        Scene.TimeTableTextSet(b, "overlap");
        Rebuild();
        // The step is selected and the board rebuilt before the action is made, because a frame is
        // deleted only while the play time is at that step's time.
        Select(a, 1);
        Rebuild();
        var before = BoardDump.ToJson();
        var numberC = Scene.BackNumGet(c);

        Gesture();
        var del = new ActorCtrDelFrame();
        del.init();
        Do(del);
        Assert.Equal(2, Table.Count);
        // Step 1 held the only entry of c, so the whole object goes with the frame, name and
        // number included. The players a and b keep their entries in other steps, and so their
        // objects.
        Assert.Null(Scene.TimeTableCtrInfoGet(c));
        Assert.Equal(numberC, Scene.ms_astlVCurBackNum[0][0]); // the number is free while c is gone
        Rebuild();

        // With step 0 current, the 1 expected after the undo can only come from what the action
        // remembered.
        Select(a, 0);
        Stack.Undo();
        Assert.Equal(1, Scene.ms_nCurTimeStep); // the step current when the action was made
        Rebuild();
        Assert.Equal(Sorted(before), Sorted(BoardDump.ToJson()));
        Assert.Equal("overlap", Entry(1, b).strMsg);
        Assert.Equal(1, Entry(1, b).nBall);
        Assert.Equal("Cy", Scene.TimeTableCtrInfoGet(c)!.strName);
        Assert.Equal(numberC, Scene.BackNumGet(c));
        Assert.Equal(-1, Scene.BackNumIs(0, numberC));

        Stack.Redo();
        Assert.Equal(2, Table.Count);
        Assert.Null(Scene.TimeTableCtrInfoGet(c));
    }

    [Fact]
    public void Deleting_a_frame_removes_nothing_off_its_time_and_never_the_next_frame_at_the_same_time()
    {
        var a = PlayerIn(0, 1, 2);
        Rebuild();
        Scene.TimeTableStepCurSet(1);
        // Half a second past the step's time the play position is between frames, so the action
        // must leave all three steps in place.
        Scene.ms_fTimeCurrent = Table[1][0].fTime + 0.5f;
        var del = new ActorCtrDelFrame();
        del.init();
        Do(del);
        Assert.Equal(3, Table.Count);

        // the player stands still from step 1 to 2: both steps have the same time
        Scene.TimeTableStepCurSet(2);
        // The entry of step 2 moves from x = 20 to x = 10, where the player already stands in step
        // 1. A run of no length takes no time, so the rebuild gives both steps the same time.
        Scene.TimeTableCtrMove(a, new Vector3(10, 0, 0), 0);
        Rebuild();
        Scene.TimeTableStepCurSet(1);
        Rebuild();
        Assert.Equal(Table[1][0].fTime, Table[2][0].fTime);
        del = new ActorCtrDelFrame();
        del.init();
        Do(del);
        // One step is gone, not two: a deletion that went by time alone would also have taken step
        // 2.
        Assert.Equal(2, Table.Count);
        Stack.Undo();
        Assert.Equal(3, Table.Count);
        Assert.Equal(new Vector3(10, 0, 0), Entry(1, a).v3Pos);
    }

    [Fact]
    public void The_balls_first_key_point_is_never_removed()
    {
        var a = PlayerIn(0, 1);
        Rebuild(); // the repair puts the ball into the first step
        Select(Scene.BallID, 0);
        // Taken after Select, because this test compares the plain dumps, which include the
        // current step. Nothing at all may differ here, not even the order of entries, so the
        // sorted form would be too lenient.
        var before = BoardDump.ToJson();
        var del = new ActorCtrDel();
        del.init((int)Scene.SceneType.Ball);
        Do(del);
        Assert.Equal(before, BoardDump.ToJson());
        Stack.Undo();
        Assert.Equal(before, BoardDump.ToJson());
        Stack.Redo();
        Assert.Equal(before, BoardDump.ToJson());
        Assert.NotNull(Scene.TimeTableCtrGet(Scene.BallID, 0));
        Assert.NotNull(Scene.TimeTableCtrInfoGet(a));
    }

    [Fact]
    public void Removing_a_key_point_and_undoing_restores_its_step_shape_and_the_holders_it_freed()
    {
        var a = PlayerIn(0, 1, 2);
        var c = PlayerIn(1); // its only entry
        Scene.TimeTableCreate(new Vector3(0, 0, 0), (int)Scene.SceneType.Ball, Scene.BallID, 0);
        // TimeTableCtrAdd writes into the current step and takes no step of its own, so the step
        // is set before each group of additions.
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTableCtrAdd(Scene.BallID, new Vector3(10, 0, 0), 0);
        Scene.TimeTableCtrInfoSetName(c, "Cy");
        Scene.TimeTablePlayerAttachBall(a, 1);
        var line = Scene.TimeTableCreate(new Vector3(0, 0, 0), (int)Scene.SceneType.Line, 0, 3);
        Scene.TimeTableStepCurSet(3);
        Scene.TimeTableCtrAdd(a, new Vector3(30, 0, 0), 0);
        // The extra point is part of the line's shape. It is set by hand so that the dump shows
        // whether deleting and undoing keeps it.
        Entry(3, line).av3PosEx = [new Vector3(4, 0, 0)];
        Scene.TimeTableCtrAdd(Scene.BallID, new Vector3(30, 0, 0), 0);
        var before = Sorted(BoardDump.ToJson());

        // the ball's key point in step 1, where a holds it
        Select(Scene.BallID, 1);
        var ball = new ActorCtrDel();
        ball.init((int)Scene.SceneType.Ball);
        Do(ball);
        // A holder without a ball entry would make no sense after this deletion, so the action
        // also clears the holder's mark. The undo has to set it again.
        Assert.Equal(0, Entry(1, a).nBall);
        // the only entry of c; then the line, alone with a in step 3
        Select(c, 1);
        var dc = new ActorCtrDel();
        dc.init((int)Scene.SceneType.PlayerHome);
        Do(dc);
        Assert.Null(Scene.TimeTableCtrInfoGet(c));
        Select(line, 3);
        var dl = new ActorCtrDel();
        dl.init((int)Scene.SceneType.Line);
        Do(dl);

        // The undos run in reverse order: the line, then c, then the ball's key point. The dump
        // can match only after the third, and no rebuild is made in between that could hide a
        // difference.
        Stack.Undo();
        Stack.Undo();
        Stack.Undo();
        Assert.Equal(before, Sorted(BoardDump.ToJson()));
        Assert.Equal(-1, Scene.BackNumIs(0, Scene.BackNumGet(c)));
        Assert.Single(Scene.ms_stlVCtrInfo, i => i.nID == line);
    }

    [Fact]
    public void A_kind_change_is_undone_in_its_own_frame_whatever_frame_is_current()
    {
        PlayerIn(0, 1, 2);
        Rebuild();
        Select(Scene.BallID, 0);
        var kind = new ActorCtrType();
        kind.init(3);
        Do(kind);
        Assert.Equal(3, Entry(0, Scene.BallID).nType);
        Assert.True(Scene.ms_bTimeTableUpdate);
        // Nothing is selected and step 2 is current, so both undo and redo must use the object and
        // the step kept in the action. The undo also makes step 0 current again.
        Select(0, 2);
        Stack.Undo();
        Assert.Equal(0, Entry(0, Scene.BallID).nType);
        Assert.Equal(0, Scene.ms_nCurTimeStep);
        Select(0, 2);
        Stack.Redo();
        Assert.Equal(3, Entry(0, Scene.BallID).nType);
    }

    [Fact]
    public void Deleting_a_player_undo_redo_undo_puts_it_back_into_its_steps_twice_the_same_way()
    {
        var a = PlayerIn(0, 2, 5);
        // One further player in each of the steps 0 to 5 keeps those steps filled when a is
        // deleted. Only step 6 can then become empty, which takes the table from seven steps to
        // six.
        for (var s = 0; s < 6; s++)
            PlayerIn(s);
        var only = PlayerIn(6); // alone in the last step: the rebuild drops the step while it is deleted
        Scene.TimeTableCtrInfoSetName(a, "Ada");
        Scene.TimeTableCtrInfoSetName(only, "Solo");
        Scene.TimeTableModelToggle(only);
        Rebuild();
        var before = Sorted(BoardDump.ToJson());
        var numberA = Scene.BackNumGet(a);

        foreach (var id in new[] { a, only })
        {
            // Step 4 is current for both deletions although neither player stands in it: the
            // action removes an object from all its steps, whichever step is current.
            Select(id, 4);
            var del = new ActorTrajectoryDelete();
            del.init((int)Scene.SceneType.PlayerHome);
            Do(del);
            Rebuild();
        }
        Assert.Equal(6, Table.Count);
        // The second round shows that redo leaves the actions able to undo again. An action that
        // used up its saved entries in the first undo would pass round one and fail here.
        for (var round = 0; round < 2; round++)
        {
            Select(0, 0);
            Stack.Undo();
            Stack.Undo();
            Assert.Equal(4, Scene.ms_nCurTimeStep);
            Assert.Equal(a, Scene.ms_nCurID);
            // Checked before the rebuild, so the steps come from the undo itself. The first undo
            // has to bring back the dropped step 6, the second puts a into steps 0, 2 and 5.
            Assert.Equal([0, 2, 5], Enumerable.Range(0, Table.Count).Where(s => Scene.TimeTableCtrGet(a, s) is not null));
            Rebuild();
            Assert.Equal(before, Sorted(BoardDump.ToJson()));
            Assert.Equal(-1, Scene.BackNumIs(0, numberA));
            Stack.Redo();
            Rebuild();
            Stack.Redo();
            Rebuild();
            Assert.Null(Scene.TimeTableCtrInfoGet(a));
        }
    }

    [Fact]
    public void Deleting_the_ball_and_undoing_after_the_repair_gives_one_ball_as_before()
    {
        var a = PlayerIn(0, 1);
        Scene.TimeTablePlayerAttachBall(a, 0);
        Rebuild();
        var before = Sorted(BoardDump.ToJson());
        var del = new ActorTrajectoryDelete();
        del.init((int)Scene.SceneType.Ball);
        Do(del);
        Rebuild(); // the repair makes a new ball in the first step
        Assert.NotNull(Scene.TimeTableCtrGet(Scene.BallID, 0));
        // The ball made by the repair has the same id as the deleted one. An undo that merely
        // added the saved ball would leave two objects with that id, so the repair's ball has to
        // give way.
        Stack.Undo();
        Rebuild();
        Assert.Single(Scene.ms_stlVCtrInfo, i => i.nID == Scene.BallID);
        Assert.Equal(before, Sorted(BoardDump.ToJson()));
    }

    [Theory]
    [InlineData(0, true)] // the ball already has a key point in the step
    [InlineData(1, true)] // the ball's new key point opens a step before the next one, which holds the ball
    [InlineData(1, false)] // the ball's new key point joins the next step
    [InlineData(2, false)] // the ball's new key point opens a new last step
    public void Undoing_an_attach_gives_the_ball_back_to_its_holders_and_takes_back_the_balls_new_entry(int _nStep, bool _bBallInStep2)
    {
        var a = PlayerIn(0, 1, 2);
        var b = PlayerIn(0, 1, 2);
        for (var s = 0; s < 3; s++)
            Scene.TimeTablePlayerAttachBall(a, s);
        Rebuild();
        // TimeTableCtrRemove works on the current step, so only the ball's entry in step 2 goes.
        // This sets up the rows in which the attach needs a new ball entry that joins step 2 or
        // opens a step after it.
        if (!_bBallInStep2)
        {
            Scene.TimeTableStepCurSet(2);
            Scene.TimeTableCtrRemove(Scene.BallID);
            Rebuild();
        }
        var before = Sorted(BoardDump.ToJson());
        Select(b, _nStep);
        var attach = new ActorCtrAttach();
        attach.init(b);
        Do(attach);
        Assert.Equal(1, Entry(_nStep, b).nBall);
        Rebuild();
        Stack.Undo();
        Rebuild();
        Assert.Equal(before, Sorted(BoardDump.ToJson()));
        Stack.Redo();
        Assert.Equal(1, Entry(_nStep, b).nBall);
        // A step has one holder: giving the ball to b takes it from a in that step, and redo must
        // do both halves again.
        Assert.Equal(0, Entry(_nStep, a).nBall);
    }

    [Fact]
    public void Undoing_a_detach_gives_the_ball_back_to_the_player_at_its_place()
    {
        var a = PlayerIn(0, 1);
        Scene.TimeTablePlayerAttachBall(a, 0);
        Rebuild();
        var before = Sorted(BoardDump.ToJson());
        Select(a, 0);
        var detach = new ActorCtrDetach();
        detach.init(new Vector3(20, 0, 20));
        Do(detach);
        // init is given only the place where the ball is put down. The action finds the holder by
        // itself and keeps the id in m_nID, which the undo needs to hand the ball back.
        Assert.Equal(a, detach.m_nID);
        Assert.Equal(new Vector3(20, 0, 20), Entry(0, Scene.BallID).v3Pos);
        Select(0, 1);
        Stack.Undo();
        Rebuild();
        Assert.Equal(before, Sorted(BoardDump.ToJson()));
    }

    [Fact]
    public void A_text_placed_dragged_and_written_is_one_entry_that_redo_brings_back_whole()
    {
        Scene.TimeTableStepCurSet(0);
        Gesture();
        var add = new ActorPrimitiveAdd();
        add.init(new Vector3(1, 5, 1), (int)Scene.SceneType.Text);
        Do(add);
        var id = Scene.ms_nCurID;
        Do(Move(new Vector3(3, 0, 3)));
        Do(Move(new Vector3(8, 0, 9)));
        var text = new ActorPrimitiveTextSet();
        text.init(id, "press here");
        // No cutter comes between the creation, the moves and this text, and they concern the same
        // object, so all of them stay one entry. The count of 2 below is the cutter plus that
        // entry.
        Do(text);
        Assert.Equal(2, Stack.m_stlVDoStack.Count);
        Assert.Equal("press here", Entry(0, id).strMsg);

        Stack.Undo();
        Assert.Empty(Scene.ms_stlVCtrInfo);
        // The text was the only entry of the step, so the undo must remove the step as well as the
        // object.
        Assert.Empty(Table);
        Stack.Redo();
        Assert.Equal(new Vector3(8, 0, 9), Entry(0, id).v3Pos);
        Assert.Equal("press here", Entry(0, id).strMsg);
        Assert.Equal((int)Scene.SceneType.Text, Scene.TimeTableCtrInfoGet(id)!.nType);
    }

    [Fact]
    public void Shirt_numbers_swap_through_the_pool()
    {
        var a = PlayerIn(0);
        // The number from the pool goes back before 7 is taken, so that each number is either in
        // the pool or on the shirt. The last check relies on this.
        Scene.BackNumReturn(0, Scene.BackNumGet(a));
        Scene.BackNumTake(0, 7);
        Scene.TimeTableCtrInfoSetBacknumber(a, 7);
        Scene.TimeTablePlayerCurSet(a);
        var set = new ActorPlayerBacknumberSet();
        set.init(10);
        Do(set);
        Assert.Equal(10, Scene.BackNumGet(a));
        Assert.Equal(-1, Scene.BackNumIs(0, 10));
        Assert.Equal(1, Scene.BackNumIs(0, 7));
        Stack.Undo();
        Assert.Equal(7, Scene.BackNumGet(a));
        Assert.Equal(-1, Scene.BackNumIs(0, 7));
        Assert.Equal(1, Scene.BackNumIs(0, 10));
        // The free numbers and the 7 on the shirt must together give 1 to 99, so none was lost in
        // the swap. Sets are compared because a number given back goes to the front and changes
        // the pool's order.
        Assert.Equal(Enumerable.Range(1, 99).ToHashSet(), Scene.ms_astlVCurBackNum[0].Append(7).ToHashSet());
    }

    /// <summary>
    /// A missing name and an empty one are separate cases, as the undo must give back exactly the
    /// value that was there: null must not come back as "".
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Old")]
    public void A_name_change_is_undone_to_the_previous_name(string? _strOld)
    {
        var a = PlayerIn(0);
        Scene.TimeTableCtrInfoSetName(a, _strOld);
        Scene.TimeTablePlayerCurSet(a);
        var set = new ActorPlayerNameSet();
        set.init("New");
        Do(set);
        Assert.Equal("New", Scene.TimeTableCtrInfoGet(a)!.strName);
        Stack.Undo();
        Assert.Equal(_strOld, Scene.TimeTableCtrInfoGet(a)!.strName);
    }

    [Fact]
    public void A_highlight_toggled_in_one_frame_is_toggled_back_there_from_another()
    {
        var a = PlayerIn(0, 1, 2, 3, 4, 5);
        Select(a, 3);
        var hl = new ActorPrimitiveHighlight();
        hl.init(a);
        Do(hl);
        Assert.True(Entry(3, a).bHighlighted);
        Select(a, 5);
        Stack.Undo();
        // A toggle is its own reverse, so an undo in the wrong frame would switch step 5 on and
        // leave step 3 on. Looking at all six steps catches both.
        Assert.All(Enumerable.Range(0, 6), s => Assert.False(Entry(s, a).bHighlighted));
        Stack.Redo();
        Assert.True(Entry(3, a).bHighlighted);
        Assert.False(Entry(5, a).bHighlighted);
    }

    [Fact]
    public void A_ball_node_created_undone_and_redone_leaves_one_new_node()
    {
        var create = new ActorTrajectoryCreate();
        create.init(new Vector3(3, 2, 3), (int)Scene.SceneType.Ball);
        Do(create);
        var first = create.m_trj;
        Assert.Same(first, Scene.m_stlVSceneBall.Single());
        Assert.Same(first!.GetComponent<SceneTrajectory>(), Scene.m_FocusMain);
        // The height is dropped: y = 2 in the action becomes 0 on the track.
        Assert.Equal(new Vector3(3, 0, 3), BallTrack().CtrPosGet(0));
        Stack.Undo();
        Assert.Empty(Scene.m_stlVSceneBall);
        Assert.Null(create.m_trj);
        Assert.Null(Scene.m_FocusMain); // the camera does not follow the removed node
        Stack.Redo();
        // Redo builds a fresh node instead of reviving the removed one, so a reference held from
        // before the undo must not be used afterwards.
        Assert.NotSame(first, Scene.m_stlVSceneBall.Single());
    }

    [Theory]
    [InlineData(2, 3)] // after the last key point: appended
    [InlineData(0, 1)] // after the first of three: inserted at 1
    public void An_added_track_point_goes_after_its_key_point_and_undo_takes_it_out(int _nAfter, int _nAt)
    {
        UseRunners();
        var t = (SceneTrajectory)Scene.trajectory_add((int)Scene.SceneType.PlayerHome, 1001);
        for (var i = 0; i < 3; i++)
            t.CtrPosAdd(new Vector3(i, 0, 0), 2 * i, 0);
        var add = new ActorTrajectoryAddPoint();
        // The place in the track follows the given key point, not the time: with 1.5 as its time,
        // the point is still appended behind the one at time 4 in the first row.
        add.init(new Vector3(9, 4, 9), (int)Scene.SceneType.PlayerHome, 0, _nAfter, 1.5f);
        Do(add);
        Assert.Equal(4, t.CtrPosCount());
        Assert.Equal(new Vector3(9, 0, 9), t.CtrPosGet(_nAt));
        Stack.Undo();
        // The times 0, 2 and 4 show that the added point was the one removed, which a count alone
        // would not.
        Assert.Equal([0f, 2f, 4f], t.m_stlVCtrPoints.Select(c => c.fTime));
        Stack.Redo();
        Assert.Equal(new Vector3(9, 0, 9), t.CtrPosGet(_nAt));

        // a refill of the track took the point away already: undo leaves the refilled track alone
        t.CtrPosClear();
        t.CtrPosAdd(Vector3.Zero, 0, 0);
        Stack.Undo();
        Assert.Equal(1, t.CtrPosCount());
        // The undo before this one changed nothing, yet it used up its entry, so there is nothing
        // left to undo.
        Assert.Equal(0, Stack.Undo());
    }

    /// <summary>
    /// The time 2.8 is nearer to 2 than to 4, yet it snaps to 4, so the rule is not simply the
    /// nearest time. A change to it has to keep both rows.
    /// </summary>
    [Theory]
    [InlineData(2.8f, 4f)]
    [InlineData(2.2f, 2f)]
    public void The_key_point_to_edit_between_key_points_snaps_to_a_ball_time_and_is_added_there(float _fNow, float _fSnapped)
    {
        UseRunners();
        var ball = (SceneTrajectory)Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        foreach (var time in new[] { 0f, 2, 4, 6 })
            ball.CtrPosAdd(new Vector3(time, 0, 0), time, 0);
        var player = (SceneTrajectory)Scene.trajectory_add((int)Scene.SceneType.PlayerHome, 1001);
        player.CtrPosAdd(new Vector3(0, 0, 0), 0, 0);
        player.CtrPosAdd(new Vector3(0, 0, 60), 6, 0);
        // Index 5 lies beyond the track's two points, so no existing key point counts as the one
        // to edit.
        player.m_nIndexSelected = 5;
        Scene.ms_fTimeCurrent = _fNow;

        // GetIndex is more than a read: with no fitting key point it adds one through the stack,
        // so that the addition can be undone, and returns its index.
        Assert.Equal(1, player.GetIndex());
        Assert.Equal(3, player.CtrPosCount());
        Assert.Equal(_fSnapped, player.CtrPosGetTime(1));
        // The player runs 60 units in 6 seconds, 10 a second, so the new point lies on the
        // existing path: z = 40 at time 4 and z = 20 at time 2.
        AssertNear(new Vector3(0, 0, 10 * _fSnapped), player.CtrPosGet(1));
        Assert.IsType<ActorTrajectoryAddPoint>(Stack.m_stlVDoStack.Single());
        Assert.Equal(1, player.GetIndex()); // selected now: nothing more is added
        Assert.Equal(3, player.CtrPosCount());
    }

    [Fact]
    public void Between_the_balls_last_times_the_key_point_to_edit_keeps_the_play_time()
    {
        UseRunners();
        var ball = (SceneTrajectory)Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        // Without a ball time after 4, the play time 2.8 lies between the last two. The same 2.8
        // snapped to 4 in the test above, where the ball went on to 6; here it stays.
        foreach (var time in new[] { 0f, 2, 4 })
            ball.CtrPosAdd(new Vector3(time, 0, 0), time, 0);
        var player = (SceneTrajectory)Scene.trajectory_add((int)Scene.SceneType.PlayerHome, 1001);
        player.CtrPosAdd(new Vector3(0, 0, 0), 0, 0);
        player.CtrPosAdd(new Vector3(0, 0, 60), 6, 0);
        player.m_nIndexSelected = 2;
        Scene.ms_fTimeCurrent = 2.8f;
        Assert.Equal(1, player.GetIndex());
        Assert.Equal(2.8f, player.CtrPosGetTime(1));
    }

    /// <summary>The dump with the objects and each step's entries in id order (restores append at the end).</summary>
    internal static string Sorted(string _strJson) => HistoryDump.Normalise(_strJson);
}
