using System.Numerics;

namespace PlxBoard;

// Read-only queries of the object list and the timetable. Lookups by id take the first match from the front.
public sealed partial class Scene
{
    /// <summary>Returned for a point of an entry that the current step does not hold.</summary>
    public static readonly Vector3 PosNone = new(0, -1000, 0);

    public static CtrInfo? TimeTableCtrInfoGet(int _nID)
    {
        foreach (var info in ms_stlVCtrInfo)
            if (info.nID == _nID)
                return info;
        return null;
    }

    public static bool TimeTableCtrInfoIsPlayer(int _nID) =>
        TimeTableCtrInfoGet(_nID) is { nType: (int)SceneType.PlayerHome or (int)SceneType.PlayerAway };

    public static int TimeTableCtrInfoGetBacknumber(int _nID) => TimeTableCtrInfoGet(_nID)?.nBacknumber ?? 0;

    public static int BackNumGet(int _nID) => TimeTableCtrInfoGetBacknumber(_nID);

    public static int TimeTablePlayerCount(int _nTeam)
    {
        var type = _nTeam == 1 ? (int)SceneType.PlayerAway : (int)SceneType.PlayerHome;
        var n = 0;
        foreach (var info in ms_stlVCtrInfo)
            if (info.nType == type)
                n++;
        return n;
    }

    public static int TimeTableCtrCount() => ms_stlVstlVtimeTable.Count;

    /// <summary>Entries in a step; −1 means the current step; 0 for a step that does not exist.</summary>
    public static int TimeTableStepCtrCount(int _nStep)
    {
        var s = _nStep == -1 ? ms_nCurTimeStep : _nStep;
        return StepGet(s)?.Count ?? 0;
    }

    public static int TimeTableStepLastGet(int _nID)
    {
        for (var s = ms_stlVstlVtimeTable.Count - 1; s >= 0; s--)
            if (EntryFind(ms_stlVstlVtimeTable[s], _nID) is not null)
                return s;
        return -1;
    }

    /// <summary>
    /// The step of a key point: for a primitive its first step, otherwise the step holding the object's
    /// entry number <paramref name="_nIndex"/> counted from step 0; 0 when not found.
    /// </summary>
    public static int TimeTableStepGetIndex(int _nID, int _nIndex)
    {
        var primitive = TimeTableCtrInfoGet(_nID) is { } info && info.nType > (int)SceneType.Ground;
        var seen = 0;
        for (var s = 0; s < ms_stlVstlVtimeTable.Count; s++)
        {
            if (EntryFind(ms_stlVstlVtimeTable[s], _nID) is null)
                continue;
            if (primitive || seen == _nIndex)
                return s;
            seen++;
        }
        return 0;
    }

    public static bool TimeTableCheckExistCurrentStep(int _nID) => EntryCurrent(_nID) is not null;

    public static bool TimeTablePlayerExist(int _nTimeStep)
    {
        if (StepGet(_nTimeStep) is not { } step)
            return false;
        foreach (var e in step)
            if (e.nID != BallID)
                return true;
        return false;
    }

    public static bool TimeTableBallExist()
    {
        foreach (var step in ms_stlVstlVtimeTable)
            if (EntryFind(step, BallID) is not null)
                return true;
        return false;
    }

    /// <summary>Id of the player holding the ball in the step; 0 when none or no such step.</summary>
    public static int TimeTablePlayerGetBall(int _nTimeStep) =>
        StepGet(_nTimeStep) is { } step ? HolderFind(step)?.nID ?? 0 : 0;

    public static string? TimeTableTextGet(int _nID) => EntryCurrent(_nID)?.strMsg;

    /// <summary>Id of the current step's first entry when the play time stands exactly on that step.</summary>
    public static int TimeTableHeadCtrGet()
    {
        if (StepGet(ms_nCurTimeStep) is { Count: > 0 } step && step[0].fTime == ms_fTimeCurrent)
            return step[0].nID;
        return 0;
    }

    /// <summary>Where the object's node shows it now, on the ground; zero when no node has the id.</summary>
    public static Vector3 TimeTableCtrGetPos(int _nID)
    {
        if (scene_find_by_id(_nID) is not { } obj)
            return Vector3.Zero;
        var p = obj.m_v3CurPos;
        return p with { Y = 0 };
    }

    public static Vector3 TimeTableCtrGetPos(int _nID, int _nIndex) =>
        EntryCurrent(_nID) is { } e ? _TimeTableCtrGet(e, _nIndex) : PosNone;

    /// <summary>
    /// One point of an entry: its only point without extra points; with k extra points, 1 … k address them
    /// and 0 or anything above k the centre of all points.
    /// </summary>
    public static Vector3 _TimeTableCtrGet(CtrPoint _ctr, int _nIndex)
    {
        if (_ctr.av3PosEx is not { Length: > 0 } ex)
            return _ctr.v3Pos;
        if (_nIndex >= 1 && _nIndex <= ex.Length)
            return ex[_nIndex - 1];
        return Centre(_ctr, ex);
    }

    private static Vector3 Centre(CtrPoint _ctr, Vector3[] ex)
    {
        var sum = _ctr.v3Pos;
        foreach (var p in ex)
            sum += p;
        return sum / (ex.Length + 1);
    }

    public static int TimeTableStepCurGet() => ms_nCurTimeStep;
    public static int TimeTablePlayerCurGet() => ms_nCurID;
    public static int TimeTablePlayerNearGet() => ms_nPlayerNear;
    public static int CtrCurrentGet() => ms_nCtrCurrent;

    // --- helpers -------------------------------------------------------------------------------

    public const int BallID = 1;

    private static List<CtrPoint>? StepGet(int _nStep) =>
        _nStep >= 0 && _nStep < ms_stlVstlVtimeTable.Count ? ms_stlVstlVtimeTable[_nStep] : null;

    private static CtrPoint? EntryFind(List<CtrPoint> _step, int _nID)
    {
        foreach (var e in _step)
            if (e.nID == _nID)
                return e;
        return null;
    }

    /// <summary>The object's entry in the current step; none at the new-frame slot.</summary>
    private static CtrPoint? EntryCurrent(int _nID) => StepGet(ms_nCurTimeStep) is { } step ? EntryFind(step, _nID) : null;

    /// <summary>The first entry other than the ball's own that holds the ball.</summary>
    private static CtrPoint? HolderFind(List<CtrPoint> _step)
    {
        foreach (var e in _step)
            if (e.nBall != 0 && e.nID != BallID)
                return e;
        return null;
    }
}
