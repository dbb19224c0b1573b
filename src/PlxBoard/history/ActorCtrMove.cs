using System.Numerics;

namespace PlxBoard;

/// <summary>
/// A drag of a key point. The first move of a drag only records; every later one is absorbed into it and
/// moves the point with the pointer, keeping the offset at which it was grabbed.
/// </summary>
public sealed class ActorCtrMove : Actor
{
    public Vector3 m_v3Pos;
    public Vector3 m_v3Pos_b;
    public Vector3 m_v3Dif;
    public int m_nID;
    public int m_nTimeStep;
    public int m_nIndex;

    // whether a later move of the drag moved the point; the first one only records
    private bool m_bMoved;

    // the entry's points before the drag and as undo found them: a shape's centre counts its handle, which the
    // drawing may redo meanwhile, so moving the centre back would not give back the same points
    private (Vector3 Pos, Vector3[]? Ex)? m_points_b;
    private (Vector3 Pos, Vector3[]? Ex)? m_points;

    public void init(Vector3 _v3Pos, int _nIndex)
    {
        m_nActorType = (int)ActorType.CtrMove;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nIndex = _nIndex;
        m_nID = Scene.ms_nCurID;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    public override void Do()
    {
        m_v3Pos_b = Scene.TimeTableCtrGetPos(m_nID, m_nIndex);
        m_v3Dif = new Vector3(m_v3Pos_b.X - m_v3Pos.X, 0, m_v3Pos_b.Z - m_v3Pos.Z);
        m_points_b = PointsGet();
    }

    private (Vector3 Pos, Vector3[]? Ex)? PointsGet() =>
        Scene.TimeTableCtrGet(m_nID, m_nTimeStep) is { } e ? (e.v3Pos, e.av3PosEx is { } ex ? [.. ex] : null) : null;

    /// <summary>Puts kept points back on the entry; false when there is nothing to put back.</summary>
    private bool PointsPut((Vector3 Pos, Vector3[]? Ex)? _points)
    {
        if (_points is not { } p || Scene.TimeTableCtrGet(m_nID, m_nTimeStep) is not { } e)
            return false;
        e.v3Pos = p.Pos;
        e.av3PosEx = p.Ex is { } ex ? [.. ex] : null;
        Scene.scene_update();
        return true;
    }

    public override bool Merge(Actor _actor)
    {
        if (_actor is not ActorCtrMove next || next.m_nTimeStep != m_nTimeStep || next.m_nID != m_nID)
            return false;
        m_v3Pos = next.m_v3Pos;
        m_bMoved = true;
        Scene.TimeTableCtrMove(m_nID, m_v3Pos + m_v3Dif, m_nIndex);
        return true;
    }

    public override void Undo()
    {
        Scene.TimeTablePlayerCurSet(m_nID);
        Scene.TimeTableStepCurSet(m_nTimeStep);
        m_points = PointsGet();
        if (!PointsPut(m_points_b))
            Scene.TimeTableCtrMove(m_nID, m_v3Pos_b, m_nIndex);
    }

    public override void Redo()
    {
        Scene.TimeTablePlayerCurSet(m_nID);
        Scene.TimeTableStepCurSet(m_nTimeStep);
        if (m_bMoved && !PointsPut(m_points))
            Scene.TimeTableCtrMove(m_nID, m_v3Pos + m_v3Dif, m_nIndex);
    }

    /// <summary>
    /// The merge of the actions that place an entry: a move of the same object in the same step carries the
    /// new entry (all of it) to the pointer.
    /// </summary>
    public static bool MergeInto(Actor _next, int _nID, int _nTimeStep, ref Vector3 _v3Pos)
    {
        if (_next is not ActorCtrMove move || move.m_nTimeStep != _nTimeStep || move.m_nID != _nID)
            return false;
        _v3Pos = move.m_v3Pos;
        Scene.TimeTableCtrMove(_nID, _v3Pos, 0);
        return true;
    }
}
