using Host;

namespace PlxBoard;

/// <summary>
/// Builds the arrow mesh along one path segment: a shaft widening to rate 0.8, two barbs just before,
/// and a head narrowing to the tip. Widths scale with <see cref="Scene.ms_fLineScale"/>.
/// </summary>
public static class PathArrow
{
    /// <summary>
    /// At most this many shaft steps, and a quarter of it in the head: the 3D view's fine step would otherwise give a
    /// long run thousands of sections that look no different from these and cost most of a software-rendered frame.
    /// </summary>
    public const int ms_nMaxShaftSteps = 64;

    public static void Build(Mesh _mesh, IPathArrowCurve _curve, float _fLength, float _fStep)
    {
        var S = Scene.ms_fLineScale;
        var H = Math.Clamp((int)(_fLength * 0.2f / _fStep), 1, ms_nMaxShaftSteps / 4);
        var N = Math.Clamp((int)(_fLength * 0.8f / _fStep), 1, ms_nMaxShaftSteps);
        var V = 2 * N + 2 * H + 4;

        _mesh.Clear();
        var verts = _mesh.Vertices;
        var normals = _mesh.Normals;
        void Add(System.Numerics.Vector3 v, float r)
        {
            verts.Add(v);
            normals.Add(_curve.Normal(r));
        }

        Add(_curve.Position(0), 0);
        for (var k = 1; k <= N; k++)
        {
            var r = (float)k / N * 0.8f;
            var w = (float)k / N * 0.05f * S;
            Add(_curve.WingPosition(r, w), r);
            Add(_curve.WingPosition(r, -w), r);
        }
        Add(_curve.WingPosition(0.78f, 0.08f * S), 0.78f);
        Add(_curve.WingPosition(0.78f, -0.08f * S), 0.78f);
        for (var c = 0; c < H; c++)
        {
            var r = 0.8f + (float)c / H * 0.2f;
            var w = (1 - (float)c / H) * 0.07f * S;
            Add(_curve.WingPosition(r, w), r);
            Add(_curve.WingPosition(r, -w), r);
        }
        Add(_curve.Position(1), 1);

        for (var i = 0; i < V; i++)
            _mesh.UV.Add(default);

        var two = _curve.DoubleSided;
        void Tri(int a, int b, int c)
        {
            _mesh.AddTriangle(a, b, c);
            if (two)
                _mesh.AddTriangle(b, a, c);
        }

        Tri(0, 1, 2);
        for (var k = 2; k <= N; k++)
        {
            Tri(2 * k - 2, 2 * k - 1, 2 * k);
            Tri(2 * k - 3, 2 * k - 1, 2 * k - 2);
        }
        Tri(2 * N, 2 * N + 4, 2 * N + 2);
        Tri(2 * N + 3, 2 * N - 1, 2 * N + 1);
        for (var c = 1; c < H; c++)
        {
            int lPrev = 2 * N + 3 + 2 * (c - 1), rPrev = lPrev + 1;
            int l = 2 * N + 3 + 2 * c, r = l + 1;
            Tri(rPrev, l, r);
            Tri(lPrev, l, rPrev);
        }
        Tri(V - 2, V - 3, V - 1);
        _mesh.MarkChanged();
    }
}
