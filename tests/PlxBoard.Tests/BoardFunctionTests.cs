/*
 * Checks the static board functions of Scene through the signature they are registered with. Each
 * function is found by name through reflection and given the pointer of a base record, whose
 * column of the same name as the function carries the parameter. The answer is 1 or 0, and the
 * tests then read the static fields of Scene to see what the call changed. Since that state is
 * static, the constructor lays out the same board before each test, and its order matters: engine
 * fixture first, then objects, holder flags, rebuild, and last the current step and selection.
 */
using System.Numerics;
using System.Reflection;
using BaseLibrary;
using Host;
using Host.UI;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>
/// The board's registered functions, called with base records made by the engine, on a small board: home player
/// A holds the ball in steps 0 to 2 (the ball has its own entries there too), away player B stands beside him
/// in every step, home player C only in step 0, far off; step 1 with A selected is current.
/// </summary>
public sealed class BoardFunctionTests : IDisposable
{
    /// <summary>
    /// Started first in the constructor and disposed after each test; its World supplies the node
    /// that carries the text field.
    /// </summary>
    private readonly BridgeFixture _f = new();
    /// <summary>
    /// The ids come from TimeTableCreate, so tests compare with these fields and not with fixed
    /// numbers.
    /// </summary>
    private readonly int _a;
    private readonly int _b;
    private readonly int _c;
    /// <summary>
    /// The functions reach this field by the name of its node, "Field", not by this reference.
    /// </summary>
    private readonly UiTextInput _field;

    /// <summary>
    /// xUnit constructs the class again for each test case, so every InlineData row runs this whole
    /// setup.
    /// </summary>
    public BoardFunctionTests()
    {
        _f.Start(1280, 720);
        // Has to be set before the first rebuild, because the rebuild waits for the shirt-number
        // label.
        Scene.btnHome = new Node("text 27").AddComponent<UiLabel>();
        // f = 1: the proximity distances are board units
        UxTouch.ms_fVisualScale = 14.28f;
        UxCamera.ms_fZoom = 1;
        var fieldNode = _f.World.CreateNode("Field");
        fieldNode.AddComponent<RectTransform>();
        _field = fieldNode.AddComponent<UiTextInput>();

        // On the ground A and B form a 3-4-5 triangle, so they stand 5 units apart. C stands 50
        // units from A, since 40 and 30 are the sides there.
        _a = Scene.TimeTableCreate(new Vector3(0, 0, 0), (int)Scene.SceneType.PlayerHome, 0, 0);
        _b = Scene.TimeTableCreate(new Vector3(3, 0, 4), (int)Scene.SceneType.PlayerAway, 0, 0);
        _c = Scene.TimeTableCreate(new Vector3(-40, 0, -30), (int)Scene.SceneType.PlayerHome, 0, 0);
        Scene.TimeTableCreate(new Vector3(0, 0, 0), (int)Scene.SceneType.Ball, Scene.BallID, 0);
        // Step 1 gets A at x = 10, B at x = 13 and the ball at x = 10; step 2 has the same layout
        // 10 units further on. C is left out, and tests that add him to step 1 depend on that.
        for (var s = 1; s < 3; s++)
        {
            Place(_a, new Vector3(10 * s, 0, 0), s);
            Place(_b, new Vector3(10 * s + 3, 0, 4), s);
            Place(Scene.BallID, new Vector3(10 * s, 0, 0), s);
        }
        // Single throws if A is missing from a step or stands there twice, so a broken setup fails
        // here and not in a test.
        foreach (var step in Scene.ms_stlVstlVtimeTable)
            step.Single(e => e.nID == _a).nBall = 1;
        // Rebuilds with the holder flags in place, which moves the ball in front of A. A step and
        // an object are made current only after this.
        Scene.TimeTableUpdate();
        Scene.TimeTableStepCurSet(1);
        Scene.TimeCurrentGet();
        Scene.TimeTablePlayerCurSet(_a);
        // Differs from the current step 1, so a function that mixed up the selected and the
        // current step would give another answer.
        Scene.ms_nSelTimestep = 0;
        // The height of 2 matters: a primitive made at this point must end up at height 0.
        UxCamera.ms_v3LastCollide = new Vector3(-20, 2, 8);
    }

    /// <summary>
    /// xUnit calls this after each test case, also after a failed one.
    /// </summary>
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes straight into the table, so nothing lands on the undo stack and the edit tests start
    /// with an empty one. The id must belong to an existing object without an entry in the step:
    /// duplicates are not checked here, and the Single lookup in the constructor would throw on
    /// one.
    /// </summary>
    private static void Place(int _nID, Vector3 _v3Pos, int _nStep)
    {
        // Opens as many steps as needed. With one step present, _nStep = 1 adds one list; a jump
        // to 3 would add three and leave steps 1 and 2 empty.
        while (Scene.ms_stlVstlVtimeTable.Count <= _nStep)
            Scene.ms_stlVstlVtimeTable.Add([]);
        Scene.ms_stlVstlVtimeTable[_nStep].Add(new CtrPoint { nID = _nID, v3Pos = _v3Pos });
        Scene.scene_update();
    }

    /// <summary>
    /// Binds at run time, so the compiler does not notice a renamed function. A wrong name gives a
    /// null method and a NullReferenceException, and a method with another signature makes
    /// CreateDelegate throw.
    /// </summary>
    private static fnFuncProcessor Fn(string _strName) =>
        typeof(Scene).GetMethod(_strName, BindingFlags.Public | BindingFlags.Static)!.CreateDelegate<fnFuncProcessor>();

    /// <summary>
    /// A record with no column set, which is how a function meets a missing parameter.
    /// </summary>
    private static nint Empty() => StateManager.create_event("Args")!.m_pDStructureValue;

    /// <summary>A base record with the function's own parameter: an int, or a text for the "_str" functions.</summary>
    private static nint Base(string _strName, object _param)
    {
        // The runtime type of the parameter picks the column type. Anything but a string is
        // unboxed as int, so a boxed long, for example, would throw an InvalidCastException.
        var b = StateManager.create_event("Args")!;
        if (_param is string text)
            b.set_string(_strName, text);
        else
            b.set_int(_strName, (int)_param);
        return b.m_pDStructureValue;
    }

    /// <summary>
    /// Null means no column at all, which is not the same as a column holding 0. The three
    /// remaining arguments are 0 in every test.
    /// </summary>
    private static int Call(string _strName, object? _param = null) => Fn(_strName)(_param is null ? Empty() : Base(_strName, _param), 0, 0, 0);

    /// <summary>
    /// Joins the board dump with the drawing flags, focus count, undo depth, field text and near
    /// player, so one string comparison also catches side effects such as a changed ms_nPlayerNear.
    /// </summary>
    private string State() =>
        $"{BoardDump.ToJson()} near:{Scene.ms_bDrawNearCircle} hide:{Scene.ms_bNameHide} focus:{Scene.m_stlVFocusOthers.Count} " +
        $"stack:{Scene.m_ActorStack.m_stlVDoStack.Count} field:{_field.Text} playerNear:{Scene.ms_nPlayerNear}";

    /// <summary>
    /// Each row's parameter is one that succeeds on the starting board. For example, 10 suits the
    /// entry count test because step 1 holds 3 entries, and 0 suits the playing test because
    /// nothing plays yet.
    /// </summary>
    [Theory]
    [InlineData("PlxBoardPrimitiveCreate_nF", 0)]
    [InlineData("PlxBoardPlayerCtrAdd_nF", 2)]
    [InlineData("PlxBoardBallAttach_nF", 1)]
    [InlineData("PlxBoardBallTypeSet_nF", 2)]
    [InlineData("PlxBoardStep_nF", 1)]
    [InlineData("PlxBoardPlayEnable_nF", 1)]
    [InlineData("PlxBoardDrawNearCircle_nF", 1)]
    [InlineData("PlxBoardNameToggle_nF", 0)]
    [InlineData("PlxBoardFocusCount_nF", 0)]
    [InlineData("PlxBoardInputFieldSet_strF", "Field")]
    [InlineData("PlxBoardStepCtrExist_nIf", 1)]
    [InlineData("PlxBoardCurStepCtrNumEqSmaller_nIf", 10)]
    [InlineData("PlxBoardPlayerCurrentExistCheck_nIf", 1)]
    [InlineData("PlxBoardBallExist_nIf", 1)]
    [InlineData("PlxBoardPlayIsPlaying_nIf", 0)]
    [InlineData("PlxBoardSelectCtrLastPoint_nIf", 0)]
    [InlineData("PlxBoardLastPoint_nIf", 0)]
    [InlineData("PlxBoardLastFrame_nIf", 0)]
    [InlineData("PlxBoardPlayerBallController_nIf", 0)]
    [InlineData("PlxBoardBallNoController_nIf", 0)]
    [InlineData("PlxBoardPlayerNearBall_fIf", 50)]
    [InlineData("PlxBoardBallNearPlayer_fIf", 50)]
    public void Without_its_column_a_function_gives_0_and_changes_nothing(string _strName, object _param)
    {
        // Gives the second call something to work with: a text for the input field, and C as the
        // near player, whom PlxBoardPlayerCtrAdd_nF can add with 2 because he has no entry in step
        // 1.
        Scene.TimeTableTextSet(_a, "run");
        Scene.ms_nPlayerNear = _c;
        var before = State();
        Assert.Equal(0, Call(_strName));
        Assert.Equal(before, State());
        // with the column the same call on the same board gives 1: the 0 above came from the missing column
        Assert.Equal(1, Call(_strName, _param));
    }

    /// <summary>
    /// A row holds the function, its parameter and the actor type it must push. A null parameter
    /// stands for functions that are called without a column.
    /// </summary>
    [Theory]
    [InlineData("PlxBoardPlayerHomeCreate_nF", null, Actor.ActorType.CtrCreate)]
    [InlineData("PlxBoardPlayerAwayCreate_nF", null, Actor.ActorType.CtrCreate)]
    [InlineData("PlxBoardBallCreate_nF", null, Actor.ActorType.TrjCreate)]
    [InlineData("PlxBoardPrimitiveCreate_nF", 0, Actor.ActorType.PrimitiveAdd)]
    [InlineData("PlxBoardPrimitiveCreate_nF", 2, Actor.ActorType.PrimitiveAdd)]
    [InlineData("PlxBoardPlayerCtrAdd_nF", 2, Actor.ActorType.CtrAdd)]
    [InlineData("PlxBoardPlayerCtrInsert_nF", null, Actor.ActorType.CtrInsert)]
    [InlineData("PlxBoardBallCtrAdd_nF", null, Actor.ActorType.CtrInsert)]
    [InlineData("PlxBoardBallMove_nF", null, Actor.ActorType.CtrMove)]
    [InlineData("PlxBoardCtrRemove_nF", null, Actor.ActorType.CtrRemove)]
    [InlineData("PlxBoardFrameRemove_nF", null, Actor.ActorType.CtrRemoveFrame)]
    [InlineData("PlxBoardObjectRemove_nF", null, Actor.ActorType.TrjRemove)]
    [InlineData("PlxBoardBallAttach_nF", 0, Actor.ActorType.CtrAttach)]
    [InlineData("PlxBoardBallDetach_nF", null, Actor.ActorType.CtrDetach)]
    [InlineData("PlxBoardBallTypeSet_nF", 3, Actor.ActorType.CtrType)]
    [InlineData("PlxBoardPlayerShowInfoToggle_nF", null, Actor.ActorType.PrimitiveShowInfo)]
    [InlineData("PlxBoardPlayerHighlightToggle_nF", null, Actor.ActorType.PrimitiveHighlight)]
    [InlineData("PlxBoardPlayerModelSet_nF", null, Actor.ActorType.PlayerModelToggle)]
    public void Every_edit_goes_through_the_undo_stack_and_undoes(string _strName, object? _param, Actor.ActorType _type)
    {
        // PlxBoardPlayerCtrAdd_nF with 2 takes the near player. A or B would be refused, as both
        // already stand in step 1.
        Scene.ms_nPlayerNear = _c;
        Scene.ms_nTypeCollide = (int)Scene.SceneType.PlayerHome;
        var before = Dump();
        // Creating a ball is checked through this count instead of the dump.
        var nodes = Scene.m_stlVSceneBall.Count;

        Assert.Equal(1, Call(_strName, _param));
        // Single fails on no actor and on two, so one call has to be exactly one undo step.
        Assert.Equal((int)_type, Scene.m_ActorStack.m_stlVDoStack.Single().Type());
        if (_type == Actor.ActorType.TrjCreate)
            Assert.Equal(nodes + 1, Scene.m_stlVSceneBall.Count);
        else if (_type != Actor.ActorType.CtrMove) // a drag's first move keeps the grab offset: nothing moves yet
            Assert.NotEqual(before, Dump());

        // One undo must restore both the dump and the number of ball objects, so a ball left
        // behind in the scene is noticed too.
        Assert.Equal(1, Scene.m_ActorStack.Undo());
        Assert.Equal(before, Dump());
        Assert.Equal(nodes, Scene.m_stlVSceneBall.Count);
    }

    /// <summary>The board after a rebuild, without what undo may leave differently and what does not matter.</summary>
    private static string Dump()
    {
        // Both dumps go through the same two rebuild calls, so a difference between them comes
        // from the edit and not from an update still pending.
        Scene.scene_update();
        Scene.TimeTableUpdate();
        return HistoryDump.Normalise(BoardDump.ToJson(), true);
    }

    /// <summary>
    /// The new object is read as the last of ms_stlVCtrInfo, and its entry is looked up in step 1,
    /// the current one. The pointer hit (-20, 2, 8) becomes (-20, 0, 8): x and z are kept and the
    /// height is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, Scene.SceneType.Circle)]
    [InlineData(1, Scene.SceneType.Line)]
    [InlineData(2, Scene.SceneType.Text)]
    public void A_primitive_is_made_at_the_pointer_on_the_ground(int _nParam, Scene.SceneType _type)
    {
        Assert.Equal(1, Call("PlxBoardPrimitiveCreate_nF", _nParam));
        var info = Scene.ms_stlVCtrInfo[^1];
        Assert.Equal((int)_type, info.nType);
        Assert.Equal(new Vector3(-20, 0, 8), Scene.TimeTableCtrGet(info.nID, 1)!.v3Pos);
    }

    /// <summary>
    /// 3 and -1 lie just outside the valid range 0 to 2. State includes the undo depth, so a
    /// refused call may not push an actor either.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_primitive_kind_outside_the_three_makes_nothing(int _nParam)
    {
        var before = State();
        Assert.Equal(0, Call("PlxBoardPrimitiveCreate_nF", _nParam));
        Assert.Equal(before, State());
    }

    /// <summary>
    /// The parameter chooses whom to add: 2 takes the near player, 0 the current object. An id of 0
    /// means nobody in both places.
    /// </summary>
    [Fact]
    public void Adding_a_key_point_needs_an_object_without_an_entry_in_the_step()
    {
        Scene.ms_nPlayerNear = 0;
        Assert.Equal(0, Call("PlxBoardPlayerCtrAdd_nF", 2));
        // A stands in step 1 already: a second entry there would break the board
        var before = State();
        Assert.Equal(0, Call("PlxBoardPlayerCtrAdd_nF", 0));
        Assert.Equal(before, State());
        Assert.Empty(Scene.m_ActorStack.m_stlVDoStack);

        // the current object is the one otherwise; without a selection nothing is inserted either
        Scene.TimeTableStepCurSet(3);
        // Step 3 is one past the last, so this add opens a fourth step with A in it.
        Assert.Equal(1, Call("PlxBoardPlayerCtrAdd_nF", 0));
        Assert.NotNull(Scene.TimeTableCtrGet(_a, 3));
        Scene.TimeTablePlayerCurSet(0);
        Assert.Equal(0, Call("PlxBoardPlayerCtrInsert_nF"));
        // The one actor is the successful add at step 3, so the refused insert pushed nothing.
        Assert.Single(Scene.m_ActorStack.m_stlVDoStack);
    }

    /// <summary>
    /// With three steps the valid targets are 0 to 3. A target outside is refused, not clamped:
    /// from 0 by 4 the step stays 0 and does not become 3. From 3 by -3 lands exactly on 0 and is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 2)]
    [InlineData(1, -1, 1, 0)]
    [InlineData(2, 1, 1, 3)] // the last step: on to the new-frame slot
    [InlineData(3, 1, 0, 3)] // at the new-frame slot: no further
    [InlineData(0, -1, 0, 0)]
    [InlineData(3, -3, 1, 0)]
    [InlineData(0, 4, 0, 0)]
    public void Stepping_stays_between_the_first_step_and_the_new_frame_slot(int _nFrom, int _nBy, int _nResult, int _nTo)
    {
        Scene.TimeTableStepCurSet(_nFrom);
        // Cleared after the step is set, so that its value afterwards shows whether the call
        // itself asked for a rebuild; a refused step must not.
        Scene.ms_bTimeTableUpdate = false;
        Assert.Equal(_nResult, Call("PlxBoardStep_nF", _nBy));
        Assert.Equal(_nTo, Scene.ms_nCurTimeStep);
        Assert.Equal(_nResult == 1, Scene.ms_bTimeTableUpdate);
    }

    /// <summary>
    /// The new-frame slot 3 counts as having reached step 2, so it answers like the last step
    /// itself.
    /// </summary>
    [Theory]
    // default 1: "has the current step reached the ball's last step (2)"; 0 asks the opposite
    [InlineData(1, 1, 0)]
    [InlineData(2, 1, 1)]
    [InlineData(3, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 0)]
    [InlineData(3, 0, 0)]
    public void The_last_frame_test_compares_the_current_step_with_the_ball_s_last(int _nStep, int _nParam, int _nExpected)
    {
        Scene.TimeTableStepCurSet(_nStep);
        Assert.Equal(_nExpected, Call("PlxBoardLastFrame_nIf", _nParam));
    }

    [Fact]
    public void The_last_point_tests_use_the_current_object_s_last_step()
    {
        // A keeps only his entry of step 0
        Scene.TimeTableCtrRemove(_a);
        // TimeTableCtrRemove works on the current step, so the step has to change between the two
        // removals.
        Scene.TimeTableStepCurSet(2);
        Scene.TimeTableCtrRemove(_a);
        Scene.TimeTableStepCurSet(1);
        Assert.Equal(1, Call("PlxBoardLastPoint_nIf", 1)); // A's last step is now 0
        Scene.ms_nSelTimestep = 0;
        // The selected step 0 is A's last step, so it counts as reached.
        Assert.Equal(1, Call("PlxBoardSelectCtrLastPoint_nIf", 1));
        Scene.TimeTablePlayerCurSet(_b);
        Assert.Equal(0, Call("PlxBoardLastPoint_nIf", 1)); // B goes on to step 2
        // The selected step 0 lies before B's last step 2, so the opposite question, asked with 0,
        // is answered with 1.
        Assert.Equal(1, Call("PlxBoardSelectCtrLastPoint_nIf", 0));
    }

    /// <summary>
    /// Despite "EqSmaller" in the function's name, an equal count does not match: 3 entries against
    /// 3 give 0, against 4 they give 1.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(3, 3, 0)]
    [InlineData(3, 4, 1)]
    [InlineData(0, 1, 1)]
    public void The_entry_count_test_is_strictly_smaller(int _nEntries, int _nParam, int _nExpected)
    {
        var step = Scene.ms_stlVstlVtimeTable[1];
        // Step 1 starts with three entries, so _nEntries must be 0 to 3; a larger value gives
        // RemoveRange a negative count, and it throws.
        step.RemoveRange(_nEntries, step.Count - _nEntries);
        Assert.Equal(_nExpected, Call("PlxBoardCurStepCtrNumEqSmaller_nIf", _nParam));
    }

    [Fact]
    public void Holder_conditions_ignore_the_ball_s_own_flag()
    {
        // Changed without a rebuild, so the ball's own flag in step 1 stays set. A function that
        // counted it would report a holder here.
        Scene.TimeTableCtrGet(_a, 1)!.nBall = 0;
        Assert.Equal(1, Scene.TimeTableCtrGet(Scene.BallID, 1)!.nBall); // only the ball's own entry is flagged
        Assert.Equal(1, Call("PlxBoardBallNoController_nIf", 1));
        Assert.Equal(0, Call("PlxBoardBallNoController_nIf", 0));
        // The parameter is a step offset: 0 looks at the current step 1, where A's flag is now
        // cleared, and 1 at step 2, where it is still set.
        Assert.Equal(0, Call("PlxBoardPlayerBallController_nIf", 0));
        Assert.Equal(1, Call("PlxBoardPlayerBallController_nIf", 1)); // A holds in the next step

        // nothing selected and nobody holding: no match
        Scene.TimeTablePlayerCurSet(0);
        // Guards against comparing bare ids: "no selection" is 0, and a missing holder must not
        // count as equal to it.
        Assert.Equal(0, Call("PlxBoardPlayerBallController_nIf", 0));
    }

    /// <summary>
    /// The parameter is the expected answer. The first call finds out what holds on this board:
    /// nothing plays, so the playing test gives 0 for 1 and must give 1 for 0. Values other than 0
    /// and 1 match neither way.
    /// </summary>
    [Theory]
    [InlineData("PlxBoardStepCtrExist_nIf")]
    [InlineData("PlxBoardPlayerCurrentExistCheck_nIf")]
    [InlineData("PlxBoardBallExist_nIf")]
    [InlineData("PlxBoardPlayIsPlaying_nIf")]
    public void Expected_answer_conditions_flip_with_0_and_refuse_other_values(string _strName)
    {
        var yes = Call(_strName, 1);
        Assert.Equal(1 - yes, Call(_strName, 0));
        Assert.Equal(0, Call(_strName, 2));
        Assert.Equal(0, Call(_strName, -1));
    }

    /// <summary>
    /// Step 3 equals the number of steps, so no list exists at that index. The functions must treat
    /// it as an empty step instead of indexing the table: 0 entries is smaller than 1, and nobody
    /// holds the ball.
    /// </summary>
    [Fact]
    public void At_the_new_frame_slot_the_step_holds_nothing()
    {
        Scene.TimeTableStepCurSet(3);
        Assert.Equal(1, Call("PlxBoardStepCtrExist_nIf", 0));
        Assert.Equal(1, Call("PlxBoardPlayerCurrentExistCheck_nIf", 0));
        Assert.Equal(1, Call("PlxBoardCurStepCtrNumEqSmaller_nIf", 1));
        Assert.Equal(0, Call("PlxBoardCheckCtrCurrentExist_nIf"));
        Assert.Equal(1, Call("PlxBoardBallNoController_nIf", 1));
    }

    [Fact]
    public void Rewinding_while_playing_keeps_the_mode()
    {
        Assert.Equal(1, Call("PlxBoardPlayEnable_nF", 1));
        // A time other than 0, so that the rewind has something to reset.
        Scene.ms_fTimeCurrent = 1.5f;
        Assert.Equal(1, Call("PlxBoardPlayEnable_nF", 4));
        Assert.Equal((0, 0f, true), (Scene.ms_nCurTimeStep, Scene.ms_fTimeCurrent, Scene.PlayIsPlaying()));
        // Returns 1 although nothing happens, so the result does not tell whether a mode was
        // known.
        Assert.Equal(1, Call("PlxBoardPlayEnable_nF", 9)); // unknown mode: nothing
        Assert.True(Scene.PlayIsPlaying());
        Assert.Equal(1, Call("PlxBoardPlayEnable_nF", 0));
        Assert.False(Scene.PlayIsPlaying());
    }

    [Fact]
    public void The_front_view_moves_on_only_once_the_time_has_passed_the_step()
    {
        var t1 = Scene.ms_stlVstlVtimeTable[1][0].fTime;
        var t2 = Scene.ms_stlVstlVtimeTable[2][0].fTime;
        // Play mode has to be on, because only then does the step follow the time that the test
        // sets.
        Scene.PlayStart((int)Scene.PlayType.Play);
        Scene.ms_fTimeCurrent = t1; // playing: the step follows the time, exactly at step 1
        Assert.Equal(0, Call("PlxBoardStepFrontViewSet_nF"));
        // Halfway between the two times step 1 has been passed, so the call goes to step 2 and
        // also moves the clock on to t2.
        Scene.ms_fTimeCurrent = (t1 + t2) / 2;
        Assert.Equal(1, Call("PlxBoardStepFrontViewSet_nF"));
        Assert.Equal((2, t2), (Scene.ms_nCurTimeStep, Scene.ms_fTimeCurrent));
        Scene.ms_fTimeCurrent = t2 + 0.5f; // beyond the last step: no next one
        Assert.Equal(0, Call("PlxBoardStepFrontViewSet_nF"));
    }

    [Fact]
    public void Step_and_selection_follow_each_other()
    {
        // The current step is 1, so the two differ until the selection is copied to it; further
        // down the copy goes the other way.
        Scene.ms_nSelTimestep = 2;
        Assert.Equal(0, Call("PlxBoardCheckTimestepEqualSelect_nIf"));
        Assert.Equal(1, Call("PlxBoardSetCurTimestepFromSelect_nF"));
        Assert.Equal(2, Scene.ms_nCurTimeStep);
        Assert.Equal(1, Call("PlxBoardCheckTimestepEqualSelect_nIf"));
        Scene.TimeTableStepCurSet(0);
        Assert.Equal(1, Call("PlxBoardSetSelectTimestepFromCurrent_nF"));
        Assert.Equal(0, Scene.ms_nSelTimestep);

        // selecting the ball passes the selection to its holder
        Scene.TimeTablePlayerCurSet(Scene.BallID);
        // A is flagged as holder in step 0, which is current by now, so the selection goes from
        // the ball to him.
        Assert.Equal(1, Call("PlxBoardChangeSelectBallToPlayer_nF"));
        Assert.Equal(_a, Scene.ms_nCurID);
        Scene.ms_nPlayerNear = _b;
        Assert.Equal(1, Call("PlxBoardCheckCtrCurrentNearExist_nIf"));
    }

    /// <summary>
    /// The ball is drawn 0.4 × 14.28 = 5.71 units in front of A, at x = 15.71 in step 1. B at (13,
    /// 0, 4) is then √(2.71² + 4²) = 4.83 units from it. The limits 5 and 6 enclose A's distance, 4
    /// and 6 enclose B's.
    /// </summary>
    [Fact]
    public void Proximity_conditions_report_the_near_player()
    {
        // A stands 5.7 units behind the ball he holds (0.4 × the screen-size factor 14.28); B is 4.8 units from it
        Assert.Equal(0, Call("PlxBoardPlayerNearBall_fIf", 5));
        Assert.Equal(1, Call("PlxBoardPlayerNearBall_fIf", 6));
        Assert.Equal(_a, Scene.ms_nPlayerNear);
        // With a limit of 6 both A and B are in range, and B is the one reported.
        Assert.Equal(1, Call("PlxBoardBallNearPlayer_fIf", 6));
        Assert.Equal(_b, Scene.ms_nPlayerNear);
        Assert.Equal(0, Call("PlxBoardBallNearPlayer_fIf", 4));
        // A search without a hit resets the near player to 0, so B from the call before does not
        // linger.
        Assert.Equal(0, Scene.ms_nPlayerNear);
    }

    [Fact]
    public void The_focus_lists_take_only_players_and_the_ball()
    {
        // Type and index together name the object that was hit; index 0 of the away players is B.
        Scene.ms_nTypeCollide = (int)Scene.SceneType.PlayerAway;
        Scene.ms_nIndexCollide = 0;
        var b = (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.PlayerAway, 0)!;
        Assert.Equal(1, Call("PlxBoardFocusAdd_nF"));
        Assert.Equal(1, Call("PlxBoardFocusCount_nF", 1));
        Assert.Equal(0, Call("PlxBoardFocusCount_nF", 0));
        Assert.Equal(1, Call("PlxBoardFocusMainSet_nF"));
        Assert.Same(b, Scene.m_FocusMain);
        Assert.Equal(1, Call("PlxBoardFocusRemove_nF"));
        Assert.Empty(Scene.m_stlVFocusOthers);
        Assert.Equal(1, Call("PlxBoardFocusMainRemove_nF"));
        Assert.Null(Scene.m_FocusMain);

        // Ground and circle are ignored, yet the calls still return 1, so the result does not show
        // whether anything was added.
        foreach (var type in new[] { Scene.SceneType.Ground, Scene.SceneType.Circle })
        {
            Scene.ms_nTypeCollide = (int)type;
            Assert.Equal(1, Call("PlxBoardFocusAdd_nF"));
            Assert.Equal(1, Call("PlxBoardFocusMainSet_nF"));
            Assert.Empty(Scene.m_stlVFocusOthers);
            Assert.Null(Scene.m_FocusMain);
        }
    }

    [Fact]
    public void The_ball_s_key_point_becomes_current_only_after_a_hit_on_the_ball()
    {
        Scene.ms_nTypeCollide = (int)Scene.SceneType.PlayerHome;
        Assert.Equal(0, Call("PlxBoardCtrCurrentSet_nF"));
        var ball = (SceneTrajectory)Scene.trajectory_scene_get((int)Scene.SceneType.Ball, 0)!;
        Scene.ms_nTypeCollide = (int)Scene.SceneType.Ball;
        // Key 2 is the ball's third. The current time is then taken from that key's own time.
        ball.m_nIndexSelected = 2;
        Assert.Equal(1, Call("PlxBoardCtrCurrentSet_nF"));
        Assert.Equal(2, Scene.ms_nCtrCurrent);
        Assert.Equal(ball.CtrPosGetTime(2), Scene.ms_fTimeCurrent);
    }

    [Fact]
    public void Updating_the_objects_rebuilds_at_once_and_puts_the_ball_on_the_step_s_key()
    {
        Scene.TimeTableCtrMove(_a, new Vector3(12, 0, 0), 0);
        Assert.Equal(1, Call("PlxBoardSceneUpdateObject_nF"));
        // The flag is down again, so the rebuild ran inside the call and was not left for later.
        Assert.False(Scene.ms_bTimeTableUpdate);
        var ball = (SceneTrajectory)Scene.scene_find_by_id(Scene.BallID)!;
        // The ball has an entry in each step, so key 1 belongs to the current step 1.
        Assert.Equal(ball.CtrPosGet(1), ball.m_v3CurPos);
        Assert.True(ball.CtrPosGet(1).X > 12, $"{ball.CtrPosGet(1)}"); // in front of A's moved entry

        Scene.TimeTableStepCurSet(3); // the ball has no fourth key
        Assert.Equal(0, Call("PlxBoardSceneUpdateObject_nF"));
    }

    [Fact]
    public void The_input_field_gets_the_current_entry_s_text()
    {
        Scene.TimeTableTextSet(_a, "overlap");
        // An unknown field gives 0, while a missing entry further down gives 1 and clears the
        // field, so the old text "overlap" does not stay.
        Assert.Equal(0, Call("PlxBoardInputFieldSet_strF", "NoSuchField"));
        Assert.Equal(1, Call("PlxBoardInputFieldSet_strF", "Field"));
        Assert.Equal("overlap", _field.Text);
        Scene.TimeTableStepCurSet(3); // no entry there: the field empties
        Assert.Equal(1, Call("PlxBoardInputFieldSet_strF", "Field"));
        Assert.Equal("", _field.Text);
    }

    [Fact]
    public void Scene_commands_clear_flag_and_toggle()
    {
        Scene.ms_bTimeTableUpdate = false;
        // This function only raises the flag; PlxBoardSceneUpdateObject_nF is the one that
        // rebuilds at once.
        Assert.Equal(1, Call("PlxBoardSceneUpdate_nF"));
        Assert.True(Scene.ms_bTimeTableUpdate);
        // Any value but 0 switches the circle on, here 3.
        Assert.Equal(1, Call("PlxBoardDrawNearCircle_nF", 3));
        Assert.True(Scene.ms_bDrawNearCircle);
        Assert.Equal(1, Call("PlxBoardDrawNearCircle_nF", 0));
        Assert.False(Scene.ms_bDrawNearCircle);
        // The value is ignored as long as the column exists: both 0 and 5 flip the flag, so two
        // calls bring it back to false.
        Assert.Equal(1, Call("PlxBoardNameToggle_nF", 0));
        Assert.Equal(1, Call("PlxBoardNameToggle_nF", 5));
        Assert.False(Scene.ms_bNameHide);

        // Clearing empties both the object list and the steps, so no entry is left pointing to a
        // removed object.
        Assert.Equal(1, Call("PlxBoardSceneClear_nF"));
        Assert.Empty(Scene.ms_stlVCtrInfo);
        Assert.Empty(Scene.ms_stlVstlVtimeTable);
    }
}
