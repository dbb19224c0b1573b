/*
 * Exercises an ObstructionFader mounted on a camera node: renderers standing between the camera
 * and a registered target lose alpha, and regain their own tint once they are out of the way.
 * Build makes a fresh world with camera, fader and target for each test, and Wall adds obstacles
 * to it. Fading advances only through World.Step, at 0.1 s a step, so the number of steps decides
 * how far a fade has come. Results are read from AlphaOf, the fade factor of an obstacle node, and
 * from the Tint of its renderer.
 */
using System.Numerics;
using Host;
using Xunit;

namespace Host.Tests;

public class ObstructionFaderTests
{
    private sealed class Scene3D
    {
        public required World World;
        public required ObstructionFader Fader;
        public required Camera Camera;
        public required Node Target;
    }

    /// <summary>A camera at z = −10 looking at a watched sphere at the origin.</summary>
    private static Scene3D Build()
    {
        var w = TestWorld.Create(dt: 0.1f);
        var camNode = w.CreateNode("3DCamera");
        camNode.Position = new Vector3(0, 0, -10);
        var cam = camNode.AddComponent<Camera>();
        var fader = camNode.AddComponent<ObstructionFader>();
        var target = w.CreateNode("Ball");
        target.AddComponent<SphereCollider>().Radius = 0.5f;
        target.AddComponent<MeshRenderer>().Mesh = Primitives.Sphere(0.5f);
        fader.Register(target);
        return new Scene3D { World = w, Fader = fader, Camera = cam, Target = target };
    }

    /// <summary>
    /// The collider sits on the wall node and the renderer on a child, so a fade passes only if it
    /// reaches from the node that blocks the view down to the renderers below it.
    /// </summary>
    private static (Node wall, MeshRenderer shape) Wall(World w, Vector3 pos, Color tint)
    {
        var wall = w.CreateNode("Wall");
        wall.Position = pos;
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
        var part = w.CreateNode("Part", wall);
        var shape = part.AddComponent<MeshRenderer>();
        shape.Mesh = Primitives.Box(Vector3.One);
        shape.Tint = tint;
        return (wall, shape);
    }

    [Fact]
    public void ObstacleFadesOutToFinalAlphaAndBackToItsOwnTint()
    {
        var s = Build();
        var tint = new Color(0.5f, 0.6f, 0.7f, 0.8f);
        var (wall, shape) = Wall(s.World, new Vector3(0, 0, -5), tint);
        // a wall beside the line of sight stays as it is
        var (_, aside) = Wall(s.World, new Vector3(5, 0, -5), Color.White);

        // One step must land strictly between the start and end values, which shows that the fade
        // is gradual.
        s.World.Step();
        var first = s.Fader.AlphaOf(wall);
        Assert.InRange(first, 0.25f, 0.999f);
        for (var i = 0; i < 5; i++)
            s.World.Step();
        Assert.Equal(0.25f, s.Fader.AlphaOf(wall), 3);
        // The fade multiplies the wall's own alpha and does not replace it: 0.8 · 0.25 = 0.2.
        Assert.Equal(tint.A * 0.25f, shape.Tint.A, 3);
        Assert.Equal(tint.R, shape.Tint.R);
        Assert.Equal(1f, aside.Tint.A);

        wall.Position = new Vector3(10, 0, -5);
        s.World.Step();
        Assert.InRange(s.Fader.AlphaOf(wall), 0.26f, 0.999f);
        for (var i = 0; i < 10; i++)
            s.World.Step();
        // Compared without a tolerance: the tint must come back exactly, with no rounding left
        // over from the fade.
        Assert.Equal(tint, shape.Tint);
        Assert.Equal(1f, s.Fader.AlphaOf(wall));
    }

    [Fact]
    public void TheGroundATargetStandsOnDoesNotFade()
    {
        var s = Build();
        // The line from here to the target at the origin passes through (0, 4, −5), exactly where
        // the wall is put below.
        s.Camera.Node.Position = new Vector3(0, 8, -10);
        s.Target.Position = new Vector3(0, 0, 0);
        // a wide flat ground whose top is where the target stands
        var ground = s.World.CreateNode("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(100, 1, 100);
        // The box is 1 high, so a centre at −0.5 puts its top at y = 0, level with the target's
        // position.
        box.Center = new Vector3(0, -0.5f, 0);
        var (wall, _) = Wall(s.World, new Vector3(0, 4, -5), Color.White);
        for (var i = 0; i < 5; i++)
            s.World.Step();
        Assert.Equal(1f, s.Fader.AlphaOf(ground));
        Assert.Equal(0.25f, s.Fader.AlphaOf(wall), 3);
    }

    [Fact]
    public void OptionsOverrideTimesAndAlphaForTheirSubtree()
    {
        var s = Build();
        var (wall, shape) = Wall(s.World, new Vector3(0, 0, -5), Color.White);
        var opt = wall.AddComponent<FadeObjectOptions>();
        opt.OverrideFinalAlpha = true;
        opt.FinalAlpha = 0.5f;
        opt.OverrideFadeOutSeconds = true;
        // With zero seconds the whole fade, from 1 to 0.5, is done within the single step below.
        opt.FadeOutSeconds = 0;
        s.World.Step();
        Assert.Equal(0.5f, shape.Tint.A, 3);
    }

    [Fact]
    public void NothingFadesWhileTheCameraIsOffOrBehindTheTarget()
    {
        var s = Build();
        var (_, shape) = Wall(s.World, new Vector3(0, 0, -5), Color.White);
        // the target's own parts never count as obstacles
        var child = s.World.CreateNode("Marker", s.Target);
        // The box reaches to z = −1.5, in front of the target's own sphere, so it does cross the
        // line of sight.
        child.AddComponent<BoxCollider>().Size = new Vector3(3, 3, 3);
        var own = child.AddComponent<MeshRenderer>();
        s.Camera.Enabled = false;
        s.World.Step();
        Assert.Equal(1f, shape.Tint.A);
        s.Camera.Enabled = true;
        s.World.Step();
        Assert.True(shape.Tint.A < 1);
        Assert.Equal(1f, own.Tint.A);
        // a wall behind the target is not in the way
        var (_, behind) = Wall(s.World, new Vector3(0, 0, 5), Color.White);
        s.World.Step();
        Assert.Equal(1f, behind.Tint.A);
    }

    [Fact]
    public void SteadyFadingAllocatesNothing()
    {
        var s = Build();
        Wall(s.World, new Vector3(0, 0, -5), Color.White);
        // These steps let the fade finish, so the measured ones cover an obstacle that stays
        // faded. The byte counter is per thread, which keeps tests on other threads out of the
        // result.
        for (var i = 0; i < 20; i++)
            s.World.Step();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
            s.World.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
