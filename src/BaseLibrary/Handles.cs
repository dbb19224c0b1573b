namespace BaseLibrary;

/// <summary>Pointer-sized handles for the engine's records, tables and manager; 0 is none.</summary>
internal static class Handles
{
    private static readonly Dictionary<nint, object> s_objects = [];
    private static nint s_next = 0x10000;

    public static nint Add(object o)
    {
        var h = ++s_next;
        s_objects[h] = o;
        return h;
    }

    public static void Remove(nint h) => s_objects.Remove(h);

    public static T? Get<T>(nint h) where T : class => h != 0 && s_objects.TryGetValue(h, out var o) ? o as T : null;

    /// <summary>Registers a record and returns its handle.</summary>
    public static nint Add(Record r) => r.Handle = Add((object)r);

    /// <summary>Frees a record's handle: reads through a stale handle fail from now on.</summary>
    public static void Free(Record r)
    {
        if (r.Handle != 0)
            s_objects.Remove(r.Handle);
        r.Handle = 0;
    }
}
