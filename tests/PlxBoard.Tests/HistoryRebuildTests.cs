using System.Numerics;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// What undo and redo rely on in the rebuild: one rebuild settles the board (a second one changes nothing),
/// and the ball repair's change belongs to the action that left the board to repair.
/// </summary>
public sealed class HistoryRebuildTests : BoardFixture
{
    private static void Rebuild()
    {
        Scene.scene_update();
        Scene.TimeTableUpdate();
    }

    private static string Dump() => HistoryDump.Normalise(BoardDump.ToJson());

    /// <summary>Ball held by A in step 0 and by B in step 2, with an empty step 1 between them.</summary>
    private static (int A, int B) HeldAcrossAnEmptyStep()
    {
        UxTouch.ms_fVisualScale = 10; // the held ball lies 4 units ahead of its holder
        var a = Player(Vector3.Zero, 0);
        var b = Player(new Vector3(0, 0, 10), 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Place(b, new Vector3(0, 0, 20), 2);
        Entry(0, a).nBall = 1;
        Entry(2, b).nBall = 1;
        return (a, b);
    }

    [Fact]
    public void One_rebuild_drops_empty_steps_before_it_reads_the_direction_of_play()
    {
        HeldAcrossAnEmptyStep();
        Table.Insert(1, []);

        Rebuild();

        Assert.Equal(2, Table.Count);
        // ahead of A towards B's next position, not along the default direction
        AssertNear(new Vector3(0, 0, 4), Entry(0, Scene.BallID).v3Pos);
        var settled = Dump();
        Rebuild();
        Assert.Equal(settled, Dump());
    }

    [Fact]
    public void A_ball_entry_in_front_of_its_holder_gets_its_step_time_from_the_held_position()
    {
        UxTouch.ms_fVisualScale = 10;
        var a = Player(Vector3.Zero, 0);
        Scene.TimeTableCreate(Vector3.Zero, (int)Scene.SceneType.Ball, Scene.BallID, 0);
        Entry(0, a).nBall = 1;
        // step 1: the ball's own entry first, where an earlier rebuild left it far away, then its holder A
        Place(Scene.BallID, new Vector3(-40, 0, 0), 1);
        Place(a, Vector3.Zero, 1);
        Entry(1, a).nBall = 1;

        Rebuild();
        var once = StepTimes();
        Rebuild();

        Assert.Equal(once, StepTimes());
        AssertNear(Entry(0, Scene.BallID).v3Pos, Entry(1, Scene.BallID).v3Pos);
    }

    [Fact]
    public void Objects_first_steps_follow_steps_opened_in_front_of_them()
    {
        var (_, b) = HeldAcrossAnEmptyStep();
        var late = Player(new Vector3(5, 0, 5), 2);
        Rebuild();
        Assert.Equal(1, Scene.TimeTableCtrInfoGet(late)!.nTimeStepFirst);

        Scene.TimeTableCtrInsert(b, new Vector3(1, 0, 1), 0);
        Rebuild();

        Assert.Equal(2, Scene.TimeTableCtrInfoGet(late)!.nTimeStepFirst);
        Assert.Equal(0, Scene.TimeTableCtrInfoGet(b)!.nTimeStepFirst);
    }

    [Fact]
    public void The_ball_entry_the_repair_adds_to_a_new_first_step_goes_with_the_insert_that_opened_it()
    {
        var (a, _) = HeldAcrossAnEmptyStep();
        Rebuild();
        var start = Dump();
        var stack = Scene.m_ActorStack;

        // a key point of A put in front of every step (from the step before the first): a first step without the ball
        Scene.TimeTableStepCurSet(-1);
        Scene.TimeTablePlayerCurSet(a);
        var insert = new ActorCtrInsert();
        insert.init(new Vector3(7, 0, 7), (int)Scene.SceneType.PlayerHome);
        stack.Do(insert);
        Rebuild();
        Assert.Equal(3, Table.Count);
        Assert.Equal(1, Entry(0, Scene.BallID).nBall);
        var done = Dump();
        Rebuild();
        Assert.Equal(done, Dump()); // the repaired board stays as it is

        Assert.Equal(1, stack.Undo());
        Rebuild();
        Assert.Equal(start, Dump());
        Assert.Equal(1, stack.Redo());
        Rebuild();
        Assert.Equal(done, Dump());
    }

    [Fact]
    public void The_repair_belongs_to_the_action_that_needs_it_even_when_another_follows_before_the_rebuild()
    {
        var (a, b) = HeldAcrossAnEmptyStep();
        Rebuild();
        var start = Dump();
        var stack = Scene.m_ActorStack;

        Scene.TimeTableStepCurSet(-1);
        Scene.TimeTablePlayerCurSet(a);
        var insert = new ActorCtrInsert();
        insert.init(new Vector3(7, 0, 7), (int)Scene.SceneType.PlayerHome);
        stack.Do(insert);
        Assert.Equal(1, Entry(0, Scene.BallID).nBall); // repaired as the insert is done, not later
        Scene.TimeTablePlayerCurSet(b);
        var name = new ActorPlayerNameSet();
        name.init("B");
        stack.Do(name);
        Rebuild();
        var named = Dump();

        Assert.Equal(ActorRepair.EntryAdded, insert.m_nRepair);
        Assert.Equal(ActorRepair.None, name.m_nRepair);
        Assert.Equal(1, stack.Undo());
        // the name alone goes: the ball's entry stays in the first step
        Assert.Null(Scene.TimeTableCtrInfoGet(b)!.strName);
        Assert.Equal(1, Entry(0, Scene.BallID).nBall);
        Assert.Equal(1, stack.Undo());
        Rebuild();
        Assert.Equal(start, Dump());
        Assert.Equal(1, stack.Redo());
        Assert.Equal(1, stack.Redo());
        Rebuild();
        Assert.Equal(named, Dump());
    }
}
