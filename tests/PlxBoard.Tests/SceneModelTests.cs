/*
 * Checks the static Scene model: the id counter, the shirt number pools, time table queries,
 * trajectory nodes and the global reset. The time table tests build a few entries with
 * TimeTableCreate and the inherited Player, Place and Entry helpers, then compare query results
 * with exact values. Scene state is static and shared, so those values hold only from a fresh
 * board, where the first new id is 1001 and the pools hold 1 to 99. Creation order matters too,
 * because ids are handed out in sequence.
 */
using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

public sealed class SceneModelTests : BoardFixture
{
    [Fact]
    public void Ids_count_up_from_1001_and_loading_raises_the_counter()
    {
        Assert.Equal(1001, Scene.IDGetNew());
        Assert.Equal(1002, Scene.IDGetNew());
        // Raising the counter with 1500 makes 1502 the next id, so 1501 is skipped. The later call
        // with 1200 lies below the counter and changes nothing, which keeps ids unique.
        Scene.IDUpdate(1500);
        Assert.Equal(1502, Scene.IDGetNew());
        Scene.IDUpdate(1200);
        Assert.Equal(1503, Scene.IDGetNew());
    }

    [Fact]
    public void Shirt_numbers_are_handed_out_in_order_and_a_returned_one_comes_next()
    {
        Assert.Equal(Enumerable.Range(1, 99), Scene.ms_astlVCurBackNum[0]);
        Assert.Equal(1, Scene.BackNumCreate(0));
        Assert.Equal(2, Scene.BackNumCreate(0));
        // A returned number goes ahead of the rest: 1 is handed out again although 3 would have
        // been next.
        Scene.BackNumReturn(0, 1);
        Assert.Equal(1, Scene.BackNumIs(0, 1));
        Assert.Equal(1, Scene.BackNumCreate(0));
        Scene.BackNumReturn(0, 2);
        // The second return of 2 must not add a duplicate: 99 numbers less the 1 still in use
        // leaves 98.
        Scene.BackNumReturn(0, 2);
        Assert.Equal(98, Scene.ms_astlVCurBackNum[0].Count);
        Scene.BackNumTake(0, 50);
        Assert.Equal(-1, Scene.BackNumIs(0, 50));
        // Team index 2 gets 0, meaning no number. Team 1 still starts at 1, whatever team 0 has
        // taken.
        Assert.Equal(0, Scene.BackNumCreate(2));
        Assert.Equal(1, Scene.BackNumCreate(1));

        Scene.ms_astlVCurBackNum[1].Clear();
        // An exhausted pool also answers 0, and asking does not refill it.
        Assert.Equal(0, Scene.BackNumCreate(1));
        Assert.Empty(Scene.ms_astlVCurBackNum[1]);
    }

    [Fact]
    public void Pool_reset_fills_up_to_the_team_size_around_the_players_numbers()
    {
        Scene.ms_astlVCurBackNum[0].Clear();
        Scene.ms_astlVCurBackNum[1].Clear();
        foreach (var n in new[] { 7, 9 })
            Scene.TimeTableCtrInfoSetBacknumber(Player(Vector3.Zero, 0), n);
        Scene.TimeTableCtrInfoSetBacknumber(Player(Vector3.Zero, 0, Scene.SceneType.PlayerAway), 3);

        Scene.BackNumReset();

        // Numbers in use are left out, so 98 remain here and 99 for the away team. The range ends
        // at 100, one higher than in a fresh pool.
        Assert.Equal(Enumerable.Range(1, 100).Except([7, 9]), Scene.ms_astlVCurBackNum[0]);
        Assert.Equal(Enumerable.Range(1, 100).Except([3]), Scene.ms_astlVCurBackNum[1]);
        Assert.Equal(1001, Scene.BackNumGetPlayer(0, 7));
        // The lookup is per team: 3 is worn by the away player only, so the home team has no
        // match.
        Assert.Equal(-1, Scene.BackNumGetPlayer(0, 3));
    }

    [Fact]
    public void Pool_reset_appends_after_the_numbers_already_there()
    {
        Scene.ms_astlVCurBackNum[0].Clear();
        Scene.ms_astlVCurBackNum[0].AddRange([42, 5]);
        Scene.BackNumReset();
        var pool = Scene.ms_astlVCurBackNum[0];
        Assert.Equal(100, pool.Count);
        // Numbers already present keep their place at the front, and the missing ones follow in
        // ascending order. 5 is not added twice, so 4 is followed by 6.
        Assert.Equal([42, 5, 1, 2, 3, 4, 6], pool.Take(7));
        Assert.Equal(100, pool.Distinct().Count());
    }

    [Fact]
    public void Step_of_a_key_point_counts_the_objects_entries_and_a_primitive_has_its_first_step()
    {
        var id = Player(Vector3.Zero, 0);
        Place(id, Vector3.One, 2);
        Place(id, Vector3.One, 5);
        Assert.Equal(2, Scene.TimeTableStepGetIndex(id, 1));
        Assert.Equal(5, Scene.TimeTableStepGetIndex(id, 2));
        // The entries at steps 0, 2 and 5 have indexes 0 to 2; an index past them gives 0, while
        // an unknown id asked for its last step gives -1.
        Assert.Equal(0, Scene.TimeTableStepGetIndex(id, 3));
        Assert.Equal(5, Scene.TimeTableStepLastGet(id));
        Assert.Equal(-1, Scene.TimeTableStepLastGet(4242));

        var line = Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Line, 0, 4);
        // A primitive answers with the step it was created in, whatever the index.
        Assert.Equal(4, Scene.TimeTableStepGetIndex(line, 0));
        Assert.Equal(4, Scene.TimeTableStepGetIndex(line, 9));
    }

    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(5, 1f, 1f)]
    [InlineData(1, 3f, 0f)]
    [InlineData(2, 0f, 3f)]
    public void Point_addressing_gives_extra_points_by_index_and_the_centre_otherwise(int _nIndex, float _fX, float _fZ)
    {
        var line = new CtrPoint { v3Pos = Vector3.Zero, av3PosEx = [new(3, 0, 0), new(0, 0, 3)] };
        // Index 1 is the first extra point. Index 0 or one past the end gives the mean of the main
        // and extra points: (0,0,0), (3,0,0) and (0,0,3) average to (1,0,1).
        Assert.Equal(new Vector3(_fX, 0, _fZ), Scene._TimeTableCtrGet(line, _nIndex));
        Assert.Equal(Vector3.One, Scene._TimeTableCtrGet(new CtrPoint { v3Pos = Vector3.One }, 2));
    }

    [Fact]
    public void Current_step_queries_read_nothing_at_the_new_frame_slot()
    {
        var id = Player(new Vector3(4, 0, 2), 0);
        Scene.TimeTableTextSet(id, "run");
        Scene.ms_fTimeCurrent = 0;
        Assert.Equal(new Vector3(4, 0, 2), Scene.TimeTableCtrGetPos(id, 0));
        Assert.Equal("run", Scene.TimeTableTextGet(id));
        Assert.Equal(id, Scene.TimeTableHeadCtrGet());
        Assert.True(Scene.TimeTableCheckExistCurrentStep(id));

        // Only step 0 has been filled, so step 1 is the slot just past the end. Each query has to
        // return its own empty value there.
        Scene.TimeTableStepCurSet(1);
        Assert.Equal(Scene.PosNone, Scene.TimeTableCtrGetPos(id, 0));
        Assert.Null(Scene.TimeTableTextGet(id));
        Assert.Equal(0, Scene.TimeTableHeadCtrGet());
        Assert.False(Scene.TimeTableCheckExistCurrentStep(id));
        Assert.Equal(0, Scene.TimeTableStepCtrCount(-1));
        Assert.Equal(1, Scene.TimeTableStepCtrCount(0));
    }

    [Fact]
    public void Holder_and_presence_queries_look_past_the_balls_own_entry()
    {
        var a = Player(Vector3.Zero, 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Entry(0, Scene.BallID).nBall = 1;
        // The ball's own entry carries nBall = 1 as well, but the ball is no holder, so the answer
        // stays 0 until a player has the flag.
        Assert.Equal(0, Scene.TimeTablePlayerGetBall(0));
        Entry(0, a).nBall = 1;
        Assert.Equal(a, Scene.TimeTablePlayerGetBall(0));
        Assert.Equal(0, Scene.TimeTablePlayerGetBall(3));
        Assert.True(Scene.TimeTableBallExist());
        Assert.True(Scene.TimeTablePlayerExist(0));
        // Step 1 now holds the ball alone, so it exists but has no players.
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 1);
        Assert.False(Scene.TimeTablePlayerExist(1));
        Assert.Equal(1, Scene.TimeTablePlayerCount(0));
        Assert.Equal(0, Scene.TimeTablePlayerCount(1));
        Assert.True(Scene.TimeTableCtrInfoIsPlayer(a));
        Assert.False(Scene.TimeTableCtrInfoIsPlayer(Scene.BallID));
    }

    [Fact]
    public void Nodes_are_listed_per_type_and_found_by_id()
    {
        var ball = Scene.trajectory_add((int)Scene.SceneType.Ball, Scene.BallID);
        var home = Scene.trajectory_add((int)Scene.SceneType.PlayerHome, 1001);
        var away = Scene.trajectory_add((int)Scene.SceneType.PlayerAway, 1002);
        var text = Scene.trajectory_add((int)Scene.SceneType.Text, 1003);

        Assert.IsAssignableFrom<SceneTrajectory>(home);
        Assert.IsAssignableFrom<ScenePrimitive>(text);
        Assert.Same(ball, Scene.scene_find_by_id(1));
        Assert.Same(away, Scene.scene_find_by_id(1002));
        Assert.Same(text, Scene.trajectory_scene_get((int)Scene.SceneType.Text, 0));
        Assert.Null(Scene.trajectory_get(4));
        Assert.Null(Scene.trajectory_get(0));
        Assert.Equal(0, Scene.trajectory_count(4));
        Assert.Null(Scene.trajectory_scene_get(2, 1));
        // Type 4 has no node list, so nothing can be added under it.
        Assert.Null(Scene.trajectory_add_(4, 5));

        // each copy owns its collider, distinct from the template's and from other copies
        var home2 = Scene.trajectory_add((int)Scene.SceneType.PlayerHome, 1004);
        Assert.Equal(1, home2.m_nSceneTrjIndex);
        Assert.NotEqual(0, home.m_nColliderTime);
        Assert.NotEqual(home.m_nColliderTime, home2.m_nColliderTime);
        Assert.Single(text.m_stlColliderIDs);

        Assert.True(Scene.trajectory_remove(1001));
        Assert.False(Scene.trajectory_remove(1001));
        // Lookup goes by current list position, so home2 moves up to 0 once 1001 is gone.
        Assert.Same(home2, Scene.trajectory_scene_get((int)Scene.SceneType.PlayerHome, 0));
        Assert.Equal(1, home2.m_nSceneTrjIndex); // positions are not renumbered

        Scene.trajectory_remove_all();
        Assert.Equal(0, Scene.trajectory_count(2));
        Assert.Equal(0, Scene.trajectory_count(7));
        Assert.Equal(1, Scene.trajectory_count(1)); // the ball stays
    }

    [Fact]
    public void Reset_returns_the_board_to_its_start()
    {
        Player(Vector3.One, 0);
        Scene.BackNumCreate(1);
        Scene.trajectory_add((int)Scene.SceneType.Ball, 1);
        Scene.ms_nPlaying = (int)Scene.PlayType.Play;
        Scene.ms_fTimeCurrent = 7;
        Scene.ms_nSelectLastID = 1003;
        // Kept to show that the reset puts a new stack in place instead of emptying this one.
        var stack = Scene.m_ActorStack;

        AppState.Reset();

        Assert.Empty(Scene.ms_stlVCtrInfo);
        Assert.Empty(Scene.ms_stlVstlVtimeTable);
        // Unlike trajectory_remove_all, the full reset removes the ball's node too.
        Assert.Equal(0, Scene.trajectory_count(1));
        Assert.Equal(Enumerable.Range(1, 99), Scene.ms_astlVCurBackNum[1]);
        Assert.Equal((int)Scene.PlayType.Stop, Scene.ms_nPlaying);
        Assert.Equal(0f, Scene.ms_fTimeCurrent);
        Assert.Equal(1, Scene.ms_nSelectLastID);
        Assert.Equal(1001, Scene.IDGetNew());
        Assert.NotSame(stack, Scene.m_ActorStack);
        Assert.Null(Scene.btnHome);
        Assert.False(Scene.ms_bTimeTableUpdate);
    }
}
