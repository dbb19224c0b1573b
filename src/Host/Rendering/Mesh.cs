using System.Numerics;

namespace Host;

/// <summary>
/// Triangle mesh: vertices, normals, texture coordinates, triangle indices (three per triangle, clockwise seen
/// from the front in the left-handed world) and one colour; a mesh of several parts may also give each vertex a
/// colour and the index of the joint it follows (<see cref="SkinnedMeshRenderer"/>). Fill the lists in place and
/// call <see cref="MarkChanged"/> so the renderer re-uploads it.
/// </summary>
public sealed class Mesh
{
    public List<Vector3> Vertices { get; } = [];
    public List<Vector3> Normals { get; } = [];
    public List<Vector2> UV { get; } = [];
    public List<int> Triangles { get; } = [];

    /// <summary>Per-vertex colours, multiplied with <see cref="Color"/>; empty: every vertex in <see cref="Color"/>.</summary>
    public List<Color> Colors { get; } = [];

    /// <summary>Per-vertex joint indices for skinning; empty: every vertex follows joint 0.</summary>
    public List<int> BoneIndices { get; } = [];

    /// <summary>Colour of the whole mesh; multiplied with the renderer's tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Bumped by every change signalled through <see cref="MarkChanged"/> or <see cref="Clear"/>.</summary>
    public int Version { get; private set; }

    public string Name { get; set; } = "";

    public int VertexCount => Vertices.Count;
    public int TriangleCount => Triangles.Count / 3;

    /// <summary>Empties every list, keeping their capacity (strip meshes are refilled often).</summary>
    public void Clear()
    {
        Vertices.Clear();
        Normals.Clear();
        UV.Clear();
        Triangles.Clear();
        Colors.Clear();
        BoneIndices.Clear();
        Version++;
    }

    /// <summary>Tells renderers and colliders that the lists changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Adds one triangle by vertex indices.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>
    /// Appends <paramref name="part"/> as a rigid piece that follows joint <paramref name="bone"/>: its vertices and
    /// normals go through <paramref name="toBone"/> (the part's place in the joint's space), each vertex gets the
    /// part's colour and the joint index. Normals go through the matrix as the renderer turns them, so the merged
    /// part is lit as the part on its own node was.
    /// </summary>
    public void AddPart(Mesh part, in Matrix4x4 toBone, int bone, Color color)
    {
        var start = Vertices.Count;
        var lit = part.Normals.Count == part.Vertices.Count;
        for (var i = 0; i < part.Vertices.Count; i++)
        {
            Vertices.Add(Vector3.Transform(part.Vertices[i], toBone));
            Normals.Add(lit ? VectorUtil.SafeNormalize(Vector3.TransformNormal(part.Normals[i], toBone)) : Vector3.Zero);
            UV.Add(i < part.UV.Count ? part.UV[i] : Vector2.Zero);
            Colors.Add(color * part.Color);
            BoneIndices.Add(bone);
        }
        foreach (var t in part.Triangles)
            Triangles.Add(start + t);
        Version++;
    }

    /// <summary>Smooth normals: each vertex gets the normalised sum of the face normals around it (area weighted).</summary>
    public void RecalculateNormals()
    {
        Normals.Clear();
        for (var i = 0; i < Vertices.Count; i++)
            Normals.Add(Vector3.Zero);
        for (var t = 0; t + 2 < Triangles.Count; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var n = FaceNormal(Vertices[a], Vertices[b], Vertices[c]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < Normals.Count; i++)
            Normals[i] = VectorUtil.SafeNormalize(Normals[i]);
        Version++;
    }

    /// <summary>
    /// Unnormalised face normal of a clockwise triangle seen from the front (left-handed): its length is twice the area.
    /// </summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Axis-aligned box around the vertices in mesh space; an empty box at the origin for an empty mesh.</summary>
    public Bounds Bounds
    {
        get
        {
            if (Vertices.Count == 0)
                return default;
            var min = Vertices[0];
            var max = min;
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>A deep copy that owns its own lists.</summary>
    public Mesh Copy()
    {
        var m = new Mesh { Color = Color, Name = Name };
        m.Vertices.AddRange(Vertices);
        m.Normals.AddRange(Normals);
        m.UV.AddRange(UV);
        m.Triangles.AddRange(Triangles);
        m.Colors.AddRange(Colors);
        m.BoneIndices.AddRange(BoneIndices);
        return m;
    }
}
