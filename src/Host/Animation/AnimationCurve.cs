using System.Numerics;

namespace Host;

/// <summary>One key of a curve: a vector value at a time in seconds.</summary>
public readonly record struct Keyframe(float Time, Vector3 Value);

/// <summary>How a curve moves between its keys.</summary>
public enum Interpolation
{
    /// <summary>Straight lines between keys.</summary>
    Linear,

    /// <summary>A cubic through the keys with slopes from the neighbouring keys (Catmull-Rom), flat at the ends.</summary>
    Smooth,
}

/// <summary>Vector keys over time; before the first key and after the last the end values hold.</summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> _keys = [];

    public AnimationCurve(Interpolation interpolation = Interpolation.Linear, params Keyframe[] keys)
    {
        Interpolation = interpolation;
        foreach (var k in keys)
            AddKey(k);
    }

    public Interpolation Interpolation { get; set; }

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key (0 without keys).</summary>
    public float Length => _keys.Count == 0 ? 0 : _keys[^1].Time;

    /// <summary>Inserts a key in time order; a key at an existing time replaces it.</summary>
    public AnimationCurve AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time))
            throw new ArgumentException("a key needs a finite time", nameof(key));
        var i = 0;
        while (i < _keys.Count && _keys[i].Time < key.Time)
            i++;
        if (i < _keys.Count && _keys[i].Time == key.Time)
            _keys[i] = key;
        else
            _keys.Insert(i, key);
        return this;
    }

    public AnimationCurve AddKey(float time, Vector3 value) => AddKey(new Keyframe(time, value));

    /// <summary>The value at time <paramref name="t"/>; zero without keys.</summary>
    public Vector3 Evaluate(float t)
    {
        var n = _keys.Count;
        if (n == 0)
            return Vector3.Zero;
        if (t <= _keys[0].Time || n == 1)
            return _keys[0].Value;
        if (t >= _keys[n - 1].Time)
            return _keys[n - 1].Value;
        // binary search for the segment i .. i+1 that holds t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= t)
                lo = mid;
            else
                hi = mid;
        }
        var a = _keys[lo];
        var b = _keys[hi];
        var span = b.Time - a.Time;
        var u = (t - a.Time) / span;
        if (Interpolation == Interpolation.Linear)
            return Vector3.Lerp(a.Value, b.Value, u);
        var ma = Slope(lo) * span;
        var mb = Slope(hi) * span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * ma + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * mb;
    }

    private Vector3 Slope(int i)
    {
        if (i == 0 || i == _keys.Count - 1)
            return Vector3.Zero;
        var prev = _keys[i - 1];
        var next = _keys[i + 1];
        return (next.Value - prev.Value) / (next.Time - prev.Time);
    }
}
