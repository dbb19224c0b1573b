using System.Numerics;
using Host;

namespace PlxBoard;

// Look modes, framing of the whole play in either view, the rewind to the look target and the figure scale.
public sealed partial class UxCamera
{
    /// <summary>Offset of the first 3D view from its look-at point, before framing moves it along the line.</summary>
    public static readonly Vector3 Camera3DStartOffset = new(0, 10, -15);

    public const float Height2D = CameraLens.Height2D;
    public const float PanLimitX = 50f;
    public const float PanLimitZ = 40f;

    /// <summary>The 3D camera, looked up by name the first time it is needed.</summary>
    public static Camera? Camera3DFind()
    {
        if (m_cam3D is null && World.Current?.Find(Camera3DName) is { } node)
            m_cam3D = node.GetComponent<Camera>();
        return m_cam3D;
    }

    /// <summary>The look mode and, in <paramref name="_nPlayer"/>, the player the mode follows.</summary>
    public static int CameraLookModeGet(out int _nPlayer)
    {
        _nPlayer = Scene.ms_nSelectLastID > 1 ? Scene.ms_nSelectLastID : Scene.ScenePlayerGoalFind();
        return m_nCamMode;
    }

    /// <summary>Sets the look mode (and the followed player unless −1); the pan offset starts over.</summary>
    public static void CameraLookModeSet(int _nMode, int _nPlayer)
    {
        if (_nPlayer != -1)
            Scene.ms_nSelectLastID = _nPlayer;
        m_nCamMode = _nMode;
        m_v3CamOffset = Vector3.Zero;
    }

    /// <summary>The look target of the current mode, on the ground.</summary>
    public static Vector3 CameraLookPotionGet()
    {
        switch (m_nCamMode)
        {
            case 0:
                m_v3CamCenterStart += m_v3CamOffset;
                m_v3CamOffset = Vector3.Zero;
                return m_v3CamCenterStart;
            case 2:
                return Scene.TimeTableCtrGetPos(1);
            case 3:
                CameraLookModeGet(out var id);
                return Scene.TimeTableCtrGetPos(id);
            default:
                return Scene.CameraLookCenterGet();
        }
    }

    public static float Camera3DDistGet() => m_fDistCam;

    public static void Camera3DDistSet(float _fDist) => m_fDistCam = _fDist;

    public static Vector3 Camera3DForwardGet(out Vector3 _v3Offset)
    {
        _v3Offset = m_v3CamOffset;
        return m_v3Forward;
    }

    public static void Camera3DForwardSet(Vector3 _v3Forward, Vector3 _v3Offset)
    {
        m_v3Forward = _v3Forward;
        m_v3CamOffset = _v3Offset;
    }

    public static Vector3 Camera2DPosGet() => m_cam?.Node.Position ?? Vector3.Zero;

    public static void Camera2DPosSet(Vector3 _v3Pos)
    {
        if (m_cam is not null)
            m_cam.Node.Position = _v3Pos;
    }

    /// <summary>
    /// Field of view the framing uses: the 3D camera's vertical one, times its aspect in landscape, times the
    /// caller's factor.
    /// </summary>
    public static float FramingFovGet(Camera _cam, float _fValue) =>
        _cam.FieldOfView * (ms_screenOrt == 3 ? _cam.Aspect : 1) * _fValue;

    /// <summary>
    /// Where the camera stands to keep the play in view; with nothing on the board the pitch itself is framed, so
    /// a first 3D view of an empty board shows the whole pitch instead of the ground at the closest distance.
    /// </summary>
    private static Vector3 FramePosGet(float _fFov, Vector3 _v3Pos, Vector3 _v3Look)
    {
        if (Scene.ms_stlVCtrInfo.Count > 0)
            return Scene.CameraPosFarGet(_fFov, _v3Pos, _v3Look);
        var d = Scene.CameraDistMin;
        float hx = Scene.ms_fPitchLength / 2, hz = Scene.ms_fPitchWidth / 2;
        foreach (var (x, z) in s_aPitchCorners)
            d = Scene.CameraFarStep(d, _fFov, _v3Pos, _v3Look, new Vector3(x * hx, 0, z * hz));
        return _v3Pos - _v3Look * d;
    }

    private static readonly (float, float)[] s_aPitchCorners = [(-1, -1), (-1, 1), (1, -1), (1, 1)];

    /// <summary>Looks at the look target from above and the −z side, at the distance that frames the play.</summary>
    public static void Camera3DReset(float _fValue)
    {
        if (Camera3DFind() is not { } cam)
            return;
        var node = cam.Node;
        m_v3CamCenterStart = CameraLookPotionGet();
        node.Position = m_v3CamCenterStart + Camera3DStartOffset;
        node.LookAt(m_v3CamCenterStart);
        Camera3DFull(_fValue);
    }

    /// <summary>Frames the play along the current viewing direction; 0 when the framing gives the origin.</summary>
    public static int Camera3DFull(float _fValue)
    {
        if (Camera3DFind() is not { } cam)
            return 0;
        var node = cam.Node;
        var p = FramePosGet(FramingFovGet(cam, _fValue), m_v3CamCenterStart, node.Forward);
        if (p == Vector3.Zero)
            return 0;
        Camera3DPlace(node, p);
        return 1;
    }

    private static void Camera3DPlace(Node _node, Vector3 _v3Pos)
    {
        _node.Position = _v3Pos;
        _node.LookAt(m_v3CamCenterStart);
        m_v3Forward = _node.Forward;
        m_v3CamOffset = Vector3.Zero;
        m_fDistCam = Vector3.Distance(_v3Pos, m_v3CamCenterStart);
    }

    /// <summary>Top-down view over the look target with the given orthographic size, inside the pan limits.</summary>
    public static int Camera2DFull(float _fValue)
    {
        if (m_cam is null)
            return 0;
        var t = CameraLookPotionGet();
        m_cam.OrthographicSize = Math.Clamp(_fValue, CameraLens.MinSize2D, CameraLens.MaxSize2D);
        m_cam.Node.Position = Camera2DClamp(new Vector3(t.X, Height2D, t.Z));
        Scene.scene_update();
        return 1;
    }

    private static Vector3 Camera2DClamp(Vector3 _v3Pos) =>
        new(Math.Clamp(_v3Pos.X, -PanLimitX, PanLimitX), _v3Pos.Y, Math.Clamp(_v3Pos.Z, -PanLimitZ, PanLimitZ));

    /// <summary>Half the length and half the width of the ground the board draws: the pitch and its run-off.</summary>
    public static float GrassHalfX => Scene.ms_fPitchLength / 2 + PitchModels.RunOff;
    public static float GrassHalfZ => Scene.ms_fPitchWidth / 2 + PitchModels.RunOff;

    /// <summary>
    /// Inside the pan limits, and so that the 2D view shows nothing past the grass; a view wider (or taller) than the
    /// grass is centred along that axis.
    /// </summary>
    private static Vector3 Camera2DPanClamp(Vector3 _v3Pos)
    {
        var p = Camera2DClamp(_v3Pos);
        if (m_cam is null)
            return p;
        var halfZ = m_cam.OrthographicSize;
        var halfX = halfZ * m_cam.Aspect;
        return new Vector3(GrassClamp(p.X, GrassHalfX - halfX), p.Y, GrassClamp(p.Z, GrassHalfZ - halfZ));
    }

    private static float GrassClamp(float _fValue, float _fRoom) => _fRoom <= 0 ? 0 : Math.Clamp(_fValue, -_fRoom, _fRoom);

    /// <summary>The whole pitch in the view that is on, as the start-up fit shows it: clear of the bars.</summary>
    public static bool PitchFull()
    {
        if (ms_b3DMode)
            return Camera3DPitchFull();
        if (m_cam is null)
            return false;
        Camera2DPitchFit(m_cam);
        Scene.scene_update();
        return true;
    }

    private static void Camera2DPitchFit(Camera _cam)
    {
        var screen = _cam.Screen;
        _cam.OrthographicSize = CameraLens.FitSize2D(screen.Width, screen.Height);
        _cam.Node.Position = new Vector3(0, Height2D, 0);
        ZoomMeasure();
    }

    /// <summary>After the pitch changed size: the 2D view fits the new pitch, and so does the 3D one while it is on.</summary>
    public static void PitchRefit()
    {
        if (m_cam is not null)
            Camera2DPitchFit(m_cam);
        if (ms_b3DMode)
            Camera3DPitchFull();
        Scene.scene_update();
    }

    /// <summary>
    /// The 3D view looks at the pitch's centre from the distance at which its four corners lie inside the screen clear
    /// of the side strips and the bands: along the current direction when that fits within the follow distance, else
    /// along the first view's direction, else from straight above. The look target is followed from there (the pan
    /// offset keeps the centre where it is).
    /// </summary>
    private static bool Camera3DPitchFull()
    {
        if (Camera3DFind() is not { } cam)
            return false;
        var target = CameraLookPotionGet();
        m_v3CamCenterStart = Vector3.Zero;
        var node = cam.Node;
        var forward = VectorUtil.SafeNormalize(m_v3Forward == Vector3.Zero ? node.Forward : m_v3Forward);
        var d = PitchFitDist(cam, forward);
        foreach (var f in s_av3FullViewDirections)
        {
            if (d <= FollowDistMax)
                break;
            var df = PitchFitDist(cam, f);
            if (df < d)
                (forward, d) = (f, df);
        }
        Camera3DPlace(node, -forward * MathF.Min(d, FollowDistMax));
        // free look: the centre is the look-at point itself; else follow the target at this offset
        m_v3CamOffset = m_nCamMode == 0 ? Vector3.Zero : -target;
        Camera3DPlayerScaleUpdate(0);
        Scene.scene_update();
        return true;
    }

    /// <summary>The first 3D view's direction, and one just off straight down with the same heading.</summary>
    private static readonly Vector3[] s_av3FullViewDirections =
    [
        VectorUtil.SafeNormalize(-Camera3DStartOffset),
        new(0, -MathF.Cos(ViewAngleMin), MathF.Sin(ViewAngleMin)),
    ];

    /// <summary>Distance from the pitch's centre along <paramref name="_v3Forward"/> at which all four corners are clear of the bars.</summary>
    private static float PitchFitDist(Camera _cam, Vector3 _v3Forward)
    {
        var screen = _cam.Screen;
        var tanV = MathF.Tan(_cam.FieldOfView * MathF.PI / 360f);
        var tanY = tanV * MathF.Max(0.1f, 1 - 2 * CameraLens.BottomBarHeight / screen.Height);
        var tanX = tanV * _cam.Aspect * MathF.Max(0.1f, 1 - 2 * CameraLens.SideBarWidth / screen.Width);
        var right = VectorUtil.SafeNormalize(Vector3.Cross(Vector3.UnitY, _v3Forward));
        var up = Vector3.Cross(_v3Forward, right);
        var d = FollowDistMin;
        float hx = Scene.ms_fPitchLength / 2, hz = Scene.ms_fPitchWidth / 2;
        foreach (var (x, z) in s_aPitchCorners)
        {
            var c = new Vector3(x * hx, 0, z * hz);
            var along = Vector3.Dot(c, _v3Forward);
            d = MathF.Max(d, MathF.Abs(Vector3.Dot(c, right)) / tanX - along);
            d = MathF.Max(d, MathF.Abs(Vector3.Dot(c, up)) / tanY - along);
        }
        return d;
    }

    /// <summary>The 3D look-at point jumps back to the look target (keeping the pan); the camera follows it.</summary>
    public static void Camera3DPlayRewind() => m_v3CamCenterStart = CameraLookPotionGet() + m_v3CamOffset;

    /// <summary>Figures grow with the 3D distance: scale 1 at 10, the maximum from 60 on.</summary>
    public static int Camera3DPlayerScaleUpdate(float _fValue)
    {
        var max = Scene.ms_fPlayerScaleMax;
        var scale = (max - 1) * (m_fDistCam - 10) / 50 + 1;
        Scene.ms_fPlayerScale = Math.Clamp(scale, 1, MathF.Max(1, max));
        return 1;
    }
}
