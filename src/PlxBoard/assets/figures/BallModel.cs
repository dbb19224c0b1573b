using System.Numerics;
using Host;

namespace PlxBoard;

/// <summary>
/// The template of the ball: a white sphere with the twelve dark pentagons of a football, curved onto its
/// surface, under a "Spin" node that <see cref="BallRoll"/> turns as the ball moves. Centred on the root,
/// radius <see cref="ms_fRadius"/> at scale 1; inactive like every template.
/// </summary>
public static class BallModel
{
    public const float ms_fRadius = 0.11f;

    /// <summary>Angular radius of a pentagon seen from the centre; the gaps between them are the white hexagons.</summary>
    private const float ms_fPatchAngle = 20f * MathF.PI / 180f;

    private const int ms_nPatchRings = 3;

    public static Node Create(float _fScale = 1)
    {
        var root = new Node("Ball") { LocalScale = new Vector3(_fScale) };
        var spin = new Node("Spin");
        root.AddChild(spin);
        Part(spin, "Leather", Primitives.Sphere(ms_fRadius, 20, 12), Color.White);
        Part(spin, "Patches", Patches(ms_fRadius * 1.006f), new Color(0.08f, 0.08f, 0.1f));
        var roll = root.AddComponent<BallRoll>();
        roll.m_objSpin = spin;
        roll.m_fRadius = ms_fRadius;
        root.SetActive(false);
        return root;
    }

    /// <summary>The twelve icosahedron directions, unit length: a pentagon sits on each.</summary>
    public static Vector3[] PatchCentres()
    {
        var phi = (1 + MathF.Sqrt(5)) / 2;
        var v = new List<Vector3>(12);
        foreach (var a in new[] { -1f, 1f })
        {
            foreach (var b in new[] { -phi, phi })
            {
                v.Add(Vector3.Normalize(new Vector3(0, a, b)));
                v.Add(Vector3.Normalize(new Vector3(a, b, 0)));
                v.Add(Vector3.Normalize(new Vector3(b, 0, a)));
            }
        }
        return [.. v];
    }

    /// <summary>One mesh with a spherical pentagon at each icosahedron direction, corners toward its five neighbours.</summary>
    private static Mesh Patches(float _fRadius)
    {
        var mesh = new Mesh { Name = "Patches" };
        var centres = PatchCentres();
        Span<Vector3> corner = stackalloc Vector3[5];
        foreach (var c in centres)
        {
            // a pentagon's corners point to the five nearest other centres, ordered around it
            var tangent = Vector3.Zero;
            foreach (var o in centres)
            {
                if (o != c && Vector3.Dot(o, c) > 0.4f)
                {
                    tangent = VectorUtil.SafeNormalize(PlxMath.project(c, o));
                    break;
                }
            }
            var bitangent = Vector3.Cross(c, tangent);
            for (var k = 0; k < 5; k++)
            {
                var a = MathF.Tau * k / 5;
                var dir = tangent * MathF.Cos(a) + bitangent * MathF.Sin(a);
                corner[k] = c * MathF.Cos(ms_fPatchAngle) + dir * MathF.Sin(ms_fPatchAngle);
            }
            for (var k = 0; k < 5; k++)
                Sector(mesh, c, corner[k], corner[(k + 1) % 5], _fRadius);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The triangle centre, a, b subdivided and pushed out onto the sphere, facing outward.</summary>
    private static void Sector(Mesh _mesh, Vector3 _c, Vector3 _a, Vector3 _b, float _fRadius)
    {
        const int n = ms_nPatchRings;
        var start = _mesh.Vertices.Count;
        for (var i = 0; i <= n; i++)
        {
            for (var j = 0; j <= i; j++)
            {
                // row i runs from the centre (i = 0) to the edge a–b (i = n)
                var p = _c + (_a - _c) * ((float)(i - j) / n) + (_b - _c) * ((float)j / n);
                var u = Vector3.Normalize(p);
                _mesh.Vertices.Add(u * _fRadius);
                _mesh.Normals.Add(u);
                _mesh.UV.Add(default);
            }
        }
        int Index(int i, int j) => start + i * (i + 1) / 2 + j;
        var outward = Vector3.Dot(Mesh.FaceNormal(_c, _a, _b), _c) > 0;
        void Tri(int x, int y, int z)
        {
            if (outward)
                _mesh.AddTriangle(x, y, z);
            else
                _mesh.AddTriangle(x, z, y);
        }
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j <= i; j++)
            {
                Tri(Index(i, j), Index(i + 1, j), Index(i + 1, j + 1));
                if (j < i)
                    Tri(Index(i, j), Index(i + 1, j + 1), Index(i, j + 1));
            }
        }
    }

    private static void Part(Node _parent, string _strName, Mesh _mesh, Color _col)
    {
        _mesh.Name = _strName;
        _mesh.Color = _col;
        var node = new Node(_strName);
        _parent.AddChild(node);
        node.AddComponent<MeshRenderer>().Mesh = _mesh;
    }
}
