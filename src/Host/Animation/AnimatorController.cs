namespace Host;

/// <summary>Kind of an animator parameter.</summary>
public enum AnimatorParameterType { Float, Int, Bool }

/// <summary>A named parameter with its default value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);

/// <summary>
/// The shared description an animator plays: parameters, states (the first one added is the entry state) and
/// transitions, tried in the order they were added.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        if (_parameters.Exists(p => p.Name == name))
            throw new ArgumentException($"parameter '{name}' is defined twice", nameof(name));
        _parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddState(AnimatorState state)
    {
        if (IndexOfState(state.Name) >= 0)
            throw new ArgumentException($"state '{state.Name}' is defined twice", nameof(state));
        _states.Add(state);
        return this;
    }

    /// <summary>Adds a transition; its states and condition parameters must exist.</summary>
    public AnimatorController AddTransition(AnimatorTransition transition)
    {
        if (transition.From is { } f && IndexOfState(f) < 0)
            throw new ArgumentException($"transition from unknown state '{f}'", nameof(transition));
        if (IndexOfState(transition.To) < 0)
            throw new ArgumentException($"transition to unknown state '{transition.To}'", nameof(transition));
        foreach (var c in transition.Conditions)
            if (!_parameters.Exists(p => p.Name == c.Parameter))
                throw new ArgumentException($"transition condition on unknown parameter '{c.Parameter}'", nameof(transition));
        _transitions.Add(transition);
        return this;
    }

    public int IndexOfState(string name) => _states.FindIndex(s => s.Name == name);
}
