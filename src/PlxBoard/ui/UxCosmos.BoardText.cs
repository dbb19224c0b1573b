using System.Globalization;

namespace PlxBoard;

// Text edits of board objects typed into the interface: each goes onto the undo stack as one action.
public sealed partial class UxCosmos
{
    private static void BoardTextFuncRegist()
    {
        StateManager.ProcessReg("PlxBoardPrimitiveTextSet_nF", PlxBoardPrimitiveTextSet_nF);
        StateManager.ProcessReg("PlxBoardPlayerSetBacknumber_nF", PlxBoardPlayerSetBacknumber_nF);
        StateManager.ProcessReg("PlxBoardPlayerSetName_nF", PlxBoardPlayerSetName_nF);
    }

    /// <summary>
    /// Gives the selected player the shirt number in the global variable named by the parameter's hash. A text
    /// that is no whole number above 0, or no player selected, edits nothing.
    /// </summary>
    public static int PlxBoardPlayerSetBacknumber_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ParamGlobalText(_pBase, nameof(PlxBoardPlayerSetBacknumber_nF)) is not { } text
            || !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) || number < 1
            || !Scene.TimeTableCtrInfoIsPlayer(Scene.ms_nCurID))
            return 0;
        var actor = new ActorPlayerBacknumberSet();
        actor.init(number);
        Scene.m_ActorStack.Do(actor);
        return 1;
    }

    /// <summary>Gives the selected player the name in the global variable named by the parameter's hash.</summary>
    public static int PlxBoardPlayerSetName_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ParamGlobalText(_pBase, nameof(PlxBoardPlayerSetName_nF)) is not { } text
            || !Scene.TimeTableCtrInfoIsPlayer(Scene.ms_nCurID))
            return 0;
        var actor = new ActorPlayerNameSet();
        actor.init(text);
        Scene.m_ActorStack.Do(actor);
        return 1;
    }

    /// <summary>Sets the text of the current object's entry in the current step from the named global variable.</summary>
    public static int PlxBoardPrimitiveTextSet_nF(nint _pBase, nint _pEvent, nint _pContext, int _nState)
    {
        if (ParamGlobalText(_pBase, nameof(PlxBoardPrimitiveTextSet_nF)) is not { } text
            || !Scene.TimeTableCheckExistCurrentStep(Scene.ms_nCurID))
            return 0;
        var actor = new ActorPrimitiveTextSet();
        actor.init(Scene.ms_nCurID, text);
        Scene.m_ActorStack.Do(actor);
        return 1;
    }

    /// <summary>The text of the global variable whose hash is the function's own parameter.</summary>
    private static string? ParamGlobalText(nint _pBase, string _strName) =>
        new StateDStructureValue(_pBase).get_int(_strName, out var hash) ? GlobalText(hash) : null;
}
