namespace BaseLibrary;

/// <summary>One entry of a table row: a column index and an int array, a float array or a text.</summary>
internal sealed class TableEntry
{
    public required int Column;
    public required ValueKind Kind;
    public int[]? Ints;
    public float[]? Floats;
    public string? Text;
}

/// <summary>
/// An app-owned table: rows by int key, kept in the order they were first used, each a list of entries in
/// insertion order; columns are indexed in the order their hashes were first asked for.
/// </summary>
internal sealed class ValueTable
{
    public readonly List<int> Columns = [];
    public readonly Dictionary<int, List<TableEntry>> Rows = [];
    public readonly List<int> RowOrder = [];

    public int IndexOf(int hash)
    {
        var i = Columns.IndexOf(hash);
        if (i >= 0)
            return i;
        Columns.Add(hash);
        return Columns.Count - 1;
    }

    /// <summary>Appends to a row; false for a column index the table never gave out.</summary>
    public bool Add(int key, TableEntry e)
    {
        if (e.Column < 0 || e.Column >= Columns.Count)
            return false;
        if (!Rows.TryGetValue(key, out var row))
        {
            Rows[key] = row = [];
            RowOrder.Add(key);
        }
        row.Add(e);
        return true;
    }

    public TableEntry? Get(int key, int sequence) =>
        Rows.TryGetValue(key, out var row) && sequence >= 0 && sequence < row.Count ? row[sequence] : null;

    /// <summary>Removes every row; the column indexes stay valid.</summary>
    public void Clear()
    {
        Rows.Clear();
        RowOrder.Clear();
    }

    public void ReplaceWith(ValueTable other)
    {
        Columns.Clear();
        Columns.AddRange(other.Columns);
        Clear();
        foreach (var k in other.RowOrder)
        {
            Rows[k] = other.Rows[k];
            RowOrder.Add(k);
        }
    }
}
