using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>The pitch ground and the top-down camera the board is first seen through.</summary>
public static class PitchView
{
    public const float Length = 105f;
    public const float Width = 68f;

    public static readonly Color Grass = new(0.20f, 0.56f, 0.24f);
    public static readonly Color Surround = new(0.13f, 0.40f, 0.17f);

    /// <summary>"Main Camera": orthographic, 30 units above the centre spot, looking straight down with +z up the screen.</summary>
    public static Camera CreateTopCamera(World world)
    {
        var node = world.CreateNode("Main Camera");
        node.Position = new Vector3(0, 30, 0);
        node.Rotation = VectorUtil.Euler(90, 0, 0);
        var cam = node.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 40f;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Surround;
        return cam;
    }

    /// <summary>The grass plane, a little larger than the field of play, at y = 0.</summary>
    public static Node CreateGround(World world)
    {
        var node = world.CreateNode("Pitch");
        var mesh = new Mesh { Name = "Pitch", Color = Grass };
        const float hx = Length / 2 + 4f;
        const float hz = Width / 2 + 4f;
        mesh.Vertices.AddRange([new(-hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz), new(hx, 0, -hz)]);
        mesh.Normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        mesh.UV.AddRange([new(0, 0), new(0, 1), new(1, 1), new(1, 0)]);
        mesh.Triangles.AddRange([0, 1, 2, 0, 2, 3]);
        node.AddComponent<MeshRenderer>().Mesh = mesh;
        return node;
    }
}
