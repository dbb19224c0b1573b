using System.Numerics;

namespace PlxBoard;

/// <summary>Adds a key point of an object to the current step.</summary>
public sealed class ActorCtrAdd : ActorCtrPlace
{
    public void init(Vector3 _v3Pos, int _nType, int _nID)
    {
        m_nActorType = (int)ActorType.CtrAdd;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nID = _nType == (int)Scene.SceneType.Ball ? Scene.BallID : _nID;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    protected override void Place() => Scene.TimeTableCtrAdd(m_nID, m_v3Pos, (int)Scene.SceneType.None);
}
