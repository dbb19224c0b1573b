namespace PlxBoard;

/// <summary>Gives the selected player another shirt number through the team's pool of free numbers.</summary>
public sealed class ActorPlayerBacknumberSet : Actor
{
    public int m_nID;
    public int m_nBacknumber = 1;
    public int m_nBacknumber_b;
    public int m_nTeam;

    // whether the new number came out of the pool: one that another player wears does not go into it on undo
    private bool m_bFromPool;

    public void init(int _nBacknumber)
    {
        m_nActorType = (int)ActorType.PlayerBacknumber;
        m_nBacknumber = _nBacknumber;
        m_nID = Scene.ms_nCurID;
        var info = Scene.TimeTableCtrInfoGet(m_nID);
        m_nTeam = info?.nType == (int)Scene.SceneType.PlayerAway ? 1 : 0;
        m_nBacknumber_b = info?.nBacknumber ?? 0;
    }

    /// <summary>Takes the number to wear out of the pool and gives the one worn so far back to its front.</summary>
    private void Swap(int _nWear, int _nFree, bool _bFreeToPool)
    {
        Scene.BackNumTake(m_nTeam, _nWear);
        Scene.TimeTableCtrInfoSetBacknumber(m_nID, _nWear);
        // 0 is no number and the number still worn is not free: neither enters the pool
        if (_nFree > 0 && _nFree != _nWear && _bFreeToPool)
            Scene.BackNumReturn(m_nTeam, _nFree);
        Scene.scene_update();
    }

    public override void Do()
    {
        m_bFromPool = Scene.BackNumIs(m_nTeam, m_nBacknumber) != -1;
        Swap(m_nBacknumber, m_nBacknumber_b, true);
    }

    public override void Redo() => Do();

    public override void Undo() => Swap(m_nBacknumber_b, m_nBacknumber, m_bFromPool);
}
