using System.Numerics;

namespace PlxBoard;

/// <summary>
/// A team placed in a shape at the current step, as one edit: players of the team that stand in the step move
/// to their slots, players without a point there get one, and missing players are made with the team's next free
/// shirt numbers (a new slot-0 player is a goalkeeper). Undo takes it back in reverse order, so the pool gets its
/// numbers back in the order they were handed out.
/// </summary>
public sealed class ActorFormation : Actor
{
    private enum Kind { Move, Add, Create }

    private readonly record struct Slot(Kind Kind, int ID, Vector3 Pos, Vector3 Old, int Backnumber, bool Keeper);

    public FormationShape? m_shape;
    public int m_nTeam;
    public bool m_bHalf;
    public int m_nTimeStep;
    public int m_nID_b;
    private Slot[] m_aSlots = [];

    public void init(FormationShape _shape, int _nTeam, bool _bHalf)
    {
        m_nActorType = (int)ActorType.FormationApply;
        m_shape = _shape;
        m_nTeam = _nTeam;
        m_bHalf = _bHalf;
    }

    private int PlayerType => (int)Scene.SceneType.PlayerHome + m_nTeam;

    public override void Do()
    {
        var shape = m_shape!;
        m_nTimeStep = Scene.ms_nCurTimeStep;
        m_nID_b = Scene.ms_nCurID;
        var ids = Formation.SlotsAssign(m_nTeam, shape.Count);
        m_aSlots = new Slot[shape.Count];
        for (var s = 0; s < shape.Count; s++)
        {
            var pos = shape.Position(s, m_nTeam, m_bHalf, Scene.ms_fPitchLength, Scene.ms_fPitchWidth);
            var id = ids[s];
            if (id == 0)
            {
                id = Scene.TimeTableCreate(pos, PlayerType, 0, -1);
                var number = Scene.BackNumCreate(m_nTeam);
                m_aSlots[s] = new Slot(Kind.Create, id, pos, default, number, s == 0);
                Made(m_aSlots[s]);
            }
            else if (Scene.TimeTableCtrGet(id, m_nTimeStep) is { } e)
            {
                m_aSlots[s] = new Slot(Kind.Move, id, pos, e.v3Pos, 0, false);
                e.v3Pos = pos;
            }
            else
            {
                m_aSlots[s] = new Slot(Kind.Add, id, pos, default, 0, false);
                Scene.TimeTableCtrAdd(id, pos, (int)Scene.SceneType.None);
            }
        }
        Scene.scene_update();
    }

    /// <summary>Shirt number and figure of a player this edit made.</summary>
    private static void Made(Slot _slot)
    {
        Scene.TimeTableCtrInfoSetBacknumber(_slot.ID, _slot.Backnumber);
        if (_slot.Keeper && Scene.TimeTableCtrInfoGet(_slot.ID) is { } info)
            info.nModel = 1;
    }

    public override void Undo()
    {
        for (var s = m_aSlots.Length - 1; s >= 0; s--)
        {
            var slot = m_aSlots[s];
            Scene.TimeTableStepCurSet(m_nTimeStep);
            if (slot.Kind == Kind.Move)
            {
                if (Scene.TimeTableCtrGet(slot.ID, m_nTimeStep) is { } e)
                    e.v3Pos = slot.Old;
                continue;
            }
            // a made player's last point going takes him off the board and his number back to the pool's front
            Scene.TimeTableCtrRemove(slot.ID);
        }
        Scene.TimeTableStepCurSet(m_nTimeStep);
        Scene.TimeTablePlayerCurSet(m_nID_b);
        Scene.scene_update();
    }

    public override void Redo()
    {
        Scene.TimeTableStepCurSet(m_nTimeStep);
        foreach (var slot in m_aSlots)
        {
            switch (slot.Kind)
            {
                case Kind.Move:
                    if (Scene.TimeTableCtrGet(slot.ID, m_nTimeStep) is { } e)
                        e.v3Pos = slot.Pos;
                    break;
                case Kind.Add:
                    Scene.TimeTableCtrAdd(slot.ID, slot.Pos, (int)Scene.SceneType.None);
                    break;
                default:
                    Scene.TimeTableCreate(slot.Pos, PlayerType, slot.ID, -1);
                    Scene.BackNumTake(m_nTeam, slot.Backnumber);
                    Made(slot);
                    break;
            }
        }
        Scene.scene_update();
    }
}
