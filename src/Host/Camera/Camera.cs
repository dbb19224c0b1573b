using System.Numerics;

namespace Host;

/// <summary>
/// A camera on its node: orthographic (<see cref="OrthographicSize"/> = half the visible height) or perspective
/// (vertical <see cref="FieldOfView"/>). Drawing and picking share its two matrices: the world-to-camera matrix maps
/// the camera's right to +x, up to +y and forward to −z; the projection is GL-style (clip z −1..1). Both use
/// System.Numerics row vectors (p' = p · M). Screen points are pixels of the world's screen, origin bottom-left.
/// </summary>
public sealed class Camera : Component
{
    private static readonly Screen s_defaultScreen = new();
    private float? _aspect;

    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Clears the screen to <see cref="BackgroundColor"/> before drawing (otherwise draws over the last camera).</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Draw order: lower depths draw first.</summary>
    public int Depth { get; set; }

    /// <summary>Width over height: the screen's unless set; <see cref="ResetAspect"/> returns to the screen's.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect is { } a)
                return a;
            var s = Screen;
            return s.Height > 0 ? (float)s.Width / s.Height : 1f;
        }
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The screen whose pixels the conversions use.</summary>
    public Screen Screen => Node?.World?.Screen ?? s_defaultScreen;

    /// <summary>World to camera space: right → +x, up → +y, forward → −z; the node's scale is ignored.</summary>
    public Matrix4x4 WorldToCameraMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out var m) ? m : Matrix4x4.Identity;

    /// <summary>Camera space to world (the inverse of <see cref="WorldToCameraMatrix"/>).</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var flipZ = Matrix4x4.CreateScale(1, 1, -1);
            return flipZ * Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);
        }
    }

    /// <summary>GL-style projection of camera space (looking down −z) to clip space, z −1 (near) .. 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip, aspect = Aspect;
            var m = new Matrix4x4();
            if (Orthographic)
            {
                var h = OrthographicSize;
                m.M11 = 1f / (h * aspect);
                m.M22 = 1f / h;
                m.M33 = -2f / (f - n);
                m.M43 = -(f + n) / (f - n);
                m.M44 = 1f;
            }
            else
            {
                var cot = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
                m.M11 = cot / aspect;
                m.M22 = cot;
                m.M33 = (f + n) / (n - f);
                m.M34 = -1f;
                m.M43 = 2f * f * n / (n - f);
            }
            return m;
        }
    }

    /// <summary>
    /// The screen point of a world point: x, y in pixels (origin bottom-left), z the distance in front of the camera
    /// along its forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(c, 1), ProjectionMatrix);
        var w = clip.W;
        if (MathF.Abs(w) < 1e-12f)
            w = 1e-12f;
        var s = Screen;
        return new Vector3((clip.X / w + 1f) * 0.5f * s.Width, (clip.Y / w + 1f) * 0.5f * s.Height, -c.Z);
    }

    /// <summary>
    /// Screen pixels that one world unit spans across the line of sight at a world point: the same everywhere for an
    /// orthographic camera, falling with the distance for a perspective one (infinite at the eye and behind it).
    /// </summary>
    public float PixelsPerUnit(Vector3 world)
    {
        var halfHeight = Screen.Height * 0.5f;
        if (Orthographic)
            return OrthographicSize > 0 ? halfHeight / OrthographicSize : float.PositiveInfinity;
        var depth = Vector3.Dot(world - Node.Position, Node.Forward);
        if (depth <= 1e-4f)
            return float.PositiveInfinity;
        return halfHeight / (depth * MathF.Tan(FieldOfView * MathF.PI / 360f));
    }

    /// <summary>
    /// The world point under a screen point (pixels, origin bottom-left) at the distance z in front of the camera
    /// (along its forward).
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToCamera(screen.X, screen.Y, screen.Z);
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    /// <summary>
    /// The ray from the near plane through a screen point: from the camera's position outward for a perspective
    /// camera, along the forward for an orthographic one.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        var toWorld = CameraToWorldMatrix;
        var near = Vector3.Transform(ScreenToCamera(screen.X, screen.Y, NearClip), toWorld);
        if (Orthographic)
            return new Ray(near, Node.Forward);
        return new Ray(near, near - Node.Position);
    }

    /// <summary>Viewport point (0..1 from the bottom-left, z distance) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var s = Screen;
        return ScreenToWorldPoint(new Vector3(viewport.X * s.Width, viewport.Y * s.Height, viewport.Z));
    }

    /// <summary>Camera-space point (−z forward) under pixel (x, y) at distance <paramref name="distance"/>.</summary>
    private Vector3 ScreenToCamera(float x, float y, float distance)
    {
        var s = Screen;
        var nx = s.Width > 0 ? x / s.Width * 2f - 1f : 0f;
        var ny = s.Height > 0 ? y / s.Height * 2f - 1f : 0f;
        var halfH = Orthographic ? OrthographicSize : distance * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return new Vector3(nx * halfH * Aspect, ny * halfH, -distance);
    }

    /// <summary>
    /// Index of the first camera in drawing order whose picture stays on the screen: cameras before the last one
    /// that clears the screen are cleared over, so they need not be drawn. 0 when none after the first clears.
    /// </summary>
    public static int FirstShown(List<Camera> inDrawingOrder)
    {
        for (var i = inDrawingOrder.Count - 1; i > 0; i--)
            if (inDrawingOrder[i].ClearBackground)
                return i;
        return 0;
    }

    /// <summary>The world's enabled cameras on active nodes, in drawing order (depth, then execution order).</summary>
    public static void AllEnabled(World world, List<Camera> into)
    {
        into.Clear();
        world.FindComponents(into);
        // insertion sort: stable, no allocation, few cameras
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }
}
