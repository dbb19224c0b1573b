using System.Numerics;
using Host;
using Host.UI;

namespace PlxBoard;

/// <summary>
/// The app's one input object. Every frame it reads the touches or the mouse into the list of live points
/// and casts a push, move or release event to the state engine, which decides what the pointer does; it also
/// keeps the visual scale of on-screen markers, opens an undo group at the start of every gesture and turns
/// Escape and Q into engine events. Presses that land on the UI are left to the UI. The primary and secondary
/// mouse buttons each drive one pointer (the secondary's push has its own event); the middle button drives two
/// virtual fingers that pan together.
/// </summary>
public sealed partial class UxTouch : Component
{
    /// <summary>The visual scale on a screen whose smaller side is above 1280 pixels (1280 × 80 / 700).</summary>
    public const float VisualScaleMax = 146.28572f;

    /// <summary>Live point of a marker or debug point that is not shown.</summary>
    private static readonly Vector3 s_v3Hidden = new(-100, -100, 0);

    /// <summary>Offset of the two virtual fingers of the middle button's emulation from the mouse.</summary>
    private static readonly Vector3 s_v3Emulation = new(0, 1000, 0);

    public static float ms_fVisualScale = 80;
    public static int ms_nHashFocus;
    public static bool ms_bAppend;
    public static int ms_nCurIdBefor;
    public static int ms_nCurIndexStep;
    public static bool m_bMouse1;
    public static bool m_bMouse2;

    /// <summary>The secondary mouse button drives the one live point.</summary>
    public static bool ms_bMouseSecondary;
    public static bool ms_bMove;
    public static Vector3 m_v3Before;
    public static Vector3 ms_v3Befor;
    public static Vector3 ms_v3BeforMiddle;

    /// <summary>Event points: the positions carried by the event being handled.</summary>
    public static List<Vector3> m_stlVTouch = [];

    /// <summary>Raw touch positions of this frame.</summary>
    public static List<Vector3> m_stlVTouchCur = [];

    /// <summary>Live points: the pointer positions as the app knows them.</summary>
    public static List<Vector3> m_stlVTouchMiddle = [];

    /// <summary>A press began over the UI; the pointer is ignored until every finger and button is up.</summary>
    public static bool ms_bPressOverUi;

    /// <summary>The state definitions asked the app to quit; the runner ends after the frame.</summary>
    public static bool ms_bTerminate;

    public int nHashUxPointPush;
    public int nHashUxPointRelease;
    public int nHashUxPointMove;
    public int nHashUxPointPushSecondary;

    /// <summary>Reads the pointer after the engine's pump and before the board.</summary>
    public override int ExecutionOrder => 200;

    public static void Reset()
    {
        ms_fVisualScale = 80;
        ms_nHashFocus = 0;
        ms_bAppend = false;
        ms_nCurIdBefor = 0;
        ms_nCurIndexStep = 0;
        m_bMouse1 = false;
        m_bMouse2 = false;
        ms_bMouseSecondary = false;
        ms_bMove = false;
        m_v3Before = Vector3.Zero;
        ms_v3Befor = Vector3.Zero;
        ms_v3BeforMiddle = Vector3.Zero;
        m_stlVTouch = [];
        m_stlVTouchCur = [];
        m_stlVTouchMiddle = [];
        ms_bPressOverUi = false;
        ms_bTerminate = false;
        UxJogVertical.Reset();
        UxKeyboard.Reset();
    }

    protected override void Start()
    {
        nHashUxPointPush = StateManager.hash("UxPointPushMiddle");
        nHashUxPointRelease = StateManager.hash("UxPointReleaseMiddle");
        nHashUxPointMove = StateManager.hash("UxPointMoveMiddle");
        nHashUxPointPushSecondary = StateManager.hash("UxPointPushSecondary");
        m_stlVTouch = [];
        m_stlVTouchCur = [];
        m_stlVTouchMiddle = [];
        // the 3D camera stays off until the 3D view is turned on
        if (World!.Find("3DCamera")?.GetComponent<Camera>() is { } cam3D)
            cam3D.Enabled = false;
    }

    protected override void Update()
    {
        InputStep();
        // once per frame, not again when a control reruns the input step
        UxKeyboard.KeyStep(World!);
    }

    /// <summary>A mouse button drives the live points.</summary>
    private static bool MouseDriving => m_bMouse1 || m_bMouse2 || ms_bMouseSecondary;

    /// <summary>One input step: keys, visual scale, gesture start, then the touch or the mouse phase.</summary>
    public void InputStep()
    {
        var input = World!.Input;
        DebugKeyLog(input);
        if (input.GetKey(Key.Q))
            StateManager.event_state_post("UxKeyboardPushQ");
        VisualScaleUpdate(World.Screen.Width, World.Screen.Height);
        if (input.GetKeyDown(Key.Escape))
            StateManager.event_state_post("KeyInputBack");

        var live = m_stlVTouchMiddle;
        var nPrev = live.Count;
        var nTouch = input.TouchCount;
        if (nPrev >= 1)
            ms_v3BeforMiddle = live[0];

        var fire1 = input.GetButton("Fire1");
        var fire2 = input.GetButton("Fire2");
        var fire3 = input.GetButton("Fire3");
        if (UiPressIgnored(input, nPrev, nTouch, fire1, fire2, fire3))
        {
            DebugMarkers();
            return;
        }

        if ((nPrev == 0 && nTouch >= 1) || (nTouch == 0 && !MouseDriving && (fire1 || fire2 || fire3)))
            CutterPush(nPrev, nTouch, fire1, fire2);

        var nCur = 0;
        if (!MouseDriving)
            nCur = TouchPhaseRun(input, nPrev);
        DebugMarkers();
        if (nTouch != 0 || nCur != 0)
            return;

        if (fire1)
            PrimaryMouseRun(input);
        else
        {
            if (m_bMouse1)
            {
                LiveRelease();
                m_bMouse1 = false;
            }
            if (fire2 && !m_bMouse2)
                SecondaryMouseRun(input);
            else
            {
                if (ms_bMouseSecondary)
                {
                    LiveRelease();
                    ms_bMouseSecondary = false;
                }
                if (fire3)
                    EmulationRun(input);
                else if (m_bMouse2)
                {
                    LiveRelease();
                    m_bMouse2 = false;
                }
            }
        }
        DebugMarkers();
    }

    /// <summary>A button came up: the live points go and the engine hears the release, once.</summary>
    private void LiveRelease()
    {
        if (m_stlVTouchMiddle.Count == 0)
            return;
        m_stlVTouchMiddle.Clear();
        StateEventCast(nHashUxPointRelease);
    }

    /// <summary>
    /// A gesture that would start on the UI is the UI's: no undo group, no pointer events, until every finger
    /// and mouse button has been lifted.
    /// </summary>
    private bool UiPressIgnored(Input _input, int _nPrev, int _nTouch, bool _bFire1, bool _bFire2, bool _bFire3)
    {
        var anyFire = _bFire1 || _bFire2 || _bFire3;
        if (ms_bPressOverUi)
        {
            if (_nTouch == 0 && !anyFire)
                ms_bPressOverUi = false;
            return ms_bPressOverUi;
        }
        Vector2 p;
        if (_nPrev == 0 && _nTouch >= 1)
            p = _input.Touches[0].Position;
        else if (_nTouch == 0 && _nPrev == 0 && !MouseDriving && anyFire)
            p = new Vector2(_input.MousePosition.X, _input.MousePosition.Y);
        else
            return false;
        ms_bPressOverUi = World!.FindComponent<UiEventSystem>()?.IsPointerOverUi(p) ?? false;
        return ms_bPressOverUi;
    }

    private static void CutterPush(int _nPrev, int _nTouch, bool _bFire1, bool _bFire2)
    {
        CutterDo();
        StateManager.trace("Push Cutter, Pre: " + _nPrev + " Cur: " + _nTouch
                              + " Fire1: " + (_bFire1 ? 1 : 0) + " Fire2: " + (_bFire2 ? 1 : 0));
    }

    /// <summary>Touches into the live list; returns the raw count.</summary>
    private int TouchPhaseRun(Input _input, int _nPrev)
    {
        var raw = m_stlVTouchCur;
        var live = m_stlVTouchMiddle;
        raw.Clear();
        var touches = _input.Touches;
        for (var i = 0; i < touches.Count; i++)
            raw.Add(new Vector3(touches[i].Position, 0));

        var nCur = raw.Count;
        if (nCur != _nPrev)
        {
            live.Clear();
            live.AddRange(raw);
        }
        if (nCur > _nPrev)
        {
            m_v3Before = live[0];
            StateEventCast(nHashUxPointPush);
        }
        else if (nCur < _nPrev)
            StateEventCast(nHashUxPointRelease);

        if (nCur == 0)
        {
            ms_bMove = false;
            return 0;
        }
        var changed = false;
        for (var i = 0; i < nCur && i < live.Count; i++)
        {
            if (raw[i] == live[i])
                continue;
            live[i] = raw[i];
            changed = true;
        }
        if (changed)
        {
            m_v3Before = live[0];
            ms_bMove = true;
            StateEventCast(nHashUxPointMove);
        }
        else
            ms_bMove = false;
        return nCur;
    }

    private void PrimaryMouseRun(Input _input) => OnePointRun(_input, ref m_bMouse1, nHashUxPointPush);

    /// <summary>The secondary button drives one pointer like the primary; only its push is its own event.</summary>
    private void SecondaryMouseRun(Input _input) => OnePointRun(_input, ref ms_bMouseSecondary, nHashUxPointPushSecondary);

    /// <summary>The mouse as the one live point: a push when the button was not yet driving it, then moves.</summary>
    private void OnePointRun(Input _input, ref bool _bDriving, int _nPush)
    {
        var live = m_stlVTouchMiddle;
        var p = _input.MousePosition;
        m_v3Before = p;
        if (!_bDriving)
        {
            _bDriving = true;
            live.Clear();
            live.Add(p);
            StateEventCast(_nPush);
        }
        else if (live.Count > 0)
        {
            if (p != live[0])
            {
                live[0] = p;
                ms_bMove = true;
                StateEventCast(nHashUxPointMove);
            }
            else
                ms_bMove = false;
        }
    }

    /// <summary>Two virtual fingers 1000 pixels above and below the mouse that move alike (a two-finger pan).</summary>
    private void EmulationRun(Input _input)
    {
        var live = m_stlVTouchMiddle;
        var p = _input.MousePosition;
        if (!m_bMouse2)
        {
            m_bMouse2 = true;
            m_v3Before = p;
            live.Clear();
            live.Add(p + s_v3Emulation);
            live.Add(p - s_v3Emulation);
            StateEventCast(nHashUxPointPush);
            return;
        }
        if (live.Count > 0)
        {
            if (p.X == m_v3Before.X && p.Y == m_v3Before.Y)
                ms_bMove = false;
            else
            {
                var d = p - m_v3Before;
                live[0] += d;
                if (live.Count > 1)
                    live[1] += d;
                ms_bMove = true;
                StateEventCast(nHashUxPointMove);
            }
        }
        m_v3Before = p;
    }

    /// <summary>Visual scale from the smaller screen side, capped above 1280 pixels; smaller during playback.</summary>
    public static void VisualScaleUpdate(int _nWidth, int _nHeight)
    {
        var m = Math.Min(_nWidth, _nHeight);
        ms_fVisualScale = m > 1280 ? VisualScaleMax : m * 80f / 700f;
        if (Scene.PlayIsPlaying())
            ms_fVisualScale /= 2.5f;
    }

    private static void DebugKeyLog(Input _input)
    {
        if (_input.GetKey(Key.KeypadEnter))
            StateManager.trace("$$$$$$$$$$$$$ enter\n");
        if (_input.GetKeyDown(Key.KeypadEnter))
            StateManager.trace("$$$$$$$$$$$$$ kpad enter\n");
        if (_input.GetKeyDown(Key.Return))
            StateManager.trace("$$$$$$$$$$$$$ key enter\n");
        if (_input.GetKeyDown(Key.Escape))
            StateManager.trace("$$$$$$$$$$$$$ key esc\n");
        if (_input.GetKeyDown(Key.End))
            StateManager.trace("$$$$$$$$$$$$$ key end\n");
        if (_input.GetKey(Key.Backspace))
            StateManager.trace("$$$$$$$$$$$$$ backspace\n");
    }

    /// <summary>The touch markers follow the first two live points in debug mode; otherwise they are hidden.</summary>
    private static void DebugMarkers()
    {
        var live = m_stlVTouchMiddle;
        if (StateManager.ms_bDebugMode && live.Count > 0)
        {
            RenderStarter.ms_v3Touch1 = live[0];
            RenderStarter.ms_v3Touch2 = live.Count > 1 ? live[1] : s_v3Hidden;
        }
        else
        {
            RenderStarter.ms_v3Touch1 = s_v3Hidden;
            RenderStarter.ms_v3Touch2 = s_v3Hidden;
        }
    }

    /// <summary>
    /// Hands the engine a pointer event carrying the live points as truncated ints x0, y0, x1, y1, … in
    /// "BasePos_anV"; the engine handles it before this returns. Nothing is cast without the engine.
    /// </summary>
    public static void StateEventCast(int _nEvent)
    {
        if (StateManager.m_pStateManager == 0)
            return;
        var live = m_stlVTouchMiddle;
        var pos = new int[live.Count * 2];
        for (var i = 0; i < live.Count; i++)
        {
            pos[2 * i] = (int)live[i].X;
            pos[2 * i + 1] = (int)live[i].Y;
        }
        var evt = StateManager.create_event("BaseStateEventGlobal");
        if (evt is null)
            return;
        evt.add_int_arry("BasePos_anV", pos, pos.Length);
        evt.set_int("BaseStateEventGlobal", _nEvent);
        StateManager.event_process(evt);
    }

    /// <summary>
    /// Fills the event points from "BasePos_anV" of the event, or else of the context record; leaves them as
    /// they are when neither has it. An odd last number is ignored.
    /// </summary>
    public static void _transit_mouse_pos(nint _pEvent, nint _pContext)
    {
        if (PositionsGet(_pEvent, _pContext) is not { } pos)
            return;
        var points = m_stlVTouch;
        points.Clear();
        if (pos.Length < 2)
            return;
        for (var k = 0; k < pos.Length / 2; k++)
            points.Add(new Vector3(pos[2 * k], pos[2 * k + 1], 0));
    }

    /// <summary>Copies the first event point into <see cref="ms_v3Befor"/> when a position array is present.</summary>
    public static void _transit_mouse_record_before(nint _pEvent, nint _pContext)
    {
        if (PositionsGet(_pEvent, _pContext) is null || m_stlVTouch.Count == 0)
            return;
        ms_v3Befor = m_stlVTouch[0];
    }

    private static int[]? PositionsGet(nint _pEvent, nint _pContext)
    {
        int[]? pos = null;
        if (_pEvent != 0)
            pos = new StateDStructureValue(_pEvent).get_int_arry("BasePos_anV", out _);
        if (pos is null && _pContext != 0)
            pos = new StateDStructureValue(_pContext).get_int_arry("BasePos_anV", out _);
        return pos;
    }
}
