using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The pitch's templates: the grass ground with mown stripes and a wide collider, the white line stroke and a goal
/// (posts, crossbar and a net).
/// </summary>
public static class PitchModels
{
    public const float Length = 105f;
    public const float Width = 68f;

    /// <summary>Grass beyond the lines, to the edge of the ground: wide enough that a zoomed-out view shows no edge.</summary>
    public const float RunOff = 40f;

    /// <summary>Mown bands across the length of a 105 m field; other lengths keep bands about as wide, an even number.</summary>
    public const int Stripes = 14;

    /// <summary>The grass lies this far under y = 0 so that the lines drawn at 0 are never hidden by it.</summary>
    public const float GrassDepth = 0.02f;

    public static readonly Color GrassLight = new(0.25f, 0.62f, 0.26f);
    public static readonly Color GrassDark = new(0.19f, 0.53f, 0.21f);
    public static readonly Color GrassRunOff = new(0.17f, 0.48f, 0.19f);
    /// <summary>What the cameras show beyond the ground.</summary>
    public static readonly Color Surround = new(0.09f, 0.20f, 0.11f);

    public static readonly Color LineWhite = new(1f, 1f, 1f);
    public static readonly Color GoalWhite = new(0.97f, 0.97f, 0.97f);
    public static readonly Color NetGrey = new(0.86f, 0.87f, 0.88f);

    /// <summary>The ground: light and dark bands over the field, the run-off around it, and one wide collider at y = 0.</summary>
    public static Node Ground()
    {
        var root = new Node("GroundWide");
        foreach (var (name, colour) in (ReadOnlySpan<(string, Color)>)[("GrassLight", GrassLight), ("GrassDark", GrassDark), ("GrassRunOff", GrassRunOff)])
        {
            var part = new Node(name);
            root.AddChild(part);
            part.LocalPosition = new Vector3(0, -GrassDepth, 0);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = new Mesh { Name = name, Color = colour };
            renderer.Ground = true;
        }
        GrassLay(root, Length, Width);
        // wide enough that a pointer ray off the pitch still finds the ground
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = new Vector3(1000, 1, 1000);
        collider.Center = new Vector3(0, -0.5f, 0);
        root.SetActive(false);
        return root;
    }

    /// <summary>Number of mown bands on a field of the given length: even, at least four, about 7.5 m each.</summary>
    public static int StripesFor(float _fLength) => Math.Max(2, (int)MathF.Round(_fLength / (2 * Length / Stripes))) * 2;

    /// <summary>New grass meshes for a ground made by <see cref="Ground"/> (or a copy of it), for a field of the given size.</summary>
    public static void GrassLay(Node _ground, float _fLength, float _fWidth)
    {
        var light = GrassMesh(_ground, "GrassLight");
        var dark = GrassMesh(_ground, "GrassDark");
        var runOff = GrassMesh(_ground, "GrassRunOff");
        float hx = _fLength / 2, hz = _fWidth / 2;
        var stripes = StripesFor(_fLength);
        var band = _fLength / stripes;
        for (var i = 0; i < stripes; i++)
        {
            var x0 = -hx + band * i;
            FlatQuad(i % 2 == 0 ? light : dark, x0, -hz, x0 + band, hz);
        }
        float ox = hx + RunOff, oz = hz + RunOff;
        FlatQuad(runOff, -ox, -oz, ox, -hz);
        FlatQuad(runOff, -ox, hz, ox, oz);
        FlatQuad(runOff, -ox, -hz, -hx, hz);
        FlatQuad(runOff, hx, -hz, ox, hz);
    }

    /// <summary>A new empty mesh in the part's colour: copies of the ground share their template's meshes.</summary>
    private static Mesh GrassMesh(Node _ground, string _strName)
    {
        var renderer = _ground.FindChild(_strName)?.GetComponent<MeshRenderer>()
                       ?? throw new InvalidOperationException($"the ground has no '{_strName}'");
        return renderer.Mesh = new Mesh { Name = _strName, Color = renderer.Mesh?.Color ?? Color.White };
    }

    /// <summary>The stroke the markings copy: white, drawn over the grass, with a mesh collider the drawing turns off.</summary>
    public static Node Lines()
    {
        var root = new Node("SceneLines");
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = new Mesh { Name = "Line", Color = LineWhite };
        renderer.Layer = 1;
        root.AddComponent<MeshCollider>();
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A goal centred 1.22 above its origin: the goal line at local x = 1.5, posts 7.32 apart and 2.44 high, a net
    /// reaching back to x = −0.5 at the top and −1 on the ground.
    /// </summary>
    public static Node Goal()
    {
        const float line = 1.5f, halfWidth = 3.66f, halfHeight = 1.22f, post = 0.06f;
        const float topBack = -0.5f, groundBack = -1f;
        var root = new Node("Goal");

        var frame = new Mesh { Name = "GoalFrame", Color = GoalWhite };
        Box(frame, new Vector3(line, 0, -halfWidth - post), new Vector3(post, halfHeight + post, post));
        Box(frame, new Vector3(line, 0, halfWidth + post), new Vector3(post, halfHeight + post, post));
        Box(frame, new Vector3(line, halfHeight + post, 0), new Vector3(post, post, halfWidth + 2 * post));
        var frameNode = new Node("Frame");
        root.AddChild(frameNode);
        frameNode.AddComponent<MeshRenderer>().Mesh = frame;

        var net = new Mesh { Name = "GoalNet", Color = NetGrey };
        var topL = new Vector3(line, halfHeight, -halfWidth);
        var topR = new Vector3(line, halfHeight, halfWidth);
        var backTopL = new Vector3(topBack, halfHeight, -halfWidth);
        var backTopR = new Vector3(topBack, halfHeight, halfWidth);
        var backLowL = new Vector3(groundBack, -halfHeight, -halfWidth);
        var backLowR = new Vector3(groundBack, -halfHeight, halfWidth);
        var lowL = new Vector3(line, -halfHeight, -halfWidth);
        var lowR = new Vector3(line, -halfHeight, halfWidth);
        NetPanel(net, topL, topR, backTopL, backTopR);
        NetPanel(net, backTopL, backTopR, backLowL, backLowR);
        NetPanel(net, topL, backTopL, lowL, backLowL);
        NetPanel(net, topR, backTopR, lowR, backLowR);
        var netNode = new Node("Net");
        root.AddChild(netNode);
        netNode.AddComponent<MeshRenderer>().Mesh = net;

        root.SetActive(false);
        return root;
    }

    private static void FlatQuad(Mesh _mesh, float _x0, float _z0, float _x1, float _z1)
    {
        var b = _mesh.Vertices.Count;
        _mesh.Vertices.AddRange([new(_x0, 0, _z0), new(_x0, 0, _z1), new(_x1, 0, _z1), new(_x1, 0, _z0)]);
        _mesh.Normals.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
        _mesh.UV.AddRange([Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX]);
        _mesh.AddTriangle(b, b + 1, b + 2);
        _mesh.AddTriangle(b, b + 2, b + 3);
    }

    /// <summary>Appends an axis-aligned box with the given centre and half-size.</summary>
    private static void Box(Mesh _mesh, Vector3 _v3Centre, Vector3 _v3Half)
    {
        var box = Primitives.Box(_v3Half * 2);
        var b = _mesh.Vertices.Count;
        foreach (var v in box.Vertices)
            _mesh.Vertices.Add(v + _v3Centre);
        _mesh.Normals.AddRange(box.Normals);
        _mesh.UV.AddRange(box.UV);
        foreach (var i in box.Triangles)
            _mesh.Triangles.Add(b + i);
    }

    /// <summary>
    /// A net over the quad a–b (one edge) and c–d (the opposite edge): thin strands along both directions, so the
    /// pitch shows through the mesh.
    /// </summary>
    private static void NetPanel(Mesh _mesh, Vector3 _a, Vector3 _b, Vector3 _c, Vector3 _d)
    {
        const float cell = 0.3f, strand = 0.015f;
        var across = Math.Max(1, (int)MathF.Round(Vector3.Distance(_a, _b) / cell));
        var along = Math.Max(1, (int)MathF.Round(Vector3.Distance(_a, _c) / cell));
        var normal = VectorUtil.SafeNormalize(Vector3.Cross(_b - _a, _c - _a));
        for (var i = 0; i <= across; i++)
        {
            var t = (float)i / across;
            Strand(_mesh, Vector3.Lerp(_a, _b, t), Vector3.Lerp(_c, _d, t), normal, strand);
        }
        for (var j = 0; j <= along; j++)
        {
            var t = (float)j / along;
            Strand(_mesh, Vector3.Lerp(_a, _c, t), Vector3.Lerp(_b, _d, t), normal, strand);
        }
    }

    private static void Strand(Mesh _mesh, Vector3 _p0, Vector3 _p1, Vector3 _normal, float _half)
    {
        var side = VectorUtil.SafeNormalize(Vector3.Cross(_p1 - _p0, _normal)) * _half;
        var b = _mesh.Vertices.Count;
        _mesh.Vertices.AddRange([_p0 - side, _p0 + side, _p1 + side, _p1 - side]);
        _mesh.Normals.AddRange([_normal, _normal, _normal, _normal]);
        _mesh.UV.AddRange([Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero]);
        _mesh.AddTriangle(b, b + 1, b + 2);
        _mesh.AddTriangle(b, b + 2, b + 3);
    }
}
