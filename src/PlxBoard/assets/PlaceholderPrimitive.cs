using Host;

namespace PlxBoard;

/// <summary>A drawn primitive shown by a flat marker at its first point, present only while its step is current.</summary>
public sealed class PlaceholderPrimitive : ScenePrimitive
{
    public BoxCollider? m_colShape;

    public override void init()
    {
        base.init();
        if (m_colShape is not null)
            m_stlColliderIDs.Add(m_colShape.InstanceId);
    }

    protected override void Update()
    {
        if (m_av3Pos.Count > 0)
            m_v3CurPos = m_av3Pos[0];
        Node.Position = m_v3CurPos;
        m_colShape!.Enabled = m_bActive;
        m_bUpdated = false;
    }
}
