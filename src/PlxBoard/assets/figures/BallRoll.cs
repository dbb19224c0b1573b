using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// Rolls the ball model: after the ball has been placed each frame, turns the spin node by the distance moved
/// over the pitch, about the horizontal axis across the motion. A jump (a scrub or a step back) does not spin.
/// </summary>
public sealed class BallRoll : Component
{
    /// <summary>Moves longer than this in one frame are jumps, not rolls.</summary>
    private const float ms_fJump = 5;

    public Node? m_objSpin;
    public float m_fRadius = BallModel.ms_fRadius;
    private Vector3 m_v3Last;
    private bool m_bHasLast;

    protected override void LateUpdate()
    {
        var pos = Node.Position;
        if (m_bHasLast && m_objSpin is not null)
            Roll(pos - m_v3Last);
        m_v3Last = pos;
        m_bHasLast = true;
    }

    /// <summary>Turns the ball as if it rolled by the world move <paramref name="_v3Move"/>.</summary>
    public void Roll(Vector3 _v3Move)
    {
        var flat = new Vector3(_v3Move.X, 0, _v3Move.Z);
        var dist = flat.Length();
        var radius = m_fRadius * Node.LossyScale.Y;
        if (m_objSpin is null || dist < 1e-6f || dist > ms_fJump || radius <= 0)
            return;
        // rolling toward +z turns the top toward +z: a positive turn about +x = cross(up, move)
        var axis = Vector3.Cross(Vector3.UnitY, flat / dist);
        var local = Vector3.Transform(axis, Quaternion.Inverse(Node.Rotation));
        m_objSpin.LocalRotation = Quaternion.CreateFromAxisAngle(local, dist / radius) * m_objSpin.LocalRotation;
    }
}
