using System.Numerics;

namespace Host;

/// <summary>
/// Builders of simple shapes, centred on the origin, with outward normals and front faces wound clockwise as seen
/// from outside. Each fills <c>into</c> in place (cleared first) or a new mesh, and returns it.
/// </summary>
public static class Primitives
{
    /// <summary>A box of the given full size.</summary>
    public static Mesh Box(Vector3 size, Mesh? into = null)
    {
        var m = Begin(into);
        var h = size * 0.5f;
        AddQuad(m, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), Vector3.UnitX);
        AddQuad(m, new Vector3(-h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0), -Vector3.UnitX);
        AddQuad(m, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), Vector3.UnitY);
        AddQuad(m, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), -Vector3.UnitY);
        AddQuad(m, new Vector3(0, 0, h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), Vector3.UnitZ);
        AddQuad(m, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0), -Vector3.UnitZ);
        return End(m);
    }

    /// <summary>A flat rectangle in the x-z plane facing up (+y), split into <paramref name="subdivisions"/>² cells.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, Mesh? into = null)
    {
        var m = Begin(into);
        var n = Math.Max(1, subdivisions);
        for (var iz = 0; iz <= n; iz++)
        {
            for (var ix = 0; ix <= n; ix++)
            {
                float u = (float)ix / n, v = (float)iz / n;
                m.Vertices.Add(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth));
                m.Normals.Add(Vector3.UnitY);
                m.UV.Add(new Vector2(u, v));
            }
        }
        for (var iz = 0; iz < n; iz++)
        {
            for (var ix = 0; ix < n; ix++)
            {
                var a = iz * (n + 1) + ix;
                var up = a + n + 1;
                // a (−x,−z), up (−x,+z), up+1 (+x,+z): clockwise seen from above
                m.AddTriangle(a, up, up + 1);
                m.AddTriangle(a, up + 1, a + 1);
            }
        }
        return End(m);
    }

    /// <summary>A rectangle in the x-y plane facing −z (toward a camera that looks along +z).</summary>
    public static Mesh Quad(float width, float height, Mesh? into = null)
    {
        var m = Begin(into);
        AddQuad(m, Vector3.Zero, new Vector3(width * 0.5f, 0, 0), new Vector3(0, height * 0.5f, 0), -Vector3.UnitZ);
        return End(m);
    }

    /// <summary>A flat disc in the x-z plane facing up (+y).</summary>
    public static Mesh Disc(float radius, int segments = 32, Mesh? into = null)
    {
        var m = Begin(into);
        AddCap(m, 0, radius, Math.Max(3, segments), true);
        return End(m);
    }

    /// <summary>A cylinder along y of the given full height, with its top cap and (unless told) its bottom cap.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, Mesh? into = null, bool bottom = true)
    {
        var m = Begin(into);
        segments = Math.Max(3, segments);
        var h = height * 0.5f;
        ReadOnlySpan<Vector2> profile = [new(radius, -h), new(radius, h)];
        ReadOnlySpan<Vector2> normals = [Vector2.UnitX, Vector2.UnitX];
        AddLathe(m, profile, normals, segments);
        AddCap(m, h, radius, segments, true);
        if (bottom)
            AddCap(m, -h, radius, segments, false);
        return End(m);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 12, Mesh? into = null)
    {
        var m = Begin(into);
        rings = Math.Max(2, rings);
        Span<Vector2> profile = stackalloc Vector2[rings + 1];
        Span<Vector2> normals = stackalloc Vector2[rings + 1];
        for (var i = 0; i <= rings; i++)
        {
            var phi = -MathF.PI / 2 + MathF.PI * i / rings;
            normals[i] = i == 0 || i == rings ? new Vector2(0, i == 0 ? -1 : 1) : new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile[i] = normals[i] * radius;
        }
        AddLathe(m, profile, normals, Math.Max(3, segments));
        return End(m);
    }

    /// <summary>A capsule along y; <paramref name="height"/> is the full length including the caps.</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 6, Mesh? into = null)
    {
        var m = Begin(into);
        capRings = Math.Max(1, capRings);
        var half = MathF.Max(height * 0.5f - radius, 0);
        var count = 2 * (capRings + 1);
        Span<Vector2> profile = stackalloc Vector2[count];
        Span<Vector2> normals = stackalloc Vector2[count];
        for (var i = 0; i <= capRings; i++)
        {
            var phi = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            var n = i == 0 ? new Vector2(0, -1) : new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            normals[i] = n;
            profile[i] = n * radius - new Vector2(0, half);
            var top = new Vector2(n.X, -n.Y); // mirrored for the upper cap, from its equator up
            normals[count - 1 - i] = top;
            profile[count - 1 - i] = top * radius + new Vector2(0, half);
        }
        AddLathe(m, profile, normals, Math.Max(3, segments));
        return End(m);
    }

    private static Mesh Begin(Mesh? into)
    {
        var m = into ?? new Mesh();
        m.Clear();
        return m;
    }

    private static Mesh End(Mesh m)
    {
        m.MarkChanged();
        return m;
    }

    /// <summary>A rectangle centre ± u ± v, wound so that it faces <paramref name="normal"/>.</summary>
    private static void AddQuad(Mesh m, Vector3 center, Vector3 u, Vector3 v, Vector3 normal)
    {
        var i = m.Vertices.Count;
        m.Vertices.Add(center - u - v);
        m.Vertices.Add(center - u + v);
        m.Vertices.Add(center + u + v);
        m.Vertices.Add(center + u - v);
        for (var k = 0; k < 4; k++)
            m.Normals.Add(normal);
        m.UV.Add(new Vector2(0, 0));
        m.UV.Add(new Vector2(0, 1));
        m.UV.Add(new Vector2(1, 1));
        m.UV.Add(new Vector2(1, 0));
        if (Vector3.Dot(Mesh.FaceNormal(m.Vertices[i], m.Vertices[i + 1], m.Vertices[i + 2]), normal) >= 0)
        {
            m.AddTriangle(i, i + 1, i + 2);
            m.AddTriangle(i, i + 2, i + 3);
        }
        else
        {
            m.AddTriangle(i, i + 2, i + 1);
            m.AddTriangle(i, i + 3, i + 2);
        }
    }

    /// <summary>A disc at height y facing up or down.</summary>
    private static void AddCap(Mesh m, float y, float radius, int segments, bool up)
    {
        var center = m.Vertices.Count;
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        m.Vertices.Add(new Vector3(0, y, 0));
        m.Normals.Add(normal);
        m.UV.Add(new Vector2(0.5f, 0.5f));
        for (var j = 0; j <= segments; j++)
        {
            var a = MathF.Tau * j / segments;
            float s = MathF.Sin(a), c = MathF.Cos(a);
            m.Vertices.Add(new Vector3(s * radius, y, c * radius));
            m.Normals.Add(normal);
            m.UV.Add(new Vector2(0.5f + 0.5f * s, 0.5f + 0.5f * c));
        }
        for (var j = 0; j < segments; j++)
        {
            // angles run clockwise seen from above, so centre → j → j+1 faces up
            if (up)
                m.AddTriangle(center, center + 1 + j, center + 2 + j);
            else
                m.AddTriangle(center, center + 2 + j, center + 1 + j);
        }
    }

    /// <summary>
    /// A surface of revolution about y: profile points (radius, y) from bottom to top with their (radial, y)
    /// normals, swept once around (the seam column is doubled for the texture coordinates).
    /// </summary>
    private static void AddLathe(Mesh m, ReadOnlySpan<Vector2> profile, ReadOnlySpan<Vector2> normals, int segments)
    {
        var start = m.Vertices.Count;
        var cols = segments + 1;
        for (var k = 0; k < profile.Length; k++)
        {
            for (var j = 0; j <= segments; j++)
            {
                var a = MathF.Tau * j / segments;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                m.Vertices.Add(new Vector3(profile[k].X * s, profile[k].Y, profile[k].X * c));
                m.Normals.Add(VectorUtil.SafeNormalize(new Vector3(normals[k].X * s, normals[k].Y, normals[k].X * c)));
                m.UV.Add(new Vector2((float)j / segments, profile.Length > 1 ? (float)k / (profile.Length - 1) : 0));
            }
        }
        for (var k = 0; k + 1 < profile.Length; k++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = start + k * cols + j; // lower ring, this column
                var b = a + cols;             // upper ring, this column
                // a → next column → upper-next faces outward; at a pole one of the two is a point
                if (profile[k].X != 0)
                    m.AddTriangle(a, a + 1, b + 1);
                if (profile[k + 1].X != 0)
                    m.AddTriangle(a, b + 1, b);
            }
        }
    }
}
