/*
 * Tests keyframe curves, animator parameters, blend trees, state transitions, cross-fades and
 * cloning on a small figure with one animated leg. Figure builds the node tree, the clips and a
 * two-state controller; a test then sets parameters, steps the world in fixed time slices and
 * reads the leg's local position or rotation. The expected numbers depend on the clip keys and on
 * dt, so changing a key in Figure shifts the results of several tests.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class AnimationTests
{
    /// <summary>
    /// Builds a clip with a single curve; path is resolved from the animator's node downwards, so
    /// "Hips/Leg" does not include "figure".
    /// </summary>
    private static AnimationClip Clip(string name, string path, AnimatedProperty prop, params (float t, Vector3 v)[] keys)
    {
        var curve = new AnimationCurve();
        foreach (var (t, v) in keys)
            curve.AddKey(t, v);
        return new AnimationClip(name).Add(path, prop, curve);
    }

    /// <summary>A figure whose leg swings forward when running, sideways when strafing, and kicks once on "motion" 1.</summary>
    private static (World world, Animator animator, Node leg) Figure(float dt = 0.1f)
    {
        var w = TestWorld.Create(dt);
        var root = w.CreateNode("figure");
        var hips = w.CreateNode("Hips", root);
        var leg = w.CreateNode("Leg", hips);
        leg.LocalPosition = new Vector3(0, -1, 0);
        // Idle holds the rest pose but still has a key at 1 s, which gives it the same length as
        // Run and Side and keeps mid-cycle at 0.5 s for the whole tree.
        var idle = Clip("Idle", "Hips/Leg", AnimatedProperty.Position, (0, new Vector3(0, -1, 0)), (1, new Vector3(0, -1, 0)));
        var run = Clip("Run", "Hips/Leg", AnimatedProperty.Position, (0, new Vector3(0, -1, 0)), (0.5f, new Vector3(0, -1, 1)), (1, new Vector3(0, -1, 0)));
        var side = Clip("Side", "Hips/Leg", AnimatedProperty.Position, (0, new Vector3(0, -1, 0)), (0.5f, new Vector3(1, -1, 0)), (1, new Vector3(0, -1, 0)));
        var kick = Clip("Kick", "Hips/Leg", AnimatedProperty.Rotation, (0, Vector3.Zero), (0.2f, new Vector3(-90, 0, 0)), (0.4f, Vector3.Zero));
        // Samples sit at (angle in degrees, speed): standing at the centre, and at speed 5 running
        // at 0 and 180 and strafing at 90 and 270.
        var tree = new BlendTree2D("angle", "speed") { Polar = true }
            .Add(0, 0, idle).Add(0, 5, run).Add(90, 5, side).Add(180, 5, run).Add(270, 5, side);
        // Kick is entered at once when motion is 1. It has no condition for leaving: ExitTime = 1
        // sends it back after one full pass of the clip, which therefore must not loop.
        var controller = new AnimatorController()
            .AddParameter("speed", AnimatorParameterType.Float)
            .AddParameter("angle", AnimatorParameterType.Float)
            .AddParameter("motion", AnimatorParameterType.Int)
            .AddParameter("celebrate", AnimatorParameterType.Bool)
            .AddState(new AnimatorState("Locomotion", tree))
            .AddState(new AnimatorState("Kick", kick, loop: false))
            .AddTransition(new AnimatorTransition("Locomotion", "Kick") { Duration = 0 }.When("motion", ConditionMode.Equals, 1))
            .AddTransition(new AnimatorTransition("Kick", "Locomotion") { ExitTime = 1, Duration = 0 });
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return (w, animator, leg);
    }

    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void CurvesInterpolateLinearlyOrSmoothlyAndHoldTheirEnds()
    {
        var linear = new AnimationCurve(Interpolation.Linear, new Keyframe(0, Vector3.Zero), new Keyframe(1, Vector3.One), new Keyframe(3, Vector3.Zero));
        Assert.Equal(new Vector3(0.5f), linear.Evaluate(0.5f));
        // The second segment falls from 1 at t = 1 to 0 at t = 3, so t = 2 is its midpoint and
        // gives 0.5.
        Assert.Equal(new Vector3(0.5f), linear.Evaluate(2f));
        Assert.Equal(Vector3.Zero, linear.Evaluate(-1));
        Assert.Equal(Vector3.Zero, linear.Evaluate(10));
        var smooth = new AnimationCurve(Interpolation.Smooth, new Keyframe(0, Vector3.Zero), new Keyframe(1, Vector3.One));
        Assert.Equal(0.5f, smooth.Evaluate(0.5f).X, 4);
        Assert.True(smooth.Evaluate(0.1f).X < 0.1f); // eases out of a flat start
        // A curve without keys evaluates to zero instead of throwing.
        Assert.Equal(Vector3.Zero, new AnimationCurve().Evaluate(1));
    }

    [Fact]
    public void ParametersKeepTheirKinds()
    {
        var (_, a, _) = Figure();
        a.SetFloat("speed", 2.5f);
        a.SetInteger("motion", 3);
        a.SetBool("celebrate", true);
        // Setting an undeclared parameter is ignored and does not create it; reading it gives 0.
        a.SetFloat("unknown", 1);
        Assert.Equal(2.5f, a.GetFloat("speed"));
        Assert.Equal(3, a.GetInteger("motion"));
        Assert.True(a.GetBool("celebrate"));
        Assert.Equal(0, a.GetFloat("unknown"));
        Assert.False(a.HasParameter("unknown"));
        // A float written to an int parameter is truncated: 1.7 becomes 1, where rounding would
        // give 2.
        a.SetFloat("motion", 1.7f);
        Assert.Equal(1, a.GetInteger("motion"));
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]    // idle: the leg hangs still
    [InlineData(0, 5, 0, 1)]    // running ahead: forward swing at mid-cycle
    [InlineData(90, 5, 1, 0)]   // strafing: sideways swing
    [InlineData(45, 5, 0.5f, 0.5f)] // between run and strafe: half of each
    [InlineData(0, 2.5f, 0, 0.5f)]  // half speed: half idle, half run
    [InlineData(350, 5, 0.111f, 0.889f)] // 10° short of 360 wraps round: mostly the run at 0, a ninth of the strafe at 270
    public void BlendTreeWeighsClipsBySpeedAndAngle(float angle, float speed, float x, float z)
    {
        var (w, a, leg) = Figure(dt: 0.1f);
        a.SetFloat("angle", angle);
        a.SetFloat("speed", speed);
        for (var i = 0; i < 5; i++)
            w.Step(); // every clip of the tree lasts 1 s: half a cycle
        Assert.Equal("Locomotion", a.CurrentStateName);
        // At 0.5 s Side has the leg at x = 1 and Run at z = 1, so X and Z read directly as the
        // weights of strafe and run. At 350° the run gets 80 / 90 = 0.889 and the strafe 10 / 90 =
        // 0.111. Y is -1 in the three clips, so it stays there only if the weights add up to 1.
        Assert.Equal(x, leg.LocalPosition.X, 2);
        Assert.Equal(z, leg.LocalPosition.Z, 2);
        Assert.Equal(-1, leg.LocalPosition.Y, 4);
    }

    [Fact]
    public void AnIntegerConditionPlaysAOneShotClipThatReturnsAtItsEnd()
    {
        var (w, a, leg) = Figure(dt: 0.1f);
        a.SetFloat("speed", 5);
        w.Step();
        Assert.Equal("Locomotion", a.CurrentStateName);
        // The locomotion clips have no rotation curve, so the leg keeps its initial rotation until
        // the kick.
        Assert.Equal(Quaternion.Identity, leg.LocalRotation);

        a.SetInteger("motion", 1);
        w.Step(); // enters the kick and plays 0.1 s of it
        Assert.Equal("Kick", a.CurrentStateName);
        // Motion is reset while the kick plays; left at 1, it would start another kick as soon as
        // Locomotion returned.
        a.SetInteger("motion", 0);
        w.Step(); // 0.2 s: the leg is up
        var up = VectorUtil.Euler(-90, 0, 0);
        // A quaternion and its negative are the same rotation, hence the absolute value of the dot
        // product.
        Assert.True(MathF.Abs(Quaternion.Dot(up, leg.LocalRotation)) > 0.999f, leg.LocalEulerAngles.ToString());
        for (var i = 0; i < 2; i++)
            w.Step(); // 0.4 s: the end
        // The kick's 0.4 s have been played in full, so normalized time is 1; the exit shows after
        // one more step.
        Assert.Equal(1f, a.NormalizedTime, 3);
        w.Step();
        Assert.Equal("Locomotion", a.CurrentStateName);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, leg.LocalRotation)) > 0.999f);
    }

    [Fact]
    public void CrossFadeBlendsTheTwoStatesOverItsDuration()
    {
        var (w, a, leg) = Figure(dt: 0.1f);
        a.SetFloat("speed", 5);
        for (var i = 0; i < 5; i++)
            w.Step(); // mid-cycle: leg at z = 1
        Assert.True(a.CrossFade("Kick", 0.4f));
        w.Step(); // a quarter into the fade, locomotion still moving
        Assert.True(a.IsInTransition);
        // At 0.6 s Run alone would have the leg at z = 0.8. Kick has no position curve, so the
        // test accepts a range rather than one exact blend.
        Assert.True(leg.LocalPosition.Z is > 0.3f and < 1f, leg.LocalPosition.ToString());
        // Four more steps bring the total to 0.5 s, past the 0.4 s fade. Kick's own exit has
        // Duration 0 and so adds no further fade.
        for (var i = 0; i < 4; i++)
            w.Step();
        Assert.False(a.IsInTransition);
        Assert.False(a.CrossFade("Nothing", 1));
        Assert.False(a.Play("Nothing"));
    }

    [Fact]
    public void ClonedFiguresAnimateTheirOwnNodes()
    {
        var (w, a, leg) = Figure(dt: 0.1f);
        var template = a.Node;
        // Instantiating the root copies its children and its animator. Setting speed on the copy
        // alone shows that neither parameters nor bound nodes are shared with the template.
        var copy = Node.Instantiate(template, world: w);
        var copyAnimator = copy.GetComponent<Animator>()!;
        var copyLeg = copy.FindChild("Hips/Leg")!;
        Assert.NotSame(leg, copyLeg);
        copyAnimator.SetFloat("speed", 5);
        for (var i = 0; i < 5; i++)
            w.Step();
        Assert.Equal(0, leg.LocalPosition.Z, 3);      // the original stands
        Assert.Equal(1, copyLeg.LocalPosition.Z, 2);  // the copy runs
        Assert.Equal(0, a.GetFloat("speed"));
    }

    [Fact]
    public void ControllerRejectsUnknownNamesAndMissingNodesAreSkipped()
    {
        var c = new AnimatorController().AddParameter("p", AnimatorParameterType.Bool);
        // Assert.Throws matches the exact type, so a derived exception such as
        // ArgumentNullException would fail here.
        Assert.Throws<ArgumentException>(() => c.AddParameter("p", AnimatorParameterType.Int));
        // The clip's path matches no node, yet both adding the state and stepping the world must
        // accept it.
        c.AddState(new AnimatorState("A", Clip("a", "No/Such/Node", AnimatedProperty.Scale, (0, Vector3.One))));
        // State B has not been added, so states must be registered before the transitions that
        // name them.
        Assert.Throws<ArgumentException>(() => c.AddTransition(new AnimatorTransition("A", "B")));
        Assert.Throws<ArgumentException>(() => c.AddTransition(new AnimatorTransition(null, "A").When("q", ConditionMode.If)));
        var w = TestWorld.Create();
        var n = w.CreateNode("n");
        n.AddComponent<Animator>().Controller = c;
        w.Step(); // nothing to move, nothing thrown
    }

    [Fact]
    public void FramesAllocateNothingOnceBound()
    {
        var (w, a, _) = Figure(dt: 0.02f);
        a.SetFloat("speed", 3);
        // The first step does the binding, which may allocate, so it has to come before the
        // measurement.
        w.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            a.SetFloat("angle", i * 3);
            // Motion is 1 for one frame in 50, that is once per second at 0.02 s a frame. The 0.4
            // s kick has ended by then, so state changes are measured as well as blending.
            a.SetInteger("motion", i % 50 == 0 ? 1 : 0);
            a.Advance(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
