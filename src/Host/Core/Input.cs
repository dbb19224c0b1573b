using System.Numerics;

namespace Host;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>Keys the app reads; the backend maps its own codes onto these.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Escape, Return, KeypadEnter, Backspace, Delete, Tab, Space,
    LeftArrow, RightArrow, UpArrow, DownArrow, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// Input of the current frame, in screen pixels with the origin at the bottom-left (z of positions is 0).
/// A device fills it once per frame between <see cref="BeginFrame"/> and the components' updates.
/// </summary>
public sealed class Input
{
    public const int MouseButtonCount = 3;
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _buttons = new bool[MouseButtonCount];
    private readonly bool[] _buttonsBefore = new bool[MouseButtonCount];
    private readonly bool[] _buttonsDown = new bool[MouseButtonCount];
    private readonly bool[] _keys = new bool[s_keyCount];
    private readonly bool[] _keysBefore = new bool[s_keyCount];
    private readonly bool[] _keysDown = new bool[s_keyCount];
    private readonly List<Touch> _touches = [];
    private readonly System.Text.StringBuilder _chars = new();

    /// <summary>Pointer position of the mouse.</summary>
    public Vector3 MousePosition { get; private set; }

    /// <summary>Wheel movement of this frame (positive: away from the user).</summary>
    public float MouseScrollDelta { get; private set; }

    public bool MousePresent { get; set; } = true;

    public IReadOnlyList<Touch> Touches => _touches;

    public int TouchCount => _touches.Count;

    /// <summary>Characters typed during this frame.</summary>
    public string InputString { get; private set; } = "";

    /// <summary>Starts a new frame: remembers what was held, clears what only lasts a frame.</summary>
    public void BeginFrame()
    {
        Array.Copy(_buttons, _buttonsBefore, MouseButtonCount);
        Array.Copy(_keys, _keysBefore, s_keyCount);
        Array.Clear(_buttonsDown);
        Array.Clear(_keysDown);
        MouseScrollDelta = 0;
        if (_chars.Length > 0)
            _chars.Clear();
        InputString = "";
    }

    public void SetMousePosition(Vector2 p) => MousePosition = new Vector3(p.X, p.Y, 0);

    public void SetMouseButton(int button, bool held)
    {
        _buttons[button] = held;
        if (held && !_buttonsBefore[button])
            _buttonsDown[button] = true;
    }

    public void AddScroll(float delta) => MouseScrollDelta += delta;

    /// <summary>Sets a key's state; <paramref name="wentDown"/> also marks a tap shorter than a frame.</summary>
    public void SetKey(Key key, bool held, bool wentDown = false)
    {
        _keys[(int)key] = held;
        if (wentDown || (held && !_keysBefore[(int)key]))
            _keysDown[(int)key] = true;
    }

    public void SetTouches(IEnumerable<Touch> touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ClearTouches() => _touches.Clear();

    public void AddTouch(Touch t) => _touches.Add(t);

    public void AddChars(string text)
    {
        if (text.Length == 0)
            return;
        _chars.Append(text);
        InputString = _chars.ToString();
    }

    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _buttons[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _buttonsDown[button];

    public bool GetMouseButtonUp(int button) =>
        (uint)button < MouseButtonCount && !_buttons[button] && _buttonsBefore[button];

    public bool GetKey(Key key) => _keys[(int)key];

    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>Virtual buttons: "Fire1" primary, "Fire2" secondary, "Fire3" middle, "Submit" Return or keypad Enter.</summary>
    public bool GetButton(string name) => name switch
    {
        "Fire1" => GetMouseButton(0),
        "Fire2" => GetMouseButton(1),
        "Fire3" => GetMouseButton(2),
        "Submit" => GetKey(Key.Return) || GetKey(Key.KeypadEnter),
        _ => false,
    };

    public bool GetButtonDown(string name) => name switch
    {
        "Fire1" => GetMouseButtonDown(0),
        "Fire2" => GetMouseButtonDown(1),
        "Fire3" => GetMouseButtonDown(2),
        "Submit" => GetKeyDown(Key.Return) || GetKeyDown(Key.KeypadEnter),
        _ => false,
    };

    public bool GetButtonUp(string name) => name switch
    {
        "Fire1" => GetMouseButtonUp(0),
        "Fire2" => GetMouseButtonUp(1),
        "Fire3" => GetMouseButtonUp(2),
        "Submit" => GetKeyUp(Key.Return) || GetKeyUp(Key.KeypadEnter),
        _ => false,
    };
}

/// <summary>Fills <see cref="Input"/> once per frame (and keeps <see cref="Screen"/> current).</summary>
public interface IInputDevice
{
    void Poll(Input input, Screen screen, Time time);
}

/// <summary>A device that never produces input.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void Poll(Input input, Screen screen, Time time) => input.BeginFrame();
}
