/*
 * Checks ray casts against box, sphere, capsule and mesh colliders, on nodes that are moved,
 * turned, scaled or skewed. Most tests place colliders with Add, shoot with Cast and compare
 * points and normals with Near; some call Physics.Raycast or RaycastAll directly to see the
 * returned flag, the sorted list or the allocations. Each test owns its world, and casts follow
 * changes to nodes and colliders at once, without a World.Step in between. One test draws random
 * boxes and checks geometric rules in place of fixed numbers.
 */
using System.Numerics;
using CsCheck;
using Host;

namespace Host.Tests;

public class PhysicsTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// The node gets no parent, so its local position, angles and scale are also its world ones.
    /// The setup action runs after the collider has been added, so it can override the collider's
    /// defaults.
    /// </summary>
    private static Node Add<T>(World w, Vector3 pos, Vector3 euler, Vector3 scale, Action<T> setup) where T : Collider, new()
    {
        var n = w.CreateNode(typeof(T).Name);
        n.LocalPosition = pos;
        n.LocalEulerAngles = euler;
        n.LocalScale = scale;
        setup(n.AddComponent<T>());
        return n;
    }

    /// <summary>
    /// Turns the flag and out value of Raycast into a nullable hit, so that a miss is null and can
    /// be asserted directly.
    /// </summary>
    private static RaycastHit? Cast(World w, Vector3 origin, Vector3 dir, float max = float.PositiveInfinity) =>
        Physics.Raycast(w, new Ray(origin, dir), out var hit, max) ? hit : null;

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    // each collider type on a moved, rotated and non-uniformly scaled node: a ray that hits (point, normal) and a
    // ray that would hit the unrotated or unscaled shape but must miss this one
    public static TheoryData<string, Vector3, Vector3, Vector3?, Vector3> Shapes => new()
    {
        // box 1³ lifted by 0.5, scale x2, turned 90° about y: spans x ±0.5, z ±1 around (2, 0, 3)
        { "box", new Vector3(2, 10, 3.9f), new Vector3(2, 1, 3.9f), Vector3.UnitY, new Vector3(2.9f, 10, 3) },
        // sphere r 0.5 with scale (1, 3, 1): stays round with radius 1.5
        { "sphere", new Vector3(2.0f, 10, 4.4f), new Vector3(2, MathF.Sqrt(1.5f * 1.5f - 1.4f * 1.4f), 4.4f), null, new Vector3(3.6f, 10, 3) },
        // capsule along local z from 0 to 10, r 1, node scale (1, 0.1, 1) turned 90°: lies along +x from 2 to 12
        { "capsule", new Vector3(11, 10, 3), new Vector3(11, 1, 3), Vector3.UnitY, new Vector3(13.5f, 10, 3) },
        // plane 10×10 scaled (2, 1, 0.5) and turned 90°: x ±2.5, z ±10 around (2, 0, 3)
        { "mesh", new Vector3(4, 10, 12), new Vector3(4, 0, 12), Vector3.UnitY, new Vector3(5, 10, 3) },
    };

    /// <summary>
    /// Each row gives the origin of a downward ray that hits, the point and normal expected there,
    /// and the origin of a ray that misses. For the box, an unturned shape would span x 1 to 3 and
    /// z 2.5 to 3.5: the ray at z = 3.9 hits only because of the turn, and the one at x = 2.9
    /// misses only because of it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void RotatedScaledShapesAreHitWhereTheyAre(string shape, Vector3 hitFrom, Vector3 point, Vector3? normal, Vector3 missFrom)
    {
        var w = TestWorld.Create();
        var pos = new Vector3(2, 0, 3);
        var turn = new Vector3(0, 90, 0);
        // Each arm must build the shape its row in Shapes describes, as the expected points are
        // worked out from these sizes. The sphere's radius follows its largest scale, 0.5 · 3 =
        // 1.5, so at 1.4 off centre its surface is at √(2.25 − 1.96) ≈ 0.54.
        Node node = shape switch
        {
            "box" => Add<BoxCollider>(w, pos, turn, new Vector3(2, 1, 1), c => c.Center = new Vector3(0, 0.5f, 0)),
            "sphere" => Add<SphereCollider>(w, pos, Vector3.Zero, new Vector3(1, 3, 1), c => c.Radius = 0.5f),
            "capsule" => Add<CapsuleCollider>(w, pos, turn, new Vector3(1, 0.1f, 1), c =>
            {
                // Direction 2 lays the capsule along local z. The height of 10 includes the round
                // ends, so with the centre at z = 5 it runs from 0 to 10.
                c.Direction = 2;
                c.Radius = 1;
                c.Height = 10;
                c.Center = new Vector3(0, 0, 5);
            }),
            _ => Add<MeshCollider>(w, pos, turn, new Vector3(2, 1, 0.5f), c => c.Mesh = Primitives.Plane(10, 10)),
        };
        var hit = Cast(w, hitFrom, Down);
        Assert.NotNull(hit);
        Assert.Same(node.GetComponent<Collider>(), hit.Value.Collider);
        Near(point, hit.Value.Point);
        // The ray goes straight down, so the distance equals the drop in height: from 10 to 1
        // gives 9 for the box.
        Assert.Equal(hitFrom.Y - point.Y, hit.Value.Distance, 3);
        // The sphere row passes null, since its slanted normal is not checked.
        if (normal is { } n)
            Near(n, hit.Value.Normal);
        Assert.Null(Cast(w, missFrom, Down));
    }

    [Fact]
    public void SidesAndNormalsOfATurnedBox()
    {
        var w = TestWorld.Create();
        Add<BoxCollider>(w, Vector3.Zero, new Vector3(0, 45, 0), Vector3.One, c => c.Size = new Vector3(2, 2, 2));
        // along −x toward the origin: meets the edge of the turned box at x = √2
        var hit = Cast(w, new Vector3(10, 0, 0), -Vector3.UnitX)!.Value;
        Assert.Equal(10 - MathF.Sqrt(2), hit.Distance, 3);
        // from +z straight on the face turned by 45° about y: the face normal is the turned +z
        hit = Cast(w, new Vector3(0.3f, 0, 10), -Vector3.UnitZ)!.Value;
        var expected = Vector3.Transform(Vector3.UnitZ, VectorUtil.Euler(0, 45, 0));
        // Turned +z and turned −x are the two faces that look toward +z after 45°. Either is
        // accepted, and the dot product below then requires that the normal points back at the
        // ray.
        var alt = Vector3.Transform(-Vector3.UnitX, VectorUtil.Euler(0, 45, 0));
        Assert.True(Vector3.Distance(expected, hit.Normal) < 1e-3f || Vector3.Distance(alt, hit.Normal) < 1e-3f, hit.Normal.ToString());
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitZ) > 0);
    }

    [Fact]
    public void RaysAimedIntoAnySkewedBoxHitItsSurfaceFirst()
    {
        var w = TestWorld.Create();
        var parent = w.CreateNode("parent");
        var node = w.CreateNode("box", parent);
        var box = node.AddComponent<BoxCollider>();
        // One sample is 18 numbers from −1 to 1, some of them used more than once. All samples
        // move the same two nodes and the same box, so they have to run on a single thread.
        Gen.Float[-1, 1].Array[18].Sample(r =>
        {
            parent.LocalPosition = new Vector3(r[0], r[1], r[2]) * 5;
            parent.LocalEulerAngles = new Vector3(r[3], r[4], r[5]) * 180;
            // Gives scales from 0.2 to 3, so the parent is never flattened or mirrored.
            parent.LocalScale = new Vector3(r[6], r[7], r[8]) * 1.4f + new Vector3(1.6f);
            node.LocalEulerAngles = new Vector3(r[8], r[6], r[7]) * 90; // turned inside a stretched parent: skewed
            box.Center = new Vector3(r[9], r[10], r[11]);
            // Gives sizes from 0.1 to 1.9, so the box always has a volume.
            box.Size = new Vector3(r[12], r[13], r[14]) * 0.9f + new Vector3(1);
            // The factor 0.45 is below the half extent of 0.5, so the point lies strictly inside
            // the box and a ray aimed at it cannot miss.
            var inside = box.Center + new Vector3(r[15], r[16], r[17]) * 0.45f * box.Size;
            var target = node.TransformPoint(inside);
            var dir = VectorUtil.SafeNormalize(new Vector3(r[17] + 0.1f, r[15] - r[16], r[3] * r[9] + 0.3f));
            // With a scale of at most 3 and sides of at most 1.9, no two points of the box are
            // more than about 10 apart, so 40 away is well outside.
            var origin = target + dir * 40;
            Assert.True(Physics.Raycast(w, new Ray(origin, -dir), out var hit), "missed");
            // The target is inside at distance 40, so the surface has to be met no later than
            // that.
            Assert.True(hit.Distance <= 40 + 1e-3f);
            // Back in the box's own space, divided by the half size, each face lies at ±1. The
            // largest absolute coordinate is therefore 1 on the surface, less inside and more
            // outside.
            var local = (node.InverseTransformPoint(hit.Point) - box.Center) / (box.Size * 0.5f);
            var onFace = MathF.Max(MathF.Abs(local.X), MathF.Max(MathF.Abs(local.Y), MathF.Abs(local.Z)));
            Assert.Equal(1f, onFace, 2);
            // the normal stands square on the hit face: perpendicular to the face's two edge directions in the
            // world; on an edge or a corner either face touching the point will do
            var toWorld = node.LocalToWorld;
            var square = false;
            for (var axis = 0; axis < 3 && !square; axis++)
            {
                // Only axes whose coordinate is as large as the largest one belong to a face
                // touching the point. On an edge two axes qualify, and the loop stops at the first
                // that fits.
                if (MathF.Abs(local[axis]) < onFace - 1e-3f)
                    continue;
                square = true;
                for (var edge = 0; edge < 3; edge++)
                {
                    if (edge == axis)
                        continue;
                    var e = Vector3.Zero;
                    e[edge] = 1;
                    // Edge directions lie in the face and go through the matrix as they are, while
                    // a normal does not stay perpendicular under skew. Testing against the edges
                    // thus gives the right answer without computing an expected normal.
                    square &= MathF.Abs(Vector3.Dot(hit.Normal, Vector3.Normalize(Vector3.TransformNormal(e, toWorld)))) < 1e-3f;
                }
            }
            Assert.True(square, $"normal {hit.Normal} is not square on the face hit at {local}");
            // dir points from the box back to the ray's origin, so a positive product means the
            // normal faces the ray.
            Assert.True(Vector3.Dot(hit.Normal, dir) > 0, "normal faces away from the ray");
            Assert.Equal(1f, hit.Normal.Length(), 3);
        }, iter: 2000, threads: 1);
    }

    [Fact]
    public void NearestOfSeveralHitsWinsWhateverTheOrder()
    {
        var w = TestWorld.Create();
        // The farther sphere is created before the nearer box, so returning the first collider
        // found would fail.
        var far = Add<SphereCollider>(w, new Vector3(0, 0, 10), Vector3.Zero, Vector3.One, _ => { });
        var near = Add<BoxCollider>(w, new Vector3(0, 0, 5), Vector3.Zero, Vector3.One, _ => { });
        // The plane faces +y by default; the turn about x stands it upright across the ray at z =
        // 20.
        var ground = Add<MeshCollider>(w, new Vector3(0, 0, 20), new Vector3(-90, 0, 0), Vector3.One, c => c.Mesh = Primitives.Plane(4, 4));

        var hit = Cast(w, Vector3.Zero, Vector3.UnitZ)!.Value;
        Assert.Same(near.GetComponent<Collider>(), hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Near(new Vector3(0, 0, 4.5f), hit.Point);
        Near(-Vector3.UnitZ, hit.Normal);

        var all = new List<RaycastHit>();
        Assert.Equal(3, Physics.RaycastAll(w, new Ray(Vector3.Zero, Vector3.UnitZ), all));
        Assert.Equal([near, far, ground], all.Select(h => h.Node));
        Assert.Equal([4.5f, 9.5f, 20f], all.Select(h => MathF.Round(h.Distance, 3)));

        // limited length
        Assert.Null(Cast(w, Vector3.Zero, Vector3.UnitZ, 4f));
        // A length of 10 reaches the box at 4.5 and the sphere at 9.5, but not the plane at 20.
        Assert.Equal(2, Physics.RaycastAll(w, new Ray(Vector3.Zero, Vector3.UnitZ), all, 10f));
    }

    [Fact]
    public void DisabledCollidersAndInactiveNodesAreNotHit()
    {
        var w = TestWorld.Create();
        var parent = w.CreateNode("parent");
        var front = Add<BoxCollider>(w, new Vector3(0, 0, 5), Vector3.Zero, Vector3.One, _ => { });
        front.SetParent(parent);
        var back = Add<SphereCollider>(w, new Vector3(0, 0, 10), Vector3.Zero, Vector3.One, _ => { });
        Ray ray = new(Vector3.Zero, Vector3.UnitZ);

        front.GetComponent<Collider>()!.Enabled = false;
        Assert.True(Physics.Raycast(w, ray, out var hit));
        Assert.Same(back, hit.Node);

        front.GetComponent<Collider>()!.Enabled = true;
        // Only the parent is switched off; the collider below it must drop out although its own
        // node and Enabled flag are untouched.
        parent.SetActive(false);
        Assert.True(Physics.Raycast(w, ray, out hit));
        Assert.Same(back, hit.Node);

        parent.SetActive(true);
        Assert.True(Physics.Raycast(w, ray, out hit));
        Assert.Same(front, hit.Node);

        back.SetActive(false);
        // With the sphere inactive and the box destroyed nothing is left, and a miss must also
        // clear the hit that the earlier casts filled in.
        w.DestroyImmediate(front);
        Assert.False(Physics.Raycast(w, ray, out hit));
        Assert.Null(hit.Collider);
    }

    [Fact]
    public void DegenerateRaysAndShapesHitNothingOrStartInside()
    {
        var w = TestWorld.Create();
        var box = Add<BoxCollider>(w, Vector3.Zero, Vector3.Zero, Vector3.One, c => c.Size = new Vector3(2, 2, 2));
        // starting inside a solid shape: hit at once
        var hit = Cast(w, new Vector3(0.5f, 0, 0), Vector3.UnitX)!.Value;
        Assert.Equal(0, hit.Distance);
        // a zero direction hits nothing; pointing away hits nothing
        Assert.Null(Cast(w, new Vector3(0, 5, 0), Vector3.Zero));
        Assert.Null(Cast(w, new Vector3(0, 5, 0), Vector3.UnitY));
        // a flattened (zero scale) node has nothing to hit
        box.LocalScale = new Vector3(1, 0, 1);
        Assert.Null(Cast(w, new Vector3(0, 5, 0), Down));
        // a mesh collider without a mesh, or with broken indices, hits nothing
        var m = Add<MeshCollider>(w, Vector3.Zero, Vector3.Zero, Vector3.One, _ => { }).GetComponent<MeshCollider>()!;
        Assert.Null(Cast(w, new Vector3(0, 5, 0), Down));
        m.Mesh = new Mesh();
        m.Mesh.Vertices.Add(Vector3.Zero);
        // The mesh has a single vertex, so indices 1 and 2 point past its end.
        m.Mesh.AddTriangle(0, 1, 2);
        Assert.Null(Cast(w, new Vector3(0, 5, 0), Down));
    }

    [Fact]
    public void MeshColliderFollowsTheRendererMeshAsItIsRefilled()
    {
        var w = TestWorld.Create();
        var n = w.CreateNode("strip");
        var r = n.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(2, 2);
        // The collider gets no mesh of its own and falls back on the one of the renderer beside
        // it.
        n.AddComponent<MeshCollider>();
        Assert.NotNull(Cast(w, new Vector3(0, 5, 0), Down));
        Assert.Null(Cast(w, new Vector3(5, 5, 0), Down));
        // Refills the same Mesh object, widening it from x ±1 to ±10. The cast at x = 5 then hits
        // only if nothing remembered from the old triangles is still used.
        Primitives.Plane(20, 2, into: r.Mesh);
        Assert.NotNull(Cast(w, new Vector3(5, 5, 0), Down));
        // hit from below too: triangles have no back face
        var below = Cast(w, new Vector3(5, -5, 0), Vector3.UnitY)!.Value;
        // The plane was built facing up, yet the normal points down: it is turned toward the side
        // the ray comes from.
        Near(-Vector3.UnitY, below.Normal);
    }

    [Fact]
    public void RayCastsAllocateNothing()
    {
        var w = TestWorld.Create();
        for (var i = 0; i < 20; i++)
        {
            Add<BoxCollider>(w, new Vector3(i, 0, 0), new Vector3(0, i * 10, 0), Vector3.One, _ => { });
            Add<SphereCollider>(w, new Vector3(i, 0, 5), Vector3.Zero, Vector3.One, _ => { });
            Add<CapsuleCollider>(w, new Vector3(i, 0, 10), Vector3.Zero, Vector3.One, _ => { });
            Add<MeshCollider>(w, new Vector3(i, 0, 15), Vector3.Zero, Vector3.One, c => c.Mesh = Primitives.Plane(1, 1, 4));
        }
        var ray = new Ray(new Vector3(5, 10, 5), new Vector3(0.1f, -1, 0.2f));
        // An uncounted first cast lets anything set up on first use be allocated before the
        // measurement starts.
        Physics.Raycast(w, ray, out _);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            Physics.Raycast(w, ray, out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
