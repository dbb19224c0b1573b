namespace PlxBoard;

/// <summary>Gives the selected player another shirt number through the team's pool of free numbers.</summary>
public sealed class ActorPlayerBacknumberSet : Actor
{
    public int m_nID;
    public int m_nBacknumber = 1;
    public int m_nBacknumber_b;
    public int m_nTeam;

    // what the edit did to the pool, so that undo does exactly the reverse: whether the new number came out of
    // it, and whether the old one went into it (not when it is no number, still worn, or already free)
    private bool m_bFromPool;
    private bool m_bToPool;

    public void init(int _nBacknumber)
    {
        m_nActorType = (int)ActorType.PlayerBacknumber;
        m_nBacknumber = _nBacknumber;
        m_nID = Scene.ms_nCurID;
        var info = Scene.TimeTableCtrInfoGet(m_nID);
        m_nTeam = info?.nType == (int)Scene.SceneType.PlayerAway ? 1 : 0;
        m_nBacknumber_b = info?.nBacknumber ?? 0;
    }

    /// <summary>Takes the new number out of the pool and gives the one worn so far back to its front.</summary>
    public override void Do()
    {
        m_bFromPool = Scene.BackNumIs(m_nTeam, m_nBacknumber) != -1;
        m_bToPool = m_nBacknumber_b > 0 && m_nBacknumber_b != m_nBacknumber && Scene.BackNumIs(m_nTeam, m_nBacknumber_b) == -1;
        Scene.BackNumTake(m_nTeam, m_nBacknumber);
        Scene.TimeTableCtrInfoSetBacknumber(m_nID, m_nBacknumber);
        if (m_bToPool)
            Scene.BackNumReturn(m_nTeam, m_nBacknumber_b);
        Scene.scene_update();
    }

    public override void Redo() => Do();

    public override void Undo()
    {
        if (m_bToPool)
            Scene.BackNumTake(m_nTeam, m_nBacknumber_b);
        Scene.TimeTableCtrInfoSetBacknumber(m_nID, m_nBacknumber_b);
        if (m_bFromPool)
            Scene.BackNumReturn(m_nTeam, m_nBacknumber);
        Scene.scene_update();
    }
}
