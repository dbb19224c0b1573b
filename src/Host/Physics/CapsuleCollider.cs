using System.Numerics;

namespace Host;

/// <summary>
/// A capsule around <see cref="Center"/> (local space) along the local axis <see cref="Direction"/>
/// (0 x, 1 y, 2 z); <see cref="Height"/> is the full length including the caps. Under non-uniform scale the
/// height follows the scale along its axis and the radius the larger of the other two, so it stays round.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>Axis of the capsule: 0 x, 1 y, 2 z.</summary>
    public int Direction { get; set; } = 1;

    /// <summary>The world segment between the cap centres and the world radius.</summary>
    public void GetWorldSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        var axis = Math.Clamp(Direction, 0, 2);
        var s = Vector3.Abs(Node.LossyScale);
        var sAxis = s[axis];
        var sSide = axis switch { 0 => MathF.Max(s.Y, s.Z), 1 => MathF.Max(s.X, s.Z), _ => MathF.Max(s.X, s.Y) };
        radius = MathF.Abs(Radius) * sSide;
        var half = MathF.Max(MathF.Abs(Height) * sAxis * 0.5f - radius, 0);
        var localAxis = Vector3.Zero;
        localAxis[axis] = 1;
        var dir = Node.TransformDirection(localAxis);
        var c = Node.TransformPoint(Center);
        a = c - dir * half;
        b = c + dir * half;
    }

    protected override bool IntersectWorld(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        GetWorldSegment(out var a, out var b, out var r);
        if (r <= 0)
            return false;
        var o = ray.Origin;
        var d = ray.Direction;
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;

        if (SegmentDistanceSquared(o, a, b) <= r * r)
        {
            best = 0;
            bestNormal = -d;
        }
        else
        {
            // the side: infinite cylinder around a..b, clipped to the segment
            var ab = b - a;
            var len2 = Vector3.Dot(ab, ab);
            if (len2 > 0)
            {
                var axis = ab / MathF.Sqrt(len2);
                var ao = o - a;
                var dPerp = d - axis * Vector3.Dot(d, axis);
                var oPerp = ao - axis * Vector3.Dot(ao, axis);
                var qa = Vector3.Dot(dPerp, dPerp);
                var qb = Vector3.Dot(dPerp, oPerp);
                var qc = Vector3.Dot(oPerp, oPerp) - r * r;
                var disc = qb * qb - qa * qc;
                if (qa > 1e-12f && disc >= 0)
                {
                    var t = (-qb - MathF.Sqrt(disc)) / qa;
                    if (t >= 0)
                    {
                        var p = o + d * t;
                        var along = Vector3.Dot(p - a, axis);
                        if (along >= 0 && along * along <= len2)
                        {
                            best = t;
                            bestNormal = VectorUtil.SafeNormalize(p - (a + axis * along));
                        }
                    }
                }
            }
            // the caps
            foreach (var cap in (ReadOnlySpan<Vector3>)[a, b])
            {
                if (SphereCollider.RaySphere(o, d, cap, r, out var t) && t < best)
                {
                    best = t;
                    bestNormal = VectorUtil.SafeNormalize(o + d * t - cap);
                }
            }
        }
        if (float.IsPositiveInfinity(best) || !(best <= maxDistance))
            return false;
        hit.Distance = best;
        hit.Point = ray.GetPoint(best);
        hit.Normal = bestNormal;
        return true;
    }

    private static float SegmentDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        var k = len2 > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0, 1) : 0;
        return Vector3.DistanceSquared(p, a + ab * k);
    }
}
