using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>The top-down camera the board is first seen through.</summary>
public static class PitchView
{
    public const float Length = 105f;
    public const float Width = 68f;

    public static readonly Color Grass = PitchModels.GrassLight;
    public static readonly Color Surround = PitchModels.Surround;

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
}
