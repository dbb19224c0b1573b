using System.Numerics;

namespace Host;

/// <summary>
/// A shape that ray casts can hit, given in its node's local space and placed by the node's world transform.
/// Disabled colliders and colliders on inactive nodes are not hit (<see cref="Physics"/> skips them).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>
    /// Intersects a world ray with this shape; true with the nearest hit within <paramref name="maxDistance"/>.
    /// A ray starting inside a solid shape hits it at distance 0 with the normal pointing back along the ray.
    /// </summary>
    public bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0))
            return false;
        if (!IntersectWorld(ray, maxDistance, out hit))
            return false;
        hit.Collider = this;
        return true;
    }

    /// <summary>
    /// The test in world space. By default the ray is carried into the node's local space (its parameter stays the
    /// world distance, since the map is affine), tested by <see cref="IntersectLocal"/>, and the normal carried back.
    /// </summary>
    protected virtual bool IntersectWorld(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!Matrix4x4.Invert(Node.LocalToWorld, out var toLocal))
            return false; // a zero scale leaves nothing to hit
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (!IntersectLocal(o, d, maxDistance, out var t, out var localNormal))
            return false;
        hit.Distance = t;
        hit.Point = ray.GetPoint(t);
        // normals go with the inverse transpose of the linear part
        hit.Normal = VectorUtil.SafeNormalize(Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(toLocal)));
        return true;
    }

    /// <summary>
    /// Intersection in local space with the ray o + t·d (d not normalised; t is the world distance): the smallest
    /// t in 0..max and the local normal there.
    /// </summary>
    protected virtual bool IntersectLocal(Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        return false;
    }
}
