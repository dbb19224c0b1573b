using System.Runtime.InteropServices;
using Host;

namespace PlxBoard;

/// <summary>
/// Draws the pitch's markings as one mesh: the strokes stay as they are (the line fit widens them, tests read them)
/// but do not draw themselves, and their current shapes are copied into this node's mesh whenever one changed. One
/// draw instead of one per marking saves most of the static pitch's cost on a software renderer.
/// </summary>
public sealed class PitchMarkings : Component
{
    private readonly List<(Mesh Mesh, int Version)> m_lstStrokes = [];
    private readonly List<MeshRenderer> m_lstRenderers = [];
    private Mesh? m_meshAll;

    /// <summary>After the line fit has widened the strokes for this frame.</summary>
    public override int ExecutionOrder => 601;

    /// <summary>The merged mesh, white and on the strokes' layer.</summary>
    public Mesh? Mesh => m_meshAll;

    /// <summary>Takes over the drawing of these stroke renderers (the pitch was laid out anew).</summary>
    public void Set(IReadOnlyList<MeshRenderer> _strokes)
    {
        m_lstRenderers.Clear();
        m_lstRenderers.AddRange(_strokes);
        Build();
    }

    private void Build()
    {
        m_lstStrokes.Clear();
        var renderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        m_meshAll = new Mesh { Name = "Markings" };
        foreach (var r in m_lstRenderers)
        {
            if (r.Mesh is not { } mesh)
                continue;
            r.Enabled = false;
            m_meshAll.Color = mesh.Color;
            renderer.Layer = r.Layer;
            var offset = m_meshAll.VertexCount;
            m_meshAll.Vertices.AddRange(mesh.Vertices);
            m_meshAll.Normals.AddRange(mesh.Normals);
            // a stroke without a normal for every vertex stays unlit, as it would alone
            for (var i = mesh.Normals.Count; i < mesh.VertexCount; i++)
                m_meshAll.Normals.Add(default);
            foreach (var t in mesh.Triangles)
                m_meshAll.Triangles.Add(offset + t);
            m_lstStrokes.Add((mesh, mesh.Version));
        }
        m_meshAll.MarkChanged();
        renderer.Mesh = m_meshAll;
    }

    protected override void Update()
    {
        if (m_meshAll is null)
            return;
        var changed = false;
        foreach (var (mesh, version) in m_lstStrokes)
            changed |= mesh.Version != version;
        if (!changed)
            return;
        var total = 0;
        foreach (var (mesh, _) in m_lstStrokes)
            total += mesh.VertexCount;
        if (total != m_meshAll.VertexCount)
        {
            Build();
            return;
        }
        var all = CollectionsMarshal.AsSpan(m_meshAll.Vertices);
        var offset = 0;
        for (var i = 0; i < m_lstStrokes.Count; i++)
        {
            var mesh = m_lstStrokes[i].Mesh;
            CollectionsMarshal.AsSpan(mesh.Vertices).CopyTo(all[offset..]);
            offset += mesh.VertexCount;
            m_lstStrokes[i] = (mesh, mesh.Version);
        }
        m_meshAll.MarkChanged();
    }
}
