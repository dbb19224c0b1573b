namespace PlxBoard;

// Lookups the edit actions need to put back exactly what an edit took away.
public sealed partial class Scene
{
    /// <summary>The object's entry in a step; null when the step does not exist or holds none.</summary>
    public static CtrPoint? TimeTableCtrGet(int _nID, int _nStep) =>
        StepGet(_nStep) is { } step ? EntryFind(step, _nID) : null;

    /// <summary>Opens an empty step at the index (the step count appends); later steps move one on.</summary>
    public static void TimeTableStepInsert(int _nStep)
    {
        var at = Math.Clamp(_nStep, 0, ms_stlVstlVtimeTable.Count);
        ms_stlVstlVtimeTable.Insert(at, []);
        ms_bTimeTableUpdate = true;
    }

    /// <summary>The step's list itself (null outside the table), to tell one step from another after edits.</summary>
    public static List<CtrPoint>? TimeTableStepGet(int _nStep) => StepGet(_nStep);
}
