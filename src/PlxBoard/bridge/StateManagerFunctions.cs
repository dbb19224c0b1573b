namespace PlxBoard;

// StateManager's own registered functions.
public sealed partial class StateManager
{
    public static void StateFuncRegist()
    {
        ProcessReg("BaseBreakStart_strF", BaseBreakStart_strF);
        ProcessReg("BaseBreakAppend_strF", BaseBreakAppend_strF);
        ProcessReg("BaseBreakComplete_strF", BaseBreakComplete_strF);
        ProcessReg("UxSystemGarbageCollection_nF", UxSystemGarbageCollection_nF);
    }

    private static int OwnText(nint _pBase, string _strName) =>
        new StateDStructureValue(_pBase).get_string(_strName, out _) ? 1 : 0;

    public static int BaseBreakStart_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        OwnText(_pBase, nameof(BaseBreakStart_strF));

    public static int BaseBreakAppend_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        OwnText(_pBase, nameof(BaseBreakAppend_strF));

    public static int BaseBreakComplete_strF(nint _pBase, nint _pEvent, nint _pContext, int _nState) =>
        OwnText(_pBase, nameof(BaseBreakComplete_strF));

    /// <summary>
    /// Releases what nothing refers to any more: the GPU meshes and textures the last frame did not draw (those
    /// of destroyed nodes), then collects and runs finalizers, which free native resources.
    /// </summary>
    public static int UxSystemGarbageCollection_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        Host.World.Current?.Renderer?.ReleaseUnused();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return 1;
    }

    /// <summary>Writes the NUL-terminated UTF-8 text at the first handle to the app's log.</summary>
    public static int DebugOutput(nint _pText, nint _pEvent, nint _pContext, int _nState)
    {
        message(1, MarshalToString(_pText));
        return 1;
    }
}
