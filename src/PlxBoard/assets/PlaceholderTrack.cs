using Host;

namespace PlxBoard;

/// <summary>
/// A player or ball shown by a plain marker that follows the track in a straight line; its collider is the
/// current-position marker.
/// </summary>
public sealed class PlaceholderTrack : SceneTrajectory
{
    public SphereCollider? m_colMarker;

    public override void init()
    {
        base.init();
        m_nColliderTime = m_colMarker?.InstanceId ?? 0;
    }

    protected override void Update()
    {
        if (CtrPosCount() == 0)
            return;
        m_v3CurPos = GetPos(Scene.TimeCurrentGet());
        Node.Position = m_v3CurPos;
        m_bUpdated = false;
    }
}
