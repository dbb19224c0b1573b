using System.Numerics;
using Host;

namespace PlxBoard;

// Flat strokes: straight strips with optional tapered ends and arc strips, and the nodes that show them.
public sealed partial class Scene
{
    /// <summary>Arc pieces per full turn.</summary>
    public const int CirclePiecesPerTurn = 64;

    /// <summary>
    /// Length of a piece of a straight pitch marking. A marking keeps its width along its length, but for the 3D line
    /// fit, which widens it smoothly with the distance; short pieces would only give the renderer more triangles.
    /// </summary>
    public const float MarkingPieceLen = 3f;

    /// <summary>
    /// A strip mesh from start to end, <paramref name="_fWidth"/> to each side, in pieces of about
    /// <paramref name="_fPieceLen"/> (0: <see cref="ms_fPieceLen"/>); a positive arrow tapers both ends.
    /// Refills <paramref name="_mesh"/> (keeping its colour) when one is given, otherwise makes a new mesh.
    /// </summary>
    public static Mesh MakeMeshLine(Vector3 _v3Start, Vector3 _v3End, float _fWidth, float _fArrow, Mesh? _mesh = null,
        float _fPieceLen = 0)
    {
        var v = _v3End - _v3Start;
        var L = v.Length();
        var d = VectorUtil.SafeNormalize(v);
        var side = Vector3.Cross(d, Vector3.UnitY);
        var n = (int)(L / (_fPieceLen > 0 ? _fPieceLen : ms_fPieceLen));
        if (n < 2)
            n = 1;

        var mesh = _mesh ?? new Mesh { Name = "Line" };
        mesh.Clear();
        var verts = mesh.Vertices;
        for (var i = 0; i <= n; i++)
        {
            var m = 2f * i / n;
            if (m >= 1)
                m = 2 - m;
            var o = _fArrow <= m ? 1f : MathF.Sin(m * MathF.PI / (2 * _fArrow));
            var c = _v3Start + d * (L * i / n);
            verts.Add(c + side * (o * _fWidth));
            verts.Add(c - side * (o * _fWidth));
        }
        FlatAttributes(mesh, n);
        for (var i = 0; i < n; i++)
        {
            mesh.AddTriangle(2 * i, 2 * i + 2, 2 * i + 1);
            mesh.AddTriangle(2 * i + 1, 2 * i + 2, 2 * i + 3);
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// Refills <paramref name="_mesh"/> with an arc strip from <paramref name="_fStart"/> to <paramref name="_fEnd"/>
    /// degrees (0 along +z, 90 along +x), the width measured along the direction from the centre.
    /// </summary>
    public static Mesh MakeMeshCircle(Vector3 _v3Center, float _fRx, float _fRy, float _fStart, float _fEnd, float _fWidth,
        Mesh _mesh)
    {
        _mesh.Clear();
        var n = (int)((_fEnd - _fStart) * CirclePiecesPerTurn / 360);
        if (n < 2)
            n = 1;

        var verts = _mesh.Vertices;
        for (var i = 0; i <= n; i++)
        {
            var a = (_fStart + (_fEnd - _fStart) * i / n) * Math.PI / 180.0;
            var s = (float)Math.Sin(a);
            var k = (float)Math.Cos(a);
            var p = _v3Center + new Vector3(s * _fRx, 0, k * _fRy);
            var r = new Vector3(s, 0, k) * _fWidth;
            verts.Add(p + r);
            verts.Add(p - r);
        }
        FlatAttributes(_mesh, n);
        for (var i = 0; i < n; i++)
        {
            _mesh.AddTriangle(2 * i, 2 * i + 2, 2 * i + 1);
            _mesh.AddTriangle(2 * i + 2, 2 * i + 3, 2 * i + 1);
        }
        _mesh.MarkChanged();
        return _mesh;
    }

    /// <summary>Up normals and zero texture coordinates for the 2n + 2 vertices of a strip.</summary>
    private static void FlatAttributes(Mesh _mesh, int _n)
    {
        for (var i = 0; i < 2 * _n + 2; i++)
        {
            _mesh.UV.Add(Vector2.Zero);
            _mesh.Normals.Add(Vector3.UnitY);
        }
    }

    public static Node DrawLine(Vector3 _v3Start, Vector3 _v3End, float _fWidth, Node _mat) =>
        DrawLinePrimitive(_v3Start, _v3End, _fWidth, _mat, 0);

    /// <summary>A copy of the template showing a straight strip; its mesh collider is off.</summary>
    public static Node DrawLinePrimitive(Vector3 _v3Start, Vector3 _v3End, float _fWidth, Node _mat, float _fArrow,
        float _fPieceLen = 0)
    {
        var renderer = StrokeRenderer(_mat);
        var mesh = MakeMeshLine(_v3Start, _v3End, _fWidth, _fArrow, null, _fPieceLen);
        if (renderer.Mesh is { } look)
            mesh.Color = look.Color;
        renderer.Mesh = mesh;
        return renderer.Node;
    }

    /// <summary>A copy of the template whose own mesh is refilled with a ring arc of the given radius.</summary>
    public static Node DrawCircle(Vector3 _v3Center, float _fRadius, float _fStart, float _fEnd, float _fWidth, Node _material)
    {
        var renderer = StrokeRenderer(_material);
        renderer.Mesh ??= new Mesh { Name = "Circle" };
        MakeMeshCircle(_v3Center, _fRadius, _fRadius, _fStart, _fEnd, _fWidth, renderer.Mesh);
        return renderer.Node;
    }

    /// <summary>The renderer of a new active copy of the template, its mesh collider off.</summary>
    private static MeshRenderer StrokeRenderer(Node _template)
    {
        var node = Node.Instantiate(_template, null, World.Current);
        node.SetActive(true);
        if (node.GetComponent<MeshCollider>() is { } collider)
            collider.Enabled = false;
        return node.GetComponent<MeshRenderer>() ?? node.AddComponent<MeshRenderer>();
    }
}
