using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Host.Raylib;

/// <summary>
/// Host meshes uploaded to the GPU once and again only when their version changes, drawn with a small shader
/// that gives them the same soft two-sided light as before (and their vertex colours, if any). Skinned meshes go through a second shader that moves
/// each vertex by its joint's matrix (the joint index rides in the first texture coordinate) and colours it with
/// its vertex colour. A mesh no renderer drew for a while is released.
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
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out float shade;
        out vec4 tone;
        const vec3 light = normalize(vec3(0.35, 1.0, -0.45));
        void main()
        {
            vec3 n = mat3(matModel) * vertexNormal;
            float len = length(n);
            // two-sided light: strips are seen from both sides; meshes without normals stay unlit
            shade = len > 0.00001 ? 0.6 + 0.4 * abs(dot(n / len, light)) : 1.0;
            tone = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in float shade;
        in vec4 tone;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(tone.rgb * colDiffuse.rgb * shade, tone.a * colDiffuse.a);
        }
        """;

    private const string SkinnedVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        // three rows of each joint's world matrix; the model matrix is the identity
        uniform vec4 joints[96];
        out vec4 tone;
        const vec3 light = normalize(vec3(0.35, 1.0, -0.45));
        void main()
        {
            int j = int(vertexTexCoord.x + 0.5) * 3;
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 w = vec3(dot(joints[j], p), dot(joints[j + 1], p), dot(joints[j + 2], p));
            vec3 n = vec3(dot(joints[j].xyz, vertexNormal), dot(joints[j + 1].xyz, vertexNormal), dot(joints[j + 2].xyz, vertexNormal));
            float len = length(n);
            float shade = len > 0.00001 ? 0.6 + 0.4 * abs(dot(n / len, light)) : 1.0;
            tone = vec4(vertexColor.rgb * shade, vertexColor.a);
            gl_Position = mvp * vec4(w, 1.0);
        }
        """;

    private const string SkinnedFragmentShader = """
        #version 330
        in vec4 tone;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = tone * colDiffuse;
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
    private readonly Shader _skinnedShader;
    private readonly int _skinnedLocMvp;
    private readonly int _skinnedLocColor;
    private readonly int _jointsLoc;
    private readonly float[] _joints = new float[SkinnedMeshRenderer.MaxBones * 12];
    private Matrix4x4 _worldToClip;
    private uint _bound;
    private int _frame;

    public GpuMeshCache()
    {
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _locMvp = Raylib_cs.Raylib.GetShaderLocation(_shader, "mvp");
        _locModel = Raylib_cs.Raylib.GetShaderLocation(_shader, "matModel");
        _locColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "colDiffuse");
        _skinnedShader = Raylib_cs.Raylib.LoadShaderFromMemory(SkinnedVertexShader, SkinnedFragmentShader);
        _skinnedLocMvp = Raylib_cs.Raylib.GetShaderLocation(_skinnedShader, "mvp");
        _skinnedLocColor = Raylib_cs.Raylib.GetShaderLocation(_skinnedShader, "colDiffuse");
        _jointsLoc = Raylib_cs.Raylib.GetShaderLocation(_skinnedShader, "joints");
    }

    /// <summary>False when the shader could not be built: callers then draw the slow way.</summary>
    public bool Ready => _shader.Id != 0 && Raylib_cs.Raylib.IsShaderValid(_shader) && _locMvp >= 0 && _locColor >= 0;

    /// <summary>False when the skinning shader could not be built: skinned meshes are then drawn the slow way.</summary>
    public bool SkinnedReady => _skinnedShader.Id != 0 && Raylib_cs.Raylib.IsShaderValid(_skinnedShader) && _jointsLoc >= 0
                                && _skinnedLocMvp >= 0 && _skinnedLocColor >= 0;

    /// <summary>Meshes held on the GPU.</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Starts a pass through one camera: a shader stays bound until a mesh needs the other one, and each mesh sets
    /// only its matrices and colour, since rebinding programs and textures per mesh is most of a draw's cost on a
    /// software renderer.
    /// </summary>
    public void BeginPass(in Matrix4x4 worldToClip)
    {
        _worldToClip = worldToClip;
        _bound = 0;
    }

    /// <summary>Ends the pass: the shader and the last vertex array are unbound for raylib's own drawing.</summary>
    public void EndPass()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _bound = 0;
    }

    private void Use(in Shader shader)
    {
        if (_bound == shader.Id)
            return;
        Rlgl.EnableShader(shader.Id);
        _bound = shader.Id;
    }

    private static void SetColor(int location, Host.Color color)
    {
        // in whole bytes, as raylib's colours are
        var c = new Vector4(Host.Color.ToByte(color.R), Host.Color.ToByte(color.G), Host.Color.ToByte(color.B),
            Host.Color.ToByte(color.A)) / 255f;
        Rlgl.SetUniform(location, &c, (int)ShaderUniformDataType.Vec4, 1);
    }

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

    /// <summary>Draws the mesh at the world matrix in the colour, inside a pass: the triangles drawn, or -1 when it cannot go to the GPU.</summary>
    public int Draw(Host.Mesh mesh, in Matrix4x4 localToWorld, Host.Color color)
    {
        if (Current(mesh) is not { } gpu)
            return -1;
        if (gpu.TriangleCount == 0 || !Rlgl.EnableVertexArray(gpu.VaoId))
            return 0;
        Use(_shader);
        SetColor(_locColor, color);
        // raylib's uniform upload takes its matrices transposed against ours
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Transpose(localToWorld));
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(localToWorld * _worldToClip));
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        return gpu.TriangleCount;
    }

    /// <summary>Draws the first triangles of a mesh whose vertices are in world space and coloured, inside a pass.</summary>
    public void DrawWorld(in RlMesh batch, int triangles)
    {
        if (!Rlgl.EnableVertexArray(batch.VaoId))
            return;
        Use(_shader);
        SetColor(_locColor, Host.Color.White);
        Rlgl.SetUniformMatrix(_locModel, Matrix4x4.Identity);
        Rlgl.SetUniformMatrix(_locMvp, Matrix4x4.Transpose(_worldToClip));
        Rlgl.DrawVertexArrayElements(0, triangles * 3, null);
    }

    /// <summary>
    /// Draws a skinned mesh with its joints' world matrices, tinted: the triangles drawn, or -1 when it cannot go to
    /// the GPU. Joint slots past the given ones (and so vertices with an index out of range) take joint 0.
    /// </summary>
    public int DrawSkinned(Host.Mesh mesh, ReadOnlySpan<Matrix4x4> bones, Host.Color color)
    {
        if (bones.Length is 0 or > SkinnedMeshRenderer.MaxBones || Current(mesh) is not { } gpu)
            return -1;
        if (gpu.TriangleCount == 0)
            return 0;
        for (var i = 0; i < SkinnedMeshRenderer.MaxBones; i++)
        {
            ref readonly var m = ref bones[i < bones.Length ? i : 0];
            var k = i * 12;
            // rows of the column-vector matrix: the columns of the row-vector one
            _joints[k] = m.M11; _joints[k + 1] = m.M21; _joints[k + 2] = m.M31; _joints[k + 3] = m.M41;
            _joints[k + 4] = m.M12; _joints[k + 5] = m.M22; _joints[k + 6] = m.M32; _joints[k + 7] = m.M42;
            _joints[k + 8] = m.M13; _joints[k + 9] = m.M23; _joints[k + 10] = m.M33; _joints[k + 11] = m.M43;
        }
        if (!Rlgl.EnableVertexArray(gpu.VaoId))
            return 0;
        Use(_skinnedShader);
        fixed (float* p = _joints)
            Rlgl.SetUniform(_jointsLoc, p, (int)ShaderUniformDataType.Vec4, SkinnedMeshRenderer.MaxBones * 3);
        SetColor(_skinnedLocColor, color);
        Rlgl.SetUniformMatrix(_skinnedLocMvp, Matrix4x4.Transpose(_worldToClip));
        Rlgl.DrawVertexArrayElements(0, gpu.TriangleCount * 3, null);
        return gpu.TriangleCount;
    }

    /// <summary>The mesh's upload, made or renewed when its version changed; null when it is too large.</summary>
    private RlMesh? Current(Host.Mesh mesh)
    {
        if (mesh.VertexCount > MaxVertices)
            return null;
        if (!_entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version - 1 };
            _entries[mesh] = e;
        }
        e.LastFrame = _frame;
        if (e.Version != mesh.Version || e.Gpu.VaoId == 0)
        {
            // a mesh refilled with the same layout (a pulsing shape, a refitted marking) is rewritten in place
            if (e.Gpu.VaoId != 0 && SameLayout(e.Gpu, mesh))
                Rewrite(ref e.Gpu, mesh);
            else
            {
                if (e.Gpu.VaoId != 0)
                    Raylib_cs.Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh);
            }
            e.Version = mesh.Version;
        }
        return e.Gpu;
    }

    /// <summary>Only whole triangles whose corners exist are uploaded.</summary>
    private static int ValidTriangles(Host.Mesh mesh)
    {
        var n = mesh.VertexCount;
        var tris = mesh.Triangles;
        var valid = 0;
        for (var t = 0; t + 2 < tris.Count; t += 3)
            if ((uint)tris[t] < (uint)n && (uint)tris[t + 1] < (uint)n && (uint)tris[t + 2] < (uint)n)
                valid++;
        return valid;
    }

    private static bool SameLayout(in RlMesh gpu, Host.Mesh mesh)
    {
        var n = mesh.VertexCount;
        return gpu.VertexCount == n && gpu.TriangleCount > 0 && gpu.TriangleCount == ValidTriangles(mesh)
               && (gpu.TexCoords != null) == (mesh.BoneIndices.Count == n) && (gpu.Colors != null) == (mesh.Colors.Count == n);
    }

    private static RlMesh Upload(Host.Mesh mesh)
    {
        var n = mesh.VertexCount;
        var valid = ValidTriangles(mesh);
        var gpu = new RlMesh { VertexCount = n, TriangleCount = valid };
        if (n == 0 || valid == 0)
        {
            gpu.TriangleCount = 0;
            return gpu;
        }
        gpu.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        gpu.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(valid * 3 * sizeof(ushort)));
        if (mesh.BoneIndices.Count == n)
            gpu.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        if (mesh.Colors.Count == n)
            gpu.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        Fill(gpu, mesh);
        Raylib_cs.Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    /// <summary>Refills the kept copies and sends them to the buffers the mesh already has.</summary>
    private static void Rewrite(ref RlMesh gpu, Host.Mesh mesh)
    {
        Fill(gpu, mesh);
        var n = gpu.VertexCount;
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, n * 3 * sizeof(float), 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, n * 3 * sizeof(float), 0);
        if (gpu.TexCoords != null)
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, n * 2 * sizeof(float), 0);
        if (gpu.Colors != null)
            Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, n * 4, 0);
        Raylib_cs.Raylib.UpdateMeshBuffer(gpu, 6, gpu.Indices, gpu.TriangleCount * 3 * sizeof(ushort), 0);
    }

    /// <summary>Copies the mesh into the upload's arrays, which match its layout.</summary>
    private static void Fill(in RlMesh gpu, Host.Mesh mesh)
    {
        var n = mesh.VertexCount;
        var tris = mesh.Triangles;
        var lit = mesh.Normals.Count == n;
        var skinned = gpu.TexCoords != null;
        var coloured = gpu.Colors != null;
        for (var i = 0; i < n; i++)
        {
            if (skinned)
            {
                var b = mesh.BoneIndices[i];
                gpu.TexCoords[2 * i] = (uint)b < SkinnedMeshRenderer.MaxBones ? b : 0;
                gpu.TexCoords[2 * i + 1] = 0;
            }
            if (coloured)
            {
                var c = mesh.Colors[i];
                gpu.Colors[4 * i] = Host.Color.ToByte(c.R);
                gpu.Colors[4 * i + 1] = Host.Color.ToByte(c.G);
                gpu.Colors[4 * i + 2] = Host.Color.ToByte(c.B);
                gpu.Colors[4 * i + 3] = Host.Color.ToByte(c.A);
            }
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
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values)
            if (e.Gpu.VaoId != 0)
                Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        _entries.Clear();
        if (_shader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(_shader);
        if (_skinnedShader.Id != 0)
            Raylib_cs.Raylib.UnloadShader(_skinnedShader);
    }
}
