using System.Numerics;

namespace Host;

/// <summary>
/// Draws a mesh of rigid parts in one go: vertex i lies in the space of joint <c>Bones[Mesh.BoneIndices[i]]</c> and
/// moves with it, in the colour <c>Mesh.Colors[i]</c> times the tint; the node's own transform is not used. With a
/// <see cref="LowMesh"/>, a figure that spans fewer than <see cref="LowDetailPixels"/> on screen draws that one.
/// Copies share the meshes (the look of a template) and get their own joints, so they animate apart.
/// </summary>
public sealed class SkinnedMeshRenderer : MeshRenderer
{
    /// <summary>Joints that uploads and shaders take at most; a renderer with more is not drawn.</summary>
    public const int MaxBones = 32;

    /// <summary>The joints the vertices follow, by index.</summary>
    public Node[] Bones { get; set; } = [];

    /// <summary>The lower-detail mesh, same joints and colours; null: always <see cref="MeshRenderer.Mesh"/>.</summary>
    public Mesh? LowMesh { get; set; }

    /// <summary>Height on screen in pixels under which <see cref="LowMesh"/> is drawn.</summary>
    public float LowDetailPixels { get; set; } = 100;

    /// <summary>Height of the figure at the node's scale 1, standing on the node's origin; sizes it on screen.</summary>
    public float Height { get; set; } = 1;

    /// <summary>Pixels the figure spans on the camera's screen, measured at its middle.</summary>
    public float ScreenHeight(Camera camera)
    {
        var world = Node.LocalToWorld;
        var middle = Vector3.Transform(new Vector3(0, Height * 0.5f, 0), world);
        return Vector3.TransformNormal(new Vector3(0, Height, 0), world).Length() * camera.PixelsPerUnit(middle);
    }

    /// <summary>The mesh to draw through the camera: the low-detail one when the figure is small on its screen.</summary>
    public Mesh? MeshFor(Camera camera) =>
        LowMesh is { } low && ScreenHeight(camera) < LowDetailPixels ? low : Mesh;

    /// <summary>World matrices of the joints into <paramref name="into"/> (at least <see cref="Bones"/> long); the count.</summary>
    public int BoneMatrices(Span<Matrix4x4> into)
    {
        for (var i = 0; i < Bones.Length; i++)
            into[i] = Bones[i].LocalToWorld;
        return Bones.Length;
    }

    /// <summary>The joint matrix of vertex i; joint 0 for a vertex without a valid index (and for rigid meshes).</summary>
    public static ref readonly Matrix4x4 BoneOf(Mesh mesh, int i, ReadOnlySpan<Matrix4x4> bones)
    {
        var b = i < mesh.BoneIndices.Count ? mesh.BoneIndices[i] : 0;
        return ref bones[(uint)b < (uint)bones.Length ? b : 0];
    }

    /// <summary>World position of vertex i under the joint matrices.</summary>
    public static Vector3 SkinnedVertex(Mesh mesh, int i, ReadOnlySpan<Matrix4x4> bones) =>
        Vector3.Transform(mesh.Vertices[i], BoneOf(mesh, i, bones));

    /// <summary>The meshes stay shared: only the joints, re-pointed by the copy, are the copy's own.</summary>
    protected internal override void OnCloned() { }
}
