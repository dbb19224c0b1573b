namespace BaseLibrary;

/// <summary>Names seen by the engine, by hash, so log lines can show names instead of hashes. Any thread may add (hashing a name adds it).</summary>
internal static class NameTable
{
    private static readonly Dictionary<int, string> s_names = [];
    private static readonly Lock s_lock = new();

    public static int Add(string name)
    {
        var h = Fnv.Hash(name);
        lock (s_lock)
            s_names.TryAdd(h, name);
        return h;
    }

    public static bool Knows(int hash)
    {
        lock (s_lock)
            return s_names.ContainsKey(hash);
    }

    /// <summary>The name, or the hash in decimal when the name is unknown.</summary>
    public static string Name(int hash)
    {
        lock (s_lock)
            if (s_names.TryGetValue(hash, out var n))
                return n;
        return hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a hash table file: one name per line; blank lines, "[sections]" and lines starting with ';' or '#' are skipped.</summary>
    public static int LoadFile(string path)
    {
        var count = 0;
        foreach (var raw in File.ReadLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] is ';' or '#' or '[')
                continue;
            Add(line);
            count++;
        }
        return count;
    }
}
