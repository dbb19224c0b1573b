/*
 * Registers the board's handlers by name and implements the ones that edit the board, move the
 * current step, control play and change selection, camera focus or interface. A handler that needs
 * a parameter reads it through ParamGet and returns 0 without acting when it is missing. Edits
 * follow one path: construct an Actor object, fill it with init from the pointer position or the
 * selection state, then hand it to m_ActorStack.Do. The other handlers write the shared static
 * state directly, and several then call scene_update so that the view follows. The result is an
 * int, 1 for done or true and 0 for refused or false.
 */
using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

// The board's registered functions: the state definitions reach the board only through these. The edits go
// through the undo stack; the conditions are in Scene.Conditions.cs.
public sealed partial class Scene
{
    /// <summary>
    /// Links each text name to its handler. The names are plain strings, so renaming a method
    /// leaves the registered name as it was, while a handler that reads its parameter by nameof
    /// would then look for the new name. A rename therefore has to keep the method, the string here
    /// and the state definitions in step.
    /// </summary>
    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardObjectRemove_nF", PlxBoardObjectRemove_nF);
        StateManager.ProcessReg("PlxBoardFrameRemove_nF", PlxBoardFrameRemove_nF);
        StateManager.ProcessReg("PlxBoardDrawNearCircle_nF", PlxBoardDrawNearCircle_nF);
        StateManager.ProcessReg("PlxBoardChangeSelectBallToPlayer_nF", PlxBoardChangeSelectBallToPlayer_nF);
        StateManager.ProcessReg("PlxBoardSetCurTimestepFromSelect_nF", PlxBoardSetCurTimestepFromSelect_nF);
        StateManager.ProcessReg("PlxBoardCheckTimestepEqualSelect_nIf", PlxBoardCheckTimestepEqualSelect_nIf);
        StateManager.ProcessReg("PlxBoardSetSelectTimestepFromCurrent_nF", PlxBoardSetSelectTimestepFromCurrent_nF);
        StateManager.ProcessReg("PlxBoardCheckCtrCurrentExist_nIf", PlxBoardCheckCtrCurrentExist_nIf);
        StateManager.ProcessReg("PlxBoardCheckCtrCurrentNearExist_nIf", PlxBoardCheckCtrCurrentNearExist_nIf);
        StateManager.ProcessReg("PlxBoardStepCtrExist_nIf", PlxBoardStepCtrExist_nIf);
        StateManager.ProcessReg("PlxBoardCurStepCtrNumEqSmaller_nIf", PlxBoardCurStepCtrNumEqSmaller_nIf);
        StateManager.ProcessReg("PlxBoardBallAttach_nF", PlxBoardBallAttach_nF);
        StateManager.ProcessReg("PlxBoardBallDetach_nF", PlxBoardBallDetach_nF);
        StateManager.ProcessReg("PlxBoardSelectCtrLastPoint_nIf", PlxBoardSelectCtrLastPoint_nIf);
        StateManager.ProcessReg("PlxBoardLastFrame_nIf", PlxBoardLastFrame_nIf);
        StateManager.ProcessReg("PlxBoardLastPoint_nIf", PlxBoardLastPoint_nIf);
        StateManager.ProcessReg("PlxBoardPlayerBallController_nIf", PlxBoardPlayerBallController_nIf);
        StateManager.ProcessReg("PlxBoardBallNoController_nIf", PlxBoardBallNoController_nIf);
        StateManager.ProcessReg("PlxBoardPlayerNearBall_fIf", PlxBoardPlayerNearBall_fIf);
        StateManager.ProcessReg("PlxBoardBallNearPlayer_fIf", PlxBoardBallNearPlayer_fIf);
        StateManager.ProcessReg("PlxBoardSceneClear_nF", PlxBoardSceneClear_nF);
        StateManager.ProcessReg("PlxBoardStep_nF", PlxBoardStep_nF);
        StateManager.ProcessReg("PlxBoardSceneUpdate_nF", PlxBoardSceneUpdate_nF);
        StateManager.ProcessReg("PlxBoardCtrRemove_nF", PlxBoardCtrRemove_nF);
        StateManager.ProcessReg("PlxBoardPlayEnable_nF", PlxBoardPlayEnable_nF);
        StateManager.ProcessReg("PlxBoardStepFrontViewSet_nF", PlxBoardStepFrontViewSet_nF);
        StateManager.ProcessReg("PlxBoardCtrCurrentSet_nF", PlxBoardCtrCurrentSet_nF);
        StateManager.ProcessReg("PlxBoardBallTypeSet_nF", PlxBoardBallTypeSet_nF);
        StateManager.ProcessReg("PlxBoardBallExist_nIf", PlxBoardBallExist_nIf);
        StateManager.ProcessReg("PlxBoardBallCreate_nF", PlxBoardBallCreate_nF);
        StateManager.ProcessReg("PlxBoardPlayerHomeCreate_nF", PlxBoardPlayerHomeCreate_nF);
        StateManager.ProcessReg("PlxBoardPlayerAwayCreate_nF", PlxBoardPlayerAwayCreate_nF);
        StateManager.ProcessReg("PlxBoardPlayerHighlightToggle_nF", PlxBoardPlayerHighlightToggle_nF);
        StateManager.ProcessReg("PlxBoardPlayerShowInfoToggle_nF", PlxBoardPlayerShowInfoToggle_nF);
        StateManager.ProcessReg("PlxBoardPlayerCurrentExistCheck_nIf", PlxBoardPlayerCurrentExistCheck_nIf);
        StateManager.ProcessReg("PlxBoardPlayerCtrAdd_nF", PlxBoardPlayerCtrAdd_nF);
        StateManager.ProcessReg("PlxBoardPlayerCtrInsert_nF", PlxBoardPlayerCtrInsert_nF);
        StateManager.ProcessReg("PlxBoardBallCtrAdd_nF", PlxBoardBallCtrAdd_nF);
        StateManager.ProcessReg("PlxBoardBallMove_nF", PlxBoardBallMove_nF);
        StateManager.ProcessReg("PlxBoardFocusAdd_nF", PlxBoardFocusAdd_nF);
        StateManager.ProcessReg("PlxBoardFocusRemove_nF", PlxBoardFocusRemove_nF);
        StateManager.ProcessReg("PlxBoardFocusMainSet_nF", PlxBoardFocusMainSet_nF);
        StateManager.ProcessReg("PlxBoardFocusMainRemove_nF", PlxBoardFocusMainRemove_nF);
        StateManager.ProcessReg("PlxBoardFocusCount_nF", PlxBoardFocusCount_nF);
        StateManager.ProcessReg("PlxBoardPlayIsPlaying_nIf", PlxBoardPlayIsPlaying_nIf);
        StateManager.ProcessReg("PlxBoardNameToggle_nF", PlxBoardNameToggle_nF);
        StateManager.ProcessReg("PlxBoardPrimitiveCreate_nF", PlxBoardPrimitiveCreate_nF);
        StateManager.ProcessReg("PlxBoardInputFieldSet_strF", PlxBoardInputFieldSet_strF);
        StateManager.ProcessReg("PlxBoardPlayerModelSet_nF", PlxBoardPlayerModelSet_nF);
        StateManager.ProcessReg("PlxBoardSceneUpdateObject_nF", PlxBoardSceneUpdateObject_nF);
        StateManager.ProcessReg("PlxBoardPlayerTeamChange_nF", PlxBoardPlayerTeamChange_nF);
        StateManager.ProcessReg("PlxBoardSceneBriefTactics_nF", PlxBoardSceneBriefTactics_nF);
        // The last three calls let the editor, the playback and Formation add their own handlers,
        // so this one method registers them along with the list above.
        EditorFuncRegist();
        PlaybackFuncRegist();
        Formation.StateFuncRegist();
    }

    // --- own parameters ------------------------------------------------------------------------

    private static bool ParamGet(nint _pBase, string _strName, out int _nValue) =>
        new StateDStructureValue(_pBase).get_int(_strName, out _nValue);

    /// <summary>
    /// The type of the out variable picks the overload: "out int v" reads with get_int, "out float
    /// v" with get_float. Changing the type of a local in a handler thus also changes how its
    /// parameter is read.
    /// </summary>
    private static bool ParamGet(nint _pBase, string _strName, out float _fValue) =>
        new StateDStructureValue(_pBase).get_float(_strName, out _fValue);

    /// <summary>
    /// The string is declared nullable because the out variable has to be filled on failure too;
    /// use it only after a true result.
    /// </summary>
    private static bool ParamGet(nint _pBase, string _strName, out string? _strValue) =>
        new StateDStructureValue(_pBase).get_string(_strName, out _strValue);

    /// <summary>Where new and moved objects go: the last point where the pointer's ray met the pitch.</summary>
    private static Vector3 PointerPos => UxCamera.ms_v3LastCollide;

    // --- edits through the undo stack ----------------------------------------------------------

    public static int PlxBoardPlayerHomeCreate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        PlayerCreate((int)SceneType.PlayerHome);

    /// <summary>
    /// Differs from the home version only in the type it passes, so a change to how players are
    /// created belongs in PlayerCreate.
    /// </summary>
    public static int PlxBoardPlayerAwayCreate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        PlayerCreate((int)SceneType.PlayerAway);

    /// <summary>
    /// Shared by both teams; _nType is the SceneType value that decides which one the player joins.
    /// </summary>
    private static int PlayerCreate(int _nType)
    {
        var create = new ActorCtrCreate();
        // PointerPos is read here, once, and passed by value, so the edit starts from the point
        // the pointer held when the command ran, wherever the pointer goes next.
        create.init(PointerPos, _nType);
        m_ActorStack.Do(create);
        return 1;
    }

    public static int PlxBoardBallCreate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The ball gets a trajectory edit where a player gets a key-point edit, which is why this
        // does not go through PlayerCreate.
        var create = new ActorTrajectoryCreate();
        create.init(PointerPos, (int)SceneType.Ball);
        m_ActorStack.Do(create);
        return 1;
    }

    /// <summary>0 a circle, 1 a line, 2 a text; anything else would make an object nobody can see or touch, so nothing.</summary>
    public static int PlxBoardPrimitiveCreate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The read comes first in the condition, so the range is tested only on a value that was
        // found.
        if (!ParamGet(_pBase, nameof(PlxBoardPrimitiveCreate_nF), out int v) || v is < 0 or > 2)
            return 0;
        var add = new ActorPrimitiveAdd();
        // The parameter is an offset from SceneType.Circle: 0 gives Circle itself, 2 gives the
        // value two above it. This relies on circle, line and text being consecutive in SceneType,
        // in that order.
        add.init(PointerPos, (int)SceneType.Circle + v);
        m_ActorStack.Do(add);
        return 1;
    }

    /// <summary>
    /// A key point of the current object (with 2: of the player near the ball) in the current step; nothing when
    /// the object stands there already, since one object has one entry per step.
    /// </summary>
    public static int PlxBoardPlayerCtrAdd_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPlayerCtrAdd_nF), out int v))
            return 0;
        // Only 2 picks the player near the ball; any other number, not just 1, falls back to the
        // current object.
        var id = v == 2 ? ms_nPlayerNear : ms_nCurID;
        // An id of 0 means there is no such object. Both tests come before the edit is built, so a
        // refused command leaves nothing on the undo stack.
        if (id == 0 || TimeTableCheckExistCurrentStep(id))
            return 0;
        var add = new ActorCtrAdd();
        add.init(PointerPos, (int)SceneType.PlayerHome, id);
        m_ActorStack.Do(add);
        return 1;
    }

    /// <summary>A key point of the current object after the current step.</summary>
    public static int PlxBoardPlayerCtrInsert_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // Without a current object there is nothing to give a key point, so no edit reaches the
        // undo stack. The ball version below needs no such test, since it does not depend on the
        // current id.
        if (ms_nCurID == 0)
            return 0;
        CtrInsert((int)SceneType.PlayerHome);
        return 1;
    }

    /// <summary>A ball key point after the current step.</summary>
    public static int PlxBoardBallCtrAdd_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        CtrInsert((int)SceneType.Ball);
        return 1;
    }

    /// <summary>
    /// Common to the player and ball inserts. It passes only the place and the type, no id and no
    /// step, so callers check beforehand whatever must hold.
    /// </summary>
    private static void CtrInsert(int _nType)
    {
        var insert = new ActorCtrInsert();
        insert.init(PointerPos, _nType);
        m_ActorStack.Do(insert);
    }

    /// <summary>Moves the hit point of the current object's entry; a drag merges into one undo entry.</summary>
    public static int PlxBoardBallMove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var move = new ActorCtrMove();
        // The edit receives the pointer's position itself, not a distance moved, so repeated calls
        // during a drag do not add up. ms_nSelIndex tells it which point was selected.
        move.init(PointerPos, ms_nSelIndex);
        m_ActorStack.Do(move);
        return 1;
    }

    public static int PlxBoardCtrRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var del = new ActorCtrDel();
        // The type comes from the last hit, not from the current object, so what was last touched
        // steers the removal.
        del.init(ms_nTypeCollide);
        m_ActorStack.Do(del);
        return 1;
    }

    public static int PlxBoardFrameRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var del = new ActorCtrDelFrame();
        // Takes no arguments: neither the pointer nor the last hit is passed for a frame removal.
        del.init();
        m_ActorStack.Do(del);
        return 1;
    }

    public static int PlxBoardObjectRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var del = new ActorTrajectoryDelete();
        // Uses the type of the last hit as PlxBoardCtrRemove_nF does, but with the edit for a
        // whole trajectory in place of one for a key point.
        del.init(ms_nTypeCollide);
        m_ActorStack.Do(del);
        return 1;
    }

    /// <summary>Gives the ball to the current object (1) or to the player near the ball (anything else).</summary>
    public static int PlxBoardBallAttach_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardBallAttach_nF), out int v))
            return 0;
        var attach = new ActorCtrAttach();
        // The parameter is tested the other way round from PlxBoardPlayerCtrAdd_nF: here 1 names
        // the current object and all else the near player, there 2 names the near player and all
        // else the current object. A value of 3 therefore picks different players in the two.
        attach.init(v == 1 ? ms_nCurID : ms_nPlayerNear);
        m_ActorStack.Do(attach);
        return 1;
    }

    public static int PlxBoardBallDetach_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var detach = new ActorCtrDetach();
        // The pointer position is handed over with the detach, as for newly created objects.
        detach.init(PointerPos);
        m_ActorStack.Do(detach);
        return 1;
    }

    /// <summary>The kind of the current object's entry in the current step.</summary>
    public static int PlxBoardBallTypeSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardBallTypeSet_nF), out int v))
            return 0;
        var type = new ActorCtrType();
        // Only the new kind is passed; no object id or step goes with it.
        type.init(v);
        m_ActorStack.Do(type);
        return 1;
    }

    public static int PlxBoardPlayerShowInfoToggle_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var toggle = new ActorPrimitiveShowInfo();
        // The toggles for info, highlight and model share this shape: no parameter is read, and
        // the edit gets the current object's id alone.
        toggle.init(ms_nCurID);
        m_ActorStack.Do(toggle);
        return 1;
    }

    public static int PlxBoardPlayerHighlightToggle_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var toggle = new ActorPrimitiveHighlight();
        toggle.init(ms_nCurID);
        m_ActorStack.Do(toggle);
        return 1;
    }

    public static int PlxBoardPlayerModelSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var toggle = new ActorPlayerModelToggle();
        // Despite the Set in the name no value is read, so a state definition cannot ask for a
        // particular model here.
        toggle.init(ms_nCurID);
        m_ActorStack.Do(toggle);
        return 1;
    }

    // --- whole-board commands ------------------------------------------------------------------

    /// <summary>The home/away swap, as an edit that can be undone.</summary>
    public static int PlxBoardPlayerTeamChange_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var change = new ActorTeamChange();
        change.init();
        m_ActorStack.Do(change);
        return 1;
    }

    /// <summary>The brief-tactics rings, as an edit that can be undone; 0 (and no edit) when nobody holds the ball.</summary>
    public static int PlxBoardSceneBriefTactics_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The holder itself is discarded; only whether one exists matters at this point.
        if (FinalHolderFind(out _) is null)
            return 0;
        var brief = new ActorBriefTactics();
        brief.init();
        m_ActorStack.Do(brief);
        return 1;
    }

    public static int PlxBoardSceneClear_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // Calls FileNew directly, with no Actor object handed to the undo stack here, unlike the
        // edits above.
        FileNew();
        return 1;
    }

    public static int PlxBoardSceneUpdate_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        scene_update();
        return 1;
    }

    /// <summary>Rebuilds at once; the ball then stands at its key point numbered like the current step.</summary>
    public static int PlxBoardSceneUpdateObject_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        scene_update();
        TimeTableUpdate();
        // The ball is looked up only after both updates, so the step is checked against its key
        // points as they are then. With 3 points, steps 0 to 2 pass and step 3 gives 0. A 0 does
        // not mean nothing happened: the updates have already run.
        if (scene_find_by_id(BallID) is not SceneTrajectory ball || ms_nCurTimeStep < 0 || ms_nCurTimeStep >= ball.CtrPosCount())
            return 0;
        ball.m_v3CurPos = ball.CtrPosGet(ms_nCurTimeStep);
        return 1;
    }

    // --- current step and play -----------------------------------------------------------------

    /// <summary>Moves the current step by the parameter, up to the new-frame slot; 0 when that leaves the table.</summary>
    public static int PlxBoardStep_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardStep_nF), out int v))
            return 0;
        var a = ms_nCurTimeStep + v;
        // The upper bound is inclusive because the index equal to the count is the new-frame slot.
        // With 4 steps, moving by 1 from step 3 gives 4 and is accepted; moving by 1 again gives
        // 5, which returns 0 and leaves the step alone.
        if (a < 0 || a > TimeTableCtrCount())
            return 0;
        TimeTableStepCurSet(a);
        scene_update();
        return 1;
    }

    /// <summary>When the play time has passed the current step and a next one exists, that step becomes current.</summary>
    public static int PlxBoardStepFrontViewSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var t = TimeCurrentGet();
        // The time of a step is that of its first entry, so a null or empty step, current or next,
        // ends the call before anything is indexed. A time exactly equal to the step's does not
        // count as passed.
        if (StepGet(ms_nCurTimeStep) is not { Count: > 0 } step || t <= step[0].fTime
            || StepGet(ms_nCurTimeStep + 1) is not { Count: > 0 } next)
            return 0;
        // Moves one step at most per call and sets the time to match the new step. With the
        // current step at 0, the next at 2 and a play time of 0.5, the next step becomes current
        // and ms_fTimeCurrent jumps to 2.
        ms_nCurTimeStep++;
        ms_fTimeCurrent = next[0].fTime;
        return 1;
    }

    public static int PlxBoardSetCurTimestepFromSelect_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // Goes to the step held in ms_nSelTimestep; the handler below copies the other way, so the
        // two can store a step and return to it.
        TimeTableStepCurSet(ms_nSelTimestep);
        scene_update();
        return 1;
    }

    public static int PlxBoardSetSelectTimestepFromCurrent_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // Only the stored number changes, so no scene_update is called.
        ms_nSelTimestep = ms_nCurTimeStep;
        return 1;
    }

    /// <summary>0 stops, 1 plays, 2 and 3 step forward and backward, 4 rewinds to the start keeping the mode.</summary>
    public static int PlxBoardPlayEnable_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPlayEnable_nF), out int v))
            return 0;
        // A number outside 0 to 4 matches no case, changes nothing and still returns 1.
        switch (v)
        {
            case 0:
                PlayStop();
                break;
            case 1:
                PlayStart((int)PlayType.Play);
                break;
            case 2:
                PlayStart((int)PlayType.StepForward);
                break;
            case 3:
                PlayStart((int)PlayType.StepBackward);
                break;
            case 4:
                // Step and time are reset together so that they agree. Neither PlayStop nor
                // PlayStart is called, which is what leaves the play mode alone.
                ms_nCurTimeStep = 0;
                ms_fTimeCurrent = 0;
                break;
        }
        return 1;
    }

    // --- selection -----------------------------------------------------------------------------

    /// <summary>After a hit on the ball: its key point for the selection becomes current (which may add one).</summary>
    public static int PlxBoardCtrCurrentSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The type test guards against a stale selection: the ball may well exist while the last
        // hit was something else, and then its index must not be used.
        if (ms_nTypeCollide != (int)SceneType.Ball || trajectory_scene_get((int)SceneType.Ball, 0) is not SceneTrajectory ball)
            return 0;
        CtrCurrentSet(ball.GetIndex());
        scene_update();
        return 1;
    }

    public static int PlxBoardChangeSelectBallToPlayer_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The current object is changed first and the scene updated after, so the update already
        // sees the new selection.
        TimeTablePlayerCurSet();
        scene_update();
        return 1;
    }

    public static int PlxBoardDrawNearCircle_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardDrawNearCircle_nF), out int v))
            return 0;
        // Sets the flag rather than flipping it: 0 turns the circle off and any other number turns
        // it on, so repeating the command does no harm.
        ms_bDrawNearCircle = v != 0;
        scene_update();
        return 1;
    }

    /// <summary>Shows or hides the player names; the parameter only has to be there.</summary>
    public static int PlxBoardNameToggle_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardNameToggle_nF), out int _))
            return 0;
        // The value read is discarded, so passing 0 or 1 flips the names just the same and cannot
        // force them on or off.
        ms_bNameHide = !ms_bNameHide;
        return 1;
    }

    // --- camera focus --------------------------------------------------------------------------

    /// <summary>The track of the last hit object when it was a player or the ball; null otherwise.</summary>
    private static SceneTrajectory? FocusHitGet() =>
        ms_nTypeCollide is (int)SceneType.Ball or (int)SceneType.PlayerHome or (int)SceneType.PlayerAway
            ? trajectory_scene_get(ms_nTypeCollide, ms_nIndexCollide) as SceneTrajectory
            : null;

    public static int PlxBoardFocusAdd_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // With no player or ball under the last hit the list stays as it is, yet the result is
        // still 1, so callers cannot tell the two cases apart.
        if (FocusHitGet() is { } trj)
            m_stlVFocusOthers.Add(trj);
        return 1;
    }

    public static int PlxBoardFocusRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // Finds its track by the same rule as the add, so the object to remove has to be the one
        // hit last.
        if (FocusHitGet() is { } trj)
            m_stlVFocusOthers.Remove(trj);
        return 1;
    }

    public static int PlxBoardFocusMainSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The result is stored even when it is null: a last hit on anything but a player or the
        // ball clears the main focus, as PlxBoardFocusMainRemove_nF does.
        m_FocusMain = FocusHitGet();
        return 1;
    }

    public static int PlxBoardFocusMainRemove_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        m_FocusMain = null;
        return 1;
    }

    /// <summary>Whether exactly as many further focus objects as the parameter say are set.</summary>
    public static int PlxBoardFocusCount_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardFocusCount_nF), out int v))
            return 0;
        // An exact match, not a minimum: with 2 objects in the list, a parameter of 1 gives 0. The
        // main focus is kept in its own field and is not counted.
        return m_stlVFocusOthers.Count == v ? 1 : 0;
    }

    // --- interface -----------------------------------------------------------------------------

    /// <summary>The text input at the path receives the text of the current object's entry in the current step.</summary>
    public static int PlxBoardInputFieldSet_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        // The path is used only after the read succeeded. A missing world, object or text input on
        // that object ends in 0 as well.
        if (!ParamGet(_pBase, nameof(PlxBoardInputFieldSet_strF), out string? path)
            || World.Current?.Find(path!)?.GetComponent<UiTextInput>() is not { } input)
            return 0;
        // Replaces whatever the input held; an object without a text empties it, so the text of an
        // earlier selection does not linger.
        input.Text = TimeTableTextGet(ms_nCurID) ?? "";
        return 1;
    }
}
