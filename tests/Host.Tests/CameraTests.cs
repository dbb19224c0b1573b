/*
 * Tests the camera's conversions between world and screen, its matrices, its aspect ratio, and the
 * ordering and selection of several cameras. TopDown and Perspective place an orthographic and a
 * perspective camera in a test world of known pixel size, so expected pixels can be worked out by
 * hand. Screen points have their origin at the bottom left with y upwards, and their z is the
 * distance in front of the camera in world units.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class CameraTests
{
    /// <summary>
    /// Pitching the camera 90° about x makes it look along -y with world +z as its up direction;
    /// from height 30, the ground is at depth 30.
    /// </summary>
    private static Camera TopDown(World w, float size = 10)
    {
        var n = w.CreateNode("Main Camera");
        n.LocalPosition = new Vector3(0, 30, 0);
        n.LocalEulerAngles = new Vector3(90, 0, 0);
        var cam = n.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = size;
        return cam;
    }

    private static Camera Perspective(World w)
    {
        var n = w.CreateNode("3DCamera");
        n.LocalPosition = new Vector3(3, 10, -15);
        n.LookAt(new Vector3(1, 0, 2));
        var cam = n.AddComponent<Camera>();
        cam.FieldOfView = 50;
        return cam;
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-2f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void TopDownCameraShowsPlusZUpTheScreen()
    {
        var w = TestWorld.Create(width: 1280, height: 720);
        var cam = TopDown(w);
        Near(new Vector3(640, 360, 30), cam.WorldToScreenPoint(Vector3.Zero));
        // size 10 is half the height: 5 units up (world +z) is a quarter of the screen height up
        Near(new Vector3(640, 540, 30), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
        // the width is the height times the aspect: 5 units right is 5 / (10·16/9) of half the width
        Near(new Vector3(820, 360, 30), cam.WorldToScreenPoint(new Vector3(5, 0, 0)));
        // the bottom-left pixel lies at (−size·aspect, −size) on the ground
        Near(new Vector3(-160f / 9f, 0, -10), cam.ScreenToWorldPoint(new Vector3(0, 0, 30)));
        var ray = cam.ScreenPointToRay(new Vector3(640, 540, 0));
        Near(-Vector3.UnitY, ray.Direction, 1e-4f);
        // The ray starts on the near plane, not at the camera, so its height is 30 less NearClip.
        Near(new Vector3(0, 30 - cam.NearClip, 5), ray.Origin);
    }

    /// <summary>
    /// Both projections get the same four points: the screen centre, the corner at 0,0 and two near
    /// the edges, at depths from 0.5 to 100.
    /// </summary>
    public static TheoryData<bool, float, float, float> ScreenPoints => new()
    {
        { true, 640, 360, 30 }, { true, 0, 0, 5 }, { true, 1279, 10, 100 }, { true, 300, 700, 0.5f },
        { false, 640, 360, 30 }, { false, 0, 0, 5 }, { false, 1279, 10, 100 }, { false, 300, 700, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ScreenPoints))]
    public void ConversionsRoundTrip(bool orthographic, float x, float y, float depth)
    {
        var w = TestWorld.Create(width: 1280, height: 720);
        var cam = orthographic ? TopDown(w) : Perspective(w);
        var screen = new Vector3(x, y, depth);
        // The same x, y and depth must come back after going to the world and returning, which
        // ties the two conversions to each other.
        var world = cam.ScreenToWorldPoint(screen);
        Near(screen, cam.WorldToScreenPoint(world));
        // the ray through the pixel passes through that world point
        var ray = cam.ScreenPointToRay(screen with { Z = 0 });
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        Near(world, ray.GetPoint(along));
        // and a hit on a collider under the pixel projects back onto the pixel
        var n = w.CreateNode("target");
        n.LocalPosition = world;
        // The sphere is tiny so that the hit lies close to the chosen point. It is on the near
        // side of the sphere, so its depth differs slightly and z is left out of the comparison.
        n.AddComponent<SphereCollider>().Radius = 0.01f;
        Assert.True(Physics.Raycast(w, ray, out var hit));
        var back = cam.WorldToScreenPoint(hit.Point);
        Near(new Vector3(x, y, 0), back with { Z = 0 }, 0.5f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void MatricesAgreeWithTheConversions(bool orthographic)
    {
        var w = TestWorld.Create(width: 800, height: 600);
        var cam = orthographic ? TopDown(w) : Perspective(w);
        var view = cam.WorldToCameraMatrix;
        // right → +x, up → +y, forward → −z
        Near(Vector3.UnitX, Vector3.TransformNormal(cam.Node.Right, view), 1e-4f);
        Near(Vector3.UnitY, Vector3.TransformNormal(cam.Node.Up, view), 1e-4f);
        Near(-Vector3.UnitZ, Vector3.TransformNormal(cam.Node.Forward, view), 1e-4f);
        Near(Vector3.Zero, Vector3.Transform(cam.Node.Position, view), 1e-3f);
        // GL clip depth: the near plane at −1, the far plane at +1
        var viewProj = view * cam.ProjectionMatrix;
        // System.Numerics multiplies row vectors from the left, so view * projection applies the
        // view first.
        foreach (var (dist, ndcZ) in new[] { (cam.NearClip, -1f), (cam.FarClip, 1f) })
        {
            var p = cam.ScreenToWorldPoint(new Vector3(200, 150, dist));
            // Dividing by W turns clip coordinates into the -1 to 1 range; in perspective W varies
            // with depth, so skipping it would break that case.
            var clip = Vector4.Transform(new Vector4(p, 1), viewProj);
            Assert.Equal(ndcZ, clip.Z / clip.W, 2);
            // the pixel from the matrices, as the renderer sees it
            Assert.Equal(200, (clip.X / clip.W + 1) * 0.5f * 800, 1);
            // The range -1 to 1 maps to 0 to 600 without a flip, because screen y already grows
            // upwards.
            Assert.Equal(150, (clip.Y / clip.W + 1) * 0.5f * 600, 1);
        }
    }

    [Fact]
    public void PerspectiveFieldOfViewIsVerticalAndAspectFollowsTheScreen()
    {
        var w = TestWorld.Create(width: 1000, height: 500);
        var n = w.CreateNode("cam");
        var cam = n.AddComponent<Camera>();
        cam.FieldOfView = 90;
        Assert.Equal(2f, cam.Aspect);
        // 45° up at distance 10 is 10 up: the top edge
        Near(new Vector3(500, 500, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)));
        // With an aspect of 1000 / 500 = 2, the half-width at distance 10 is 20, so x = 20 reaches
        // the right edge.
        Near(new Vector3(1000, 250, 10), cam.WorldToScreenPoint(new Vector3(20, 0, 10)));
        // behind the camera: negative depth
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Z < 0);
        // Until it is set, the aspect is read from the current screen size: 500 / 500 = 1.
        w.Screen.Width = 500;
        Assert.Equal(1f, cam.Aspect);
        // An assigned aspect overrides the screen, so the resize that follows has no effect until
        // ResetAspect, which then gives 2000 / 500 = 4.
        cam.Aspect = 3;
        w.Screen.Width = 2000;
        Assert.Equal(3f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(4f, cam.Aspect);
    }

    [Fact]
    public void AllEnabledListsActiveCamerasByDepth()
    {
        var w = TestWorld.Create();
        Camera Make(string name, int depth)
        {
            var c = w.CreateNode(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var a = Make("a", 5);
        var b = Make("b", -1);
        var c = Make("c", 5);
        var d = Make("d", 0);
        var off = Make("off", 1);
        off.Enabled = false;
        var hidden = Make("hidden", 2);
        hidden.Node.SetActive(false);
        // The list starts with a disabled camera in it to show that AllEnabled clears old contents
        // before filling.
        var list = new List<Camera> { off };
        Camera.AllEnabled(w, list);
        // Lower depth comes first, and a and c, both at 5, keep their creation order. A disabled
        // camera and one on an inactive node are left out.
        Assert.Equal([b, d, a, c], list);
    }

    [Theory]
    [InlineData(new bool[0], 0)]
    [InlineData(new[] { true }, 0)]
    [InlineData(new[] { false }, 0)]
    [InlineData(new[] { true, true }, 1)]
    [InlineData(new[] { true, false }, 0)]
    [InlineData(new[] { true, true, false }, 1)]
    [InlineData(new[] { false, false, true, false }, 2)]
    public void FirstShownIsTheLastCameraThatClears(bool[] clears, int first)
    {
        var w = TestWorld.Create();
        var list = new List<Camera>();
        for (var i = 0; i < clears.Length; i++)
        {
            var c = w.CreateNode("c" + i).AddComponent<Camera>();
            c.ClearBackground = clears[i];
            list.Add(c);
        }
        // The result is the index of the last camera with ClearBackground set: false, false, true,
        // false gives 2. It is 0 when none clears and also for an empty list, so 0 does not prove
        // that a camera exists.
        Assert.Equal(first, Camera.FirstShown(list));
    }
}
