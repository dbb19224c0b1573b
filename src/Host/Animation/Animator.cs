using System.Numerics;

namespace Host;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the node's children: named float, int and bool parameters drive
/// transitions between states, and blend trees blend clips by two float parameters. Each update advances by the
/// world's delta, cross-fades, and writes the local transforms of the animated children (nodes a clip names but
/// that do not exist are skipped; animated nodes that no playing clip moves return to their pose at binding).
/// Runs after ordinary components (<see cref="ExecutionOrder"/>) so parameters set in an update apply in the same
/// frame. Allocates nothing per frame once bound.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>Execution order of animators: after the app's components.</summary>
    public const int Order = 10_000;

    private AnimatorController? _controller;
    private Dictionary<string, int> _paramIndex = [];
    private float[] _values = [];
    private AnimatorParameterType[] _types = [];

    private bool _bound;
    private Slot[] _slots = [];
    private Dictionary<AnimationClip, int[]> _trackSlots = new(ReferenceEqualityComparer.Instance);
    private float[] _weights = [], _previousWeights = [];
    private int[] _transFrom = [], _transTo = [];
    private int[][] _condParams = [];

    private int _current = -1;
    private float _time;
    private int _previous = -1;
    private float _previousTime;
    private float _fade, _fadeDuration;

    private struct Slot
    {
        public Node Target;
        public AnimatedProperty Property;
        public Vector3 Rest;
        public Quaternion RestRotation;
        public Vector3 Sum;
        public Quaternion RotationSum;
        public float Weight;
    }

    public override int ExecutionOrder => Order;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The controller played; setting it resets parameters to their defaults and enters the first state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _paramIndex = new Dictionary<string, int>();
            var ps = value?.Parameters ?? [];
            _values = new float[ps.Count];
            _types = new AnimatorParameterType[ps.Count];
            for (var i = 0; i < ps.Count; i++)
            {
                _paramIndex[ps[i].Name] = i;
                _values[i] = ps[i].Default;
                _types[i] = ps[i].Type;
            }
            _bound = false;
            _current = value is { States.Count: > 0 } ? 0 : -1;
            _time = 0;
            _previous = -1;
        }
    }

    /// <summary>Name of the state playing (the target while cross-fading); null without a controller.</summary>
    public string? CurrentStateName => _current >= 0 ? _controller!.States[_current].Name : null;

    /// <summary>Played fraction of the current state (1 per cycle; a finished one-shot state stays at 1).</summary>
    public float NormalizedTime => _time;

    public bool IsInTransition => _previous >= 0;

    // --- parameters ------------------------------------------------------------------------------

    public bool HasParameter(string name) => _paramIndex.ContainsKey(name);

    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, value);
    public int GetInteger(string name) => (int)Get(name);
    public void SetBool(string name, bool value) => Set(name, value ? 1 : 0);
    public bool GetBool(string name) => Get(name) != 0;

    /// <summary>Sets a parameter; int and bool parameters keep whole values. An unknown name changes nothing.</summary>
    private void Set(string name, float value)
    {
        if (!_paramIndex.TryGetValue(name, out var i))
            return;
        _values[i] = _types[i] switch
        {
            AnimatorParameterType.Int => MathF.Truncate(value),
            AnimatorParameterType.Bool => value != 0 ? 1 : 0,
            _ => value,
        };
    }

    /// <summary>The parameter's value; 0 for an unknown name.</summary>
    private float Get(string name) => _paramIndex.TryGetValue(name, out var i) ? _values[i] : 0;

    // --- playing ---------------------------------------------------------------------------------

    /// <summary>Switches to the state at once, at the given normalised time; false for an unknown state.</summary>
    public bool Play(string state, float normalizedTime = 0)
    {
        var i = _controller?.IndexOfState(state) ?? -1;
        if (i < 0)
            return false;
        _current = i;
        _time = normalizedTime;
        _previous = -1;
        return true;
    }

    /// <summary>Cross-fades into the state over <paramref name="duration"/> seconds; false for an unknown state.</summary>
    public bool CrossFade(string state, float duration)
    {
        var i = _controller?.IndexOfState(state) ?? -1;
        if (i < 0)
            return false;
        Enter(i, duration);
        return true;
    }

    protected internal override void Update() => Advance(World?.Time.DeltaTime ?? 0);

    /// <summary>Runs one step of <paramref name="dt"/> seconds: transitions, time, pose.</summary>
    public void Advance(float dt)
    {
        if (_controller is null || _current < 0)
            return;
        if (!_bound)
            Bind();
        TryTransitions();
        var states = _controller.States;
        _time += dt * Speed * states[_current].Speed / MotionLength(states[_current], _weights);
        if (_previous >= 0)
        {
            _previousTime += dt * Speed * states[_previous].Speed / MotionLength(states[_previous], _previousWeights);
            _fade += dt;
            if (_fade >= _fadeDuration)
                _previous = -1;
        }
        if (!states[_current].Loop)
            _time = MathF.Min(_time, 1f);
        Pose();
    }

    private void Enter(int state, float duration)
    {
        if (duration > 0)
        {
            _previous = _current;
            _previousTime = _time;
            _fade = 0;
            _fadeDuration = duration;
        }
        else
        {
            _previous = -1;
        }
        _current = state;
        _time = 0;
    }

    private void TryTransitions()
    {
        var transitions = _controller!.Transitions;
        for (var t = 0; t < transitions.Count; t++)
        {
            var from = _transFrom[t];
            var to = _transTo[t];
            if (to == _current || (from >= 0 && from != _current))
                continue;
            var tr = transitions[t];
            if (tr.ExitTime is { } exit && _time < exit)
                continue;
            if (!ConditionsHold(tr, _condParams[t]))
                continue;
            Enter(to, tr.Duration);
            return;
        }
    }

    private bool ConditionsHold(AnimatorTransition tr, int[] paramIdx)
    {
        var conditions = tr.Conditions;
        for (var c = 0; c < conditions.Count; c++)
        {
            var v = _values[paramIdx[c]];
            var k = conditions[c];
            var ok = k.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Equals => v == k.Threshold,
                ConditionMode.NotEqual => v != k.Threshold,
                ConditionMode.Greater => v > k.Threshold,
                _ => v < k.Threshold,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Seconds of one cycle of a state: its clip's, or the weighted mean of its blend tree's clips (the tree's
    /// weights are left in <paramref name="weights"/> for the pose of this step).
    /// </summary>
    private float MotionLength(AnimatorState s, float[] weights)
    {
        if (s.Clip is { } clip)
            return clip.Length;
        var tree = s.Tree!;
        var n = tree.Children.Count;
        if (n == 0)
            return 1f;
        tree.ComputeWeights(Get(tree.ParameterX), Get(tree.ParameterY), weights);
        var len = 0f;
        for (var i = 0; i < n; i++)
            len += weights[i] * tree.Children[i].Clip.Length;
        return MathF.Max(len, 1f / 60f);
    }

    private void Pose()
    {
        for (var i = 0; i < _slots.Length; i++)
        {
            _slots[i].Sum = Vector3.Zero;
            _slots[i].RotationSum = default;
            _slots[i].Weight = 0;
        }
        var w = _previous >= 0 ? Math.Clamp(_fade / _fadeDuration, 0, 1) : 1f;
        var states = _controller!.States;
        Sample(states[_current], _time, w, _weights);
        if (_previous >= 0)
            Sample(states[_previous], _previousTime, 1 - w, _previousWeights);
        for (var i = 0; i < _slots.Length; i++)
            Apply(ref _slots[i]);
    }

    /// <summary>Adds the state's pose at its time; a blend tree uses the weights its motion length worked out.</summary>
    private void Sample(AnimatorState s, float normalizedTime, float weight, float[] weights)
    {
        if (weight <= 0)
            return;
        var nt = s.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
        if (s.Clip is { } clip)
        {
            SampleClip(clip, nt, weight);
            return;
        }
        var tree = s.Tree!;
        for (var i = 0; i < tree.Children.Count; i++)
            if (weights[i] > 1e-4f)
                SampleClip(tree.Children[i].Clip, nt, weight * weights[i]);
    }

    private void SampleClip(AnimationClip clip, float normalizedTime, float weight)
    {
        var map = _trackSlots[clip];
        var t = normalizedTime * clip.Length;
        var tracks = clip.Tracks;
        for (var k = 0; k < tracks.Count; k++)
        {
            var si = map[k];
            if (si < 0)
                continue;
            ref var slot = ref _slots[si];
            var v = tracks[k].Curve.Evaluate(t);
            if (slot.Property == AnimatedProperty.Rotation)
                AddRotation(ref slot, VectorUtil.Euler(v), weight);
            else
                slot.Sum += v * weight;
            slot.Weight += weight;
        }
    }

    private static void AddRotation(ref Slot slot, Quaternion q, float weight)
    {
        // keep every summand in the same hemisphere so opposite signs of one rotation do not cancel
        if (Quaternion.Dot(q, slot.RotationSum) < 0)
            q = Quaternion.Negate(q);
        slot.RotationSum += q * weight;
    }

    private static void Apply(ref Slot slot)
    {
        var w = slot.Weight;
        if (slot.Property == AnimatedProperty.Rotation)
        {
            if (w < 1)
                AddRotation(ref slot, slot.RestRotation, 1 - w);
            slot.Target.LocalRotation = slot.RotationSum.LengthSquared() > 1e-12f ? Quaternion.Normalize(slot.RotationSum) : slot.RestRotation;
            return;
        }
        var v = w < 1 ? slot.Sum + slot.Rest * (1 - w) : slot.Sum / w;
        if (slot.Property == AnimatedProperty.Position)
            slot.Target.LocalPosition = v;
        else
            slot.Target.LocalScale = v;
    }

    /// <summary>Resolves every clip track to a node below this one and remembers the rest pose.</summary>
    private void Bind()
    {
        var slots = new List<Slot>();
        var index = new Dictionary<(Node, AnimatedProperty), int>();
        _trackSlots = new Dictionary<AnimationClip, int[]>(ReferenceEqualityComparer.Instance);
        var maxChildren = 0;
        foreach (var s in _controller!.States)
        {
            if (s.Tree is { } tree)
            {
                maxChildren = Math.Max(maxChildren, tree.Children.Count);
                foreach (var c in tree.Children)
                    BindClip(c.Clip, slots, index);
            }
            else
            {
                BindClip(s.Clip!, slots, index);
            }
        }
        _slots = slots.ToArray();
        _weights = new float[maxChildren];
        _previousWeights = new float[maxChildren];
        var transitions = _controller.Transitions;
        _transFrom = new int[transitions.Count];
        _transTo = new int[transitions.Count];
        _condParams = new int[transitions.Count][];
        for (var t = 0; t < transitions.Count; t++)
        {
            _transFrom[t] = transitions[t].From is { } f ? _controller.IndexOfState(f) : -1;
            _transTo[t] = _controller.IndexOfState(transitions[t].To);
            var conds = transitions[t].Conditions;
            _condParams[t] = new int[conds.Count];
            for (var c = 0; c < conds.Count; c++)
                _condParams[t][c] = _paramIndex[conds[c].Parameter];
        }
        _bound = true;
    }

    private void BindClip(AnimationClip clip, List<Slot> slots, Dictionary<(Node, AnimatedProperty), int> index)
    {
        if (_trackSlots.ContainsKey(clip))
            return;
        var map = new int[clip.Tracks.Count];
        for (var k = 0; k < map.Length; k++)
        {
            var track = clip.Tracks[k];
            var node = track.Path.Length == 0 ? Node : Node.FindChild(track.Path);
            if (node is null)
            {
                map[k] = -1;
                continue;
            }
            if (!index.TryGetValue((node, track.Property), out var si))
            {
                si = slots.Count;
                index[(node, track.Property)] = si;
                slots.Add(new Slot
                {
                    Target = node,
                    Property = track.Property,
                    Rest = track.Property == AnimatedProperty.Position ? node.LocalPosition : node.LocalScale,
                    RestRotation = node.LocalRotation,
                });
            }
            map[k] = si;
        }
        _trackSlots[clip] = map;
    }

    /// <summary>A copy binds to its own nodes (cloning already gives it its own parameter values).</summary>
    protected internal override void OnCloned() => _bound = false;
}
