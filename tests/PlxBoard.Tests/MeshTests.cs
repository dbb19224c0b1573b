/*
 * Checks the strip meshes that Scene builds for lines and arcs, then the nodes that carry them,
 * and last the pitch in a running app. A strip is a row of vertex pairs, one vertex on each side
 * of the stroke, so pair i sits at 2i and 2i + 1; the index arithmetic in the tests rests on that.
 * AssertStrip holds the rules common to all these strips, and the tests add positions and widths.
 * The mesh tests need only the static state reset, while the pitch and ray tests start a
 * CameraAppFixture.
 */
using System.Numerics;
using Host;

namespace PlxBoard.Tests;

/// <summary>Straight and arc strip meshes, the nodes that show them, and the pitch drawn from them.</summary>
public sealed class MeshTests
{
    /// <summary>
    /// Scene keeps its state in static members, which outlive a test, so each test starts from a
    /// reset.
    /// </summary>
    public MeshTests() => AppState.Reset();

    /// <summary>
    /// A position containing NaN fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 _expected, Vector3 _actual, float _tol = 1e-4f) =>
        Assert.True(Vector3.Distance(_expected, _actual) <= _tol, $"expected {_expected}, got {_actual}");

    /// <summary>Every strip: 2n + 2 vertices with up normals and zero texture coordinates, 6n indices.</summary>
    private static void AssertStrip(Mesh _mesh, int _nPieces)
    {
        // n pieces have n + 1 pairs of vertices and two triangles each: 20 pieces give 42 vertices
        // and 120 indices.
        Assert.Equal(2 * _nPieces + 2, _mesh.VertexCount);
        Assert.Equal(6 * _nPieces, _mesh.Triangles.Count);
        Assert.All(_mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(_mesh.UV, uv => Assert.Equal(Vector2.Zero, uv));
        // Assert.All passes on an empty list, so the lengths have to be checked as well.
        Assert.Equal(_mesh.VertexCount, _mesh.Normals.Count);
        Assert.Equal(_mesh.VertexCount, _mesh.UV.Count);
        Assert.All(_mesh.Triangles, i => Assert.InRange(i, 0, _mesh.VertexCount - 1));
    }

    [Theory]
    [InlineData(10f, 20)]
    [InlineData(0.8f, 1)] // shorter than two pieces: one
    [InlineData(0.99f, 1)]
    [InlineData(1f, 2)]
    [InlineData(105f, 210)] // a touchline
    public void A_straight_strip_has_one_piece_per_half_unit(float _fLength, int _nPieces)
    {
        // The length is divided by 0.5 and cut to a whole number, but not below one: 0.99 gives
        // 1.98 and so 1 piece, 105 gives 210.
        var mesh = Scene.MakeMeshLine(Vector3.Zero, new Vector3(_fLength, 0, 0), 0.1f, 0);
        AssertStrip(mesh, _nPieces);
        // the pairs lie across the stroke, side = d × up = +z for a stroke along +x
        AssertNear(new Vector3(0, 0, 0.1f), mesh.Vertices[0]);
        // The width argument is measured from the middle line to one side, so this stroke is 0.2
        // wide in all.
        AssertNear(new Vector3(0, 0, -0.1f), mesh.Vertices[1]);
        AssertNear(new Vector3(_fLength, 0, 0.1f), mesh.Vertices[^2]);
        AssertNear(new Vector3(_fLength, 0, -0.1f), mesh.Vertices[^1]);
        // Both triangles are wound so that (b - a) × (c - a) points up, in agreement with the
        // normals.
        Assert.Equal([0, 2, 1, 1, 2, 3], mesh.Triangles.Take(6));
    }

    [Fact]
    public void A_stroke_of_no_length_gives_a_finite_point_strip()
    {
        // Start and end coincide, so there is no direction to normalise; a plain division by the
        // length would fill the vertices with NaN.
        var mesh = Scene.MakeMeshLine(Vector3.One, Vector3.One, 0.1f, 0.5f);
        AssertStrip(mesh, 1);
        Assert.All(mesh.Vertices, v => AssertNear(Vector3.One, v));
    }

    /// <summary>
    /// Expected share of the full width at each vertex pair. In both rows an end widens over a
    /// quarter of the stroke: one piece of four gives 0, 1, and two of eight give 0, 0.71, 1.
    /// </summary>
    public static TheoryData<float, float[]> ArrowWidths => new()
    {
        { 2f, [0, 1, 1, 1, 0] },
        { 4f, [0, MathF.Sin(MathF.PI / 4), 1, 1, 1, 1, 1, MathF.Sin(MathF.PI / 4), 0] },
    };

    [Theory]
    [MemberData(nameof(ArrowWidths))]
    public void A_tapered_strip_narrows_both_ends_along_a_quarter_sine(float _fLength, float[] _afFactors)
    {
        const float w = 0.25f;
        var mesh = Scene.MakeMeshLine(new Vector3(1, 0, 1), new Vector3(1, 0, 1 + _fLength), w, 0.5f);
        AssertStrip(mesh, _afFactors.Length - 1);
        for (var i = 0; i < _afFactors.Length; i++)
        {
            // The distance within a pair is the full width there: 2 × 0.25 × factor, so 0.5 in the
            // middle and about 0.354 at a factor of 0.71.
            var across = Vector3.Distance(mesh.Vertices[2 * i], mesh.Vertices[2 * i + 1]);
            Assert.Equal(2 * w * _afFactors[i], across, 1e-4f);
        }
    }

    [Theory]
    [InlineData(0f, 360f, 64)]
    [InlineData(37f, 143f, 18)]
    [InlineData(0f, 90f, 16)]
    [InlineData(10f, 12f, 1)]
    public void An_arc_has_64_pieces_per_turn(float _fStart, float _fEnd, int _nPieces)
    {
        // A piece spans 360 / 64 = 5.625 degrees and the count is cut to a whole number: 106
        // degrees give 18.8 and so 18 pieces, 2 degrees give 0.36 and are raised to 1.
        var mesh = Scene.MakeMeshCircle(Vector3.Zero, 9.15f, 9.15f, _fStart, _fEnd, 0.1f, new Mesh());
        AssertStrip(mesh, _nPieces);
        // The second triangle starts at another corner than in a straight strip, but 2, 3, 1 winds
        // the same way as 1, 2, 3.
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Triangles.Take(6));
    }

    [Fact]
    public void An_arc_starts_along_z_turns_toward_x_and_refills_its_mesh()
    {
        var mesh = new Mesh();
        Scene.MakeMeshCircle(new Vector3(5, 0, 5), 1, 1, 0, 90, 0.5f, mesh);
        // The first arc left 34 vertices in the mesh. They must be replaced, not added to: 130 are
        // expected, not 164.
        var refilled = Scene.MakeMeshCircle(Vector3.Zero, 9.15f, 9.15f, 0, 360, 0.1f, mesh);
        Assert.Same(mesh, refilled);
        AssertStrip(mesh, 64);
        // Even indices lie on the outer edge, 9.15 + 0.1, and odd ones on the inner edge, 9.15 -
        // 0.1.
        AssertNear(new Vector3(0, 0, 9.25f), mesh.Vertices[0]);
        AssertNear(new Vector3(0, 0, 9.05f), mesh.Vertices[1]);
        AssertNear(new Vector3(9.25f, 0, 0), mesh.Vertices[32]); // a quarter turn: +x
        // Index 128 belongs to pair 64, which closes the circle with vertices of its own at the
        // place of the first pair.
        AssertNear(new Vector3(0, 0, 9.25f), mesh.Vertices[128]);
    }

    [Fact]
    public void An_elliptic_arc_keeps_its_width_along_the_direction_from_the_centre()
    {
        // The radii are 4 along x and 2 along z. The width is added to each, giving 4.1 and 2.1;
        // scaling the ellipse instead would give 4.2 at the x end.
        var mesh = Scene.MakeMeshCircle(Vector3.Zero, 4, 2, 0, 90, 0.1f, new Mesh());
        AssertNear(new Vector3(0, 0, 2.1f), mesh.Vertices[0]);
        AssertNear(new Vector3(4.1f, 0, 0), mesh.Vertices[^2]);
        AssertNear(new Vector3(3.9f, 0, 0), mesh.Vertices[^1]);
    }

    /// <summary>
    /// An inactive node with an empty red mesh and an enabled collider, so that a copy differs from
    /// it in each property checked.
    /// </summary>
    private static Node StrokeTemplate()
    {
        var t = new Node("Stroke");
        t.AddComponent<MeshRenderer>().Mesh = new Mesh { Color = new Color(1, 0, 0) };
        t.AddComponent<MeshCollider>();
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void Drawn_strokes_are_active_copies_with_their_collider_off_and_the_template_untouched()
    {
        var template = StrokeTemplate();
        var line = Scene.DrawLinePrimitive(Vector3.Zero, new Vector3(0, 0, 3), 0.2f, template, 0.5f);
        var circle = Scene.DrawCircle(Vector3.Zero, 2, 0, 180, 0.1f, template);
        // Three units make 6 pieces and 14 vertices; half a turn makes 32 pieces and 66 vertices.
        foreach (var (node, vertices) in new[] { (line, 14), (circle, 66) })
        {
            Assert.NotSame(template, node);
            Assert.True(node.ActiveSelf);
            Assert.False(node.GetComponent<MeshCollider>()!.Enabled);
            var mesh = node.GetComponent<MeshRenderer>()!.Mesh!;
            Assert.Equal(vertices, mesh.VertexCount);
            Assert.Equal(new Color(1, 0, 0), mesh.Color);
        }
        // The template's mesh is still empty, so each copy must have a mesh of its own and take
        // over only the colour.
        Assert.Equal(0, template.GetComponent<MeshRenderer>()!.Mesh!.VertexCount);
        Assert.True(template.GetComponent<MeshCollider>()!.Enabled);
        // DrawLine is the untapered stroke
        var plain = Scene.DrawLine(Vector3.Zero, new Vector3(0, 0, 3), 0.2f, template).GetComponent<MeshRenderer>()!.Mesh!;
        // The first pair is already at full width, 2 × 0.2; a tapered stroke would start at 0.
        Assert.Equal(0.4f, Vector3.Distance(plain.Vertices[0], plain.Vertices[1]), 1e-5f);
    }

    [Fact]
    public void The_pitch_is_drawn_once_per_run_with_its_ground_goals_and_markings()
    {
        using var f = new CameraAppFixture();
        // Counts active nodes at the root of the world only, so inactive templates and nested
        // nodes do not add to the numbers.
        int Count(string _strName) => f.World.Roots.Count(n => n.Name == _strName && n.ActiveInHierarchy);

        Assert.Equal(26, Count("SceneLines"));
        Assert.Equal(2, Count("Goal"));
        Assert.Equal(1, Count("GroundWide"));
        var ground = f.World.Roots.Single(n => n.Name == "GroundWide");
        Assert.Same(ground, Scene.m_groundwide);
        Assert.Equal(ground.GetComponent<Collider>()!.InstanceId, Scene.ms_nInstanceGroundWide);

        // the markings: a 105 × 68 field of play, a centre circle of 9.15, penalty marks 11 from the goal lines
        var strokes = f.World.Roots.Where(n => n.Name == "SceneLines").Select(n => n.GetComponent<MeshRenderer>()!.Mesh!).ToList();
        // a straight marking in pieces of about 3 m, an arc in 64 pieces a turn
        Assert.Equal(2 * (105 / 3 + 1), strokes[0].VertexCount);
        // The touchline runs at z = -68 / 2 = -34, and the first vertex lies 0.1 to its +z side.
        AssertNear(new Vector3(-52.5f, 0, -33.9f), strokes[0].Vertices[0]);
        // The strokes are picked by their order among the roots, so drawing the markings in
        // another order breaks these indices. A full circle has 2 × 64 + 2 = 130 vertices.
        Assert.Equal(130, strokes[5].VertexCount);
        // A penalty mark is a strip of one piece, less than 1 across. Vertices 0 and 3 are
        // opposite corners, so their midpoint is the centre of the mark.
        var marks = strokes.Where(m => m.VertexCount == 4 && Vector3.Distance(m.Vertices[0], m.Vertices[3]) < 1)
            .Select(m => (m.Vertices[0] + m.Vertices[3]) / 2).ToList();
        Assert.Equal(2, marks.Count);
        // 105 / 2 - 11 = 41.5 from the centre spot.
        AssertNear(new Vector3(-41.5f, 0, 0), marks[0]);
        AssertNear(new Vector3(41.5f, 0, 0), marks[1]);
        Assert.All(strokes.SelectMany(m => m.Vertices), v => Assert.Equal(0, v.Y));

        var goals = f.World.Roots.Where(n => n.Name == "Goal").ToList();
        AssertNear(new Vector3(54, 1.22f, 0), goals[0].Position);
        AssertNear(-Vector3.UnitZ, goals[0].Forward); // turned half round: its goal line faces the other goal
        AssertNear(new Vector3(-54, 1.22f, 0), goals[1].Position);
        AssertNear(Vector3.UnitZ, goals[1].Forward);

        // clearing the board and more frames draw nothing again
        Scene.FileNew();
        f.Frames(5);
        // Still 26: clearing the board must neither remove the markings nor draw a second set.
        Assert.Equal(26, Count("SceneLines"));
        Assert.Equal(1, Count("GroundWide"));
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(5, 5)] // beyond the field of play: the wide collider still answers
    public void A_pointer_ray_finds_the_grass_at_ground_level(int _nX, int _nY)
    {
        using var f = new CameraAppFixture();
        var ray = f.Main.ScreenPointToRay(new Vector3(_nX, _nY, 0));
        Assert.True(Physics.Raycast(f.World, ray, out var hit));
        Assert.Equal(Scene.ms_nInstanceGroundWide, hit.Collider!.InstanceId);
        Assert.Equal(0, hit.Point.Y, 1e-4f);
        // X and Z can agree only while the ray runs straight down, so that the hit lies below the
        // point on the screen; a tilted camera would break this comparison.
        var expected = f.Main.ScreenToWorldPoint(new Vector3(_nX, _nY, 0));
        Assert.Equal(expected.X, hit.Point.X, 1e-3f);
        Assert.Equal(expected.Z, hit.Point.Z, 1e-3f);
    }
}
