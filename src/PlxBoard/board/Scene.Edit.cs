using System.Numerics;

namespace PlxBoard;

// The operations that change the authored layer. They record nothing for undo (the edit actions do) and
// most raise the update flag so that the next frame rebuilds the tracks.
public sealed partial class Scene
{
    /// <summary>A new object with one entry in the step (−1: the current one; the step count opens a new step).</summary>
    public static int TimeTableCreate(Vector3 _v3Pos, int _nType, int _nID, int _nTimeStep)
    {
        var step = _nTimeStep == -1 ? ms_nCurTimeStep : _nTimeStep;
        if (step >= ms_stlVstlVtimeTable.Count)
        {
            step = ms_stlVstlVtimeTable.Count;
            ms_stlVstlVtimeTable.Add([]);
        }
        var id = _nID > 0 ? _nID : IDGetNew();
        ms_stlVstlVtimeTable[step].Add(new CtrPoint { nID = id, v3Pos = _v3Pos });
        ms_stlVCtrInfo.Add(new CtrInfo { nType = _nType, nID = id, nTimeStepFirst = step });
        ms_bTimeTableUpdate = true;
        return id;
    }

    /// <summary>An entry of the object in the current step, or a new object for a primitive or an unknown id.</summary>
    public static int TimeTableCtrAdd(int _nID, Vector3 _v3Pos, int _nType)
    {
        if (_nType > (int)SceneType.Ground || TimeTableCtrInfoGet(_nID) is null)
        {
            // the ball is the ball whatever kind the caller passed
            TimeTableCreate(_v3Pos, _nID == BallID ? (int)SceneType.Ball : _nType, _nID, -1);
            return _nID;
        }
        if (StepGet(ms_nCurTimeStep) is not { } step)
        {
            step = [];
            ms_stlVstlVtimeTable.Add(step);
        }
        step.Add(new CtrPoint { nID = _nID, v3Pos = _v3Pos });
        ms_bTimeTableUpdate = true;
        return _nID;
    }

    /// <summary>
    /// An entry at a step (negative: after the current one). Where the object already stands a new step
    /// opens before that step; anywhere else the entry joins the step that is there.
    /// </summary>
    public static int TimeTableCtrInsert(int _nID, Vector3 _v3Pos, int _nTimeStep)
    {
        var a = _nTimeStep < 0 ? ms_nCurTimeStep + 1 : _nTimeStep;
        var table = ms_stlVstlVtimeTable;
        List<CtrPoint> target;
        if (a == 0)
        {
            target = [];
            table.Insert(0, target);
        }
        else if (a < table.Count)
        {
            target = table[a];
            if (EntryFind(target, _nID) is not null)
            {
                target = [];
                table.Insert(a, target);
            }
            else if (_nID == BallID)
            {
                // the ball joins this step, so nobody there holds it any more; a ball that opens a new step
                // before it leaves its holders as they were, wherever they stand in the list
                foreach (var e in target)
                    e.nBall = 0;
            }
        }
        else
        {
            target = [];
            table.Add(target);
        }
        target.Add(new CtrPoint { nID = _nID, v3Pos = _v3Pos, nBall = _nID == BallID ? 1 : 0 });
        ms_bTimeTableUpdate = true;
        ms_nCurTimeStep = Math.Min(a, table.Count - 1);
        return _nID;
    }

    /// <summary>Writes one point of an entry; index 0 or past the extra points moves the whole shape.</summary>
    public static void _TimeTableCtrSet(CtrPoint _ctr, int _nIndex, Vector3 _v3Pos)
    {
        if (_ctr.av3PosEx is not { Length: > 0 } ex)
        {
            _ctr.v3Pos = _v3Pos;
            return;
        }
        if (_nIndex >= 1 && _nIndex <= ex.Length)
        {
            ex[_nIndex - 1] = _v3Pos;
            return;
        }
        var d = _v3Pos - Centre(_ctr, ex);
        _ctr.v3Pos += d;
        for (var i = 0; i < ex.Length; i++)
            ex[i] += d;
    }

    /// <summary>Moves one point of the object's entry in the current step; returns where it was.</summary>
    public static Vector3 TimeTableCtrMove(int _nID, Vector3 _v3Pos, int _nIndex)
    {
        if (EntryCurrent(_nID) is not { } e)
            return Vector3.Zero;
        var old = _TimeTableCtrGet(e, _nIndex);
        _TimeTableCtrSet(e, _nIndex, _v3Pos);
        ms_bTimeTableUpdate = true;
        return old;
    }

    /// <summary>Removes the object's entry in the current step; returns the entry's centre.</summary>
    public static Vector3 TimeTableCtrRemove(int _nID)
    {
        if (StepGet(ms_nCurTimeStep) is not { } step || EntryFind(step, _nID) is not { } e)
            return Vector3.Zero;
        var centre = _TimeTableCtrGet(e, 0);
        step.Remove(e);
        if (step.Count == 0)
        {
            ms_stlVstlVtimeTable.Remove(step);
            if (ms_stlVstlVtimeTable.Count > 0 && ms_nCurTimeStep >= ms_stlVstlVtimeTable.Count)
                ms_nCurTimeStep = ms_stlVstlVtimeTable.Count - 1;
        }
        ms_bTimeTableUpdate = true;
        if (_nID == BallID)
            foreach (var other in step)
                other.nBall = 0;
        TimeTableCtrInfoReset(_nID);
        return centre;
    }

    /// <summary>
    /// Corrects the object's first step; an object left without entries goes away with its node,
    /// a player's number returning to the front of its pool.
    /// </summary>
    public static bool TimeTableCtrInfoReset(int _nID)
    {
        if (TimeTableCtrInfoGet(_nID) is not { } info)
            return false;
        for (var s = 0; s < ms_stlVstlVtimeTable.Count; s++)
        {
            if (EntryFind(ms_stlVstlVtimeTable[s], _nID) is null)
                continue;
            info.nTimeStepFirst = s;
            return true;
        }
        if (info.nType is (int)SceneType.PlayerHome or (int)SceneType.PlayerAway)
            BackNumReturn(info.nType == (int)SceneType.PlayerAway ? 1 : 0, info.nBacknumber);
        trajectory_remove(_nID);
        ms_stlVCtrInfo.Remove(info);
        return false;
    }

    /// <summary>
    /// Removes the object and all its entries. The entries come back with their step in <c>nID</c>,
    /// for <see cref="TimeTableObjectRestore"/>.
    /// </summary>
    public static List<CtrPoint> TimeTableObjectRemove(int _nID)
    {
        var removed = new List<CtrPoint>();
        for (var s = 0; s < ms_stlVstlVtimeTable.Count; s++)
        {
            var step = ms_stlVstlVtimeTable[s];
            if (EntryFind(step, _nID) is not { } e)
                continue;
            e.nID = s;
            removed.Add(e);
            step.Remove(e);
        }
        TimeTableCtrInfoReset(_nID);
        return removed;
    }

    /// <summary>Puts a removed object back into the steps it was taken from.</summary>
    public static bool TimeTableObjectRestore(int _nID, int _nType, List<CtrPoint>? _stlCtrRestore)
    {
        if (_stlCtrRestore is null)
            return false;
        ms_stlVCtrInfo.Add(new CtrInfo
        {
            nType = _nType,
            nID = _nID,
            nTimeStepFirst = _stlCtrRestore.Count > 0 ? _stlCtrRestore[0].nID : 0,
        });
        foreach (var e in _stlCtrRestore)
        {
            var s = e.nID;
            e.nID = _nID;
            ms_stlVstlVtimeTable[s].Add(e);
        }
        return true;
    }

    /// <summary>Makes the player the holder in the step and makes sure the ball is there to hold.</summary>
    public static bool TimeTablePlayerAttachBall(int _nID, int _nTimeStep)
    {
        if (StepGet(_nTimeStep) is not { } step)
            return false;
        var found = false;
        // creating the ball may append its entry to this very step
        foreach (var e in step.ToArray())
        {
            if (e.nID == _nID)
            {
                e.nBall = 1;
                found = true;
                TimeTablePlayerCurSet(_nID);
                TimeTableBallCreate(e.v3Pos, _nTimeStep);
            }
            else if (e.nID != BallID)
            {
                e.nBall = 0;
            }
        }
        ms_bTimeTableUpdate = true;
        return found;
    }

    /// <summary>Makes sure the ball exists and has an entry in the step, else right after it.</summary>
    public static void TimeTableBallCreate(Vector3 _v3Pos, int _nTimeStep)
    {
        var exists = false;
        for (var s = 0; s < ms_stlVstlVtimeTable.Count; s++)
        {
            if (EntryFind(ms_stlVstlVtimeTable[s], BallID) is null)
                continue;
            if (s == _nTimeStep)
                return;
            exists = true;
        }
        if (!exists)
            TimeTableCreate(_v3Pos, (int)SceneType.Ball, BallID, _nTimeStep);
        else
            TimeTableCtrInsert(BallID, _v3Pos, _nTimeStep + 1);
    }

    /// <summary>Frees the ball in the current step at a position; returns the former holder (0 when none).</summary>
    public static int TimeTableBallDetach(Vector3 _v3Pos)
    {
        if (StepGet(ms_nCurTimeStep) is not { } step)
            return 0;
        var holder = 0;
        CtrPoint? ball = null;
        foreach (var e in step)
        {
            if (e.nID == BallID)
                ball = e;
            if (e.nBall != 1)
                continue;
            e.nBall = 0;
            if (e.nID != BallID)
                holder = e.nID;
        }
        if (ball is null)
            return 0;
        ball.nBall = 1;
        ball.v3Pos = _v3Pos;
        ms_bTimeTableUpdate = true;
        return holder;
    }

    /// <summary>
    /// A board with objects always has the ball in its first step with entries: put it at that step's holder,
    /// or at its first entry when no one holds it. Returns what it did, for the action that left the board so.
    /// </summary>
    public static ActorRepair _TimeTableAbnormalBallSolve()
    {
        var s = 0;
        while (StepGet(s) is { Count: 0 })
            s++;
        if (StepGet(s) is not { } first || EntryFind(first, BallID) is not null)
            return ActorRepair.None;
        var at = first[0];
        for (var i = first.Count - 1; i >= 0; i--)
        {
            if (first[i].nBall != 1)
                continue;
            at = first[i];
            break;
        }
        var created = TimeTableCtrInfoGet(BallID) is null;
        if (created)
        {
            TimeTableCreate(at.v3Pos, (int)SceneType.Ball, BallID, s);
        }
        else
        {
            // a ball that exists only in later steps gets its entry in the first step itself: one put behind
            // it would leave the first step without the ball, and every rebuild would open another step
            first.Add(new CtrPoint { nID = BallID, v3Pos = at.v3Pos, nBall = 1 });
            TimeTableCtrInfoReset(BallID);
            ms_bTimeTableUpdate = true;
        }
        return created ? ActorRepair.BallCreated : ActorRepair.EntryAdded;
    }

    public static void TimeTableCtrInfoSetName(int _nID, string? _strName)
    {
        if (TimeTableCtrInfoGet(_nID) is { } info)
            info.strName = _strName;
    }

    public static void TimeTableCtrInfoSetBacknumber(int _nID, int _nBacknum)
    {
        if (TimeTableCtrInfoGet(_nID) is { } info)
            info.nBacknumber = _nBacknum;
    }

    public static bool TimeTableModelToggle(int _nID)
    {
        if (TimeTableCtrInfoGet(_nID) is not { } info)
            return false;
        info.nModel = info.nModel == 0 ? 1 : 0;
        return true;
    }

    public static bool TimeTableHighlightToggle(int _nID)
    {
        if (EntryLatest(_nID) is not { } e)
            return false;
        e.bHighlighted = !e.bHighlighted;
        return true;
    }

    public static bool TimeTableShowInfoToggle(int _nID)
    {
        if (EntryLatest(_nID) is not { } e)
            return false;
        e.bShowInfo = !e.bShowInfo;
        return true;
    }

    /// <summary>The object's latest entry at or before the current step (the last step from the new-frame slot).</summary>
    internal static CtrPoint? EntryLatest(int _nID)
    {
        var from = Math.Min(ms_nCurTimeStep, ms_stlVstlVtimeTable.Count - 1);
        for (var s = from; s >= 0; s--)
            if (EntryFind(ms_stlVstlVtimeTable[s], _nID) is { } e)
                return e;
        return null;
    }

    /// <summary>Sets the text of the object's entry in the current step; returns the old one.</summary>
    public static string? TimeTableTextSet(int _nID, string? _strMsg)
    {
        if (EntryCurrent(_nID) is not { } e)
            return null;
        var old = e.strMsg;
        e.strMsg = _strMsg;
        return old;
    }

    /// <summary>Sets the kind of the object's entry in the current step; returns the old one.</summary>
    public static int TimeTableTypeSet(int _nID, int _nType)
    {
        if (EntryCurrent(_nID) is not { } e)
            return 0;
        var old = e.nType;
        e.nType = _nType;
        return old;
    }

    public static void TimeTableStepCurSet(int _nStep)
    {
        ms_nCurTimeStep = _nStep;
        StateManager.trace("set step :" + _nStep);
    }

    public static void TimeTablePlayerCurSet(int _nID)
    {
        ms_nCurID = _nID;
        if (_nID != 0)
            ms_nSelectLastID = _nID;
    }

    /// <summary>Moves the selection from the ball to the player holding it in the current step.</summary>
    public static void TimeTablePlayerCurSet()
    {
        if (ms_nCurID != BallID || StepGet(ms_nCurTimeStep) is not { } step)
            return;
        if (HolderFind(step) is { } holder)
            ms_nCurID = holder.nID;
    }

    /// <summary>Makes a ball key point current; the play time jumps to it.</summary>
    public static void CtrCurrentSet(int _nCtrCur)
    {
        ms_nCtrCurrent = _nCtrCur;
        if (trajectory_scene_get((int)SceneType.Ball, 0) is SceneTrajectory ball && _nCtrCur >= 0 && _nCtrCur < ball.CtrPosCount())
            ms_fTimeCurrent = ball.CtrPosGetTime(_nCtrCur);
    }

    public static void scene_update() => ms_bTimeTableUpdate = true;

    /// <summary>Called by the track edit actions after each edit; the ball needs no adaption.</summary>
    public static void AdaptionBall(int _nType, int _nIndex) { }

    /// <summary>Clears the board. The id counter, the play time and the play mode stay.</summary>
    public static bool FileNew()
    {
        trajectory_remove_all();
        m_ActorStack.Clear();
        ms_stlVCtrInfo.Clear();
        ms_stlVstlVtimeTable.Clear();
        ms_nCurTimeStep = 0;
        ms_nSelTimestep = 0;
        ms_nCurID = 0;
        PlayLoopClear();
        ms_bTimeTableUpdate = true;
        ms_astlVCurBackNum[0].Clear();
        ms_astlVCurBackNum[1].Clear();
        BackNumReset();
        // the own formations belong to the board they were saved with
        Formation.ms_aOwn = [null, null];
        return true;
    }
}
