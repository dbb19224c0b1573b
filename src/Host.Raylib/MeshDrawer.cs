using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Raylib;

/// <summary>
/// Draws the world's meshes through one camera with rlgl: the camera's own view and projection matrices are
/// loaded as they are (transposed for raylib's column vectors), vertices go through the node's world matrix and
/// a soft light from above, culling off but for one-sided meshes. A skinned renderer draws its whole figure in one
/// call, in the detail its size on this camera's screen asks for; small rigid meshes that follow each other go in one
/// call together (<see cref="MeshBatch"/>), larger ones from the buffers the cache keeps for them.
/// </summary>
internal sealed class MeshDrawer(GpuMeshCache gpu) : IDisposable
{
    private const int TrianglesPerBatch = 2048;
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
    private readonly List<MeshRenderer> _renderers = [];
    private readonly Matrix4x4[] _bones = new Matrix4x4[SkinnedMeshRenderer.MaxBones];
    private readonly MeshBatch _batch = new();

    /// <summary>Mesh draw calls since <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since <see cref="ResetCounts"/>.</summary>
    public long Triangles { get; private set; }

    /// <summary>Meshes drawn since <see cref="ResetCounts"/>, and how many of them in batches.</summary>
    public int Meshes { get; private set; }

    public int Batched { get; private set; }

    public void ResetCounts()
    {
        DrawCalls = 0;
        Triangles = 0;
        Meshes = 0;
        Batched = 0;
    }

    public void Draw(World world, Camera camera)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.WorldToCameraMatrix));
        var state = default(PassState);
        Apply(state);

        _renderers.Clear();
        world.FindComponents(_renderers);
        _renderers.Sort(static (a, b) =>
        {
            var g = b.Ground.CompareTo(a.Ground);
            if (g != 0)
                return g;
            var l = a.Layer.CompareTo(b.Layer);
            return l != 0 ? l : a.InstanceId.CompareTo(b.InstanceId);
        });
        var useGpu = gpu.Ready;
        var useSkinning = useGpu && gpu.SkinnedReady;
        var worldToClip = camera.WorldToCameraMatrix * camera.ProjectionMatrix;
        if (useGpu)
            gpu.BeginPass(worldToClip);
        foreach (var r in _renderers)
        {
            var wanted = new PassState(r.Ground, !r.DoubleSided);
            if (wanted != state)
            {
                FlushBatch();
                state = wanted;
                Apply(state);
            }
            var skin = r as SkinnedMeshRenderer;
            var mesh = skin is null ? r.Mesh : skin.MeshFor(camera);
            if (mesh is null || mesh.Triangles.Count < 3)
                continue;
            var color = r.DrawColor;
            if (color.A <= 0.001f)
                continue;
            if (useGpu && skin is null && _batch.Takes(mesh))
            {
                if (!_batch.HasRoom(mesh))
                    FlushBatch();
                _batch.Add(mesh, r.Node.LocalToWorld, color);
                Meshes++;
                Batched++;
                continue;
            }
            FlushBatch();
            int drawn;
            ReadOnlySpan<Matrix4x4> bones;
            if (skin is not null)
            {
                if (skin.Bones.Length is 0 or > SkinnedMeshRenderer.MaxBones)
                    continue;
                bones = _bones.AsSpan(0, skin.BoneMatrices(_bones));
                drawn = useSkinning ? gpu.DrawSkinned(mesh, bones, color) : -1;
            }
            else
            {
                _bones[0] = r.Node.LocalToWorld;
                bones = _bones.AsSpan(0, 1);
                drawn = useGpu ? gpu.Draw(mesh, _bones[0], color) : -1;
            }
            if (drawn >= 0)
            {
                if (drawn > 0)
                {
                    DrawCalls++;
                    Meshes++;
                    Triangles += drawn;
                }
                continue;
            }
            if (useGpu)
            {
                // the slow way goes through raylib's batch, which needs its own shader bound
                gpu.EndPass();
                DrawOne(mesh, bones, color);
                Rlgl.DrawRenderBatchActive();
                gpu.BeginPass(worldToClip);
            }
            else
                DrawOne(mesh, bones, color);
            DrawCalls += (mesh.Triangles.Count / 3 + TrianglesPerBatch - 1) / TrianglesPerBatch;
            Meshes++;
            Triangles += mesh.Triangles.Count / 3;
        }

        FlushBatch();
        if (state != default)
            Apply(default);
        if (useGpu)
            gpu.EndPass();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// How a renderer's meshes are drawn. The ground without blending or depth, which a software renderer fills the
    /// cheap way; the rest blended and depth-tested. One-sided meshes leave out the triangles that face away, which it
    /// would set up for nothing.
    /// </summary>
    private readonly record struct PassState(bool Ground, bool OneSided);

    private static void Apply(PassState state)
    {
        if (state.Ground)
        {
            Rlgl.DisableColorBlend();
            Rlgl.DisableDepthTest();
        }
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthTest();
        }
        // the meshes' front faces turn clockwise on the screen, so it is the counter-clockwise ones (GL's front) that go
        if (state.OneSided)
        {
            Rlgl.SetCullFace(CullCounterClockwise);
            Rlgl.EnableBackfaceCulling();
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
            Rlgl.SetCullFace(CullClockwise);
        }
    }

    // rlgl's names for GL's front and back faces
    private const int CullCounterClockwise = 0;
    private const int CullClockwise = 1;

    /// <summary>Draws the small meshes gathered so far, before anything drawn after them.</summary>
    private void FlushBatch()
    {
        if (_batch.Triangles == 0)
            return;
        Triangles += _batch.Flush(gpu);
        DrawCalls++;
    }

    /// <summary>
    /// The slow way, vertex by vertex: for meshes too large for 16-bit indices, or without the shaders. Each vertex
    /// goes through its joint's matrix (a rigid mesh passes its node's as joint 0) in its vertex colour.
    /// </summary>
    private static void DrawOne(Host.Mesh mesh, ReadOnlySpan<Matrix4x4> bones, Host.Color color)
    {
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var count = tris.Count - tris.Count % 3;

        for (var start = 0; start < count; start += TrianglesPerBatch * 3)
        {
            var end = Math.Min(count, start + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin(DrawMode.Triangles);
            for (var t = start; t < end; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)verts.Count || (uint)b >= (uint)verts.Count || (uint)c >= (uint)verts.Count)
                    continue;
                Vertex(mesh, a, bones, color);
                Vertex(mesh, b, bones, color);
                Vertex(mesh, c, bones, color);
            }
            Rlgl.End();
        }
    }

    private static void Vertex(Host.Mesh mesh, int index, ReadOnlySpan<Matrix4x4> bones, Host.Color color)
    {
        ref readonly var m = ref SkinnedMeshRenderer.BoneOf(mesh, index, bones);
        var shade = 1f;
        if (mesh.Normals.Count == mesh.Vertices.Count)
        {
            var n = VectorUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[index], m));
            // two-sided light: strips are seen from both sides
            shade = 0.6f + 0.4f * MathF.Abs(Vector3.Dot(n, s_light));
        }
        var c = index < mesh.Colors.Count ? mesh.Colors[index] * color : color;
        Rlgl.Color4ub(Byte(c.R * shade), Byte(c.G * shade), Byte(c.B * shade), Byte(c.A));
        var v = Vector3.Transform(mesh.Vertices[index], m);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static byte Byte(float c) => Host.Color.ToByte(c);

    public void Dispose() => _batch.Dispose();

    public static RlColor ToRl(Host.Color c) =>
        new(Host.Color.ToByte(c.R), Host.Color.ToByte(c.G), Host.Color.ToByte(c.B), Host.Color.ToByte(c.A));
}
