using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The cameras' scene objects and lenses: a top-down orthographic main camera whose size fits the pitch to the
/// window, and a perspective 3D camera whose field of view keeps the pitch's width in view on narrow windows.
/// </summary>
public static class CameraLens
{
    /// <summary>Height of the main camera above the pitch.</summary>
    public const float Height2D = 30f;

    /// <summary>Ground shown beyond the touch and goal lines when the pitch is fitted.</summary>
    public const float FitMargin = 3f;

    public const float MinSize2D = 4f;
    public const float MaxSize2D = 100f;

    /// <summary>Vertical field of view of the 3D camera on windows at least as wide as <see cref="WideAspect"/>.</summary>
    public const float FieldOfView3D = 50f;

    /// <summary>Behind the pitch in 3D: an evening sky, so the far touchline stands out.</summary>
    public static readonly Color Sky3D = new(0.30f, 0.42f, 0.56f);

    public const float WideAspect = 16f / 9f;
    public const float MaxFieldOfView3D = 120f;

    /// <summary>Builds "CamEnterStart", "3DCamera" (its camera off) and "Main Camera" with the camera component.</summary>
    public static UxCamera Create(World _world)
    {
        _world.CreateNode(UxCamera.CamEnterStartName);

        var node3D = _world.CreateNode(UxCamera.Camera3DName);
        node3D.Position = new Vector3(0, 10, -15);
        node3D.LookAt(Vector3.Zero);
        var cam3D = node3D.AddComponent<Camera>();
        cam3D.FieldOfView = FieldOfView3D;
        cam3D.NearClip = 0.5f;
        cam3D.FarClip = 600f;
        cam3D.Depth = 1;
        cam3D.BackgroundColor = Sky3D;
        cam3D.Enabled = false;
        // what stands between this camera and the ball fades out while the 3D view is on
        node3D.AddComponent<ObstructionFader>();

        var node = _world.CreateNode(UxCamera.MainCameraName);
        node.Position = new Vector3(0, Height2D, 0);
        node.Rotation = VectorUtil.Euler(90, 0, 0);
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = FitSize2D(_world.Screen.Width, _world.Screen.Height);
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.BackgroundColor = PitchModels.Surround;
        return node.AddComponent<UxCamera>();
    }

    /// <summary>Pixels kept clear at each side of the window: the tool bar stands in the left one.</summary>
    public const float SideBarWidth = 120f;

    /// <summary>Pixels kept clear at the bottom of the window, where the bar for time stands, and as many at the top.</summary>
    public const float BottomBarHeight = 72f;

    /// <summary>
    /// Orthographic size at which the pitch (of the board's size) and its margin just fit a window of the given pixel size, between the
    /// two side strips and the two bands at the bottom and the top (the view stays centred, so the tool bar never
    /// covers a penalty area and the bar for time never a touchline).
    /// </summary>
    public static float FitSize2D(int _nWidth, int _nHeight)
    {
        float hx = Scene.ms_fPitchLength / 2 + FitMargin, hz = Scene.ms_fPitchWidth / 2 + FitMargin;
        var free = _nWidth - 2 * SideBarWidth;
        var freeHeight = _nHeight - 2 * BottomBarHeight;
        var size = free > 0 && freeHeight > 0 ? MathF.Max(hz * _nHeight / freeHeight, hx * _nHeight / free) : hz;
        return Math.Clamp(size, MinSize2D, MaxSize2D);
    }

    /// <summary>
    /// Vertical field of view for a window of the given aspect: the wide-window value, widened on narrower windows
    /// so that the horizontal view stays as wide as on a wide one.
    /// </summary>
    public static float FieldOfView3DFor(float _fAspect)
    {
        if (_fAspect >= WideAspect || _fAspect <= 0)
            return FieldOfView3D;
        var halfWide = MathF.Tan(FieldOfView3D * MathF.PI / 360f) * WideAspect;
        var fov = 2f * MathF.Atan(halfWide / _fAspect) * 180f / MathF.PI;
        return MathF.Min(fov, MaxFieldOfView3D);
    }
}
