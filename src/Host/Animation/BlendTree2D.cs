using System.Numerics;

namespace Host;

/// <summary>A clip of a blend tree and its place in the tree's parameter plane.</summary>
public sealed record BlendChild(Vector2 Position, AnimationClip Clip);

/// <summary>
/// Blends clips placed on a plane of two float parameters. Weights come from gradient bands: each child's weight
/// falls from 1 at its own point to 0 at every other child's point, clamped and normalised, so a parameter pair on
/// a child's point plays that clip alone. With <see cref="Polar"/> the first parameter is a direction in degrees
/// and the second a magnitude (a speed): the bands are measured in angle and relative magnitude, so directions wrap
/// round at 360 and full-speed clips at neighbouring angles blend without the still clip at the centre.
/// </summary>
public sealed class BlendTree2D(string parameterX, string parameterY)
{
    private readonly List<BlendChild> _children = [];

    public string ParameterX { get; } = parameterX;
    public string ParameterY { get; } = parameterY;
    public bool Polar { get; init; }

    public IReadOnlyList<BlendChild> Children => _children;

    public BlendTree2D Add(float x, float y, AnimationClip clip)
    {
        _children.Add(new BlendChild(new Vector2(x, y), clip));
        return this;
    }

    /// <summary>Fills <paramref name="weights"/> (at least one per child) with the normalised weights at (x, y).</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        if (n == 0)
            return;
        var p = new Vector2(x, y);
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var w = 1f;
            for (var j = 0; j < n && w > 0; j++)
            {
                if (j == i)
                    continue;
                var pj = _children[j].Position;
                Vector2 vij, vip;
                if (Polar)
                    PolarBand(pi, pj, p, out vij, out vip);
                else
                {
                    vij = pj - pi;
                    vip = p - pi;
                }
                var len2 = vij.LengthSquared();
                if (len2 < 1e-12f)
                    continue; // two children on one point share it
                w = MathF.Min(w, 1 - Vector2.Dot(vip, vij) / len2);
            }
            weights[i] = MathF.Max(w, 0);
            sum += weights[i];
        }
        if (sum > 1e-6f)
        {
            for (var i = 0; i < n; i++)
                weights[i] /= sum;
            return;
        }
        // nowhere near any band: the nearest child alone
        var best = 0;
        for (var i = 1; i < n; i++)
            if (Distance2(p, _children[i].Position) < Distance2(p, _children[best].Position))
                best = i;
        for (var i = 0; i < n; i++)
            weights[i] = i == best ? 1 : 0;
    }

    // how much angle counts against relative magnitude in the polar bands
    private const float AngleWeight = 2f;

    /// <summary>The band vectors i→j and i→p in (relative magnitude, angle) space; a still point takes its partner's direction.</summary>
    private static void PolarBand(Vector2 pi, Vector2 pj, Vector2 p, out Vector2 vij, out Vector2 vip)
    {
        float mi = MathF.Abs(pi.Y), mj = MathF.Abs(pj.Y), mp = MathF.Abs(p.Y);
        var avg = (mi + mj) * 0.5f;
        var dirI = mi > 1e-6f ? pi.X : pj.X;
        var dirJ = mj > 1e-6f ? pj.X : dirI;
        var dirP = mp > 1e-6f ? p.X : dirI;
        vij = new Vector2(avg > 0 ? (mj - mi) / avg : 0, AngleBetween(dirI, dirJ) * AngleWeight);
        vip = new Vector2(avg > 0 ? (mp - mi) / avg : 0, AngleBetween(dirI, dirP) * AngleWeight);
    }

    /// <summary>Signed turn in radians from direction a to direction b (degrees), within ±π.</summary>
    private static float AngleBetween(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d <= -180f)
            d += 360f;
        return d * MathF.PI / 180f;
    }

    private float Distance2(Vector2 a, Vector2 b)
    {
        if (!Polar)
            return Vector2.DistanceSquared(a, b);
        var d = AngleBetween(a.X, b.X);
        return (a.Y - b.Y) * (a.Y - b.Y) + d * d * MathF.Abs(a.Y * b.Y);
    }
}
