using System.Numerics;
using Host;
using Host.Raylib;
using PlxBoard;

namespace PlxBoard.Tests;

/// <summary>The renderer draws small meshes together: what is drawn must be what drawing them one by one shows.</summary>
public class WindowedBatchTests
{
    [WindowedFact(inProcess: true)]
    public void Small_meshes_drawn_together_keep_their_order_colours_and_places_around_a_large_one()
    {
        using var window = new SmallWindow("PlxBoard batch test");
        var world = window.World;
        TopView(world);

        Flat(world, 8, 1, new Vector3(-5, 0, 0), new Color(1, 0, 0), 0);
        Flat(world, 8, 1, new Vector3(-5, 0.1f, 0), new Color(0, 0, 1, 0.5f), 1);
        Flat(world, 8, 1, new Vector3(5, 0, 0), new Color(1, 1, 1), 0);
        // too many vertices for a batch: the small ones before it are drawn first, the one after it over it
        Flat(world, 6, 40, new Vector3(5, 0.1f, 0), new Color(0, 1, 0), 1);
        Flat(world, 2, 1, new Vector3(5, 0.2f, 0), new Color(1, 1, 1), 2).Tint = new Color(1, 1, 0);

        var shot = window.Shot();

        Near(new Color(0.5f, 0, 0.5f), shot.GetPixel(50, 50)); // the half-clear blue over the red
        Near(new Color(0, 0, 0), shot.GetPixel(100, 50));
        Near(new Color(1, 1, 0), shot.GetPixel(150, 50)); // the tinted small one over the large green
        Near(new Color(0, 1, 0), shot.GetPixel(150, 30));
        Near(new Color(1, 1, 1), shot.GetPixel(150, 15));
        Assert.Equal(new FrameStats(DrawCalls: 3, Triangles: 4 * 2 + 40 * 40 * 2, Meshes: 5, Batched: 4), window.Renderer.LastFrame);
        // the world goes to the rasteriser before the UI is built
        Assert.True(GlFlush.Available, "raylib's GL loader holds no glFlush");
    }

    [WindowedFact(inProcess: true)]
    public void The_ground_is_drawn_first_and_what_follows_it_is_blended_and_depth_tested()
    {
        using var window = new SmallWindow("PlxBoard ground test");
        var world = window.World;
        TopView(world);
        // drawn after everything by its layer, but it is the ground
        var ground = Flat(world, 20, 1, new Vector3(0, -0.1f, 0), new Color(1, 0, 0), 9);
        ground.Ground = true;
        Flat(world, 8, 1, new Vector3(-5, 0, 0), new Color(0, 0, 1, 0.5f), 1);
        // the lower square comes later and stays hidden under the higher one
        Flat(world, 8, 1, new Vector3(5, 0.5f, 0), new Color(1, 1, 1), 1);
        Flat(world, 8, 1, new Vector3(5, 0.2f, 0), new Color(0, 1, 0), 2);

        var shot = window.Shot();

        Near(new Color(0.5f, 0, 0.5f), shot.GetPixel(50, 50));
        Near(new Color(1, 1, 1), shot.GetPixel(150, 50));
        Near(new Color(1, 0, 0), shot.GetPixel(100, 5));
    }

    [WindowedFact(inProcess: true)]
    public void A_one_sided_mesh_shows_its_front_and_not_its_back()
    {
        using var window = new SmallWindow("PlxBoard culling test");
        var world = window.World;
        TopView(world);
        var up = Flat(world, 8, 1, new Vector3(-5, 0, 0), new Color(1, 0, 0), 0);
        var down = Flat(world, 8, 1, new Vector3(5, 0, 0), new Color(0, 1, 0), 0);
        down.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var both = Flat(world, 2, 1, new Vector3(5, 0.1f, 0), new Color(0, 0, 1), 0);
        both.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        up.DoubleSided = down.DoubleSided = false;

        var shot = window.Shot();

        Near(new Color(1, 0, 0), shot.GetPixel(50, 50));
        Near(new Color(0, 0, 0), shot.GetPixel(150, 30));
        Near(new Color(0, 0, 1), shot.GetPixel(150, 50));
    }

    /// <summary>A camera from above: x to the right, z up the screen, 10 units over the 100 pixel rows.</summary>
    private static void TopView(World _world)
    {
        var eye = _world.CreateNode("Eye");
        eye.Position = new Vector3(0, 10, 0);
        eye.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5;
        camera.BackgroundColor = new Color(0, 0, 0);
    }

    /// <summary>An unlit square of the size, in <paramref name="_nCells"/>² cells, lying flat at the place.</summary>
    private static MeshRenderer Flat(World _world, float _fSize, int _nCells, Vector3 _v3At, Color _col, int _nLayer)
    {
        var node = _world.CreateNode("Flat");
        node.Position = _v3At;
        var mesh = Primitives.Plane(_fSize, _fSize, _nCells);
        mesh.Normals.Clear();
        mesh.Color = _col;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Layer = _nLayer;
        return renderer;
    }

    private static void Near(Color _colWant, Color _colGot)
    {
        var off = MathF.Max(MathF.Abs(_colWant.R - _colGot.R), MathF.Max(MathF.Abs(_colWant.G - _colGot.G), MathF.Abs(_colWant.B - _colGot.B)));
        Assert.True(off < 0.03f, $"expected {_colWant}, got {_colGot}");
    }
}
