namespace PlxBoard;

// Registered functions of the editing screen beyond the board's own set: the ball put down at the pointer,
// the kind of pass, jumps to a frame, and the questions the tool bar and the keys ask about the selection.
public sealed partial class Scene
{
    private static void EditorFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardBallPlace_nF", PlxBoardBallPlace_nF);
        StateManager.ProcessReg("PlxBoardPassKindSet_nF", PlxBoardPassKindSet_nF);
        StateManager.ProcessReg("PlxBoardStepSet_nF", PlxBoardStepSet_nF);
        StateManager.ProcessReg("PlxBoardNearPlayerFind_fF", PlxBoardNearPlayerFind_fF);
        StateManager.ProcessReg("PlxBoardStepFirst_nIf", PlxBoardStepFirst_nIf);
        StateManager.ProcessReg("PlxBoardStepLast_nIf", PlxBoardStepLast_nIf);
        StateManager.ProcessReg("PlxBoardSelected_nIf", PlxBoardSelected_nIf);
        StateManager.ProcessReg("PlxBoardSelectedPlayer_nIf", PlxBoardSelectedPlayer_nIf);
        StateManager.ProcessReg("PlxBoardBallCurrentExist_nIf", PlxBoardBallCurrentExist_nIf);
        StateManager.ProcessReg("PlxBoardSelectNext_nF", PlxBoardSelectNext_nF);
    }

    /// <summary>
    /// The ball lies free at the pointer in the current step: its point in the step moves there (its holder
    /// lets go), or it gets one there. The ball becomes the selection, so that a drag right after it moves it.
    /// </summary>
    public static int PlxBoardBallPlace_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var pos = UxCamera.ms_v3LastCollide;
        if (TimeTableCheckExistCurrentStep(BallID))
        {
            var detach = new ActorCtrDetach();
            detach.init(pos);
            m_ActorStack.Do(detach);
        }
        else
        {
            var add = new ActorCtrAdd();
            add.init(pos, (int)SceneType.Ball, BallID);
            m_ActorStack.Do(add);
        }
        TimeTablePlayerCurSet(BallID);
        return 1;
    }

    /// <summary>The kind of the ball's play that leaves the current step (1 along the ground, 2 in the air, 3 high).</summary>
    public static int PlxBoardPassKindSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPassKindSet_nF), out int v) || v is < 1 or > 3 || !ActorPassKind.Possible())
            return 0;
        var kind = new ActorPassKind();
        kind.init(v);
        m_ActorStack.Do(kind);
        return 1;
    }

    /// <summary>Goes to a step: 0 and up that step (the last one when beyond), −1 the new-frame slot, −2 the last step.</summary>
    public static int PlxBoardStepSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardStepSet_nF), out int v) || v < -2)
            return 0;
        var count = TimeTableCtrCount();
        var step = v switch
        {
            -1 => count,
            -2 => Math.Max(count - 1, 0),
            _ => Math.Min(v, Math.Max(count - 1, 0)),
        };
        TimeTableStepCurSet(step);
        scene_update();
        return 1;
    }

    /// <summary>Finds the player nearest the ball for its ring; the board redraws only when he changes.</summary>
    public static int PlxBoardNearPlayerFind_fF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardNearPlayerFind_fF), out float v))
            return 0;
        var before = ms_nPlayerNear;
        TimeTableBallNearPlayer(v);
        if (ms_nPlayerNear != before)
            scene_update();
        return 1;
    }

    /// <summary>
    /// Selects the player after the selected one in the object list (the first when none or the last is
    /// selected), as a press on him would, so the keys reach every player without the mouse. 0 without players.
    /// </summary>
    public static int PlxBoardSelectNext_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        var infos = ms_stlVCtrInfo;
        var at = infos.FindIndex(i => i.nID == ms_nCurID);
        for (var k = 1; k <= infos.Count; k++)
        {
            var info = infos[(at + k + infos.Count) % infos.Count];
            if (!TimeTableCtrInfoIsPlayer(info.nID))
                continue;
            TimeTablePlayerCurSet(info.nID);
            ms_nTypeCollide = info.nType;
            UxTouch.ms_nHashFocus = StateManager.hash(info.nType == (int)SceneType.PlayerHome ? "ObjectHome" : "ObjectAway");
            scene_update();
            return 1;
        }
        return 0;
    }

    /// <summary>With 1: the current step is the first; with 0: it is not.</summary>
    public static int PlxBoardStepFirst_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ExpectParam(_pBase, nameof(PlxBoardStepFirst_nIf), ms_nCurTimeStep == 0);

    /// <summary>
    /// With 1: the current step is the board's last frame or after it (the "+" slot); with 0: a frame follows.
    /// Unlike "PlxBoardLastFrame_nIf" it does not go by the ball, which may stop before the play does.
    /// </summary>
    public static int PlxBoardStepLast_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ExpectParam(_pBase, nameof(PlxBoardStepLast_nIf), ms_nCurTimeStep >= TimeTableCtrCount() - 1);

    /// <summary>With 1: an object of the board is selected; with 0: none is.</summary>
    public static int PlxBoardSelected_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ExpectParam(_pBase, nameof(PlxBoardSelected_nIf), ms_nCurID != 0 && TimeTableCtrInfoGet(ms_nCurID) is not null);

    /// <summary>With 1: the selection is a player; with 0: it is not.</summary>
    public static int PlxBoardSelectedPlayer_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ExpectParam(_pBase, nameof(PlxBoardSelectedPlayer_nIf), ms_nCurID != 0 && TimeTableCtrInfoIsPlayer(ms_nCurID));

    /// <summary>With 1: the ball is in the current step (a point of its own or a holder); with 0: it is not.</summary>
    public static int PlxBoardBallCurrentExist_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ExpectParam(_pBase, nameof(PlxBoardBallCurrentExist_nIf), ActorPassKind.Possible());

    private static int ExpectParam(nint _pBase, string _strName, bool _bFact) =>
        ParamGet(_pBase, _strName, out int v) ? Expect(_bFact, v) : 0;
}
