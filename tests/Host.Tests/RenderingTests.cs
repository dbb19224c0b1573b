/*
 * Covers the geometry of the built-in primitives, the reuse of a Mesh and the draw colour of a
 * renderer. Build turns a shape name into a mesh, and the theories run the same checks over each
 * name, so a new primitive needs an entry in Shapes, in Build and in the size rows. Winding
 * matters throughout: a triangle's FaceNormal has to agree with the stored vertex normals.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class RenderingTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "quad", "disc", "cylinder", "sphere", "capsule" };

    /// <summary>
    /// Any name without an arm of its own ends up as the capsule.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "plane" => Primitives.Plane(4, 2, 3),
        "quad" => Primitives.Quad(2, 1),
        "disc" => Primitives.Disc(1.5f, 12),
        "cylinder" => Primitives.Cylinder(0.5f, 2, 12),
        "sphere" => Primitives.Sphere(1, 12, 8),
        _ => Primitives.Capsule(0.5f, 3, 12, 4),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void PrimitivesAreConsistentAndFaceOutward(string shape)
    {
        var m = Build(shape);
        Assert.Equal(m.Vertices.Count, m.Normals.Count);
        Assert.Equal(m.Vertices.Count, m.UV.Count);
        Assert.Equal(0, m.Triangles.Count % 3);
        // An index outside the vertex list would otherwise surface as an exception in the loop
        // below.
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Count - 1));
        var centre = m.Bounds.Center;
        for (var t = 0; t < m.Triangles.Count; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]]);
            var face = Mesh.FaceNormal(a, b, c);
            Assert.True(face.LengthSquared() > 1e-10f, $"{shape}: triangle {t / 3} is degenerate");
            // The sum of the three corner normals stands for the smooth surface direction, so
            // curved shapes can be checked against the flat face too.
            var normal = m.Normals[m.Triangles[t]] + m.Normals[m.Triangles[t + 1]] + m.Normals[m.Triangles[t + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"{shape}: triangle {t / 3} is wound against its normals");
            // The closed shapes are convex with their centre inside, so an outward face looks away
            // from that centre. Flat shapes have no inside and are left out.
            if (shape is not ("plane" or "quad" or "disc"))
                Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"{shape}: triangle {t / 3} faces inward");
        }
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData("box", 1, 2, 3)]
    [InlineData("plane", 4, 0, 2)]
    [InlineData("quad", 2, 1, 0)]
    [InlineData("disc", 3, 0, 3)]
    [InlineData("cylinder", 1, 2, 1)]
    [InlineData("sphere", 2, 2, 2)]
    [InlineData("capsule", 1, 3, 1)]
    public void PrimitivesHaveTheirSize(string shape, float x, float y, float z)
    {
        // Sizes are full extents: the disc of radius 1.5 measures 3 across, and the capsule's 3
        // includes both round ends.
        var b = Build(shape).Bounds;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), b.Size) < 0.02f, $"{shape}: {b.Size}");
        Assert.True(b.Center.Length() < 1e-4f);
    }

    [Fact]
    public void TopFacesAreClockwiseSeenFromAbove()
    {
        // the plane's front faces +y: seen from above (x right, z up the screen) its triangles turn clockwise
        var m = Primitives.Plane(1, 1);
        for (var t = 0; t < m.Triangles.Count; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]]);
            // For a = (0, 0), b = (0, 1), c = (1, 0) this gives 0 · 0 − 1 · 1 = −1, a clockwise
            // turn.
            var signedArea = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X); // counter-clockwise positive in (x, z)
            Assert.True(signedArea < 0);
        }
    }

    [Fact]
    public void ClearAndRefillKeepsCapacityAndBumpsTheVersion()
    {
        var m = Primitives.Sphere(1, 32, 16);
        var capacity = m.Vertices.Capacity;
        var v = m.Version;
        m.Clear();
        Assert.Empty(m.Vertices);
        Assert.Empty(m.Triangles);
        // Keeping the capacity is what lets a mesh be refilled over and over without new
        // allocations.
        Assert.Equal(capacity, m.Vertices.Capacity);
        Assert.True(m.Version > v);
        v = m.Version;
        Primitives.Sphere(1, 32, 16, m);
        Assert.Same(m, Primitives.Box(Vector3.One, m));
        Assert.True(m.Version > v);
        // Six faces with four corners and two triangles each. Larger counts would mean the box had
        // been added to the sphere still in the mesh.
        Assert.Equal(24, m.VertexCount);
        Assert.Equal(12, m.TriangleCount);
    }

    [Fact]
    public void RecalculatedNormalsPointOutOfAClosedShape()
    {
        var m = Primitives.Sphere(2, 16, 8);
        m.Normals.Clear();
        m.RecalculateNormals();
        // Only vertices used by a triangle get a normal worth checking. The sphere is centred on
        // the origin, so the direction to a vertex is its ideal normal, and 0.9 allows about 26°
        // of deviation.
        foreach (var i in m.Triangles.Distinct())
            Assert.True(Vector3.Dot(m.Normals[i], Vector3.Normalize(m.Vertices[i])) > 0.9f, $"vertex {i}: {m.Normals[i]}");
    }

    [Fact]
    public void DrawColourIsMeshColourTimesTint()
    {
        var w = TestWorld.Create();
        var r = w.CreateNode("r").AddComponent<MeshRenderer>();
        // Without a mesh there is no mesh colour to multiply, and the result is white.
        Assert.Equal(Color.White, r.DrawColor);
        r.Mesh = new Mesh { Color = new Color(0.5f, 1, 0.2f, 1) };
        r.Tint = new Color(1, 0.5f, 1, 0.25f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.2f, 0.25f), r.DrawColor);
        Assert.True(r.DoubleSided);
    }
}
