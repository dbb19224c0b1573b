using System.Numerics;

namespace PlxBoard;

/// <summary>
/// A drawn line, area or text: no track, it shows the one timetable entry that the board hands it
/// for the current step and is active only while that step is current.
/// </summary>
public class ScenePrimitive : SceneObject
{
    public int m_nPosCnt = 1;
    public List<Vector3> m_av3Pos = [];
    public bool m_bActive = true;

    public void SetActive(bool _bActive) => m_bActive = _bActive;

    /// <summary>Takes the entry of the current step: its position, then its extra points.</summary>
    public virtual void CtrSet(CtrPoint _ctrPoint)
    {
        m_av3Pos.Clear();
        m_av3Pos.Add(_ctrPoint.v3Pos);
        if (_ctrPoint.av3PosEx is { } ex)
            m_av3Pos.AddRange(ex);
        m_bUpdated = true;
    }

    public override void CtrPosClear()
    {
        m_bUpdated = true;
        m_bActive = false;
    }

    protected override void OnCloned()
    {
        base.OnCloned();
        m_av3Pos = [.. m_av3Pos];
    }
}
