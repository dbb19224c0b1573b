namespace PlxBoard;

/// <summary>
/// The board's undo history: the done list (oldest first) and the redo list (latest undone last). A gesture
/// opens with a cutter, which lets it be cancelled as a whole; the stack tells the state engine about pushes,
/// pops and an emptied done list.
/// </summary>
public sealed class ActorStack
{
    public const string EventPush = "UxActorStackPush";
    public const string EventPop = "UxActorStackPop";
    public const string EventEmpty = "UxActorStackEmpty";

    public const int DefaultMaxDepth = 2000;

    /// <summary>How many actions the done list keeps; the oldest go first.</summary>
    public static int ms_nMaxDepth = DefaultMaxDepth;

    public static void Reset() => ms_nMaxDepth = DefaultMaxDepth;

    public List<Actor> m_stlVDoStack = [];
    public List<Actor> m_stlVUndoStack = [];

    /// <summary>
    /// Runs a new action and the ball repair the board it leaves needs, which the action owns: its undo takes
    /// the repair back and its redo puts it back. The last done action may absorb it, repair included. Either
    /// way the redo list is cleared.
    /// </summary>
    public void Do(Actor _actor)
    {
        StateManager.event_state_post(EventPush);
        _actor.Do();
        var repair = Scene._TimeTableAbnormalBallSolve();
        m_stlVUndoStack.Clear();
        var owner = m_stlVDoStack.Count > 0 && m_stlVDoStack[^1].Merge(_actor) ? m_stlVDoStack[^1] : _actor;
        if (owner.m_nRepair == ActorRepair.None)
            owner.m_nRepair = repair;
        if (owner != _actor)
            return;
        m_stlVDoStack.Add(_actor);
        _actor.DebugMsg("Do:");
        // a gesture's cutter stays where it is, so that the gesture can still be cancelled
        while (m_stlVDoStack.Count > Math.Max(ms_nMaxDepth, 2))
            m_stlVDoStack.RemoveAt(m_stlVDoStack[0].Type() == ActorCutter.ms_nActorType ? 1 : 0);
    }

    /// <summary>Opens a gesture group: the previous cutter goes, the new one snapshots the redo list.</summary>
    public void DoCutter(Actor _actor)
    {
        for (var i = 0; i < m_stlVDoStack.Count; i++)
        {
            if (m_stlVDoStack[i].Type() != ActorCutter.ms_nActorType)
                continue;
            m_stlVDoStack.RemoveAt(i);
            break;
        }
        _actor.Do();
        _actor.DebugMsg("DoCuttor:");
        m_stlVDoStack.Add(_actor);
    }

    /// <summary>Drops the cutter of a gesture that did nothing.</summary>
    public void CutterLastRemove()
    {
        if (m_stlVDoStack.Count > 0 && m_stlVDoStack[^1].Type() == ActorCutter.ms_nActorType)
            m_stlVDoStack.RemoveAt(m_stlVDoStack.Count - 1);
    }

    /// <summary>Reverts and drops everything since the cutter, the cutter included (which restores the redo list).</summary>
    public void Cancel()
    {
        if (!HasCutter())
            return;
        while (m_stlVDoStack.Count > 0)
        {
            var a = m_stlVDoStack[^1];
            m_stlVDoStack.RemoveAt(m_stlVDoStack.Count - 1);
            UndoRun(a);
            a.DebugMsg("Cancel:");
            if (a.Type() == ActorCutter.ms_nActorType)
                break;
        }
    }

    private bool HasCutter() => m_stlVDoStack.Exists(static a => a.Type() == ActorCutter.ms_nActorType);

    /// <summary>Undoes the last real action (cutters in front of it are dropped); 0 when nothing was done.</summary>
    public int Undo()
    {
        if (m_stlVDoStack.Count == 0)
            return 0;
        while (m_stlVDoStack.Count > 0)
        {
            var a = m_stlVDoStack[^1];
            m_stlVDoStack.RemoveAt(m_stlVDoStack.Count - 1);
            if (a.Type() == ActorCutter.ms_nActorType)
                continue;
            StateManager.event_state_post(EventPop);
            UndoRun(a);
            m_stlVUndoStack.Add(a);
            break;
        }
        if (m_stlVDoStack.Count == 0)
            StateManager.event_state_post(EventEmpty);
        return 1;
    }

    /// <summary>The first step with entries, which is the first step once the rebuild has dropped the empty ones.</summary>
    private static int FirstStep()
    {
        var s = 0;
        while (Scene.TimeTableStepGet(s) is { Count: 0 })
            s++;
        return s;
    }

    /// <summary>Undoes an action, the repair that followed it first.</summary>
    private static void UndoRun(Actor _actor)
    {
        var s = FirstStep();
        if (_actor.m_nRepair != ActorRepair.None && Scene.TimeTableCtrGet(Scene.BallID, s) is { } e)
        {
            _actor.m_repairEntry = ActorEntry.Of(e);
            if (_actor.m_nRepair == ActorRepair.BallCreated)
                Scene.TimeTableObjectRemove(Scene.BallID);
            else
                Scene.TimeTableStepGet(s)!.Remove(e);
            Scene.scene_update();
        }
        _actor.Undo();
    }

    /// <summary>Redoes an action and the repair that followed it, as the undo took it away: into the first step.</summary>
    private static void RedoRun(Actor _actor)
    {
        _actor.Redo();
        if (_actor.m_nRepair == ActorRepair.None || _actor.m_repairEntry is not { } kept)
            return;
        var s = FirstStep();
        if (Scene.TimeTableStepGet(s) is not { } first || Scene.TimeTableCtrGet(Scene.BallID, s) is not null)
            return;
        if (_actor.m_nRepair == ActorRepair.BallCreated)
        {
            Scene.TimeTableCreate(kept.m_v3Pos, (int)Scene.SceneType.Ball, Scene.BallID, s);
        }
        else
        {
            first.Add(new CtrPoint { nID = Scene.BallID });
            Scene.TimeTableCtrInfoReset(Scene.BallID);
        }
        kept.ApplyTo(Scene.TimeTableCtrGet(Scene.BallID, s)!);
        Scene.scene_update();
    }

    /// <summary>Redoes the last undone action; 0 when nothing was undone.</summary>
    public int Redo()
    {
        if (m_stlVUndoStack.Count == 0)
            return 0;
        var a = m_stlVUndoStack[^1];
        m_stlVUndoStack.RemoveAt(m_stlVUndoStack.Count - 1);
        RedoRun(a);
        m_stlVDoStack.Add(a);
        return 1;
    }

    public void Clear()
    {
        m_stlVDoStack.Clear();
        m_stlVUndoStack.Clear();
    }

    public void copy_undo(List<Actor> _undoStack) => _undoStack.AddRange(m_stlVUndoStack);

    public void replace_undo(List<Actor> _undoStack) => m_stlVUndoStack = _undoStack;
}
