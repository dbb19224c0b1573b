using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Host.Raylib;

/// <summary>
/// Host meshes uploaded to the GPU once and again only when their version changes, drawn with a small shader
/// that gives them the same soft two-sided light as before. A mesh no renderer drew for a while is released.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>Meshes with more vertices than 16-bit indices reach are drawn the slow way.</summary>
    public const int MaxVertices = ushort.MaxValue;

    private const int ForgetAfterFrames = 300;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out float shade;
        const vec3 light = normalize(vec3(0.35, 1.0, -0.45));
        void main()
        {
            vec3 n = mat3(matModel) * vertexNormal;
            float len = length(n);
            // two-sided light: strips are seen from both sides; meshes without normals stay unlit
            shade = len > 0.00001 ? 0.6 + 0.4 * abs(dot(n / len, light)) : 1.0;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in float shade;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(colDiffuse.rgb * shade, colDiffuse.a);
        }
        """;

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastFrame;
    }

    private readonly Dictionary<Host.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Host.Mesh> _stale = [];
    private readonly Shader _shader;
    private readonly int _locMvp;
    private readonly int _locModel;
    private readonly int _locColor;
    private Matrix4x4 _worldToClip;
    private int _frame;

    public GpuMeshCache()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locMvp = Raylib_cs.Raylib.GetShaderLocation(_shader, "mvp");
        _locModel = Raylib_cs.Raylib.GetShaderLocation(_shader, "matModel");
        _locColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "colDiffuse");
    }

    /// <summary>False when the shader could not be built: callers then draw the slow way.</summary>
    public bool Ready => _shader.Id != 0 && Raylib_cs.Raylib.IsShaderValid(_shader) && _locMvp >= 0 && _locColor >= 0;

    /// <summary>Meshes held on the GPU.</summary>
    public int Count => _entries.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 60 == 0)
            Forget(ForgetAfterFrames);
    }

    /// <summary>Unloads the meshes the last frame did not draw: those of destroyed or hidden nodes.</summary>
    public void ReleaseUnused() => Forget(0);

    private void Forget(int _afterFrames)
    {
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastFrame > _afterFrames)
                _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Raylib_cs.Raylib.UnloadMesh(_entries[mesh].Gpu);
            _entries.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>
    /// Starts a pass through one camera: the shader stays bound for the whole pass and each mesh sets only its
    /// matrices and colour, since rebinding the program and textures per mesh is most of a draw's cost on a
    /// software renderer.
    /// </summary>
    public void BeginPass(in Matrix4x4 worldToClip)
    {
        _worldToClip = worldToClip;
        Rlgl.EnableShader(_shader.Id);
    }

    /// <summary>Ends the pass: the shader and the last vertex array are unbound for raylib's own drawing.</summary>
    public void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    /// <summary>Draws the mesh at the world matrix in the colour, inside a pass: the triangles drawn, or -1 when it cannot go to the GPU.</summary>
    public int Draw(Host.Mesh mesh, in Matrix4x4 localToWorld, Host.Color color)
    {
        if (mesh.VertexCount > MaxVertices)
            return -1;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            _entries[mesh] = e;
        }
        e.LastFrame = _frame;
        if (e.Version != mesh.Version || e.Gpu.VaoId == 0)
        {
            if (e.Gpu.VaoId != 0)
                Raylib_cs.Raylib.UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
        }
        if (e.Gpu.TriangleCount == 0 || !Rlgl.EnableVertexArray(e.Gpu.VaoId))
            return 0;
        // in whole bytes, as raylib's colours are
        var c = new Vector4(Host.Color.ToByte(color.R), Host.Color.ToByte(color.G), Host.Color.ToByte(color.B),
            Host.Color.ToByte(color.A)) / 255f;
        Rlgl.SetUniform(_locColor, &c, (int)ShaderUniformDataType.Vec4, 1);
        // raylib's uniform upload takes its matrices transposed against ours
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(localToWorld));
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(localToWorld * _worldToClip));
        Rlgl.DrawVertexArrayElements(0, e.Gpu.TriangleCount * 3, null);
        return e.Gpu.TriangleCount;
    }

    private static RlMesh Upload(Host.Mesh mesh)
    {
        var n = mesh.VertexCount;
        var tris = mesh.Triangles;
        // only whole triangles whose corners exist
        var valid = 0;
        for (var t = 0; t + 2 < tris.Count; t += 3)
            if ((uint)tris[t] < (uint)n && (uint)tris[t + 1] < (uint)n && (uint)tris[t + 2] < (uint)n)
                valid++;
        var gpu = new RlMesh { VertexCount = n, TriangleCount = valid };
        if (n == 0 || valid == 0)
        {
            gpu.TriangleCount = 0;
            return gpu;
        }
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(valid * 3 * sizeof(ushort)));
        var lit = mesh.Normals.Count == n;
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            gpu.Vertices[3 * i] = v.X;
            gpu.Vertices[3 * i + 1] = v.Y;
            gpu.Vertices[3 * i + 2] = v.Z;
            var nn = lit ? mesh.Normals[i] : Vector3.Zero;
            gpu.Normals[3 * i] = nn.X;
            gpu.Normals[3 * i + 1] = nn.Y;
            gpu.Normals[3 * i + 2] = nn.Z;
        }
        var k = 0;
        for (var t = 0; t + 2 < tris.Count; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
                continue;
            gpu.Indices[k++] = (ushort)a;
            gpu.Indices[k++] = (ushort)b;
            gpu.Indices[k++] = (ushort)c;
        }
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Gpu.VaoId != 0)
                Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
        if (_shader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
