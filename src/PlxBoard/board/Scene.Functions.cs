namespace PlxBoard;

// The board's registered functions: the state definitions reach the board only through these.
public sealed partial class Scene
{
    public static void StateFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardPlayEnable_nF", PlxBoardPlayEnable_nF);
        StateManager.ProcessReg("PlxBoardPlayIsPlaying_nIf", PlxBoardPlayIsPlaying_nIf);
    }

    /// <summary>0 stops, 1 plays, 2 and 3 step forward and backward, 4 rewinds to the start keeping the mode.</summary>
    public static int PlxBoardPlayEnable_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(PlxBoardPlayEnable_nF), out var v))
            return 0;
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
                ms_nCurTimeStep = 0;
                ms_fTimeCurrent = 0;
                break;
        }
        return 1;
    }

    /// <summary>With 1: whether the board is playing; with 0: whether it is not.</summary>
    public static int PlxBoardPlayIsPlaying_nIf(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (!new StateDStructureValue(_pBase).get_int(nameof(PlxBoardPlayIsPlaying_nIf), out var v))
            return 0;
        return v switch
        {
            1 => PlayIsPlaying() ? 1 : 0,
            0 => PlayIsPlaying() ? 0 : 1,
            _ => 0,
        };
    }
}
