using System.Numerics;

namespace Host;

/// <summary>
/// A float running from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/> seconds after an optional
/// delay, shaped by an easing (default <see cref="Ease.QuadOut"/>). Each step reports the value to the update
/// callback; at the end the value is exactly <see cref="To"/> and the completion callback runs once. A tween bound
/// to a node (<see cref="SetTarget"/>) dies quietly when that node is destroyed. Started tweens are advanced once
/// per frame by the world's <see cref="Tweener"/>.
/// </summary>
public sealed class Tween
{
    private Action<float>? _onUpdate;
    private Action? _onComplete;
    private float _elapsed;

    /// <summary>A tween that nothing advances yet; <see cref="Tweener.Play"/> runs it, or call <see cref="Advance"/>.</summary>
    public Tween(float from, float to, float duration, Action<float>? onUpdate = null)
    {
        From = from;
        To = to;
        Duration = MathF.Max(0, duration);
        _onUpdate = onUpdate;
        Value = from;
    }

    public float From { get; }
    public float To { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.QuadOut;
    public Node? Target { get; private set; }

    /// <summary>The current value.</summary>
    public float Value { get; private set; }

    /// <summary>Still running: not completed and not killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Reached its end (by time or by <see cref="Complete"/>).</summary>
    public bool IsCompleted { get; private set; }

    // --- set-up (chainable) --------------------------------------------------------------------

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before the value starts to move.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0, seconds);
        return this;
    }

    public Tween OnUpdate(Action<float> onUpdate)
    {
        _onUpdate = onUpdate;
        return this;
    }

    public Tween OnComplete(Action onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    /// <summary>Binds the tween to a node: it stops, without callbacks, once the node is destroyed.</summary>
    public Tween SetTarget(Node? node)
    {
        Target = node;
        return this;
    }

    // --- running -------------------------------------------------------------------------------

    /// <summary>Advances by <paramref name="dt"/> seconds; false once the tween is over (completed or killed).</summary>
    public bool Advance(float dt)
    {
        if (!IsActive)
            return false;
        if (Target is { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }
        _elapsed += MathF.Max(0, dt);
        var t = _elapsed - Delay;
        if (t < 0)
            return true;
        if (t >= Duration)
        {
            Finish();
            return false;
        }
        Value = From + (To - From) * Easing.Evaluate(Ease, t / Duration);
        _onUpdate?.Invoke(Value);
        return IsActive;
    }

    /// <summary>Stops at once; with <paramref name="complete"/> it first jumps to the end as <see cref="Complete"/> does.</summary>
    public void Kill(bool complete = false)
    {
        if (complete)
            Complete();
        IsActive = false;
    }

    /// <summary>Jumps to the end: reports <see cref="To"/> and runs the completion callback (once).</summary>
    public void Complete()
    {
        if (IsActive)
            Finish();
    }

    private void Finish()
    {
        IsActive = false;
        IsCompleted = true;
        Value = To;
        _onUpdate?.Invoke(To);
        _onComplete?.Invoke();
    }

    // --- starting tweens on a world ------------------------------------------------------------

    /// <summary>Starts a float tween on the world's tweener.</summary>
    public static Tween Float(World world, float from, float to, float duration, Action<float> onUpdate) =>
        Tweener.Of(world).Play(new Tween(from, to, duration, onUpdate));

    /// <summary>Starts a vector tween (straight line) on the world's tweener.</summary>
    public static Tween Vector(World world, Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate) =>
        Float(world, 0, 1, duration, k => onUpdate(Vector3.Lerp(from, to, k)));

    /// <summary>Starts a colour tween (per channel) on the world's tweener.</summary>
    public static Tween Color(World world, Color from, Color to, float duration, Action<Color> onUpdate) =>
        Float(world, 0, 1, duration, k => onUpdate(new Color(
            from.R + (to.R - from.R) * k, from.G + (to.G - from.G) * k,
            from.B + (to.B - from.B) * k, from.A + (to.A - from.A) * k)));
}
