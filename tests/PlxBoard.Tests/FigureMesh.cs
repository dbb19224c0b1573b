using System.Numerics;
using Host;

namespace PlxBoard.Tests;

/// <summary>Reads a figure's merged mesh part by part: where each part's vertices lie, their colour and their place in the world.</summary>
internal static class FigureMesh
{
    // the parts' sizes are the same in every kit
    private static readonly List<FigurePart> s_parts = FigureFactory.Parts(FigureKit.Home);

    public static SkinnedMeshRenderer Skin(Node _fig) => _fig.GetComponent<SkinnedMeshRenderer>()!;

    /// <summary>The first vertex and the vertex count of a part in the full (or the low-detail) mesh.</summary>
    public static (int Start, int Count) Range(string _strPart, bool _bLow = false)
    {
        var start = 0;
        foreach (var p in s_parts)
        {
            var count = (_bLow ? p.LowMesh : p.Mesh).VertexCount;
            if (p.Name == _strPart)
                return (start, count);
            start += count;
        }
        throw new ArgumentException($"no part '{_strPart}'");
    }

    /// <summary>The colour a part is drawn in: its vertex colour times the renderer's.</summary>
    public static Color PartColor(Node _fig, string _strPart)
    {
        var skin = Skin(_fig);
        return skin.Mesh!.Colors[Range(_strPart).Start] * skin.DrawColor;
    }

    /// <summary>World positions of the full mesh's vertices (of one part, or all) in the figure's current pose.</summary>
    public static List<Vector3> WorldVertices(Node _fig, string? _strPart = null)
    {
        var skin = Skin(_fig);
        var bones = new Matrix4x4[SkinnedMeshRenderer.MaxBones];
        var n = skin.BoneMatrices(bones);
        var (start, count) = _strPart is null ? (0, skin.Mesh!.VertexCount) : Range(_strPart);
        return [.. Enumerable.Range(start, count).Select(i => SkinnedMeshRenderer.SkinnedVertex(skin.Mesh!, i, bones.AsSpan(0, n)))];
    }
}
