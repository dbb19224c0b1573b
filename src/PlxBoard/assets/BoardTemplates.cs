using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The node templates of the board objects: a ball, home and away players and the three primitives, each
/// with its board component and the colliders that select it. The figures are plain placeholder shapes.
/// </summary>
public sealed class BoardTemplates
{
    public required Node Ball { get; init; }
    public required Node Home { get; init; }
    public required Node Away { get; init; }
    public required Node Circle { get; init; }
    public required Node Line { get; init; }
    public required Node Text { get; init; }

    // the pitch
    public required Node Lines { get; init; }
    public required Node Goal { get; init; }
    public required Node Ground { get; init; }

    private static BoardTemplates? s_shared;

    /// <summary>The templates, built on first use; instances copy them, so one set serves every board.</summary>
    public static BoardTemplates Shared => s_shared ??= Create();

    public static BoardTemplates Create() => new()
    {
        Ball = Track("SceneBall", Primitives.Sphere(0.5f), Color.White),
        Home = Track("SceneHome", Primitives.Cylinder(0.8f, 0.2f), new Color(1, 0, 0)),
        Away = Track("SceneAway", Primitives.Cylinder(0.8f, 0.2f), new Color(0, 0, 1)),
        Circle = Primitive("SceneCircle"),
        Line = Primitive("SceneLine"),
        Text = Primitive("SceneText"),
        Lines = PitchModels.Lines(),
        Goal = PitchModels.Goal(),
        Ground = PitchModels.Ground(),
    };

    private static Node Track(string _strName, Mesh _mesh, Color _col)
    {
        var root = new Node(_strName);
        var marker = new Node("CurrentPosition");
        root.AddChild(marker);
        var shape = marker.AddComponent<MeshRenderer>();
        shape.Mesh = _mesh;
        shape.Tint = _col;
        var collider = marker.AddComponent<SphereCollider>();
        collider.Radius = 1;
        var track = root.AddComponent<PlaceholderTrack>();
        track.m_colMarker = collider;
        root.SetActive(false);
        return root;
    }

    private static Node Primitive(string _strName)
    {
        var root = new Node(_strName);
        var shape = new Node("Shape");
        root.AddChild(shape);
        var collider = shape.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1, 0.1f, 1);
        var prim = root.AddComponent<PlaceholderPrimitive>();
        prim.m_colShape = collider;
        root.SetActive(false);
        return root;
    }
}
