/*
 * Do makes the player and stores the id, step and shirt number it got, plus the id selected
 * before; Undo and Redo work from those stored values, so a redone player keeps its id and number.
 * Do must therefore run first.
 */
using System.Numerics;

namespace PlxBoard;

/// <summary>Places a new player with the team's next shirt number; a drag right after it moves the new entry.</summary>
public sealed class ActorCtrCreate : Actor
{
    public Vector3 m_v3Pos;
    public int m_nID;
    public int m_nID_b;
    public int m_nTimeStep;
    public int m_nType;
    public int m_nBacknumber = 1;
    public int m_nTeam;

    public void init(Vector3 _v3Pos, int _nType)
    {
        m_nActorType = (int)ActorType.CtrCreate;
        m_v3Pos = _v3Pos with { Y = 0 };
        m_nType = _nType;
    }

    public override void Do()
    {
        m_nID_b = Scene.ms_nCurID;
        m_nID = Scene.TimeTableCreate(m_v3Pos, m_nType, 0, -1);
        m_nTimeStep = Scene.ms_nCurTimeStep;
        m_nBacknumber = Scene.BackNumCreate(m_nType != (int)Scene.SceneType.PlayerHome ? 1 : 0);
        Scene.TimeTableCtrInfoSetBacknumber(m_nID, m_nBacknumber);
        Scene.TimeTablePlayerCurSet(m_nID);
        m_nTeam = m_nType == (int)Scene.SceneType.PlayerAway ? 1 : 0;
    }

    public override void Undo()
    {
        // The removal takes only an id and works on the current step, so the step of the creation
        // is selected first.
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTableCtrRemove(m_nID);
        Scene.BackNumReturn(m_nTeam, m_nBacknumber);
        Scene.TimeTablePlayerCurSet(m_nID_b);
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        // Passing the stored id instead of 0 brings the player back under it, so later edits that
        // recorded that id still match.
        Scene.TimeTableCreate(m_v3Pos, m_nType, m_nID, -1);
        Scene.TimeTableCtrInfoSetBacknumber(m_nID, m_nBacknumber);
        Scene.BackNumTake(m_nTeam, m_nBacknumber);
        Scene.TimeTablePlayerCurSet(m_nID);
    }

    public override bool Merge(Actor _actor) => ActorCtrMove.MergeInto(_actor, m_nID, m_nTimeStep, ref m_v3Pos);
}
