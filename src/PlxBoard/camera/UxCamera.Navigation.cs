using System.Numerics;
using Host;

namespace PlxBoard;

// Pointer navigation: pan and pinch in 2D, orbit, pan and pinch in 3D, and the 3D follow step. Each step acts on
// the change of the pointers' mid-point and spread since the previous step of the gesture.
public sealed partial class UxCamera
{
    public const float Dist3DMin = 10f;
    public const float Dist3DMax = 150f;
    public const float FollowDistMin = 10f;
    public const float FollowDistMax = 100f;

    /// <summary>Steepest (from straight down) and flattest view angles an orbit may reach, in radians.</summary>
    public const float ViewAngleMin = 0.08726646f;
    public const float ViewAngleMax = 1.553343f;

    /// <summary>Factor on the view's size (2D) or distance (3D) per wheel notch away from the user.</summary>
    public const float WheelZoomStep = 0.85f;

    /// <summary>
    /// Mid-point (screen x, 0, screen y) and spread of the event points: two when <paramref name="_nCount"/> is 2,
    /// else the first alone; false when there are too few.
    /// </summary>
    public static bool GestureGet(int _nCount, out Vector3 _v3Mid, out float _fSpread)
    {
        var pts = UxTouch.m_stlVTouch;
        _v3Mid = Vector3.Zero;
        _fSpread = 0;
        if (pts.Count < (_nCount == 2 ? 2 : 1))
            return false;
        var p0 = pts[0];
        var p1 = _nCount == 2 ? pts[1] : p0;
        _v3Mid = new Vector3((p0.X + p1.X) / 2, 0, (p0.Y + p1.Y) / 2);
        _fSpread = new Vector2(p0.X - p1.X, p0.Y - p1.Y).Length();
        return true;
    }

    /// <summary>Starts a gesture: the reference for the next steps is the pointers' mid-point and spread now.</summary>
    public static bool NavigationStart(int _nCount)
    {
        if (!GestureGet(_nCount, out var m, out var s))
            return false;
        m_v3PosBefor = m;
        m_v3PosStart = m;
        m_fDistBefor = s;
        return true;
    }

    /// <summary>World size of one pixel of the 2D view along x and z (both negative for the top-down camera).</summary>
    private static (float Kx, float Kz) PixelSize2D()
    {
        if (m_cam is null)
            return (0, 0);
        var a0 = m_cam.ScreenToWorldPoint(Vector3.Zero);
        var a1 = m_cam.ScreenToWorldPoint(new Vector3(1, 1, 0));
        return (a0.X - a1.X, a0.Z - a1.Z);
    }

    /// <summary>One 2D step: pinch zoom anchored at the gesture's start point, then pan with the pointers.</summary>
    public static bool Navigation2D(int _nCount)
    {
        if (m_cam is null || !GestureGet(_nCount, out var m, out var s))
            return false;
        var (kx, kz) = PixelSize2D();
        var delta = m - m_v3PosBefor;
        var node = m_cam.Node;
        var screen = m_cam.Screen;
        var start = new Vector3(m_v3PosStart.X, m_v3PosStart.Z, 0);
        var centre = new Vector3(screen.Width / 2, screen.Height / 2, 0);

        var w = m_cam.ScreenToWorldPoint(start);
        var c = m_cam.ScreenToWorldPoint(centre);
        node.Position -= c - w;
        m_cam.OrthographicSize = Math.Clamp(m_cam.OrthographicSize + kz * (s - m_fDistBefor), CameraLens.MinSize2D,
            CameraLens.MaxSize2D);
        w = m_cam.ScreenToWorldPoint(start);
        c = m_cam.ScreenToWorldPoint(centre);
        node.Position -= w - c;

        node.Position += new Vector3(kx * delta.X, 0, kz * delta.Z);
        node.Position = Camera2DPanClamp(node.Position);

        m_v3PosBefor = m;
        m_fDistBefor = s;
        Scene.scene_update();
        return true;
    }

    /// <summary>The ease of the 3D look-at point toward <paramref name="_v3Target"/> by the frame time; returns the step.</summary>
    private static Vector3 CenterEase(Vector3 _v3Target, float _fFactor)
    {
        var d = _v3Target with { Y = 0 } - m_v3CamCenterStart;
        var q = d.LengthSquared();
        var e = d * (_fFactor * q * Scene.ms_fTimeDelta * 0.1f);
        if (q < e.Length())
            e = d;
        m_v3CamCenterStart += e;
        return e;
    }

    /// <summary>One 3D step: two pointers pan and pinch, one orbits; a step that leaves the allowed views is undone.</summary>
    public static void Navigation3D(int _nCount)
    {
        if (Camera3DFind() is not { } cam || !GestureGet(_nCount, out var m, out var s))
            return;
        var node = cam.Node;
        var p0 = node.Position;
        var r0 = node.Rotation;
        var (_, kz) = PixelSize2D();
        var delta = m - m_v3PosBefor;

        var e = CenterEase(CameraLookPotionGet() + m_v3CamOffset, 1);
        if (_nCount == 2)
        {
            node.Position += e;
            var L = m_v3CamCenterStart;
            var r = Vector3.Distance(L, node.Position);
            var right = VectorUtil.SafeNormalize(node.Right with { Y = 0 });
            var fwd = VectorUtil.SafeNormalize(node.Forward with { Y = 0 });
            var v = right * (r * delta.X / 700) + fwd * (r * delta.Z / 700);
            node.Position -= v;
            m_v3CamOffset -= v;
            m_v3CamCenterStart -= v;
        }
        else
        {
            var L = m_v3CamCenterStart;
            var o = node.Position - L;
            var q1 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta.X / 10 * MathF.PI / 180);
            var o1 = Vector3.Transform(o, q1);
            var axis = VectorUtil.SafeNormalize(Vector3.Cross(o1, Vector3.UnitY));
            var q2 = axis == Vector3.Zero
                ? Quaternion.Identity
                : Quaternion.CreateFromAxisAngle(axis, -delta.Z / 10 * MathF.PI / 180);
            node.Position = L + Vector3.Transform(Vector3.Transform(o1, q2), q1);
            node.LookAt(L);
        }

        var look = m_v3CamCenterStart;
        node.Position -= (look - node.Position) * (kz * (s - m_fDistBefor) / 10);

        if (_nCount == 2)
        {
            var dist = Vector3.Distance(look, node.Position);
            if (node.Position.Y < 0 || dist < Dist3DMin || dist > Dist3DMax)
                node.Position = p0;
        }
        var angle = ViewAngle(node.Forward);
        if (angle < ViewAngleMin || angle > ViewAngleMax)
        {
            node.Rotation = r0;
            node.Position = p0;
        }

        if (m_gobCamEnterStart is { IsDestroyed: false } enter)
            enter.Position = look;
        m_fDistCam = Vector3.Distance(look, node.Position);
        m_v3PosBefor = m;
        m_fDistBefor = s;
        m_v3Forward = node.Forward;
        Camera3DPlayerScaleUpdate(0);
    }

    /// <summary>Angle in radians between a viewing direction and straight down.</summary>
    public static float ViewAngle(Vector3 _v3Forward)
    {
        var f = VectorUtil.SafeNormalize(_v3Forward);
        return MathF.Acos(Math.Clamp(Vector3.Dot(f, -Vector3.UnitY), -1f, 1f));
    }

    /// <summary>
    /// The 3D follow step: the look-at point eases toward the look target, the camera stands back from it along
    /// its viewing direction at the (clamped) distance. False without a 3D camera.
    /// </summary>
    public static bool Camera3DDamping(float _fFactor)
    {
        if (Camera3DFind() is not { } cam)
            return false;
        m_fDistCam = Math.Clamp(m_fDistCam, FollowDistMin, FollowDistMax);
        CenterEase(CameraLookPotionGet() + m_v3CamOffset, _fFactor);
        var node = cam.Node;
        // a view never framed or turned has no direction yet: keep the camera's own
        var forward = m_v3Forward == Vector3.Zero ? node.Forward : m_v3Forward;
        node.Position = m_v3CamCenterStart - forward * m_fDistCam;
        node.LookAt(m_v3CamCenterStart);
        RenderStarter.ms_v3DebugPos = m_v3CamCenterStart;
        Camera3DPlayerScaleUpdate(0);
        return true;
    }

    /// <summary>
    /// Wheel zoom of the 2D view: the orthographic size changes by <see cref="WheelZoomStep"/> per notch (within the
    /// pinch's limits) and the camera moves so that the pitch point under <paramref name="_v3Screen"/> stays there.
    /// </summary>
    public static bool WheelZoom2D(float _fNotches, Vector3 _v3Screen)
    {
        if (m_cam is null)
            return false;
        var node = m_cam.Node;
        var w = m_cam.ScreenToWorldPoint(_v3Screen);
        m_cam.OrthographicSize = Math.Clamp(m_cam.OrthographicSize * MathF.Pow(WheelZoomStep, _fNotches),
            CameraLens.MinSize2D, CameraLens.MaxSize2D);
        node.Position += w - m_cam.ScreenToWorldPoint(_v3Screen);
        node.Position = Camera2DPanClamp(node.Position);
        ZoomMeasure();
        Scene.scene_update();
        return true;
    }

    /// <summary>
    /// Wheel zoom of the 3D view: the distance to the look-at point changes by <see cref="WheelZoomStep"/> per notch,
    /// within the follow step's limits, and the camera moves along its line of sight.
    /// </summary>
    public static bool WheelZoom3D(float _fNotches)
    {
        if (Camera3DFind() is not { } cam)
            return false;
        var node = cam.Node;
        var dist = m_fDistCam > 0 ? m_fDistCam : Vector3.Distance(node.Position, m_v3CamCenterStart);
        Camera3DDistSet(Math.Clamp(dist * MathF.Pow(WheelZoomStep, _fNotches), FollowDistMin, FollowDistMax));
        var forward = m_v3Forward == Vector3.Zero ? node.Forward : m_v3Forward;
        node.Position = m_v3CamCenterStart - forward * m_fDistCam;
        node.LookAt(m_v3CamCenterStart);
        Camera3DPlayerScaleUpdate(0);
        return true;
    }
}
