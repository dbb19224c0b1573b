/*
 * Tests skinned meshes: parts bound to joints, the joint matrices that move them, the choice
 * between the full and the low-detail mesh, and copying. Figure builds a small two-joint figure,
 * and World computes its skinned vertices on the CPU with the renderer's own helpers. The tests
 * then turn or move joints and compare the positions. A vertex's bone index is a position in
 * skin.Bones, so the order of that list must match the indices given to AddPart.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class SkinnedMeshTests
{
    private static readonly Color s_red = new(1, 0, 0);
    private static readonly Color s_blue = new(0, 0, 1);

    /// <summary>A two-joint figure 2 high: a red box on the root joint and a blue box on a child joint at (0, 1, 0).</summary>
    private static (Node Root, SkinnedMeshRenderer Skin) Figure(World? _world = null)
    {
        // Most tests need no world and get a loose node; the screen size test passes one, since
        // its camera lives there.
        var root = _world?.CreateNode("Figure") ?? new Node("Figure");
        var lower = new Node("Lower");
        var upper = new Node("Upper") { LocalPosition = new Vector3(0, 1, 0) };
        root.AddChild(lower);
        lower.AddChild(upper);
        var mesh = new Mesh();
        mesh.AddPart(Primitives.Box(Vector3.One), Matrix4x4.CreateTranslation(0, 0.5f, 0), 0, s_red);
        // Matrices apply from left to right: scaling first gives y −1 to 1, and the move then
        // gives 0 to 2. In the other order the move would be doubled as well.
        mesh.AddPart(Primitives.Box(Vector3.One), Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateTranslation(0, 1, 0), 1, s_blue);
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.Mesh = mesh;
        // Left empty because the tests only check which mesh object is chosen.
        skin.LowMesh = new Mesh();
        skin.Bones = [lower, upper];
        skin.Height = 2;
        skin.LowDetailPixels = 100;
        return (root, skin);
    }

    /// <summary>
    /// BoneMatrices fills the buffer and returns how many entries it wrote. Only that part is
    /// passed on, so a joint index can be checked against the real number of joints.
    /// </summary>
    private static Vector3[] World(SkinnedMeshRenderer _skin)
    {
        var bones = new Matrix4x4[SkinnedMeshRenderer.MaxBones];
        var n = _skin.BoneMatrices(bones);
        var mesh = _skin.Mesh!;
        return [.. Enumerable.Range(0, mesh.VertexCount).Select(i => SkinnedMeshRenderer.SkinnedVertex(mesh, i, bones.AsSpan(0, n)))];
    }

    [Fact]
    public void Parts_keep_their_colour_joint_and_triangles_and_follow_their_joint()
    {
        var (_, skin) = Figure();
        var mesh = skin.Mesh!;
        Assert.Equal(48, mesh.VertexCount);
        Assert.Equal(24, mesh.TriangleCount);
        Assert.Equal([.. Enumerable.Repeat(0, 24), .. Enumerable.Repeat(1, 24)], mesh.BoneIndices);
        Assert.Equal([.. Enumerable.Repeat(s_red, 24), .. Enumerable.Repeat(s_blue, 24)], mesh.Colors);
        // The first box has 12 triangles, so its 36 indices are skipped. The second box's indices
        // must have been shifted by the 24 vertices before it.
        Assert.All(mesh.Triangles.Skip(36), t => Assert.InRange(t, 24, 47)); // the second part's corners are its own

        // the upper joint turns a quarter about z: its box (x ±0.5, y 0..2 in its space) now lies along −x
        skin.Bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var world = World(skin);
        Assert.All(world.Take(24), v => Assert.InRange(v.Y, -1e-5f, 1.00001f));
        // The quarter turn maps (x, y) to (−y, x): y 0 to 2 becomes x −2 to 0, and x ±0.5 becomes
        // y ±0.5, raised by 1 through the joint's own position.
        Assert.All(world.Skip(24), v =>
        {
            Assert.InRange(v.X, -2.00001f, 1e-5f);
            Assert.InRange(v.Y, 0.49999f, 1.50001f);
        });
        // normals turn the way the renderer turns them: the box's top now faces −x
        var top = Enumerable.Range(24, 24).First(i => mesh.Normals[i] == Vector3.UnitY);
        var bones = new Matrix4x4[2];
        skin.BoneMatrices(bones);
        var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[top], SkinnedMeshRenderer.BoneOf(mesh, top, bones)));
        Assert.True(Vector3.Distance(-Vector3.UnitX, n) < 1e-5f, n.ToString());
    }

    [Fact]
    public void A_joint_index_out_of_range_falls_back_to_the_first_joint()
    {
        var (_, skin) = Figure();
        // Only moving the first joint makes the fallback visible, as its vertices shift by exactly
        // 5.
        skin.Bones[0].LocalPosition = new Vector3(5, 0, 0);
        var mesh = skin.Mesh!;
        // With two joints, 7 is past the end and −1 is before the start.
        mesh.BoneIndices[0] = 7;
        mesh.BoneIndices[1] = -1;
        var world = World(skin);
        Assert.Equal(mesh.Vertices[0] + new Vector3(5, 0, 0), world[0]);
        Assert.Equal(mesh.Vertices[1] + new Vector3(5, 0, 0), world[1]);
    }

    [Theory]
    [InlineData(false, 10f, 1.0f, false)]   // 2 high at 10: 720 · 2 / (2 · 10 · tan 30°) ≈ 125 px
    [InlineData(false, 20f, 1.0f, true)]    // ≈ 62 px
    [InlineData(false, 20f, 2.0f, false)]   // twice the scale: ≈ 125 px again
    [InlineData(false, -5f, 1.0f, false)]   // behind the camera: full detail
    [InlineData(true, 0f, 1.0f, true)]      // orthographic size 10: 72 px whatever the distance
    public void The_low_detail_mesh_draws_when_the_figure_is_small_on_screen(bool _bOrtho, float _fDistance, float _fScale, bool _bLow)
    {
        var world = TestWorld.Create();
        var camNode = world.CreateNode("Camera");
        var cam = camNode.AddComponent<Camera>();
        cam.Orthographic = _bOrtho;
        cam.OrthographicSize = 10;
        var (root, skin) = Figure(world);
        root.LocalScale = new Vector3(_fScale);
        // the camera looks along +z at the figure's middle
        camNode.Position = new Vector3(0, _fScale, -_fDistance);

        // The orthographic view is 2 · 10 units high, so a height of 2 covers 720 · 2 / 20 = 72
        // pixels. A figure behind the camera counts as infinitely large, which keeps it above the
        // limit of 100 and so on the full mesh.
        var expected = _bOrtho ? 720 * 2 / 20f : _fDistance > 0 ? 720 * 2 * _fScale / (2 * _fDistance * MathF.Tan(MathF.PI / 6)) : float.PositiveInfinity;
        Assert.Equal(expected, skin.ScreenHeight(cam), 2);
        Assert.Same(_bLow ? skin.LowMesh : skin.Mesh, skin.MeshFor(cam));

        // Without a low-detail mesh the full one is used at any size.
        skin.LowMesh = null;
        Assert.Same(skin.Mesh, skin.MeshFor(cam));
    }

    [Fact]
    public void A_copy_has_its_own_joints_and_tint_and_shares_the_meshes()
    {
        var (template, skin) = Figure();
        var copy = Node.Instantiate(template);
        var copySkin = copy.GetComponent<SkinnedMeshRenderer>()!;
        // The copy's joint list must point to its own nodes. If it still held the template's
        // joints, turning one below would move both figures.
        Assert.Equal([copy.FindChild("Lower")!, copy.FindChild("Lower/Upper")!], copySkin.Bones);
        Assert.Same(skin.Mesh, copySkin.Mesh);
        Assert.Same(skin.LowMesh, copySkin.LowMesh);

        var rest = World(skin);
        copySkin.Bones[1].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        copySkin.Tint = new Color(1, 1, 1, 0.25f);
        // Compares vertex by vertex with the positions taken before the copy was bent: the
        // template must not have moved at all.
        Assert.Equal(rest, World(skin));
        Assert.NotEqual(rest, World(copySkin));
        Assert.Equal(Color.White, skin.DrawColor);
        Assert.Equal(0.25f, copySkin.DrawColor.A);
    }
}
