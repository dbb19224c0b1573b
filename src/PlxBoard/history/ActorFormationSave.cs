namespace PlxBoard;

/// <summary>A team's own formation kept from the board; undo brings back the one it had before (or none).</summary>
public sealed class ActorFormationSave : Actor
{
    public int m_nTeam;
    public FormationShape? m_shape;
    public FormationShape? m_shape_b;

    public void init(int _nTeam, FormationShape _shape)
    {
        m_nActorType = (int)ActorType.FormationSave;
        m_nTeam = _nTeam;
        m_shape = _shape;
    }

    public override void Do()
    {
        m_shape_b = Formation.ms_aOwn[m_nTeam];
        Formation.ms_aOwn[m_nTeam] = m_shape;
    }

    public override void Redo() => Formation.ms_aOwn[m_nTeam] = m_shape;

    public override void Undo() => Formation.ms_aOwn[m_nTeam] = m_shape_b;
}
