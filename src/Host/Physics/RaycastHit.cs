using System.Numerics;

namespace Host;

/// <summary>Where a ray met a collider: the world point, the surface normal there and the distance along the ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    /// <summary>The node of the hit collider.</summary>
    public readonly Node? Node => Collider?.Node;
}
