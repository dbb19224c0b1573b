using System.Numerics;

namespace PlxBoard;

/// <summary>Puts a key point of an object into a step after the current one (a new step where it already stands).</summary>
public sealed class ActorCtrInsert : ActorCtrPlace
{
    public void init(Vector3 _v3Pos, int _nType)
    {
        m_nActorType = (int)ActorType.CtrInsert;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nID = _nType == (int)Scene.SceneType.Ball ? Scene.BallID : Scene.ms_nCurID;
        m_nTimeStep = Scene.ms_nCurTimeStep;
    }

    protected override void Place() => Scene.TimeTableCtrInsert(m_nID, m_v3Pos, -1);
}
