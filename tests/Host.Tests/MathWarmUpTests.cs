/*
 * Checks that the warm-up leaves no vector maths for the JIT to compile later, by reading the
 * count of compiled methods before and after the maths runs. Both tests wait for the warm-up task
 * first, then measure on the calling thread alone, so compiling on other threads does not disturb
 * the result. Nothing may be awaited between the two readings, as the test could go on on another
 * thread with a count of its own.
 */
using System.Numerics;
using System.Runtime;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Host;

namespace Host.Tests;

/// <summary>The maths that ReadyToRun leaves to the JIT is compiled by the warm-up, not by the first frame that needs it.</summary>
public class MathWarmUpTests
{
    [Fact]
    public async Task After_the_warm_up_the_frame_maths_compiles_nothing_on_the_calling_thread()
    {
        // Start hands out one shared task, so awaiting it again later does not begin a second
        // warm-up.
        Assert.Same(MathWarmUp.Start(), MathWarmUp.Start());
        await MathWarmUp.Start().WaitAsync(TimeSpan.FromSeconds(30));
        // FrameMaths belongs to the test, so it is compiled here; otherwise its own compilation
        // would be counted as a miss.
        RuntimeHelpers.PrepareMethod(typeof(MathWarmUpTests).GetMethod(nameof(FrameMaths),
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.MethodHandle);

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = FrameMaths(0.4f);
        // Read before the asserts, whose own code may need compiling too.
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.True(float.IsFinite(result));
        Assert.Equal(0, compiled);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2e5f)]
    public async Task The_vector_sines_and_cosines_that_optimised_frames_call_are_compiled_by_the_warm_up(float angle)
    {
        var sinCos = MathWarmUp.SinCosSingle();
        Assert.NotNull(sinCos);
        // The delegate is made before the first reading, so the cost of setting it up is not
        // counted.
        var call = sinCos.CreateDelegate<Func<Vector128<float>, (Vector128<float>, Vector128<float>)>>();
        await MathWarmUp.Start().WaitAsync(TimeSpan.FromSeconds(30));

        var before = JitInfo.GetCompiledMethodCount(currentThread: true);
        var (sin, cos) = call(Vector128.Create(angle));
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        // All four lanes hold the same angle, so the first one is enough; the last argument is the
        // number of decimal places compared.
        Assert.Equal(MathF.Sin(angle), sin.GetElement(0), 4);
        Assert.Equal(MathF.Cos(angle), cos.GetElement(0), 4);
        Assert.Equal(0, compiled);
    }

    /// <summary>What a frame of a play calls: the quaternion transforms and the hashing of native handles.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static float FrameMaths(float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        var v = Vector3.Transform(Vector3.UnitX, q);
        var v4 = Vector4.Transform(v, q) + Vector4.Transform(new Vector4(v, 1), q);
        // The results flow into the return value so that the calls have a use and are not dropped
        // when optimised.
        return v4.X + EqualityComparer<nint>.Default.GetHashCode(7);
    }
}
