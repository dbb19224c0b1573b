using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Host.Raylib;

/// <summary>
/// Draws the world's meshes through one camera with rlgl: the camera's own view and projection matrices are
/// loaded as they are (transposed for raylib's column vectors), vertices go through the node's world matrix and
/// a soft light from above, culling off.
/// </summary>
internal sealed class MeshDrawer(GpuMeshCache gpu)
{
    private const int TrianglesPerBatch = 2048;
    private static readonly Vector3 s_light = Vector3.Normalize(new Vector3(0.35f, 1f, -0.45f));
    private readonly List<MeshRenderer> _renderers = [];

    /// <summary>Mesh draw calls since <see cref="ResetCounts"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles drawn since <see cref="ResetCounts"/>.</summary>
    public long Triangles { get; private set; }

    public void ResetCounts()
    {
        DrawCalls = 0;
        Triangles = 0;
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
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        _renderers.Clear();
        world.FindComponents(_renderers);
        _renderers.Sort(static (a, b) =>
        {
            var l = a.Layer.CompareTo(b.Layer);
            return l != 0 ? l : a.InstanceId.CompareTo(b.InstanceId);
        });
        var useGpu = gpu.Ready;
        if (useGpu)
            gpu.BeginPass(camera.WorldToCameraMatrix * camera.ProjectionMatrix);
        foreach (var r in _renderers)
        {
            var mesh = r.Mesh;
            if (mesh is null || mesh.Triangles.Count < 3)
                continue;
            var color = r.DrawColor;
            if (color.A <= 0.001f)
                continue;
            var m = r.Node.LocalToWorld;
            if (useGpu && gpu.Draw(mesh, m, color) is var drawn and >= 0)
            {
                if (drawn > 0)
                {
                    DrawCalls++;
                    Triangles += drawn;
                }
                continue;
            }
            if (useGpu)
            {
                // the slow way goes through raylib's batch, which needs its own shader bound
                gpu.EndPass();
                DrawOne(mesh, m, color);
                Rlgl.DrawRenderBatchActive();
                gpu.BeginPass(camera.WorldToCameraMatrix * camera.ProjectionMatrix);
            }
            else
                DrawOne(mesh, m, color);
            DrawCalls += (mesh.Triangles.Count / 3 + TrianglesPerBatch - 1) / TrianglesPerBatch;
            Triangles += mesh.Triangles.Count / 3;
        }

        if (useGpu)
            gpu.EndPass();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
    }

    /// <summary>The slow way, vertex by vertex: for meshes too large for 16-bit indices, or without the shader.</summary>
    private static void DrawOne(Host.Mesh mesh, Matrix4x4 m, Host.Color color)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var tris = mesh.Triangles;
        var lit = normals.Count == verts.Count;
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
                Vertex(a);
                Vertex(b);
                Vertex(c);
            }
            Rlgl.End();
        }

        void Vertex(int index)
        {
            var shade = 1f;
            if (lit)
            {
                var n = VectorUtil.SafeNormalize(Vector3.TransformNormal(normals[index], m));
                // two-sided light: strips are seen from both sides
                shade = 0.6f + 0.4f * MathF.Abs(Vector3.Dot(n, s_light));
            }
            Rlgl.Color4ub(Byte(color.R * shade), Byte(color.G * shade), Byte(color.B * shade), Byte(color.A));
            var v = Vector3.Transform(verts[index], m);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    private static byte Byte(float c) => Host.Color.ToByte(c);

    public static RlColor ToRl(Host.Color c) =>
        new(Host.Color.ToByte(c.R), Host.Color.ToByte(c.G), Host.Color.ToByte(c.B), Host.Color.ToByte(c.A));
}
