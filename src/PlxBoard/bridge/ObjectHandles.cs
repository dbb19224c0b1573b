using System.Runtime.CompilerServices;

namespace PlxBoard;

/// <summary>
/// Handles for app objects stored in pointer columns. An object keeps one handle for its lifetime; the table
/// holds objects weakly, so a stored handle never keeps a destroyed object alive.
/// </summary>
internal static class ObjectHandles
{
    private sealed class Box(nint handle)
    {
        public readonly nint Handle = handle;
    }

    private static readonly ConditionalWeakTable<object, Box> s_handleOf = new();
    private static readonly Dictionary<nint, WeakReference<object>> s_objectOf = [];

    // Well away from small ints, so an int mistakenly stored as a pointer does not resolve.
    private static nint s_next = 0x5100_0000;

    public static nint Alloc(object obj)
    {
        if (s_handleOf.TryGetValue(obj, out var box))
            return box.Handle;
        var h = ++s_next;
        s_handleOf.Add(obj, new Box(h));
        s_objectOf[h] = new WeakReference<object>(obj);
        return h;
    }

    /// <summary>The object behind the handle, or null when the handle is zero, unknown or collected.</summary>
    public static object? Resolve(nint handle) =>
        handle != 0 && s_objectOf.TryGetValue(handle, out var w) && w.TryGetTarget(out var o) ? o : null;
}
