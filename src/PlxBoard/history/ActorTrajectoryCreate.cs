using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>Makes a new track node with one key point at time 0 (used to place a ball); undo destroys it.</summary>
public sealed class ActorTrajectoryCreate : Actor
{
    public const int ms_nActorType = (int)ActorType.TrjCreate;

    public Node? m_trj;
    public Vector3 m_v3Pos;
    public int m_nType;

    public void init(Vector3 _v3Pos, int _nType)
    {
        m_nActorType = ms_nActorType;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nType = _nType;
    }

    public override void Do()
    {
        if (Create() is { } trj && m_nType == (int)Scene.SceneType.Ball)
            Scene.m_FocusMain = trj;
    }

    private SceneTrajectory? Create()
    {
        m_trj = Scene.trajectory_add(m_nType);
        if (m_trj?.GetComponent<SceneTrajectory>() is not { } trj)
            return null;
        trj.init();
        trj.CtrPosAdd(m_v3Pos, 0, 0);
        return trj;
    }

    public override void Undo()
    {
        if (m_trj is null)
            return;
        m_trj.GetComponent<SceneTrajectory>()?.CtrPosClear();
        // the node is destroyed with its removal; the redo makes a new one
        Scene.trajectory_remove(m_nType, m_trj);
        m_trj = null;
    }

    public override void Redo() => Create();
}
