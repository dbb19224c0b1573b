using System.Numerics;

namespace Host;

/// <summary>
/// The triangles of a mesh (local space) as a hit surface. Without its own <see cref="Mesh"/> it uses the mesh of
/// the node's <see cref="MeshRenderer"/>, so a refilled strip mesh is hit as drawn. Triangles are hit from both sides.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The mesh to hit; null: the node's renderer mesh.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The mesh that ray casts test.</summary>
    public Mesh? SharedMesh => Mesh ?? Node.GetComponent<MeshRenderer>()?.Mesh;

    protected internal override void OnCloned() => Mesh = Mesh?.Copy();

    protected override bool IntersectLocal(Vector3 o, Vector3 d, float max, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        var mesh = SharedMesh;
        if (mesh is null)
            return false;
        var v = mesh.Vertices;
        var tri = mesh.Triangles;
        var best = float.PositiveInfinity;
        for (var i = 0; i + 2 < tri.Count; i += 3)
        {
            int ia = tri[i], ib = tri[i + 1], ic = tri[i + 2];
            if ((uint)ia >= (uint)v.Count || (uint)ib >= (uint)v.Count || (uint)ic >= (uint)v.Count)
                continue; // a broken index hits nothing rather than throwing mid-frame
            if (RayTriangle(o, d, v[ia], v[ib], v[ic], out var tt) && tt < best && tt <= max)
            {
                best = tt;
                var n = Mesh.FaceNormal(v[ia], v[ib], v[ic]);
                normal = Vector3.Dot(n, d) > 0 ? -n : n; // face the ray
            }
        }
        if (float.IsPositiveInfinity(best))
            return false;
        t = best;
        return true;
    }

    /// <summary>Möller–Trumbore, both faces: t ≥ 0 along o + t·d.</summary>
    private static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        var scale = e1.LengthSquared() * e2.LengthSquared() * d.LengthSquared();
        if (det * det <= 1e-14f * scale || scale == 0)
            return false; // parallel or degenerate
        var inv = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
            return false;
        var q = Vector3.Cross(s, e1);
        var w = Vector3.Dot(d, q) * inv;
        if (w < 0 || u + w > 1)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
