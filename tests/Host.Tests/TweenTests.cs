/*
 * Checks the easing curves and the life of a tween: start, delay, reported values, completion,
 * kill and the loss of its target node. Tweens belong to a world and move only when that world is
 * stepped, so each test picks a fixed time step and counts steps to know how far a tween has come.
 * Callbacks write into locals, which the assertions then read.
 */
using System.Numerics;
using Host;

namespace Host.Tests;

public class TweenTests
{
    /// <summary>
    /// The second value is the curve at half time: QuadIn gives 0.5 * 0.5 = 0.25 and CubicOut gives
    /// 1 - 0.125 = 0.875. The Back curves leave the 0 to 1 range on the way, so callers must accept
    /// values outside it.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.QuadIn, 0.25f)]
    [InlineData(Ease.QuadOut, 0.75f)]
    [InlineData(Ease.QuadInOut, 0.5f)]
    [InlineData(Ease.CubicIn, 0.125f)]
    [InlineData(Ease.CubicOut, 0.875f)]
    [InlineData(Ease.CubicInOut, 0.5f)]
    [InlineData(Ease.SineIn, 0.29289f)]
    [InlineData(Ease.SineOut, 0.70711f)]
    [InlineData(Ease.SineInOut, 0.5f)]
    [InlineData(Ease.BackIn, -0.0876975f)]
    [InlineData(Ease.BackOut, 1.0876975f)]
    public void EasingsRunFromZeroToOne(Ease ease, float half)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 7), 5); // clamped
    }

    [Fact]
    public void TweenOnTheWorldReportsValuesThenCompletesOnceAtTheEnd()
    {
        var w = TestWorld.Create(dt: 0.1f);
        var seen = new List<float>();
        var completed = 0;
        // Four steps of 0.1 fill the 0.4 seconds, each adding 360 / 4 = 90. The two further steps
        // of the loop show that a finished tween reports nothing more and has left the tweener.
        var tw = Tween.Float(w, 0, 360, 0.4f, seen.Add).SetEase(Ease.Linear).OnComplete(() => completed++);
        for (var i = 0; i < 6; i++)
            w.Step();
        Assert.Equal(new[] { 90f, 180f, 270f, 360f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, completed);
        Assert.True(tw.IsCompleted);
        Assert.False(tw.IsActive);
        Assert.Equal(0, Tweener.Of(w).Count);
    }

    [Fact]
    public void DelayKillAndComplete()
    {
        var w = TestWorld.Create(dt: 0.1f);
        var last = float.NaN;
        var done = 0;
        // After three steps 0.05 of the 0.2 seconds has passed, a quarter of the way, so the value
        // is 10 + 0.25 * 10 = 12.5. The NaN start value shows that no update comes during the
        // delay.
        var delayed = Tween.Float(w, 10, 20, 0.2f, v => last = v).SetDelay(0.25f).SetEase(Ease.Linear).OnComplete(() => done++);
        w.Step();
        w.Step();
        Assert.True(float.IsNaN(last)); // still waiting
        w.Step(); // 0.3: 0.05 into the tween
        Assert.Equal(12.5f, last, 3);

        // Kill leaves the last value where it is and does not run the completion callback.
        delayed.Kill();
        w.Step();
        w.Step();
        w.Step();
        Assert.Equal(12.5f, last, 3);
        Assert.Equal(0, done);
        Assert.False(delayed.IsCompleted);

        var other = Tween.Float(w, 0, 1, 5, v => last = v).OnComplete(() => done++);
        // Complete reports the end value and runs the callback inside the call, without a step.
        // The second call and the later step must not run it again.
        other.Complete();
        other.Complete();
        Assert.Equal(1f, last);
        Assert.Equal(1, done);
        w.Step();
        Assert.Equal(1, done);
    }

    [Fact]
    public void VectorAndColourTweensEndExactlyOnTheirTargets()
    {
        // A step of 0.016 divides neither 0.3 nor 0.25, so the last step runs past the end. The
        // exact comparisons hold only if that step reports the target itself, even for BackOut,
        // which overshoots on its way.
        var w = TestWorld.Create(dt: 0.016f);
        var pos = Vector3.Zero;
        var col = Color.White;
        Tween.Vector(w, Vector3.Zero, new Vector3(1, 2, 3), 0.3f, v => pos = v).SetEase(Ease.BackOut);
        Tween.Color(w, Color.White, Color.Clear, 0.25f, c => col = c).SetEase(Ease.SineInOut);
        for (var i = 0; i < 30; i++)
            w.Step();
        Assert.Equal(new Vector3(1, 2, 3), pos);
        Assert.Equal(Color.Clear, col);
    }

    [Fact]
    public void TweenBoundToADestroyedNodeStopsQuietly()
    {
        var w = TestWorld.Create(dt: 0.1f);
        var node = w.CreateNode("menu");
        var calls = 0;
        // The callback adds 100, so a completion by mistake could not pass for an ordinary update
        // in the count.
        Tween.Float(w, 0, 1, 1, _ => calls++).SetTarget(node).OnComplete(() => calls += 100);
        w.Step();
        w.Destroy(node);
        w.Step();
        w.Step();
        Assert.Equal(1, calls);
        Assert.Equal(0, Tweener.Of(w).Count);
    }

    [Fact]
    public void CallbacksMayStartTheNextTween()
    {
        var w = TestWorld.Create(dt: 0.1f);
        var order = new List<string>();
        Tween.Float(w, 0, 1, 0.1f, _ => { }).OnComplete(() =>
        {
            order.Add("first");
            // This adds a tween while the world is still stepping the one that just ended, so the
            // tweener must bear a change to its set during its own update.
            Tween.Float(w, 0, 1, 0.1f, _ => { }).OnComplete(() => order.Add("second"));
        });
        for (var i = 0; i < 3; i++)
            w.Step();
        Assert.Equal(["first", "second"], order);
    }
}
