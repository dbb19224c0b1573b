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

    public List<Actor> m_stlVDoStack = [];
    public List<Actor> m_stlVUndoStack = [];

    /// <summary>Runs a new action; the last done action may absorb it. Either way the redo list is cleared.</summary>
    public void Do(Actor _actor)
    {
        StateManager.event_state_post(EventPush);
        _actor.Do();
        m_stlVUndoStack.Clear();
        if (m_stlVDoStack.Count > 0 && m_stlVDoStack[^1].Merge(_actor))
            return;
        m_stlVDoStack.Add(_actor);
        _actor.DebugMsg("Do:");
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

    /// <summary>
    /// The rebuild's ball repair changed the board the last action left (a first step without the ball):
    /// that action owns the change, so that its undo takes it back and its redo puts it back. A repair with
    /// a gesture's cutter on top belongs to no action.
    /// </summary>
    public void RepairRecord(bool _bCreated)
    {
        if (m_stlVDoStack.Count == 0 || m_stlVDoStack[^1] is not { } a || a.Type() == ActorCutter.ms_nActorType)
            return;
        a.m_nRepair = _bCreated ? ActorRepair.BallCreated : ActorRepair.EntryAdded;
    }

    /// <summary>Undoes an action, the repair that followed it first.</summary>
    private static void UndoRun(Actor _actor)
    {
        if (_actor.m_nRepair != ActorRepair.None && Scene.TimeTableCtrGet(Scene.BallID, 0) is { } e)
        {
            _actor.m_repairEntry = ActorEntry.Of(e);
            if (_actor.m_nRepair == ActorRepair.BallCreated)
                Scene.TimeTableObjectRemove(Scene.BallID);
            else
                Scene.TimeTableStepGet(0)!.Remove(e);
            Scene.scene_update();
        }
        _actor.Undo();
    }

    /// <summary>
    /// Redoes an action and the repair that followed it, as the undo took it away: into the first step with
    /// entries, which is the first step once the rebuild has dropped the empty ones.
    /// </summary>
    private static void RedoRun(Actor _actor)
    {
        _actor.Redo();
        if (_actor.m_nRepair == ActorRepair.None || _actor.m_repairEntry is not { } kept)
            return;
        var s = 0;
        while (Scene.TimeTableStepGet(s) is { Count: 0 })
            s++;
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
