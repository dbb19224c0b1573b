namespace BaseLibrary;

/// <summary>A value record: named columns addressed by the hash of their name.</summary>
internal sealed class Record
{
    private static int s_serial;

    public readonly Dictionary<int, Value> Columns = [];
    public string Name { get; private set; }
    public int Serial { get; private set; } = Interlocked.Increment(ref s_serial);

    /// <summary>Handle under which the engine hands the record out; 0 until registered.</summary>
    public nint Handle;

    /// <summary>For a call site's base record: the machine whose current state's variables it belongs to.</summary>
    public MachineDef? Machine;

    /// <summary>For a call site's base record: its positional parameters.</summary>
    public Param[] Args = [];

    /// <summary>Waiting in the manager's queue; a record is queued at most once.</summary>
    public bool Queued;

    public Record(string name) => Name = name;

    /// <summary>Makes a released record new again under another name and serial, keeping its storage.</summary>
    public void Renew(string name)
    {
        Columns.Clear();
        Name = name;
        Serial = Interlocked.Increment(ref s_serial);
        Machine = null;
        Args = [];
        Queued = false;
    }

    public void Set(int hash, Value v) => Columns[hash] = v;

    public bool Remove(int hash) => Columns.Remove(hash);

    public bool TryGet(int hash, out Value v) => Columns.TryGetValue(hash, out v);

    public bool TryGetInt(int hash, out int v)
    {
        v = 0;
        return Columns.TryGetValue(hash, out var c) && c.TryInt(out v);
    }

    public string? GetText(int hash) => Columns.TryGetValue(hash, out var c) && c.Kind == ValueKind.Text ? c.S : null;
}
