/*
 * Clips the local ray against the box one axis at a time, narrowing the range of t that lies
 * between both faces; a hit is a range that stays non-empty and does not end behind the origin.
 */
using System.Numerics;

namespace Host;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the node's local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        // Abs keeps min at or below mx when a size is negative.
        var half = Vector3.Abs(Size) * 0.5f;
        var min = Center - half;
        var mx = Center + half;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        t = 0;
        normal = default;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            // A ray parallel to these faces never crosses them, so only its origin decides, and
            // the division by near zero is avoided.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > mx[axis])
                    return false;
                continue;
            }
            var t1 = (min[axis] - oa) / da;
            var t2 = (mx[axis] - oa) / da;
            var sign = -1f; // entering through the min face
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The latest entry is the real one; on a tie the lower axis keeps the normal.
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit)
                return false;
        }
        if (tExit < 0)
            return false;
        // enterAxis stays -1 when d is near zero on all axes.
        if (tEnter < 0 || enterAxis < 0)
        {
            // starting inside
            t = 0;
            normal = -d;
            return max >= 0;
        }
        if (tEnter > max)
            return false;
        // Unit box, o.z = -2, d.z = 1: t = 1.5, normal (0, 0, -1).
        t = tEnter;
        var n = Vector3.Zero;
        n[enterAxis] = enterSign;
        normal = n;
        return true;
    }
}
