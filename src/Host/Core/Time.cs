using System.Diagnostics;

namespace Host;

/// <summary>Frame time, advanced by the world once per frame from its clock.</summary>
public sealed class Time
{
    private readonly Stopwatch _real = Stopwatch.StartNew();

    /// <summary>Seconds of the last frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds since start, as the clock counts them (fixed steps in tests).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Wall-clock seconds since start, whatever the clock.</summary>
    public double RealtimeSinceStartup => _real.Elapsed.TotalSeconds;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        TimeSinceStart += delta;
        FrameCount++;
    }
}

/// <summary>Source of frame deltas.</summary>
public interface IClock
{
    float NextDelta();
}

/// <summary>The same delta every frame: deterministic runs.</summary>
public sealed class FixedClock(float step) : IClock
{
    public float Step { get; } = step > 0 ? step : throw new ArgumentOutOfRangeException(nameof(step), "the fixed step must be positive");

    public float NextDelta() => Step;
}

/// <summary>Wall-clock deltas, capped so a stall never produces a huge jump.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public float MaxDelta { get; init; } = 0.1f;

    public float NextDelta()
    {
        var now = _watch.Elapsed.TotalSeconds;
        var d = (float)(now - _last);
        _last = now;
        return Math.Clamp(d, 0f, MaxDelta);
    }
}
