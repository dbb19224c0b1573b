namespace PlxBoard;

// The board's registered conditions. Most take the expected answer as their parameter: 1 asks that the board
// fact holds, 0 that it does not; anything else is false.
public sealed partial class Scene
{
    private static int Expect(bool _bFact, int _nExpected) =>
        (_bFact && _nExpected == 1) || (!_bFact && _nExpected == 0) ? 1 : 0;

    /// <summary>v when the step has reached the last step, 1 − v before it: with v = 1, "is this the end".</summary>
    private static int LastStepTest(int _nStep, int _nLast, int _nV) => _nStep < _nLast ? 1 - _nV : _nV;

    public static int PlxBoardCheckTimestepEqualSelect_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ms_nSelTimestep == ms_nCurTimeStep ? 1 : 0;

    public static int PlxBoardCheckCtrCurrentExist_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        TimeTableCheckExistCurrentStep(ms_nCurID) ? 1 : 0;

    public static int PlxBoardCheckCtrCurrentNearExist_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        TimeTableCheckExistCurrentStep(ms_nPlayerNear) ? 1 : 0;

    /// <summary>1: the current step is a step of the table; 0: it is the new-frame slot.</summary>
    public static int PlxBoardStepCtrExist_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardStepCtrExist_nIf), out int v) ? Expect(StepGet(ms_nCurTimeStep) is not null, v) : 0;

    /// <summary>The current step holds fewer entries than the parameter.</summary>
    public static int PlxBoardCurStepCtrNumEqSmaller_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardCurStepCtrNumEqSmaller_nIf), out int v) && TimeTableStepCtrCount(-1) < v ? 1 : 0;

    /// <summary>The current step holds an entry other than the ball's.</summary>
    public static int PlxBoardPlayerCurrentExistCheck_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardPlayerCurrentExistCheck_nIf), out int v) ? Expect(TimeTablePlayerExist(ms_nCurTimeStep), v) : 0;

    public static int PlxBoardBallExist_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardBallExist_nIf), out int v) ? Expect(TimeTableBallExist(), v) : 0;

    public static int PlxBoardPlayIsPlaying_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardPlayIsPlaying_nIf), out int v) ? Expect(PlayIsPlaying(), v) : 0;

    /// <summary>The selected key point's step against the current object's last step.</summary>
    public static int PlxBoardSelectCtrLastPoint_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardSelectCtrLastPoint_nIf), out int v)
            ? LastStepTest(ms_nSelTimestep, TimeTableStepLastGet(ms_nCurID), v) : 0;

    /// <summary>The current step against the current object's last step.</summary>
    public static int PlxBoardLastPoint_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardLastPoint_nIf), out int v)
            ? LastStepTest(ms_nCurTimeStep, TimeTableStepLastGet(ms_nCurID), v) : 0;

    /// <summary>The current step against the ball's last step.</summary>
    public static int PlxBoardLastFrame_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardLastFrame_nIf), out int v)
            ? LastStepTest(ms_nCurTimeStep, TimeTableStepLastGet(BallID), v) : 0;

    /// <summary>
    /// The current object holds the ball in the step the parameter lies after the current one; with nothing
    /// selected nobody is "the current object", so a step without a holder does not count as a match.
    /// </summary>
    public static int PlxBoardPlayerBallController_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardPlayerBallController_nIf), out int v))
            return 0;
        var holder = TimeTablePlayerGetBall(ms_nCurTimeStep + v);
        return holder != 0 && holder == ms_nCurID ? 1 : 0;
    }

    /// <summary>Non-zero: nobody holds the ball in the current step; 0: somebody does.</summary>
    public static int PlxBoardBallNoController_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!ParamGet(_pBase, nameof(PlxBoardBallNoController_nIf), out int v))
            return 0;
        var held = TimeTablePlayerGetBall(ms_nCurTimeStep) != 0;
        return v != 0 ? (held ? 0 : 1) : (held ? 1 : 0);
    }

    public static int PlxBoardPlayerNearBall_fIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardPlayerNearBall_fIf), out float v) && TimeTablePlayerNearBall(ms_nCurID, v) ? 1 : 0;

    public static int PlxBoardBallNearPlayer_fIf(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        ParamGet(_pBase, nameof(PlxBoardBallNearPlayer_fIf), out float v) && TimeTableBallNearPlayer(v) ? 1 : 0;
}
