namespace BaseLibrary;

/// <summary>
/// Pointer-sized handles for the engine's records, tables and manager; 0 is none. The map is locked: a worker thread
/// may make, read and free a table of its own (a scene file checked off the main thread) while the main thread runs.
/// </summary>
internal static class Handles
{
    private static readonly Dictionary<nint, object> s_objects = [];
    private static readonly Lock s_lock = new();
    private static nint s_next = 0x10000;

    public static nint Add(object o)
    {
        lock (s_lock)
        {
            var h = ++s_next;
            s_objects[h] = o;
            return h;
        }
    }

    public static void Remove(nint h)
    {
        lock (s_lock)
            s_objects.Remove(h);
    }

    public static T? Get<T>(nint h) where T : class
    {
        if (h == 0)
            return null;
        lock (s_lock)
            return s_objects.TryGetValue(h, out var o) ? o as T : null;
    }

    /// <summary>Registers a record and returns its handle.</summary>
    public static nint Add(Record r) => r.Handle = Add((object)r);

    /// <summary>Frees a record's handle: reads through a stale handle fail from now on.</summary>
    public static void Free(Record r)
    {
        if (r.Handle != 0)
            Remove(r.Handle);
        r.Handle = 0;
    }
}
