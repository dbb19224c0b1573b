using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Host.Raylib;

/// <summary>
/// Small rigid meshes that follow each other in drawing order, gathered in world space into one buffer and drawn in
/// one call: a software renderer pays for every draw call on the frame thread, and a board has dozens of markers and
/// arrows of a hundred vertices each. Each vertex takes its node's matrix and the renderer's colour on the CPU, so the
/// shader draws the batch with an identity model matrix and white, as it would each mesh. The buffers are made once.
/// </summary>
internal sealed unsafe class MeshBatch : IDisposable
{
    /// <summary>Meshes with more vertices are drawn on their own (they are uploaded once and kept).</summary>
    public const int MaxMeshVertices = 1024;

    public const int VertexCapacity = 16384;
    public const int TriangleCapacity = 2 * VertexCapacity;

    private RlMesh _gpu;
    private bool _failed;
    private int _vertices;
    private int _triangles;

    /// <summary>Triangles gathered and not drawn yet.</summary>
    public int Triangles => _triangles;

    /// <summary>Whether a mesh of this size is drawn in a batch: a small one, when the buffers could be made.</summary>
    public bool Takes(Host.Mesh mesh) =>
        mesh.VertexCount <= MaxMeshVertices && mesh.Triangles.Count / 3 <= TriangleCapacity && (_gpu.VaoId != 0 || Create());

    /// <summary>Whether the batch has room left for the mesh.</summary>
    public bool HasRoom(Host.Mesh mesh) =>
        _vertices + mesh.VertexCount <= VertexCapacity && _triangles + mesh.Triangles.Count / 3 <= TriangleCapacity;

    /// <summary>Adds a mesh it <see cref="Takes"/> and has room for, at its world matrix in the renderer's colour; only whole triangles whose corners exist.</summary>
    public void Add(Host.Mesh mesh, in Matrix4x4 localToWorld, Host.Color color)
    {
        var n = mesh.VertexCount;
        var lit = mesh.Normals.Count == n;
        var coloured = mesh.Colors.Count == n;
        var first = _vertices;
        for (var i = 0; i < n; i++)
        {
            var k = first + i;
            var v = Vector3.Transform(mesh.Vertices[i], localToWorld);
            _gpu.Vertices[3 * k] = v.X;
            _gpu.Vertices[3 * k + 1] = v.Y;
            _gpu.Vertices[3 * k + 2] = v.Z;
            var nn = lit ? Vector3.TransformNormal(mesh.Normals[i], localToWorld) : Vector3.Zero;
            _gpu.Normals[3 * k] = nn.X;
            _gpu.Normals[3 * k + 1] = nn.Y;
            _gpu.Normals[3 * k + 2] = nn.Z;
            var c = coloured ? mesh.Colors[i] * color : color;
            _gpu.Colors[4 * k] = Host.Color.ToByte(c.R);
            _gpu.Colors[4 * k + 1] = Host.Color.ToByte(c.G);
            _gpu.Colors[4 * k + 2] = Host.Color.ToByte(c.B);
            _gpu.Colors[4 * k + 3] = Host.Color.ToByte(c.A);
        }
        var tris = mesh.Triangles;
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                continue;
            var j = 3 * _triangles++;
            _gpu.Indices[j] = (ushort)(first + a);
            _gpu.Indices[j + 1] = (ushort)(first + b);
            _gpu.Indices[j + 2] = (ushort)(first + c);
        }
        _vertices += n;
    }

    /// <summary>Sends what was gathered and draws it inside the cache's pass; the triangles drawn (0 when empty).</summary>
    public int Flush(GpuMeshCache gpu)
    {
        var drawn = _triangles;
        if (drawn > 0)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.Vertices, _vertices * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.Normals, _vertices * 3 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, 3, _gpu.Colors, _vertices * 4, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(_gpu, 6, _gpu.Indices, drawn * 3 * sizeof(ushort), 0);
            gpu.DrawWorld(_gpu, drawn);
        }
        _vertices = 0;
        _triangles = 0;
        return drawn;
    }

    /// <summary>The buffers at full size, dynamic, with the CPU copies they are filled from.</summary>
    private bool Create()
    {
        if (_failed)
            return false;
        var gpu = new RlMesh { VertexCount = VertexCapacity, TriangleCount = TriangleCapacity };
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 3 * sizeof(float)));
        gpu.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(VertexCapacity * 4));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(TriangleCapacity * 3 * sizeof(ushort)));
        Raylib_cs.Raylib.UploadMesh(ref gpu, true);
        if (gpu.VaoId == 0)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu);
            _failed = true;
            return false;
        }
        _gpu = gpu;
        return true;
    }

    public void Dispose()
    {
        if (_gpu.Vertices != null)
            Raylib_cs.Raylib.UnloadMesh(_gpu);
        _gpu = default;
    }
}
