/*
 * Checks that pitch markings stay visible in perspective: strokes the 3D camera would show thinner
 * than PitchLineFit.MinPixels are widened, and 2D gives them their own vertices back. The tests
 * keep hold of the stroke meshes found in the scene, move the camera or resize the screen, then
 * step frames before looking at the result. Mesh.Version serves as the sign that a mesh was
 * rewritten. The last test compares the one enabled mesh with the strokes it is joined from.
 */
using System.Numerics;
using Host;

namespace PlxBoard.Tests;

public class PitchLineFitTests
{
    private static List<Mesh> Strokes(CameraAppFixture _f) =>
        _f.World.Roots.Where(n => n.Name == "SceneLines" && n.ActiveInHierarchy)
            .Select(n => n.GetComponent<MeshRenderer>()!.Mesh!).ToList();

    /// <summary>The thinnest on-screen width of the strokes' sections in front of the camera, across each stroke.</summary>
    private static float ThinnestPixels(Camera _cam, List<Mesh> _strokes)
    {
        // Stays at float.MaxValue when no section lies in front of the camera.
        var thinnest = float.MaxValue;
        foreach (var mesh in _strokes)
        {
            var v = mesh.Vertices;
            // Vertices come in pairs, 2i and 2i + 1 being the two edges of section i.
            var sections = v.Count / 2;
            for (var i = 0; i < sections; i++)
            {
                var a = _cam.WorldToScreenPoint(v[2 * i]);
                var b = _cam.WorldToScreenPoint(v[2 * i + 1]);
                if (a.Z <= 0 || b.Z <= 0)
                    continue;
                // the stroke's direction on screen: from the section before to the one after
                Vector3 Centre(int _j) => (_cam.WorldToScreenPoint(v[2 * _j]) + _cam.WorldToScreenPoint(v[2 * _j + 1])) * 0.5f;
                // Clamped at both ends, so the first and last sections take their direction from
                // their single neighbour.
                var d = Centre(Math.Min(i + 1, sections - 1)) - Centre(Math.Max(i - 1, 0));
                var dir = new Vector2(d.X, d.Y);
                var across = new Vector2(a.X - b.X, a.Y - b.Y);
                // The cross product over the length keeps only the part of the edge-to-edge vector
                // perpendicular to the stroke: dir (10, 0) and across (3, 4) give 40 / 10 = 4
                // pixels, not 5. Without a usable direction the whole edge distance counts.
                var pixels = dir.Length() > 1e-4f
                    ? MathF.Abs(dir.X * across.Y - dir.Y * across.X) / dir.Length()
                    : across.Length();
                thinnest = MathF.Min(thinnest, pixels);
            }
        }
        return thinnest;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    public void In_3D_every_marking_is_at_least_a_pixel_wide_and_2D_keeps_their_own_width(int _nWidth, int _nHeight)
    {
        using var f = new CameraAppFixture(_nWidth, _nHeight);
        var strokes = Strokes(f);
        Assert.Equal(26, strokes.Count);
        // Copied while still in 2D, because the fit rewrites these same meshes and the end of the
        // test needs the untouched vertices.
        var own = strokes.Select(m => m.Vertices.ToArray()).ToList();

        Assert.True(UxCamera.Camera3DOn(1));
        f.Frames(2);
        Assert.InRange(ThinnestPixels(f.Cam3D, strokes), PitchLineFit.MinPixels * 0.98f, float.MaxValue);
        // near sections wide enough on screen keep their own width, the far ones grow
        var widths = strokes.SelectMany((m, s) => Enumerable.Range(0, m.VertexCount / 2).Select(i =>
            Vector3.Distance(m.Vertices[2 * i], m.Vertices[2 * i + 1]) / Vector3.Distance(own[s][2 * i], own[s][2 * i + 1]))).ToList();
        Assert.Contains(widths, k => MathF.Abs(k - 1) < 1e-5f);
        Assert.Contains(widths, k => k > 1.5f);

        // zoomed out as far as the 3D view goes
        f.Cam3D.Node.Position += (f.Cam3D.Node.Position - Vector3.Zero) * 0.8f;
        f.Frames(1);
        Assert.InRange(ThinnestPixels(f.Cam3D, strokes), PitchLineFit.MinPixels * 0.98f, float.MaxValue);

        UxCamera.Camera3DOff();
        f.Frames(1);
        for (var i = 0; i < strokes.Count; i++)
            Assert.Equal(own[i], strokes[i].Vertices);
    }

    [Fact]
    public void The_markings_are_refitted_only_when_the_3D_camera_moved()
    {
        using var f = new CameraAppFixture(1280, 720);
        var strokes = Strokes(f);
        Assert.True(UxCamera.Camera3DOn(1));
        f.Frames(2);
        // A sum over the strokes, so one refit of them all raises it by strokes.Count.
        int Version() => strokes.Sum(m => m.Version);

        var fitted = Version();
        f.Frames(5);
        Assert.Equal(fitted, Version());

        f.Cam3D.Node.Position += new Vector3(0, 5, 0);
        f.Frames(1);
        Assert.Equal(fitted + strokes.Count, Version());

        // The camera stands still here; the new screen width alone changes the pixel widths and
        // calls for a refit.
        f.World.Screen.Width = 900;
        f.Frames(1);
        Assert.Equal(fitted + 2 * strokes.Count, Version());
    }

    [Fact]
    public void The_markings_draw_as_one_mesh_that_follows_the_fitted_strokes()
    {
        using var f = new CameraAppFixture(1280, 720);
        var strokes = Strokes(f);
        var renderers = f.World.Roots.Where(n => n.Name == "SceneLines" && n.ActiveInHierarchy)
            .Select(n => n.GetComponent<MeshRenderer>()!).ToList();
        // The stroke nodes stay active as the source of the shape, but their renderers are off so
        // that the markings are not drawn twice.
        Assert.All(renderers, r => Assert.False(r.Enabled));
        var markings = f.World.Roots.Single(n => n.Name == "GroundWide").FindChild("Markings")!.GetComponent<MeshRenderer>()!;
        Assert.True(markings.Enabled);
        Assert.Equal(renderers[0].Layer, markings.Layer);
        Assert.Equal(PitchModels.LineWhite, markings.Mesh!.Color);

        void AssertFollows()
        {
            Assert.Equal(strokes.SelectMany(m => m.Vertices), markings.Mesh!.Vertices);
            Assert.Equal(strokes.SelectMany(m => m.Normals), markings.Mesh.Normals);
            // Index of each stroke's first vertex in the joined mesh, as a running sum: counts 8,
            // 6, 10 become 0, 8, 6 and then 0, 8, 14.
            var offsets = strokes.Select(m => m.VertexCount).Prepend(0).SkipLast(1).ToList();
            for (var i = 1; i < offsets.Count; i++)
                offsets[i] += offsets[i - 1];
            Assert.Equal(strokes.SelectMany((m, k) => m.Triangles.Select(t => t + offsets[k])), markings.Mesh.Triangles);
        }
        AssertFollows();
        Assert.True(UxCamera.Camera3DOn(1));
        f.Frames(2);
        AssertFollows();
        var version = markings.Mesh.Version;
        f.Frames(3);
        Assert.Equal(version, markings.Mesh.Version);
        UxCamera.Camera3DOff();
        f.Frames(1);
        AssertFollows();
    }
}
