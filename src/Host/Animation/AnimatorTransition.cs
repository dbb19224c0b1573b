namespace Host;

/// <summary>How a condition compares its parameter with the threshold.</summary>
public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    If,

    /// <summary>A bool parameter is false.</summary>
    IfNot,
    Equals,
    NotEqual,
    Greater,
    Less,
}

/// <summary>One test on a parameter.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0);

/// <summary>
/// A move from state <see cref="From"/> (null: from any other state) to <see cref="To"/> when every condition holds
/// and, with an exit time, once the state has played that fraction of its length (1: its end). The states cross-fade
/// over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition(string? from, string to)
{
    private readonly List<AnimatorCondition> _conditions = [];

    public string? From { get; } = from;
    public string To { get; } = to;

    /// <summary>Normalised time of the source state at which the transition may fire; null: at any time.</summary>
    public float? ExitTime { get; init; }

    /// <summary>Cross-fade seconds.</summary>
    public float Duration { get; init; } = 0.1f;

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
