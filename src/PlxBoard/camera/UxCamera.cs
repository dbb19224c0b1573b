using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The board's cameras: the top-down main camera (2D view, on this component's node) and the perspective
/// "3DCamera" (3D view). All state is class-wide; the state definitions drive it through registered functions.
/// </summary>
public sealed partial class UxCamera : Component
{
    public const string MainCameraName = "Main Camera";
    public const string Camera3DName = "3DCamera";
    public const string CamEnterStartName = "CamEnterStart";

    // gesture references (navigation)
    public static Vector3 m_v3PosBefor;
    public static Vector3 m_v3PosStart;

    // 3D view
    public static Vector3 m_v3CamCenterStart;
    public static Vector3 m_v3Forward;
    public static Vector3 m_v3CamOffset;
    public static float m_fDistBefor;

    /// <summary>Distance of the 3D camera from its look-at point; 0 until the 3D view is first framed.</summary>
    public static float m_fDistCam;

    public static Node? m_gobCamEnterStart;
    public static Camera? m_cam;
    public static Camera? m_cam3D;

    /// <summary>Last point where a pointer ray hit anything.</summary>
    public static Vector3 ms_v3LastCollide;

    /// <summary>Pointer ray tests are off.</summary>
    public static bool ms_bCollideDisable;

    /// <summary>World size of one screen pixel in the 2D view, with a sign; measured every frame.</summary>
    public static float ms_fZoom = 1;

    public static bool ms_b3DMode;

    /// <summary>Screen orientation as the framing reads it: 1 portrait, 3 landscape.</summary>
    public static int ms_screenOrt = 1;

    /// <summary>Look mode: 0 free, 1 board centre, 2 ball, 3 a player.</summary>
    public static int m_nCamMode = 1;

    /// <summary>Runs after the board and its objects, so zoom and follow see this frame's positions.</summary>
    public override int ExecutionOrder => 500;

    // the window size the lenses were last fitted to
    private static int s_nScreenWidth;
    private static int s_nScreenHeight;

    public static void Reset()
    {
        m_v3PosBefor = Vector3.Zero;
        m_v3PosStart = Vector3.Zero;
        m_v3CamCenterStart = Vector3.Zero;
        m_v3Forward = Vector3.Zero;
        m_v3CamOffset = Vector3.Zero;
        m_fDistBefor = 0;
        m_fDistCam = 0;
        m_gobCamEnterStart = null;
        m_cam = null;
        m_cam3D = null;
        ms_v3LastCollide = Vector3.Zero;
        ms_bCollideDisable = false;
        ms_fZoom = 1;
        ms_b3DMode = false;
        ms_screenOrt = 1;
        m_nCamMode = 1;
        s_nScreenWidth = 0;
        s_nScreenHeight = 0;
    }

    protected override void Awake()
    {
        m_gobCamEnterStart = World!.Find(CamEnterStartName);
        OrientationSet(StateManager.ms_cameraOrt);
        StateManager.ms_fnCameraOrientationSet = OrientationSet;
    }

    protected override void Start()
    {
        m_cam = GetComponent<Camera>();
        var screen = World!.Screen;
        s_nScreenWidth = screen.Width;
        s_nScreenHeight = screen.Height;
        if (Camera3DFind() is { } cam3D)
            cam3D.FieldOfView = CameraLens.FieldOfView3DFor(cam3D.Aspect);
    }

    protected override void Update()
    {
        LensFit(World!.Screen);
        ZoomMeasure();
    }

    /// <summary>
    /// After the window changed size: the 2D view keeps its zoom relative to the fitted pitch, the 3D lens keeps the
    /// width of its view.
    /// </summary>
    public static void LensFit(Screen _screen)
    {
        if (_screen.Width == s_nScreenWidth && _screen.Height == s_nScreenHeight)
            return;
        if (m_cam is not null && s_nScreenWidth > 0 && s_nScreenHeight > 0 && _screen.Height > 0)
        {
            var before = CameraLens.FitSize2D(s_nScreenWidth, s_nScreenHeight);
            var after = CameraLens.FitSize2D(_screen.Width, _screen.Height);
            m_cam.OrthographicSize = Math.Clamp(m_cam.OrthographicSize * after / before, CameraLens.MinSize2D,
                CameraLens.MaxSize2D);
            m_cam.Node.Position = Camera2DPanClamp(m_cam.Node.Position);
        }
        if (m_cam3D is not null)
            m_cam3D.FieldOfView = CameraLens.FieldOfView3DFor(m_cam3D.Aspect);
        s_nScreenWidth = _screen.Width;
        s_nScreenHeight = _screen.Height;
    }

    /// <summary>The orientation the bridge hands over: landscape (3) or portrait (1).</summary>
    public static void OrientationSet(ScreenOrientation _ort) =>
        ms_screenOrt = _ort is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight ? 3 : 1;

    /// <summary>World size of one screen pixel along z in the 2D view (negative: screen up is world +z).</summary>
    public static void ZoomMeasure()
    {
        if (m_cam is null)
            return;
        var (_, zoom) = PixelSize2D();
        if (zoom != ms_fZoom)
        {
            // handles sized to the screen are redrawn at the new zoom
            ms_fZoom = zoom;
            Scene.scene_update();
        }
    }

    /// <summary>Screen point of a board position: in 3D 4 units above it (labels over the figures).</summary>
    public static Vector3 WorldToScreenPoint(Vector3 _v3Pos)
    {
        if (ms_b3DMode && m_cam3D is not null)
            return m_cam3D.WorldToScreenPoint(_v3Pos with { Y = _v3Pos.Y + 4 });
        return m_cam?.WorldToScreenPoint(_v3Pos) ?? Vector3.Zero;
    }
}
