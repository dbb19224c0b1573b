using System.Numerics;

namespace Host;

/// <summary>
/// Plays an input script, one step per frame (a wait step lasts its frames). Held buttons and touches stay
/// held between steps. Script positions are top-left window pixels and are turned into the bottom-left screen
/// space of <see cref="Input"/> with the current screen height.
/// </summary>
public sealed class ScriptedInputDevice : IInputDevice
{
    private readonly Queue<ScriptStep> _steps;
    private readonly bool[] _held = new bool[Input.MouseButtonCount];
    private readonly List<Touch> _touches = [];
    private Vector2 _mouse;
    private int _waitLeft;
    private ScriptStep? _releaseNext;

    public ScriptedInputDevice(IEnumerable<ScriptStep> steps)
    {
        _steps = new Queue<ScriptStep>(steps);
    }

    /// <summary>Centre of the UI object at a path, in bottom-left screen pixels; null when there is none.</summary>
    public Func<string, Vector2?>? ResolveUiPath { get; set; }

    /// <summary>
    /// Bottom-left screen pixels of the pitch point (x, 0, z) through the camera in use; null when there is no
    /// camera or the point is not in front of it.
    /// </summary>
    public Func<Vector2, Vector2?>? ResolvePitchPoint { get; set; }

    /// <summary>Screen pixels (bottom-left) of the board object with an id, as it shows now; null when there is none.</summary>
    public Func<int, Vector2?>? ResolveObject { get; set; }

    /// <summary>Called when a screenshot step runs; it saves the frame once drawn.</summary>
    public Action<string>? ScreenshotRequested { get; set; }

    /// <summary>True once every step has run.</summary>
    public bool Finished => _steps.Count == 0 && _waitLeft == 0 && _releaseNext is null;

    /// <summary>The step that ran in the last frame, for error messages.</summary>
    public ScriptStep? Current { get; private set; }

    public void Add(ScriptStep step) => _steps.Enqueue(step);

    public void Poll(Input input, Screen screen, Time time)
    {
        input.BeginFrame();
        // a touch that began or moved in the last frame is stationary now
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase is TouchPhase.Began or TouchPhase.Moved)
                _touches[i] = _touches[i] with { Phase = TouchPhase.Stationary };
        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);

        if (_releaseNext is { } pending)
        {
            _releaseNext = null;
            if (pending.Command == ScriptCommand.Key)
                KeysSet(pending, input, false);
            else
                Array.Clear(_held);
        }
        else if (_waitLeft > 0)
            _waitLeft--;
        else if (_steps.TryDequeue(out var step))
            Run(step, input, screen);

        input.SetMousePosition(_mouse);
        for (var b = 0; b < _held.Length; b++)
            input.SetMouseButton(b, _held[b]);
        input.SetTouches(_touches);
    }

    private void Run(ScriptStep step, Input input, Screen screen)
    {
        Current = step;
        switch (step.Command)
        {
            case ScriptCommand.Wait:
                _waitLeft = step.Frames - 1;
                break;
            case ScriptCommand.Down:
                _mouse = Position(step, screen);
                _held[step.Button] = true;
                break;
            case ScriptCommand.Move:
                _mouse = Position(step, screen);
                break;
            case ScriptCommand.Up:
                Array.Clear(_held);
                break;
            case ScriptCommand.Click:
                var centre = ResolveUiPath?.Invoke(step.Text)
                             ?? throw new ScriptException(step.Line, $"no UI object at '{TextEscape.Shown(step.Text)}'");
                _mouse = centre;
                _held[0] = true;
                _releaseNext = step;
                break;
            case ScriptCommand.Key:
                KeysSet(step, input, true);
                _releaseNext = step;
                break;
            case ScriptCommand.Wheel:
                input.AddScroll(step.Amount);
                break;
            case ScriptCommand.Type:
                input.AddChars(step.Text);
                break;
            case ScriptCommand.Screenshot:
                ScreenshotRequested?.Invoke(step.Text);
                break;
            case ScriptCommand.Touch:
                SetTouches(step.Points!, screen);
                break;
            case ScriptCommand.Release:
                for (var i = 0; i < _touches.Count; i++)
                    _touches[i] = _touches[i] with { Phase = TouchPhase.Ended };
                break;
        }
    }

    /// <summary>The step's modifiers and key go down (or up) together.</summary>
    private static void KeysSet(ScriptStep step, Input input, bool held)
    {
        foreach (var m in step.Modifiers ?? [])
            input.SetKey(m, held);
        input.SetKey(step.Key, held);
    }

    /// <summary>The step's mouse position: window pixels, or the pitch point through the camera as it is now.</summary>
    private Vector2 Position(ScriptStep step, Screen screen)
    {
        if (step.ObjectID > 0)
            return ResolveObject?.Invoke(step.ObjectID) ?? throw new ScriptException(step.Line,
                FormattableString.Invariant($"no board object #{step.ObjectID} in view"));
        var p = step.Points![0];
        if (!step.OnPitch)
            return ToScreen(p, screen);
        return ResolvePitchPoint?.Invoke(p) ?? throw new ScriptException(step.Line,
            FormattableString.Invariant($"pitch point @{p.X},{p.Y} is not in view of a camera"));
    }

    private void SetTouches(Vector2[] points, Screen screen)
    {
        for (var i = 0; i < points.Length; i++)
        {
            var p = ToScreen(points[i], screen);
            if (i < _touches.Count)
                _touches[i] = _touches[i] with { Position = p, Phase = p == _touches[i].Position ? TouchPhase.Stationary : TouchPhase.Moved };
            else
                _touches.Add(new Touch(i, p, TouchPhase.Began));
        }
        for (var i = points.Length; i < _touches.Count; i++)
            _touches[i] = _touches[i] with { Phase = TouchPhase.Ended };
    }

    private static Vector2 ToScreen(Vector2 topLeft, Screen screen) => new(topLeft.X, screen.Height - topLeft.Y);
}
