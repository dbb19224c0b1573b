using Host;

namespace PlxBoard;

/// <summary>The app's clock, which a video export can set to a fixed step for its frames and give back afterwards.</summary>
public sealed class SwitchClock(IClock inner) : IClock
{
    /// <summary>The step every frame takes while set; null follows the app's own clock.</summary>
    public float? FixedStep { get; set; }

    public float NextDelta()
    {
        var delta = inner.NextDelta();
        return FixedStep ?? delta;
    }
}
