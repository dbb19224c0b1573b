using System.Numerics;
using System.Reflection;
using System.Runtime.Intrinsics;

namespace Host;

/// <summary>
/// Compiles, on a worker thread, the framework's maths methods that ReadyToRun leaves to the JIT (their code depends
/// on the machine's vector instructions), so that the first frames of a play do not wait for them. Some are called
/// only from optimised code that has inlined the public method around them; those are run through reflection, and
/// skipped when this runtime has them under other names.
/// </summary>
public static class MathWarmUp
{
    private const BindingFlags AnyStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
    private static Task? s_task;

    /// <summary>Starts the warm-up once; later calls return the same task.</summary>
    public static Task Start() => s_task ??= Task.Run(Run);

    /// <summary>Calls each method once; the result only keeps the calls from being optimised away.</summary>
    internal static float Run()
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var v = Vector3.Transform(Vector3.One, q);
        var v4 = Vector4.Transform(v, q) + Vector4.Transform(new Vector4(v, 1), q);
        var (sin, cos) = MathF.SinCos(v4.X);
        var m = Matrix4x4.CreateTranslation(v) * Matrix4x4.CreateFromQuaternion(q);
        var m2 = Matrix3x2.CreateTranslation(sin, cos) * Matrix3x2.CreateScale(2f) * Matrix3x2.CreateRotation(cos);
        var hash = EqualityComparer<nint>.Default.GetHashCode(3) + (EqualityComparer<nint>.Default.Equals(1, 2) ? 1 : 0);
        if (typeof(Matrix4x4).GetNestedType("Impl", BindingFlags.NonPublic) is { } impl4)
            Invoke(impl4.GetMethod("CreateTranslation", AnyStatic, [typeof(Vector3).MakeByRefType()]), Vector3.One);
        if (typeof(Matrix3x2).GetNestedType("Impl", BindingFlags.NonPublic) is { } impl3)
            Invoke(impl3.GetMethod("op_Multiply", AnyStatic, [impl3.MakeByRefType(), impl3.MakeByRefType()]),
                Activator.CreateInstance(impl3), Activator.CreateInstance(impl3));
        // the sines and cosines of a vector, which optimised callers of the rotations from angles call directly, for
        // small angles and for the large ones (a spin that has turned for a while) that take a reduction of their own
        var sinCos = SinCosSingle();
        Invoke(sinCos, Vector128.Create(0.3f));
        Invoke(sinCos, Vector128.Create(3e5f));
        return m.M41 + m2.M31 + hash;
    }

    /// <summary>The framework's sines and cosines of four floats, or null when this runtime has them otherwise.</summary>
    public static MethodInfo? SinCosSingle()
    {
        try
        {
            return typeof(Vector128).Assembly.GetType("System.Runtime.Intrinsics.VectorMath")?.GetMethod("SinCosSingle", AnyStatic)
                ?.MakeGenericMethod(typeof(Vector128<float>), typeof(Vector128<int>), typeof(Vector256<double>), typeof(Vector256<long>));
        }
        catch (Exception e) when (e is ArgumentException or AmbiguousMatchException)
        {
            return null;
        }
    }

    private static void Invoke(MethodInfo? method, params object?[] args)
    {
        try
        {
            method?.Invoke(null, args);
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or NotSupportedException
                                      or InvalidOperationException or TargetInvocationException)
        {
            // another runtime, other internals: its first frames compile them instead
        }
    }
}
