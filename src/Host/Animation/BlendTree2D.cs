using System.Numerics;

namespace Host;

/// <summary>A clip of a blend tree and its place in the tree's parameter plane.</summary>
public sealed record BlendChild(Vector2 Position, AnimationClip Clip);

/// <summary>
/// Blends clips placed on a plane of two float parameters. Weights come from gradient bands: each child's weight
/// falls from 1 at its own point to 0 at every other child's point, clamped and normalised, so a parameter pair on
/// a child's point plays that clip alone. With <see cref="Polar"/> the first parameter is an angle in degrees
/// (clockwise, 0 toward +y) and the second a distance, so directions wrap round at 360.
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
        var p = Map(new Vector2(x, y));
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = Map(_children[i].Position);
            var w = 1f;
            for (var j = 0; j < n && w > 0; j++)
            {
                if (j == i)
                    continue;
                var pij = Map(_children[j].Position) - pi;
                var len2 = pij.LengthSquared();
                if (len2 < 1e-12f)
                    continue; // two children on one point share it
                w = MathF.Min(w, 1 - Vector2.Dot(p - pi, pij) / len2);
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
            if (Vector2.DistanceSquared(p, Map(_children[i].Position)) < Vector2.DistanceSquared(p, Map(_children[best].Position)))
                best = i;
        for (var i = 0; i < n; i++)
            weights[i] = i == best ? 1 : 0;
    }

    private Vector2 Map(Vector2 v)
    {
        if (!Polar)
            return v;
        var a = v.X * MathF.PI / 180f;
        return new Vector2(MathF.Sin(a), MathF.Cos(a)) * v.Y;
    }
}
