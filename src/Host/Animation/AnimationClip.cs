namespace Host;

/// <summary>The transform property a clip track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position,

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y), keyed per axis.</summary>
    Rotation,

    /// <summary>Local scale.</summary>
    Scale,
}

/// <summary>A curve for one property of the node at <see cref="Path"/> below the animator ("" is the animator's node).</summary>
public sealed record ClipTrack(string Path, AnimatedProperty Property, AnimationCurve Curve);

/// <summary>A named set of curves for the local transforms of named child nodes.</summary>
public sealed class AnimationClip(string name)
{
    private readonly List<ClipTrack> _tracks = [];
    private float? _length;

    public string Name { get; } = name;

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Seconds of one cycle: the set value or the last key time of all tracks (never below 1/60 s).</summary>
    public float Length
    {
        get
        {
            if (_length is { } l)
                return l;
            var max = 0f;
            foreach (var t in _tracks)
                max = MathF.Max(max, t.Curve.Length);
            return MathF.Max(max, 1f / 60f);
        }
        set => _length = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a clip needs a positive length");
    }

    public AnimationClip Add(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _tracks.Add(new ClipTrack(path, property, curve));
        return this;
    }
}
