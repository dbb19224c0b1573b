using System.Runtime.CompilerServices;
using Host;

namespace PlxBoard;

/// <summary>
/// Handles for app objects stored in pointer columns. An object keeps one handle for its lifetime; the table
/// holds objects weakly, so a stored handle never keeps a destroyed object alive. A destroyed node no longer
/// resolves; the entries of destroyed nodes and of collected objects are swept out as the table grows, so it
/// stays about twice as large as the set of objects alive.
/// </summary>
internal static class ObjectHandles
{
    private sealed class Box(nint handle)
    {
        public readonly nint Handle = handle;
    }

    // below this many entries the table is never swept
    private const int SweepFloor = 256;

    private static readonly ConditionalWeakTable<object, Box> s_handleOf = new();
    private static readonly Dictionary<nint, WeakReference<object>> s_objectOf = [];
    private static readonly List<nint> s_dead = [];
    private static int s_nSweepAt = SweepFloor;

    // Well away from small ints, so an int mistakenly stored as a pointer does not resolve.
    private static nint s_next = 0x5100_0000;

    /// <summary>Forgets every handle (the engine's records that held them are gone); new handles never repeat old ones.</summary>
    public static void Reset()
    {
        s_objectOf.Clear();
        s_handleOf.Clear();
        s_nSweepAt = SweepFloor;
    }

    /// <summary>Entries in the table, live or not yet swept.</summary>
    public static int Count => s_objectOf.Count;

    public static nint Alloc(object obj)
    {
        if (s_handleOf.TryGetValue(obj, out var box))
            return box.Handle;
        if (s_objectOf.Count >= s_nSweepAt)
            Sweep();
        var h = ++s_next;
        s_handleOf.Add(obj, new Box(h));
        s_objectOf[h] = new WeakReference<object>(obj);
        return h;
    }

    /// <summary>The object behind the handle, or null when the handle is zero, unknown, collected or a destroyed node.</summary>
    public static object? Resolve(nint handle)
    {
        if (handle == 0 || !s_objectOf.TryGetValue(handle, out var w))
            return null;
        if (!w.TryGetTarget(out var o))
            return null;
        if (o is not Node { IsDestroyed: true })
            return o;
        Drop(handle, o);
        return null;
    }

    /// <summary>Drops the dead entries; the next sweep waits until the table has doubled the live ones.</summary>
    private static void Sweep()
    {
        s_dead.Clear();
        foreach (var (h, w) in s_objectOf)
            if (!w.TryGetTarget(out var o) || o is Node { IsDestroyed: true })
                s_dead.Add(h);
        foreach (var h in s_dead)
        {
            if (s_objectOf[h].TryGetTarget(out var o))
                s_handleOf.Remove(o);
            s_objectOf.Remove(h);
        }
        s_dead.Clear();
        s_nSweepAt = Math.Max(SweepFloor, 2 * s_objectOf.Count);
    }

    private static void Drop(nint _h, object _obj)
    {
        s_objectOf.Remove(_h);
        s_handleOf.Remove(_obj);
    }
}
