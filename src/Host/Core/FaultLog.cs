using System.Globalization;

namespace Host;

/// <summary>
/// Faults that the frame loop survives: what a component's per-frame call (start, update, late update, post
/// render, pause, quit, destroy) or a UI handler threw. The first fault of a kind (source type, call, exception
/// type) is written to <see cref="Sink"/> with its stack; repeats of that kind are only counted, so a fault that
/// recurs every frame does not flood the log.
/// </summary>
/// <remarks>
/// The shipped app connects <see cref="Sink"/> to its own log and leaves <see cref="Rethrow"/> off. Test projects
/// turn <see cref="Rethrow"/> on (a module initializer), so that such a fault fails the test that caused it.
/// </remarks>
public static class FaultLog
{
    private static readonly Dictionary<(Type Source, string Call, Type Exception), int> s_counts = [];

    /// <summary>Where reports go; standard error until the app connects its log.</summary>
    public static Action<string>? Sink { get; set; }

    /// <summary>When set, faults are not caught: they leave the frame loop as thrown.</summary>
    public static bool Rethrow { get; set; }

    /// <summary>Records a caught fault; the first of its kind is written out with its stack.</summary>
    public static void Report(object source, string call, Exception e)
    {
        var key = (source.GetType(), call, e.GetType());
        s_counts.TryGetValue(key, out var n);
        s_counts[key] = n + 1;
        if (n > 0)
            return;
        var where = source is Component { Node: { } node } ? $"{key.Item1.Name} on '{node.Path}'" : key.Item1.Name;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{where}: {call} threw (the frame goes on; repeats of this fault are counted, not logged): {e}");
        if (Sink is { } sink)
            sink(line);
        else
            Console.Error.WriteLine(line);
    }

    /// <summary>How often a fault of this kind was caught.</summary>
    public static int Count(Type source, string call, Type exception) =>
        s_counts.TryGetValue((source, call, exception), out var n) ? n : 0;

    /// <summary>Forgets the counts, so that the next fault of every kind is written out again.</summary>
    public static void Clear() => s_counts.Clear();
}
