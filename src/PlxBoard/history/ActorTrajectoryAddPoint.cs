using System.Numerics;

namespace PlxBoard;

/// <summary>
/// Adds a key point to a track node at a play time, after a given key point. The node is looked up by type
/// and list position each time. The point lives in the derived track, so a rebuild may already have taken
/// it away again; undo then has nothing to remove.
/// </summary>
public sealed class ActorTrajectoryAddPoint : Actor
{
    public const int ms_nActorType = (int)ActorType.TrjCtrAdd;

    public int m_nIndexTrj;
    public Vector3 m_v3Pos;
    public int m_nType;
    public int m_nCtrCurrent;
    public float m_fTime;

    private StTrajectoryCtr? m_added;

    public void init(Vector3 _v3Pos, int _nType, int _nIndexTrj, int _nIndexPoint, float _fTime)
    {
        m_nActorType = ms_nActorType;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nType = _nType;
        m_nIndexTrj = _nIndexTrj;
        m_nCtrCurrent = _nIndexPoint;
        m_fTime = _fTime;
    }

    private bool IsBall => m_nType == (int)Scene.SceneType.Ball;

    private SceneTrajectory? Track() => Scene.trajectory_scene_get(m_nType, m_nIndexTrj) as SceneTrajectory;

    public override void Do()
    {
        if (!Add())
            return;
        if (IsBall)
        {
            Scene.CtrCurrentSet(m_nCtrCurrent + 1);
            Scene.AdaptionBall((int)ActorType.TrjCtrAdd, m_nCtrCurrent + 1);
        }
    }

    private bool Add()
    {
        if (Track() is not { } t)
            return false;
        var at = Math.Clamp(m_nCtrCurrent + 1, 0, t.CtrPosCount());
        m_added = new StTrajectoryCtr(m_v3Pos, m_fTime, 0);
        if (at == t.CtrPosCount())
            t.CtrPosAdd(m_added);
        else
            t.CtrPosInsert(at, m_added);
        return true;
    }

    public override void Undo()
    {
        if (Track() is not { } t)
            return;
        var i = m_added is null ? -1 : t.m_stlVCtrPoints.IndexOf(m_added);
        if (i >= 0)
            t.CtrPosRemove(i);
        m_added = null;
        Scene.CtrCurrentSet(m_nCtrCurrent);
        if (IsBall)
            Scene.AdaptionBall((int)ActorType.TrjCtrRemove, m_nCtrCurrent + 1);
    }

    public override void Redo()
    {
        if (!Add())
            return;
        Scene.CtrCurrentSet(m_nCtrCurrent + 1);
        if (IsBall)
            Scene.AdaptionBall((int)ActorType.TrjCtrAdd, m_nCtrCurrent + 1);
    }
}
