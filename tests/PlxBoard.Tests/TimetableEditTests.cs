/*
 * Exercises the timetable's editing operations: inserting, adding, moving and removing entries,
 * giving the ball to a player or taking it away, and changing flags, texts and kinds. A test
 * builds a small board with the fixture's helpers or TimeTableCreate, calls static Scene
 * operations, and compares the step lists, the current step and the object infos with expected
 * values. The board lives in static Scene fields, and the step set by TimeTableStepCurSet decides
 * which entries many of the calls act on. Literal ids such as 1002 rest on the id counter giving
 * 1001 to the first new object of a test.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class TimetableEditTests : BoardFixture
{
    /// <summary>
    /// Differs from the zero vector that boards use as a start position, so a moved or inserted
    /// entry can be told from an untouched one.
    /// </summary>
    private static readonly Vector3 P = new(5, 0, 5);

    /// <summary>Five steps, each holding one filler object (ids 2001 …), and object 7 in step 3 when asked.</summary>
    private static void FiveSteps(bool _b7InStep3)
    {
        // Step s does not exist yet when its object is created, so each call has to open it.
        for (var s = 0; s < 5; s++)
            Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.PlayerHome, 2001 + s, s);
        // Step 3 already holds 2004, so object 7 comes second there: [2004, 7].
        if (_b7InStep3)
            Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.PlayerHome, 7, 3);
        // The current step is one before index 3, because the insert tests pass -1 and expect it
        // to mean the step after the current one.
        Scene.TimeTableStepCurSet(2);
    }

    /// <summary>
    /// Position -1 resolves to 2 + 1 = 3. Object 7 already has an entry there, so the insert puts a
    /// new step holding only 7 at index 3, and the old [2004, 7] moves to index 4 with its entries
    /// unchanged.
    /// </summary>
    [Fact]
    public void Inserting_where_the_object_stands_opens_a_new_step_before_it()
    {
        FiveSteps(true);
        Scene.TimeTableCtrInsert(7, P, -1);
        Assert.Equal([[2001], [2002], [2003], [7], [2004, 7], [2005]], Ids());
        // The current step moves along to the step that received the entry.
        Assert.Equal(3, Scene.ms_nCurTimeStep);
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    /// <summary>
    /// The same call as above, but step 3 does not hold object 7. The entry is appended to [2004]
    /// and the board stays at five steps.
    /// </summary>
    [Fact]
    public void Inserting_elsewhere_joins_the_step_that_is_there()
    {
        FiveSteps(false);
        // Object 7 has no entry on this board, so its info is registered by hand to make the id a
        // known one.
        Scene.ms_stlVCtrInfo.Add(new CtrInfo { nID = 7, nType = 2 });
        Scene.TimeTableCtrInsert(7, P, -1);
        Assert.Equal(5, Table.Count);
        Assert.Equal([2004, 7], Ids()[3]);
        Assert.Equal(3, Scene.ms_nCurTimeStep);
    }

    /// <summary>
    /// The board has steps 0 to 2. Index 4 is pulled back to 3, the first index past the end. Index
    /// 0 opens a step at the front, although step 0 exists and does not hold the ball.
    /// </summary>
    [Theory]
    [InlineData(4, 3)]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    public void Inserting_the_ball_past_the_end_or_at_the_front_opens_a_step(int _nAt, int _nNewStep)
    {
        for (var s = 0; s < 3; s++)
            Player(Vector3.Zero, s);
        Scene.TimeTableCtrInsert(Scene.BallID, P, _nAt);
        Assert.Equal(4, Table.Count);
        Assert.Equal([Scene.BallID], Ids()[_nNewStep]);
        // The ball's own entry carries nBall = 1 too, not just the entry of a player who holds it.
        Assert.Equal(1, Entry(_nNewStep, Scene.BallID).nBall);
        Assert.Equal(_nNewStep, Scene.ms_nCurTimeStep);
    }

    /// <summary>
    /// A step that receives a loose ball can't keep a holder, so joining step 1 sets b's nBall back
    /// to 0.
    /// </summary>
    [Fact]
    public void Inserting_the_ball_into_a_step_frees_the_holders_it_meets()
    {
        Player(Vector3.Zero, 0);
        var b = Player(Vector3.Zero, 1);
        Entry(1, b).nBall = 1;
        Scene.TimeTableCtrInsert(Scene.BallID, P, 1);
        Assert.Equal([b, Scene.BallID], Ids()[1]);
        Assert.Equal(0, Entry(1, b).nBall);
        Assert.Equal(2, Table.Count);
    }

    /// <summary>
    /// The ball already has an entry in step 1, so the insert opens a new step for it and pushes
    /// the old step to index 2. Holders are freed in a step the ball joins, not in one that is
    /// merely moved.
    /// </summary>
    [Fact]
    public void Inserting_the_ball_where_it_stands_leaves_that_steps_holders_alone()
    {
        Player(Vector3.Zero, 0);
        var before = Player(Vector3.Zero, 1);
        // The ball's entry sits between the two holders, so clearing holders on either side of it
        // during the search would be noticed.
        Place(Scene.BallID, P, 1);
        var after = Player(Vector3.Zero, 1);
        Entry(1, before).nBall = 1;
        Entry(1, after).nBall = 1;
        Scene.TimeTableCtrInsert(Scene.BallID, P, 1);
        Assert.Equal([Scene.BallID], Ids()[1]);
        Assert.Equal([1, 1], new[] { Entry(2, before).nBall, Entry(2, after).nBall });
    }

    [Fact]
    public void Adding_in_the_new_frame_slot_opens_a_step_and_unknown_ids_become_objects()
    {
        var a = Player(Vector3.Zero, 0);
        // With one step on the board, index 1 is the new-frame slot: the current step may point
        // there although no step exists yet.
        Scene.TimeTableStepCurSet(1);
        Assert.Equal(a, Scene.TimeTableCtrAdd(a, P, (int)Scene.SceneType.PlayerHome));
        Assert.Equal([[a], [a]], Ids());

        // Id 0 matches no object, so a new one is made with the next id, 1002 after the player's
        // 1001. The call still returns 0, so the new id has to be read from the table.
        Assert.Equal(0, Scene.TimeTableCtrAdd(0, P, (int)Scene.SceneType.Line));
        Assert.Equal(1002, Table[1][1].nID);
        Assert.Equal(1, Scene.TimeTableCtrInfoGet(1002)!.nTimeStepFirst);
    }

    /// <summary>
    /// The removal returns the position of the removed entry. Step 1 is then empty and last, so it
    /// is dropped and the current step falls back to 0. The info stays, because the object still
    /// has its entry in step 0.
    /// </summary>
    [Fact]
    public void Removing_the_only_entry_of_the_last_step_removes_the_step()
    {
        var a = Player(Vector3.Zero, 0);
        Place(a, P, 1);
        Scene.TimeTableStepCurSet(1);
        Assert.Equal(P, Scene.TimeTableCtrRemove(a));
        Assert.Single(Table);
        Assert.Equal(0, Scene.ms_nCurTimeStep);
        Assert.NotNull(Scene.TimeTableCtrInfoGet(a));
        // An id without an entry gives the zero vector, which a caller can't tell from an entry
        // that stood at the origin.
        Assert.Equal(Vector3.Zero, Scene.TimeTableCtrRemove(4242));
    }

    /// <summary>
    /// Two players hold the ball at once, so freeing just the first one found would fail. The ball
    /// had no other entry, so its info goes as well.
    /// </summary>
    [Fact]
    public void Removing_the_balls_entry_frees_every_holder_of_the_step()
    {
        var a = Player(Vector3.Zero, 0);
        var b = Player(Vector3.Zero, 0);
        Scene.TimeTableCreate(P, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Entry(0, a).nBall = 1;
        Entry(0, b).nBall = 1;
        Scene.TimeTableCtrRemove(Scene.BallID);
        Assert.All(Table[0], e => Assert.Equal(0, e.nBall));
        Assert.Null(Scene.TimeTableCtrInfoGet(Scene.BallID));
    }

    [Fact]
    public void Removing_a_players_last_entry_removes_the_player_its_node_and_returns_its_number()
    {
        var a = Player(Vector3.Zero, 0);
        // Takes number 1 out of the home pool, which leaves 2 at its head.
        Scene.TimeTableCtrInfoSetBacknumber(a, Scene.BackNumCreate(0));
        // No rebuild runs here to make the node, so it is added by hand; the null lookup below
        // then shows that the removal took it away.
        Scene.trajectory_add((int)Scene.SceneType.PlayerHome, a);
        Assert.Equal(2, Scene.ms_astlVCurBackNum[0][0]);

        Scene.TimeTableCtrRemove(a);

        Assert.Null(Scene.TimeTableCtrInfoGet(a));
        Assert.Null(Scene.scene_find_by_id(a));
        // The number goes back to the head of the pool, not to its end, so it is the next one to
        // be given out.
        Assert.Equal(1, Scene.ms_astlVCurBackNum[0][0]);
        Assert.Empty(Table);
    }

    [Fact]
    public void Object_removal_returns_its_entries_tagged_with_their_steps_and_restore_puts_them_back()
    {
        var a = Player(Vector3.Zero, 0);
        Player(Vector3.Zero, 1);
        Player(Vector3.Zero, 2);
        Place(a, P, 3);
        // Kept to show that restore puts back the same instance and not a copy, so references to
        // the entry stay good.
        var e0 = Entry(0, a);

        var removed = Scene.TimeTableObjectRemove(a);

        // In the returned list nID holds the index of the step an entry came from, not the
        // object's id. Restore reads the step from it and writes the object's id back.
        Assert.Equal([0, 3], removed.Select(e => e.nID));
        Assert.Null(Scene.TimeTableCtrInfoGet(a));
        // Emptied steps stay in the table at this point, even the last one; otherwise the indices
        // 0 and 3 would no longer fit at restore.
        Assert.Empty(Table[0]);
        Assert.Empty(Table[3]);

        Assert.True(Scene.TimeTableObjectRestore(a, (int)Scene.SceneType.PlayerHome, removed));
        Assert.Same(e0, Entry(0, a));
        Assert.Equal(P, Entry(3, a).v3Pos);
        Assert.Equal(0, Scene.TimeTableCtrInfoGet(a)!.nTimeStepFirst);
        Assert.False(Scene.TimeTableObjectRestore(a, 2, null));
    }

    [Fact]
    public void First_step_follows_the_objects_first_entry()
    {
        // This player keeps step 0 from becoming empty, so a's second entry stays at index 1.
        Player(Vector3.Zero, 0);
        var a = Player(Vector3.Zero, 0);
        Place(a, P, 1);
        Scene.TimeTableCtrRemove(a);
        // The entry in step 0 is gone, so nTimeStepFirst moves on to the next step that holds the
        // object.
        Assert.Equal(1, Scene.TimeTableCtrInfoGet(a)!.nTimeStepFirst);
        Assert.False(Scene.TimeTableCtrInfoReset(4242));
    }

    /// <summary>
    /// The player becomes holder in step 2, and the ball's own entry goes into step 3 at the
    /// holder's position, (3, 0, 0). Step 3 exists, so none is opened, but its holder d loses the
    /// ball. The current step moves on to 3 and the player becomes the selected object.
    /// </summary>
    [Fact]
    public void Attaching_the_ball_in_a_later_step_puts_a_ball_entry_after_it()
    {
        Player(Vector3.Zero, 0);
        // The ball must already be on the board; without it the attach takes the other path, which
        // creates the ball in the holder's own step.
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Player(Vector3.Zero, 1);
        var c = Player(new Vector3(3, 0, 0), 2);
        var d = Player(Vector3.Zero, 3);
        Entry(3, d).nBall = 1;

        Assert.True(Scene.TimeTablePlayerAttachBall(c, 2));

        Assert.Equal(1, Entry(2, c).nBall);
        Assert.Equal([d, Scene.BallID], Ids()[3]);
        Assert.Equal(0, Entry(3, d).nBall);
        Assert.Equal(new Vector3(3, 0, 0), Entry(3, Scene.BallID).v3Pos);
        Assert.Equal(3, Scene.ms_nCurTimeStep);
        Assert.Equal(c, Scene.ms_nCurID);
        Assert.Equal(4, Table.Count);
    }

    /// <summary>
    /// The ball's entry belongs in the step after the holder's, 1 + 1 = 2, which does not exist and
    /// is opened.
    /// </summary>
    [Fact]
    public void Attaching_the_ball_in_the_last_step_opens_a_new_last_step()
    {
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        var c = Player(P, 1);
        Scene.TimeTablePlayerAttachBall(c, 1);
        Assert.Equal([[Scene.BallID], [c], [Scene.BallID]], Ids());
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        // Step 9 is outside the board, so the attach is refused.
        Assert.False(Scene.TimeTablePlayerAttachBall(c, 9));
    }

    /// <summary>
    /// Here the ball entry goes into the holder's own step and not the one after. It takes the
    /// holder's position, and b, who held the ball before, is freed.
    /// </summary>
    [Fact]
    public void Attaching_with_no_ball_on_the_board_creates_it_in_the_same_step()
    {
        var a = Player(P, 0);
        var b = Player(Vector3.Zero, 0);
        Entry(0, b).nBall = 1;
        Scene.TimeTablePlayerAttachBall(a, 0);
        Assert.Equal([a, b, Scene.BallID], Ids()[0]);
        Assert.Equal(0, Entry(0, b).nBall);
        Assert.Equal(P, Entry(0, Scene.BallID).v3Pos);
        Assert.Equal((int)Scene.SceneType.Ball, Scene.TimeTableCtrInfoGet(Scene.BallID)!.nType);
    }

    [Fact]
    public void Detaching_frees_the_holder_moves_the_ball_and_names_the_former_holder()
    {
        var a = Player(Vector3.Zero, 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Entry(0, a).nBall = 1;
        // Building the board may have set the flag, so it is cleared to show that the detach
        // itself asks for a rebuild.
        Scene.ms_bTimeTableUpdate = false;

        Assert.Equal(a, Scene.TimeTableBallDetach(P));
        Assert.Equal(0, Entry(0, a).nBall);
        Assert.Equal(1, Entry(0, Scene.BallID).nBall);
        Assert.Equal(P, Entry(0, Scene.BallID).v3Pos);
        Assert.True(Scene.ms_bTimeTableUpdate);
    }

    /// <summary>
    /// The result is 0 although a held the ball: without a ball entry in the step no former holder
    /// is named. The holder is freed all the same, and no ball entry is made.
    /// </summary>
    [Fact]
    public void Detaching_where_there_is_no_ball_clears_the_holders_and_changes_nothing_else()
    {
        var a = Player(Vector3.Zero, 0);
        Entry(0, a).nBall = 1;
        Assert.Equal(0, Scene.TimeTableBallDetach(P));
        Assert.Equal(0, Entry(0, a).nBall);
        Assert.Single(Table[0]);
    }

    [Theory]
    [InlineData(false, 0)] // no holder: the ball goes to the first entry
    [InlineData(true, 1)]  // the last holder of the first step
    public void Ball_repair_creates_a_missing_ball_in_the_first_step(bool _bHeld, int _nAt)
    {
        // The two players stand at different positions, so the ball's position shows which entry
        // the repair chose.
        Player(new Vector3(1, 0, 0), 0);
        var b = Player(new Vector3(2, 0, 0), 0);
        if (_bHeld)
            Entry(0, b).nBall = 1;
        Scene._TimeTableAbnormalBallSolve();
        Assert.Equal(Table[0][_nAt].v3Pos, Entry(0, Scene.BallID).v3Pos);
    }

    [Fact]
    public void Ball_repair_puts_a_ball_into_the_first_step_when_the_ball_exists_only_later()
    {
        var a = Player(new Vector3(1, 0, 0), 0);
        Player(Vector3.Zero, 1);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 1);
        // Step 0 gets a ball entry of its own at the first player's position, since nobody holds
        // the ball there. The entry in step 1 is kept, and the ball's first step goes from 1 to 0.
        Scene._TimeTableAbnormalBallSolve();
        Assert.Equal([[a, Scene.BallID], [1002, Scene.BallID]], Ids());
        Assert.Equal(new Vector3(1, 0, 0), Entry(0, Scene.BallID).v3Pos);
        Assert.Equal(1, Entry(0, Scene.BallID).nBall);
        Assert.Equal(0, Scene.TimeTableCtrInfoGet(Scene.BallID)!.nTimeStepFirst);

        // the repaired board is left alone: no step is opened at the next rebuild
        Scene._TimeTableAbnormalBallSolve();
        Assert.Equal(2, Table.Count);
    }

    [Fact]
    public void Flag_toggles_act_on_the_latest_entry_at_or_before_the_current_step()
    {
        var a = Player(Vector3.Zero, 0);
        Place(a, P, 1);
        Player(Vector3.Zero, 2);
        // Index 3 is the new-frame slot. The search runs back over step 2, which has no entry of
        // a, and stops at step 1.
        Scene.TimeTableStepCurSet(3);
        Assert.True(Scene.TimeTableHighlightToggle(a));
        Assert.True(Entry(1, a).bHighlighted);
        // From step 0 the entry in step 1 lies in the future, so the flag goes to the entry in
        // step 0.
        Scene.TimeTableStepCurSet(0);
        Assert.True(Scene.TimeTableShowInfoToggle(a));
        Assert.True(Entry(0, a).bShowInfo);
        Assert.False(Entry(1, a).bShowInfo);
        Assert.False(Scene.TimeTableHighlightToggle(4242));
    }

    /// <summary>
    /// The centre is the mean of v3Pos and the extra points: (0+3+0)/3 = 1 in x and in z. Moving it
    /// to (2, 0, 2) shifts the three points by (1, 0, 1). The call returns the old centre, which is
    /// what an undo needs.
    /// </summary>
    [Fact]
    public void Moving_a_shape_by_its_centre_moves_every_point()
    {
        var id = Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Circle, 0, 0);
        Entry(0, id).av3PosEx = [new(3, 0, 0), new(0, 0, 3)];

        Assert.Equal(new Vector3(1, 0, 1), Scene.TimeTableCtrMove(id, new Vector3(2, 0, 2), 0));
        Assert.Equal(new Vector3(1, 0, 1), Entry(0, id).v3Pos);
        Assert.Equal([new(4, 0, 1), new(1, 0, 4)], Entry(0, id).av3PosEx!);

        // Index 0 means the whole shape and n above 0 means av3PosEx[n - 1], so 2 moves just the
        // second extra point and returns its old position.
        Assert.Equal(new Vector3(1, 0, 4), Scene.TimeTableCtrMove(id, new Vector3(9, 0, 9), 2));
        Assert.Equal(new Vector3(9, 0, 9), Entry(0, id).av3PosEx![1]);

        // Step 1 holds no entry of the shape, so nothing moves and the result is zero.
        Scene.TimeTableStepCurSet(1);
        Assert.Equal(Vector3.Zero, Scene.TimeTableCtrMove(id, P, 0));
    }

    /// <summary>
    /// Both setters return the value they replace: null then "one", 0 then 3. Unlike the flag
    /// toggles, they do not search back to an earlier step, so in step 1 they change nothing and
    /// return null or 0.
    /// </summary>
    [Fact]
    public void Texts_and_kinds_change_only_an_entry_in_the_current_step_and_request_no_rebuild()
    {
        var a = Player(Vector3.Zero, 0);
        Scene.ms_bTimeTableUpdate = false;
        Assert.Null(Scene.TimeTableTextSet(a, "one"));
        Assert.Equal("one", Scene.TimeTableTextSet(a, "two"));
        Assert.Equal(0, Scene.TimeTableTypeSet(a, 3));
        Assert.Equal(3, Scene.TimeTableTypeSet(a, 1));
        Assert.False(Scene.ms_bTimeTableUpdate);
        Scene.TimeTableStepCurSet(1);
        Assert.Null(Scene.TimeTableTextSet(a, "x"));
        Assert.Equal(0, Scene.TimeTableTypeSet(a, 2));
        Assert.Equal("two", Entry(0, a).strMsg);
    }

    [Fact]
    public void Selection_moves_from_the_ball_to_its_holder()
    {
        var a = Player(Vector3.Zero, 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Scene.TimeTablePlayerCurSet(Scene.BallID);
        // Without an argument the call checks the present selection again. Nobody holds the ball
        // yet, so it stays selected.
        Scene.TimeTablePlayerCurSet();
        Assert.Equal(Scene.BallID, Scene.ms_nCurID);
        Entry(0, a).nBall = 1;
        Scene.TimeTablePlayerCurSet();
        Assert.Equal(a, Scene.ms_nCurID);
        // The last selected id remains the ball, although the selection has moved to its holder;
        // selecting 0 afterwards leaves it so.
        Assert.Equal(Scene.BallID, Scene.ms_nSelectLastID);
        Scene.TimeTablePlayerCurSet(0);
        Assert.Equal(Scene.BallID, Scene.ms_nSelectLastID);
    }

    [Fact]
    public void Model_toggles_between_field_player_and_goalkeeper()
    {
        var a = Player(Vector3.Zero, 0);
        Assert.True(Scene.TimeTableModelToggle(a));
        Assert.Equal(1, Scene.TimeTableCtrInfoGet(a)!.nModel);
        Scene.TimeTableModelToggle(a);
        Assert.Equal(0, Scene.TimeTableCtrInfoGet(a)!.nModel);
        Assert.False(Scene.TimeTableModelToggle(4242));
    }

    /// <summary>
    /// The board, infos, number pool, scene nodes, action stack, current step and selection are all
    /// changed first, so that each reset shows.
    /// </summary>
    [Fact]
    public void Clearing_the_board_keeps_the_id_counter_and_refills_the_pools()
    {
        var a = Player(Vector3.Zero, 0);
        Scene.TimeTableCtrInfoSetBacknumber(a, Scene.BackNumCreate(0));
        Scene.trajectory_add((int)Scene.SceneType.PlayerHome, a);
        Scene.m_ActorStack.m_stlVDoStack.Add(new NothingDone());
        Scene.TimeTableStepCurSet(1);
        Scene.TimeTablePlayerCurSet(a);

        Assert.True(Scene.FileNew());

        Assert.Empty(Table);
        Assert.Empty(Scene.ms_stlVCtrInfo);
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);
        Assert.Equal(0, Scene.trajectory_count(2));
        Assert.Equal((0, 0), (Scene.ms_nCurTimeStep, Scene.ms_nCurID));
        Assert.Equal(Enumerable.Range(1, 100), Scene.ms_astlVCurBackNum[0]);
        Assert.Equal(Enumerable.Range(1, 100), Scene.ms_astlVCurBackNum[1]);
        // The counter goes on from a, so an object made after the clearing does not get an id that
        // was used before it.
        Assert.Equal(a + 1, Player(Vector3.Zero, 0));
    }

    /// <summary>
    /// An Actor with no behaviour of its own, there to give the stack something to lose.
    /// </summary>
    private sealed class NothingDone : Actor;
}
