using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// Moves the on-screen touch markers and debug points to the screen positions that input and camera write
/// every frame, and in debug mode a debug frame in the world to <see cref="ms_v3DebugPos"/>. Announces itself
/// to the state engine with "RenderStarted" when it starts.
/// </summary>
public sealed class RenderStarter : Component
{
    public const string TouchPath = "Canvas/Touch";
    public const string Touch2Path = "Canvas/Touch2";
    public const string DebugPointPath = "Canvas/debug_point";

    public static readonly Vector3 TouchHidden = new(-100, -100, 0);
    public static readonly Vector3 Touch2Hidden = new(-100, -200, 0);
    public static readonly Vector3 DebugHidden = new(0, 100000, 0);

    public static Vector3 ms_v3DebugPos = DebugHidden;
    public static Vector3 ms_v3Touch1 = TouchHidden;
    public static Vector3 ms_v3Touch2 = Touch2Hidden;
    public static Vector3 ms_v3DbgPoint1;
    public static Vector3 ms_v3DbgPoint2;

    /// <summary>The debug frame shown in debug mode; a small box unless a layout or test sets another.</summary>
    public Node? m_frabDebugFrame;

    public Node? m_objDebugFrame;
    public Node? m_objTouch1;
    public Node? m_objTouch2;
    public Node? m_objDbgPoint1;
    public Node? m_objDbgPoint2;

    public static void Reset()
    {
        ms_v3DebugPos = DebugHidden;
        ms_v3Touch1 = TouchHidden;
        ms_v3Touch2 = Touch2Hidden;
        ms_v3DbgPoint1 = Vector3.Zero;
        ms_v3DbgPoint2 = Vector3.Zero;
    }

    protected override void Start()
    {
        Reset();
        StateManager.event_state_post("RenderStarted");
        if (StateManager.ms_bDebugMode)
        {
            var template = m_frabDebugFrame ?? DebugFrameTemplate();
            m_objDebugFrame = Node.Instantiate(template, null, World);
            m_objDebugFrame.SetActive(true);
        }
        m_objTouch1 = Bind(TouchPath);
        m_objTouch2 = Bind(Touch2Path);
        m_objDbgPoint1 = Bind(DebugPointPath);
        if (m_objDbgPoint1 is not null)
        {
            m_objDbgPoint2 = Node.Instantiate(m_objDbgPoint1, null, World);
            m_objDbgPoint2.SetParent(m_objTouch1?.Parent ?? m_objDbgPoint1.Parent, true);
            // the debug points are debug displays: the debug switch decides whether they show
            m_objDbgPoint1.SetActive(StateManager.ms_bDebugMode);
            m_objDbgPoint2.SetActive(StateManager.ms_bDebugMode);
        }
    }

    /// <summary>The marker at the path, or one of its name anywhere (layouts may group the markers).</summary>
    private Node? Bind(string _strPath) =>
        World?.Find(_strPath) ?? World?.Find(_strPath[(_strPath.LastIndexOf('/') + 1)..]);

    protected override void LateUpdate()
    {
        if (StateManager.ms_bDebugMode)
            Move(m_objDebugFrame, ms_v3DebugPos);
        Move(m_objTouch1, ms_v3Touch1);
        Move(m_objTouch2, ms_v3Touch2);
        Move(m_objDbgPoint1, ms_v3DbgPoint1);
        Move(m_objDbgPoint2, ms_v3DbgPoint2);
    }

    private static void Move(Node? _obj, Vector3 _v3Pos)
    {
        if (_obj is { IsDestroyed: false } && _obj.Position != _v3Pos)
            _obj.Position = _v3Pos;
    }

    private static Node DebugFrameTemplate()
    {
        var node = new Node("DebugFrame");
        var box = Primitives.Box(new Vector3(0.4f, 0.4f, 0.4f));
        box.Color = new Color(1, 0, 1, 0.8f);
        node.AddComponent<MeshRenderer>().Mesh = box;
        node.SetActive(false);
        return node;
    }
}
