/*
 * Checks the player figure and the ball model: their build, merged meshes, animation and
 * independence between copies. Figure tests start from a template made by FigureFactory.Create,
 * and those that animate it work on a copy made by Instance or Node.Instantiate. They set the
 * animator parameters "speed", "angle" and "motion", step time with Advance or Run, then read the
 * state name, joint rotations or the world vertices that FigureMesh computes. Parameters act on
 * the pose and state only when the animator advances, so the order is set, advance, read. The
 * blend tests skip the figure and ask the controller's first state for its clip weights directly.
 */
using System.Numerics;
using Host;
using PlxBoard;
using P = PlxBoard.FigurePaths;

namespace PlxBoard.Tests;

public sealed class FigureTests
{
    /// <summary>
    /// One step of simulated time in seconds. The tests pass it to Advance themselves, so results
    /// do not depend on the real clock.
    /// </summary>
    private const float ms_fFrame = 1f / 60f;

    /// <summary>
    /// The theories receive names and turn them into kits with Kit, so a name added here also needs
    /// its own arm there.
    /// </summary>
    public static TheoryData<string> Kits => new() { "Home", "Away", "HomeKeeper", "AwayKeeper" };

    /// <summary>
    /// Any name other than the first three falls through to the away keeper, so a misspelt name
    /// would silently test that kit instead of failing.
    /// </summary>
    private static FigureKit Kit(string _strName) => _strName switch
    {
        "Home" => FigureKit.Home,
        "Away" => FigureKit.Away,
        "HomeKeeper" => FigureKit.HomeKeeper,
        _ => FigureKit.AwayKeeper,
    };

    /// <summary>
    /// Null selects the home kit. The copy is what gets animated; the template it comes from is
    /// built inactive.
    /// </summary>
    private static Node Instance(FigureKit? _kit = null) => Node.Instantiate(FigureFactory.Create(_kit ?? FigureKit.Home));

    private static List<Vector3> WorldVertices(Node _root, string? _strPart = null) => FigureMesh.WorldVertices(_root, _strPart);

    private static Color PartColor(Node _root, string _strPart) => FigureMesh.PartColor(_root, _strPart);

    /// <summary>
    /// The angle between two rotations, 0 to 180 degrees. A quaternion and its negative are the
    /// same rotation, hence the absolute value; the clamp keeps a dot product rounded just above 1
    /// from making Acos return NaN. A dot of 0.966 is the cosine of 15°, which gives 30°.
    /// </summary>
    private static float Degrees(Quaternion _a, Quaternion _b) =>
        2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(_a, _b)), 0, 1)) * 180 / MathF.PI;

    /// <summary>
    /// Steps in whole frames until the time is reached, so it may overshoot by about a frame: 0.1 s
    /// takes six steps, or seven if the summed floats land just below the limit. Zero or negative
    /// seconds advance nothing.
    /// </summary>
    private static void Run(Animator _animator, float _fSeconds)
    {
        for (var t = 0f; t < _fSeconds; t += ms_fFrame)
            _animator.Advance(ms_fFrame);
    }

    // --- build ------------------------------------------------------------------------------------

    [Theory]
    [MemberData(nameof(Kits))]
    public void Figure_has_the_joints_collider_and_animator_the_board_needs(string _strKit)
    {
        var kit = Kit(_strKit);
        var fig = FigureFactory.Create(kit);
        Assert.False(fig.ActiveSelf); // a template
        // Each path is resolved from the figure's root, so renaming or re-parenting a joint breaks
        // the lookup.
        foreach (var path in new[] { P.Hips, P.Torso, P.Neck, P.Head, P.ShoulderL, P.ShoulderR, P.ElbowL, P.ElbowR, P.LegL, P.LegR, P.KneeL, P.KneeR, P.AnkleL, P.AnkleR })
            Assert.NotNull(fig.FindChild(path));
        Assert.NotNull(fig.GetComponent<CapsuleCollider>());

        var animator = fig.GetComponent<Animator>()!;
        animator.SetFloat("speed", 3.5f);
        animator.SetFloat("angle", 270);
        animator.SetInteger("motion", 2);
        Assert.Equal(3.5f, animator.GetFloat("speed"));
        Assert.Equal(270f, animator.GetFloat("angle"));
        Assert.Equal(2, animator.GetInteger("motion"));
        // "motion" is already 2 here, yet the state is still Locomotion because nothing has
        // advanced the animator.
        Assert.Equal("Locomotion", animator.CurrentStateName);

        // PartColor multiplies the vertex colour by the renderer's, so these equalities also
        // require that an untouched renderer leaves the colours unchanged.
        Assert.Equal(kit.Shirt, PartColor(fig, "Shirt"));
        Assert.Equal(kit.Shirt, PartColor(fig, "SleeveL"));
        Assert.Equal(kit.Shorts, PartColor(fig, "Shorts"));
        Assert.Equal(kit.Shorts, PartColor(fig, "ShortsLegR"));
        Assert.Equal(kit.Socks, PartColor(fig, "SockL"));
        Assert.Equal(kit.Boots, PartColor(fig, "BootR"));
        Assert.Equal(kit.Hair, PartColor(fig, "Hair"));
        Assert.Equal(kit.Skin, PartColor(fig, "Face"));
        // A kit without gloves has null there, and its hands must then take the skin colour.
        Assert.Equal(kit.Gloves ?? kit.Skin, PartColor(fig, "HandL"));
        Assert.Equal(kit.Shirt, fig.GetComponent<FigureLook>()!.m_kit.Shirt);
    }

    [Theory]
    [MemberData(nameof(Kits))]
    public void Both_merged_meshes_hold_every_part_in_its_colour_on_its_joint(string _strKit)
    {
        var kit = Kit(_strKit);
        var skin = FigureMesh.Skin(FigureFactory.Create(kit));
        var parts = FigureFactory.Parts(kit);
        // A part added to or removed from the figure must be matched here.
        Assert.Equal(24, parts.Count);
        Assert.Equal(FigureFactory.ms_astrJoints.Length, skin.Bones.Length);
        foreach (var (mesh, low) in new[] { (skin.Mesh!, false), (skin.LowMesh!, true) })
        {
            // The merged mesh must be the exact sum of its parts. FigureMesh.Range relies on this:
            // it finds a part's start by adding up the vertex counts of the parts before it.
            Assert.Equal(parts.Sum(p => (low ? p.LowMesh : p.Mesh).VertexCount), mesh.VertexCount);
            Assert.Equal(parts.Sum(p => (low ? p.LowMesh : p.Mesh).TriangleCount), mesh.TriangleCount);
            Assert.Equal(mesh.VertexCount, mesh.Colors.Count);
            Assert.Equal(mesh.VertexCount, mesh.BoneIndices.Count);
            foreach (var part in parts)
            {
                var (start, count) = FigureMesh.Range(part.Name, low);
                // The first vertex of the part names its bone; the loop below then requires the
                // same bone for the rest of the part, so a part moves rigidly with one joint.
                var joint = skin.Bones[mesh.BoneIndices[start]];
                // Node paths include the root, part joints do not, so the "Figure/" prefix is cut
                // off before comparing. The root node must keep that name.
                Assert.Equal(part.Joint, joint.Path["Figure/".Length..]);
                Assert.All(Enumerable.Range(start, count), i =>
                {
                    Assert.Equal(part.Color, mesh.Colors[i]);
                    Assert.Equal(mesh.BoneIndices[start], mesh.BoneIndices[i]);
                });
            }
        }
        // few triangles when small on screen: a board of 22 stays within a few ten thousand
        Assert.InRange(skin.Mesh!.TriangleCount, 2500, 3500);
        // With 22 figures, 800 triangles each make 17,600, while the full mesh at 3,500 would make
        // 77,000.
        Assert.InRange(skin.LowMesh!.TriangleCount, 400, 800);
    }

    [Fact]
    public void The_skinned_mesh_puts_every_part_where_its_joint_carries_it_in_an_animated_pose()
    {
        var fig = Instance();
        var animator = fig.GetComponent<Animator>()!;
        // Taken before the first Advance, as the reference for the unanimated pose.
        var restKnee = WorldVertices(fig, "SockL");
        animator.SetFloat("speed", 9);
        animator.SetFloat("angle", 90);
        Run(animator, 0.3f);
        // Without this guard the comparison below could pass on an unmoved figure and say nothing
        // about animated joints.
        Assert.True(Vector3.Distance(restKnee[0], WorldVertices(fig, "SockL")[0]) > 0.05f); // the pose moved the leg

        var skin = FigureMesh.Skin(fig);
        var bones = new Matrix4x4[SkinnedMeshRenderer.MaxBones];
        // BoneMatrices fills the buffer and returns how many entries it wrote; only that part is
        // handed to the skinning.
        var span = bones.AsSpan(0, skin.BoneMatrices(bones));
        foreach (var low in new[] { false, true })
        {
            var mesh = low ? skin.LowMesh! : skin.Mesh!;
            foreach (var part in FigureFactory.Parts(FigureKit.Home))
            {
                // where the part stood on its own node under the joint
                var world = part.ToJoint * fig.FindChild(part.Joint)!.LocalToWorld;
                var own = low ? part.LowMesh : part.Mesh;
                var start = FigureMesh.Range(part.Name, low).Start;
                for (var i = 0; i < own.VertexCount; i++)
                {
                    var v = SkinnedMeshRenderer.SkinnedVertex(mesh, start + i, span);
                    // The expected place comes from the part's own vertex, taken first into the
                    // joint's space and then into the world. The skinned vertex must agree within
                    // 0.1 mm if a unit is a metre.
                    Assert.True(Vector3.Distance(Vector3.Transform(own.Vertices[i], world), v) < 1e-4f, $"{part.Name} vertex {i}");
                    // Normals are directions: TransformNormal leaves out the translation, and
                    // normalising removes any scale, so only their orientation is compared.
                    var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[start + i], SkinnedMeshRenderer.BoneOf(mesh, start + i, span)));
                    var expected = Vector3.Normalize(Vector3.TransformNormal(own.Normals[i], world));
                    Assert.True(Vector3.Distance(expected, n) < 1e-4f, $"{part.Name} normal {i}");
                }
            }
        }
    }

    [Fact]
    public void Kits_tell_the_teams_and_their_keepers_apart()
    {
        FigureKit[] kits = [FigureKit.Home, FigureKit.Away, FigureKit.HomeKeeper, FigureKit.AwayKeeper];
        // Sum of the red, green and blue differences; alpha is ignored. Colours that differ by 0.2
        // in each channel score 0.6 and pass the 0.5 limit.
        static float Diff(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
        for (var i = 0; i < kits.Length; i++)
        {
            // Starting at i + 1 compares each pair once and never a kit with itself, which gives
            // six pairs for four kits.
            for (var j = i + 1; j < kits.Length; j++)
                Assert.True(Diff(kits[i].Shirt, kits[j].Shirt) > 0.5f, $"shirts {i} and {j} look alike");
            // every shirt stands out on the grass
            Assert.True(Diff(kits[i].Shirt, PitchModels.GrassLight) > 0.5f && Diff(kits[i].Shirt, PitchModels.GrassDark) > 0.5f);
        }
        Assert.NotNull(FigureKit.HomeKeeper.Gloves);
        Assert.Null(FigureKit.Home.Gloves);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Figure_stands_on_the_ground_at_athlete_height_and_faces_forward(float _fScale)
    {
        // No animator step runs, so the measures are those of the rest pose. They grow with the
        // scale: at 1.5 the allowed height is 2.655 to 2.745.
        var fig = FigureFactory.Create(FigureKit.Away, _fScale);
        var all = WorldVertices(fig);
        Assert.Equal(0f, all.Min(v => v.Y), 2);
        Assert.InRange(all.Max(v => v.Y), 1.77f * _fScale, 1.83f * _fScale);
        Assert.InRange(all.Max(v => MathF.Abs(v.X)), 0.25f * _fScale, 0.4f * _fScale); // shoulder width, arms down

        // toes and nose point to +z; the hair sits behind the face; the left arm is on −x
        var boot = WorldVertices(fig, "BootL");
        // The lowest z is negative behind the ankle, so its negation is the heel's length; the
        // toes must reach more than twice as far forward.
        Assert.True(boot.Max(v => v.Z) > 2 * -boot.Min(v => v.Z));
        Assert.True(WorldVertices(fig, "Nose").Min(v => v.Z) > 0.08f * _fScale);
        Assert.True(WorldVertices(fig, "Hair").Average(v => v.Z) < WorldVertices(fig, "Face").Average(v => v.Z));
        Assert.True(fig.FindChild(P.ShoulderL)!.Position.X < 0 && fig.FindChild(P.ShoulderR)!.Position.X > 0);
    }

    [Fact]
    public void The_collider_wraps_the_figure()
    {
        var fig = FigureFactory.Create(FigureKit.Home, 1.5f);
        var collider = fig.GetComponent<CapsuleCollider>()!;
        // A horizontal ray at y = 2 meets the near side of the capsule, so the hit's x shows its
        // radius, about 0.5 at this scale.
        Assert.True(collider.Raycast(new Ray(new Vector3(-5, 2, 0), Vector3.UnitX), 100, out var hit));
        Assert.InRange(hit.Point.X, -0.6f, -0.4f);
        // The downward ray is slightly off the axis and so lands on the rounded cap, which must
        // lie close to the scaled head height.
        Assert.True(collider.Raycast(new Ray(new Vector3(0.2f, 10, 0.1f), -Vector3.UnitY), 100, out hit));
        Assert.InRange(hit.Point.Y, 2.6f, 2.8f); // the top of the head
        // At y = 3 the ray passes above the capsule, so the collider must not reach that high.
        Assert.False(collider.Raycast(new Ray(new Vector3(-5, 3, 0), Vector3.UnitX), 100, out _));
    }

    // --- locomotion blend ---------------------------------------------------------------------------

    private static BlendTree2D LocomotionTree() => FigureAnimation.Controller.States[0].Tree!;

    /// <summary>
    /// Adds up the weights by clip name, because one clip can stand at several points of the tree:
    /// SlowForward, for example, plays alone at both 0° and 360°. A clip with no share is still
    /// listed, with weight 0.
    /// </summary>
    private static Dictionary<string, float> ClipWeights(float _fAngle, float _fSpeed)
    {
        var tree = LocomotionTree();
        var w = new float[tree.Children.Count];
        tree.ComputeWeights(_fAngle, _fSpeed, w);
        var byClip = new Dictionary<string, float>();
        for (var i = 0; i < w.Length; i++)
            byClip[tree.Children[i].Clip.Name] = byClip.GetValueOrDefault(tree.Children[i].Clip.Name) + w[i];
        return byClip;
    }

    /// <summary>
    /// The angle is where the ball lies relative to the run, in degrees. With the ball to the right
    /// (90) the body turns toward it and so moves to its own left, which is why 90 selects the left
    /// clips. At speed 0 and at sprint speed the angle makes no difference, and a speed above 9
    /// keeps the sprint.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, "Idle")]
    [InlineData(123f, 0f, "Idle")]
    [InlineData(0f, 0.6f, "SlowForward")]
    [InlineData(360f, 0.6f, "SlowForward")]
    [InlineData(90f, 0.6f, "SlowLeft")]
    [InlineData(180f, 0.6f, "SlowBack")]
    [InlineData(270f, 0.6f, "SlowRight")]
    [InlineData(90f, 5f, "Left")]
    [InlineData(270f, 5f, "Right")]
    [InlineData(180f, 4f, "Backward")]
    [InlineData(175f, 5f, "Left")]   // ball behind, a little to the right: the body turns to sidestep left
    [InlineData(185f, 5f, "Right")]
    [InlineData(0f, 9f, "FastForward")]
    [InlineData(90f, 9f, "FastForward")]
    [InlineData(180f, 9f, "FastForward")]
    [InlineData(270f, 9f, "FastForward")]
    [InlineData(30f, 12f, "FastForward")] // faster than any row
    public void A_row_of_the_locomotion_table_plays_its_clip_alone(float _fAngle, float _fSpeed, string _strClip)
    {
        var w = ClipWeights(_fAngle, _fSpeed);
        // A clip missing from the tree counts as 0, so the test fails on the weight and not on a
        // missing key.
        Assert.Equal(1f, w.GetValueOrDefault(_strClip), 3);
    }

    [Fact]
    public void Between_rows_the_neighbouring_clips_share_the_weight()
    {
        // half way between standing and walking, half way between ball ahead and ball to the right
        var w = ClipWeights(45, 0.3f);
        // Halfway in speed leaves roughly half for Idle, and the rest is split between the two
        // walking clips, about a quarter each. The ranges leave room for the blend method; the
        // equality below does not, since 45° lies midway between 0° and 90°.
        Assert.InRange(w["Idle"], 0.3f, 0.6f);
        Assert.InRange(w["SlowForward"], 0.2f, 0.35f);
        Assert.Equal(w["SlowForward"], w["SlowLeft"], 3);

        // half way from the sidestep to the sprint with the ball to the right
        w = ClipWeights(90, 7);
        // Speed 7 is halfway between the rows at 5 and 9: (7 − 5) / (9 − 5) = 0.5.
        Assert.Equal(0.5f, w["Left"], 2);
        Assert.Equal(0.5f, w["FastForward"], 2);

        // A point away from the rows must still give weights that add up to 1.
        Assert.Equal(1f, ClipWeights(45, 2).Values.Sum(), 3);
    }

    [Theory]
    [InlineData("Idle", 2f)]
    [InlineData("SlowForward", 1f)]
    [InlineData("FastForward", 0.667f)]
    [InlineData("SlowLeft", 1f)]
    [InlineData("Left", 0.457f)]
    [InlineData("SlowRight", 1f)]
    [InlineData("Right", 0.457f)]
    [InlineData("SlowBack", 1f)]
    [InlineData("Backward", 0.667f)]
    public void Locomotion_clips_cycle_in_the_table_lengths(string _strClip, float _fLength)
    {
        // A clip may appear at several points of the tree, and each occurrence must have the same
        // length.
        var clips = LocomotionTree().Children.Where(c => c.Clip.Name == _strClip).ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, c => Assert.Equal(_fLength, c.Clip.Length, 4));
        // a loop: every track ends where it starts
        foreach (var track in clips[0].Clip.Tracks)
            Assert.True(Vector3.Distance(track.Curve.Evaluate(0), track.Curve.Evaluate(_fLength)) < 1e-3f, track.Path);
    }

    [Fact]
    public void A_running_figure_swings_its_legs_and_a_standing_one_does_not()
    {
        var runner = Instance();
        var stander = Instance();
        // Quaternion is a value type, so this stays the starting rotation while the joint moves.
        var rest = runner.FindChild(P.LegL)!.LocalRotation;
        var a = runner.GetComponent<Animator>()!;
        var b = stander.GetComponent<Animator>()!;
        a.SetFloat("speed", 9);
        float maxRun = 0, maxStand = 0;
        // 0.7 s covers a whole sprint cycle of 0.667 s, so the widest swing falls inside the loop.
        for (var t = 0f; t < 0.7f; t += ms_fFrame)
        {
            a.Advance(ms_fFrame);
            b.Advance(ms_fFrame);
            maxRun = MathF.Max(maxRun, Degrees(rest, runner.FindChild(P.LegL)!.LocalRotation));
            maxStand = MathF.Max(maxStand, Degrees(rest, stander.FindChild(P.LegL)!.LocalRotation));
        }
        Assert.True(maxRun > 35, $"running swing {maxRun}");
        Assert.True(maxStand < 5, $"standing swing {maxStand}");
    }

    // --- one-shot actions ---------------------------------------------------------------------------

    [Theory]
    [InlineData(1, "Pass", 0.7f)]
    [InlineData(2, "Shot", 0.85f)]
    [InlineData(3, "Header", 0.9f)]
    [InlineData(4, "ThrowIn", 1f)]
    public void A_motion_number_plays_its_action_once_and_returns_to_locomotion(int _nMotion, string _strAction, float _fLength)
    {
        var fig = Instance();
        var animator = fig.GetComponent<Animator>()!;
        Run(animator, 0.2f);
        Assert.Equal("Locomotion", animator.CurrentStateName);

        // the board raises "motion" 0.3 s before the key point and lowers it 0.2 s after
        animator.SetInteger("motion", _nMotion);
        // A single frame must be enough to enter the action; the board's short pulse leaves little
        // time to spare.
        animator.Advance(ms_fFrame);
        Assert.Equal(_strAction, animator.CurrentStateName);
        var moved = 0f;
        // Read one frame into the action, so the movement measured below is relative to that pose.
        var restPose = fig.FindChild(P.Torso)!.LocalRotation;
        for (var t = 0f; t < 0.5f; t += ms_fFrame)
        {
            animator.Advance(ms_fFrame);
            Assert.Equal(_strAction, animator.CurrentStateName);
            moved = MathF.Max(moved, Degrees(restPose, fig.FindChild(P.Torso)!.LocalRotation));
        }
        Assert.True(moved > 8, $"the action barely moves the body ({moved}°)");

        animator.SetInteger("motion", 0);
        // One frame and about 0.5 s have already run, so this stops about a frame before the end.
        // For the pass, 0.7 − 0.5 − 0.033 = 0.167 s more brings it to about 0.683 s. Lowering
        // "motion" must not cut the action short.
        Run(animator, _fLength - 0.5f - 2 * ms_fFrame);
        Assert.Equal(_strAction, animator.CurrentStateName); // plays to its end
        // Carries the time past the action's end, where the state must change by itself.
        Run(animator, 0.1f);
        Assert.Equal("Locomotion", animator.CurrentStateName);
        Run(animator, 0.5f);
        Assert.Equal("Locomotion", animator.CurrentStateName);
        // After another half second the blend back is over and the action has not started again.
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void A_motion_held_while_paused_plays_once_then_waits_in_locomotion()
    {
        var fig = Instance();
        var animator = fig.GetComponent<Animator>()!;
        animator.SetInteger("motion", FigureAnimation.ms_nMotionShot);
        var entries = 0;
        string? last = null;
        // Three seconds would fit the 0.85 s shot more than three times, so a motion that
        // retriggered would show up in the count.
        for (var t = 0f; t < 3; t += ms_fFrame)
        {
            animator.Advance(ms_fFrame);
            // Counts only the change into the state, not the frames spent in it.
            if (animator.CurrentStateName == "Shot" && last != "Shot")
                entries++;
            last = animator.CurrentStateName;
        }
        Assert.Equal(1, entries);
        // With "motion" still raised, the figure rests in the state that follows the shot, and
        // this state does not start it again.
        Assert.Equal(FigureAnimation.AfterState("Shot"), animator.CurrentStateName);

        // Lowering "motion" leads back to Locomotion, from where the same number can start the
        // action again.
        animator.SetInteger("motion", 0);
        Run(animator, 0.1f);
        Assert.Equal("Locomotion", animator.CurrentStateName);
        animator.SetInteger("motion", FigureAnimation.ms_nMotionShot); // the next kick plays again
        Run(animator, 0.1f);
        Assert.Equal("Shot", animator.CurrentStateName);
    }

    /// <summary>
    /// Only 1 to 4 have an action; these values are zero, the first number above and one below.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Other_motion_numbers_keep_the_figure_in_locomotion(int _nMotion)
    {
        var animator = Instance().GetComponent<Animator>()!;
        animator.SetInteger("motion", _nMotion);
        Run(animator, 1);
        Assert.Equal("Locomotion", animator.CurrentStateName);
    }

    // --- copies ---------------------------------------------------------------------------------------

    [Fact]
    public void Instances_of_a_template_animate_and_fade_independently()
    {
        var template = FigureFactory.Create(FigureKit.Home);
        var templateLeg = template.FindChild(P.LegL)!.LocalRotation;
        var a = Node.Instantiate(template);
        var b = Node.Instantiate(template);
        var animA = a.GetComponent<Animator>()!;
        var animB = b.GetComponent<Animator>()!;
        Assert.NotSame(animA, animB);
        // Distinct collider identities let a hit be told apart between copies.
        Assert.NotEqual(a.GetComponent<CapsuleCollider>()!.InstanceId, b.GetComponent<CapsuleCollider>()!.InstanceId);

        animA.SetFloat("speed", 9);
        animB.SetInteger("motion", 1);
        // Each animator was given a different parameter, so a shared parameter store would show up
        // here.
        Assert.Equal(0f, animB.GetFloat("speed"));
        Assert.Equal(0, animA.GetInteger("motion"));
        Run(animA, 0.25f);
        Run(animB, 0.25f);
        Assert.Equal("Locomotion", animA.CurrentStateName);
        Assert.Equal("Pass", animB.CurrentStateName);
        Assert.True(Degrees(a.FindChild(P.LegL)!.LocalRotation, b.FindChild(P.LegL)!.LocalRotation) > 5);
        // Animating the copies must leave the template's joints alone, or later copies would start
        // in a bent pose.
        Assert.Equal(templateLeg, template.FindChild(P.LegL)!.LocalRotation);

        // each copy's mesh follows its own joints, and fades on its own
        Assert.NotEqual(WorldVertices(a, "BootL"), WorldVertices(b, "BootL"));
        // The tint belongs to the renderer and multiplies the vertex colours: the shirt's alpha 1
        // × 0.25 = 0.25. The other copy and the template must keep their full colour.
        FigureMesh.Skin(a).Tint = new Color(1, 1, 1, 0.25f);
        Assert.Equal(0.25f, PartColor(a, "Shirt").A);
        Assert.Equal(FigureKit.Home.Shirt, PartColor(b, "Shirt"));
        Assert.Equal(FigureKit.Home.Shirt, PartColor(template, "Shirt"));
    }

    // --- ball -------------------------------------------------------------------------------------------

    [Fact]
    public void The_ball_is_a_white_sphere_with_twelve_dark_pentagons_on_its_surface()
    {
        var ball = BallModel.Create();
        var leather = ball.FindDeep("Leather")!.GetComponent<MeshRenderer>()!;
        var patches = ball.FindDeep("Patches")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.White, leather.DrawColor);
        Assert.True(patches.DrawColor.R < 0.2f);
        Assert.All(leather.Mesh!.Vertices, v => Assert.Equal(0.11f, v.Length(), 4));
        // The patches lie on the leather or up to 0.002 above it, never below, where the sphere
        // would hide them.
        Assert.All(patches.Mesh!.Vertices, v => Assert.InRange(v.Length(), 0.11f, 0.112f));
        // every patch triangle faces outward
        var m = patches.Mesh;
        for (var i = 0; i < m.Triangles.Count; i += 3)
        {
            // The ball is centred on the origin, so the sum of the three corners points outward
            // from it. A positive dot product with the face normal means the winding faces out.
            var (p, q, r) = (m.Vertices[m.Triangles[i]], m.Vertices[m.Triangles[i + 1]], m.Vertices[m.Triangles[i + 2]]);
            Assert.True(Vector3.Dot(Mesh.FaceNormal(p, q, r), p + q + r) > 0);
        }

        var centres = BallModel.PatchCentres();
        Assert.Equal(12, centres.Length);
        // Checks all 66 pairs. Twelve evenly spread directions are about 63.4° apart, with a
        // cosine of 0.447, just under the limit.
        for (var i = 0; i < 12; i++)
            for (var j = i + 1; j < 12; j++)
                Assert.True(Vector3.Dot(centres[i], centres[j]) < 0.45f); // at least 63° apart
        // each patch vertex belongs to the pentagon nearest to it: the patches do not overlap
        Assert.All(m.Vertices, v => Assert.True(centres.Max(c => Vector3.Dot(Vector3.Normalize(v), c)) >= MathF.Cos(20.5f * MathF.PI / 180)));
    }

    [Fact]
    public void The_ball_rolls_with_its_motion_and_ignores_jumps()
    {
        // Scale 3 turns the radius of 0.11 into the 0.33 used in the distances below.
        var ball = BallModel.Create(3);
        var roll = ball.GetComponent<BallRoll>()!;
        var spin = ball.FindChild("Spin")!;
        var top = new Vector3(0, 1, 0);

        // a quarter turn: the ball of radius 0.33 rolls 0.33·π/2 toward +z, its top turns to face +z
        roll.Roll(new Vector3(0, 0, 0.33f * MathF.PI / 2));
        // The angle is distance over radius: 0.33·π/2 divided by 0.33 is π/2. The rotation sits on
        // the "Spin" child, so that is where it is read.
        var t = Vector3.Transform(top, spin.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.UnitZ, t) < 1e-3f, t.ToString());

        var before = spin.LocalRotation;
        // Only movement along the ground turns the ball, and a step as large as 40 counts as a
        // relocation, not a roll. Both must leave the rotation exactly as it was.
        roll.Roll(new Vector3(0, 2, 0));   // straight up: no roll
        roll.Roll(new Vector3(40, 0, 0));  // a jump
        Assert.Equal(before, spin.LocalRotation);

        roll.Roll(new Vector3(-0.33f * MathF.PI / 2, 0, 0)); // rolling toward −x turns +z... the top goes −x
        // A new ball starts without rotation, so the top's final direction comes from this one
        // roll and not from the earlier quarter turn.
        var fresh = BallModel.Create(3);
        fresh.GetComponent<BallRoll>()!.Roll(new Vector3(-0.33f * MathF.PI / 2, 0, 0));
        Assert.True(Vector3.Distance(-Vector3.UnitX, Vector3.Transform(top, fresh.FindChild("Spin")!.LocalRotation)) < 1e-3f);
    }
}
