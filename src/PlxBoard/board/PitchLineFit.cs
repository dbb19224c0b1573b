using System.Numerics;
using System.Runtime.InteropServices;
using Host;

namespace PlxBoard;

/// <summary>
/// Keeps the pitch markings at least about a pixel wide in the 3D view, where far strokes would get thinner than a
/// pixel and vanish: each strip section is widened as far as its distance needs. Refits only when the 3D camera or
/// the screen changed; the 2D view shows the markings at their own width.
/// </summary>
public sealed class PitchLineFit : Component
{
    /// <summary>Smallest width of a marking on screen, in pixels.</summary>
    public const float MinPixels = 1.2f;

    /// <summary>A marking is widened at most this many times its own width (views that graze the ground).</summary>
    public const float MaxWiden = 12f;

    private readonly List<(Mesh Mesh, Vector3[] Base)> m_lstStrokes = [];
    private Matrix4x4 m_mtxFitted;
    private int m_nFittedWidth;
    private int m_nFittedHeight;
    private bool m_bWidened;

    /// <summary>After the camera has moved for this frame.</summary>
    public override int ExecutionOrder => 600;

    /// <summary>A strip mesh (vertex pairs across the stroke) to keep visible; its current shape is its own width.</summary>
    public void Add(Mesh _mesh) => m_lstStrokes.Add((_mesh, [.. _mesh.Vertices]));

    protected override void Update()
    {
        if (UxCamera.ms_b3DMode && UxCamera.m_cam3D is { Enabled: true } cam)
            Fit(cam);
        else if (m_bWidened)
            Restore();
    }

    /// <summary>Widens the strokes for the camera's view; nothing when neither the view nor the screen changed.</summary>
    public void Fit(Camera _cam)
    {
        var screen = _cam.Screen;
        var viewProj = _cam.WorldToCameraMatrix * _cam.ProjectionMatrix;
        if (m_bWidened && viewProj == m_mtxFitted && screen.Width == m_nFittedWidth && screen.Height == m_nFittedHeight)
            return;
        m_mtxFitted = viewProj;
        m_nFittedWidth = screen.Width;
        m_nFittedHeight = screen.Height;
        m_bWidened = true;
        var halfPixels = new Vector2(screen.Width, screen.Height) * 0.5f;
        foreach (var (mesh, baseVerts) in m_lstStrokes)
        {
            Widen(CollectionsMarshal.AsSpan(mesh.Vertices), baseVerts, viewProj, halfPixels);
            mesh.MarkChanged();
        }
    }

    /// <summary>Forgets every stroke (the pitch is laid out anew); the next 3D frame fits the new ones.</summary>
    public void Clear()
    {
        m_lstStrokes.Clear();
        m_bWidened = false;
    }

    /// <summary>Back to the markings' own width.</summary>
    public void Restore()
    {
        foreach (var (mesh, baseVerts) in m_lstStrokes)
        {
            baseVerts.CopyTo(CollectionsMarshal.AsSpan(mesh.Vertices));
            mesh.MarkChanged();
        }
        m_bWidened = false;
    }

    private static void Widen(Span<Vector3> _verts, Vector3[] _base, Matrix4x4 _viewProj, Vector2 _halfPixels)
    {
        var sections = _base.Length / 2;
        for (var i = 0; i < sections; i++)
        {
            var centre = (_base[2 * i] + _base[2 * i + 1]) * 0.5f;
            var half = _base[2 * i] - centre;
            var before = _base[2 * Math.Max(i - 1, 0)] + _base[2 * Math.Max(i - 1, 0) + 1];
            var after = _base[2 * Math.Min(i + 1, sections - 1)] + _base[2 * Math.Min(i + 1, sections - 1) + 1];
            var along = VectorUtil.SafeNormalize(after - before) * half.Length();
            var k = WidenFactor(centre, half, along, _viewProj, _halfPixels);
            _verts[2 * i] = centre + half * k;
            _verts[2 * i + 1] = centre - half * k;
        }
    }

    /// <summary>
    /// How many times its half-width <paramref name="_v3Half"/> a section at <paramref name="_v3Centre"/> must grow to
    /// be <see cref="MinPixels"/> wide across its direction on screen; 1 when it is already or lies behind the camera.
    /// </summary>
    private static float WidenFactor(Vector3 _v3Centre, Vector3 _v3Half, Vector3 _v3Along, Matrix4x4 _viewProj,
        Vector2 _halfPixels)
    {
        if (!Project(_v3Centre + _v3Half, _viewProj, _halfPixels, out var left)
            || !Project(_v3Centre - _v3Half, _viewProj, _halfPixels, out var right)
            || !Project(_v3Centre + _v3Along, _viewProj, _halfPixels, out var ahead)
            || !Project(_v3Centre - _v3Along, _viewProj, _halfPixels, out var behind))
            return 1;
        // measured on both sides of the centre, so the perspective shrink of the far side is taken into account
        var dir = ahead - behind;
        var len = dir.Length();
        var across = (left - right) * 0.5f;
        // the part of the half-width that stands across the stroke's direction on screen
        var pixels = len > 1e-6f ? MathF.Abs(dir.X * across.Y - dir.Y * across.X) / len : across.Length();
        var need = MinPixels * 0.5f;
        if (pixels >= need)
            return 1;
        return pixels > need / MaxWiden ? need / pixels : MaxWiden;
    }

    /// <summary>The pixel position of a world point; false behind the camera.</summary>
    private static bool Project(Vector3 _v3World, Matrix4x4 _viewProj, Vector2 _halfPixels, out Vector2 _v2Pixel)
    {
        var clip = Vector4.Transform(new Vector4(_v3World, 1), _viewProj);
        if (clip.W <= 1e-4f)
        {
            _v2Pixel = default;
            return false;
        }
        _v2Pixel = (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) * _halfPixels;
        return true;
    }
}
