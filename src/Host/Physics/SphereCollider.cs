using System.Numerics;

namespace Host;

/// <summary>
/// A sphere around <see cref="Center"/> (local space). It stays a sphere under non-uniform scale: the radius
/// grows with the largest scale component.
/// </summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    /// <summary>Centre in world space.</summary>
    public Vector3 WorldCenter => Node.TransformPoint(Center);

    /// <summary>Radius in world space.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Node.LossyScale);
            return MathF.Abs(Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    protected override bool IntersectWorld(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var c = WorldCenter;
        if (!RaySphere(ray.Origin, ray.Direction, c, WorldRadius, out var t))
            return false;
        if (t > maxDistance)
            return false;
        hit.Distance = t;
        hit.Point = ray.GetPoint(t);
        hit.Normal = t == 0 ? -ray.Direction : VectorUtil.SafeNormalize(hit.Point - c);
        return true;
    }

    /// <summary>Nearest t ≥ 0 where o + t·d (d unit) meets the sphere; 0 when o lies inside.</summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - r * r;
        if (cc <= 0)
            return r > 0; // inside (or on) the sphere
        var b = Vector3.Dot(m, d);
        if (b > 0)
            return false; // outside and pointing away
        var disc = b * b - cc;
        if (disc < 0)
            return false;
        t = MathF.Max(0, -b - MathF.Sqrt(disc));
        return true;
    }
}
