using System.Numerics;
using BaseLibrary;

namespace PlxBoard;

/// <summary>
/// Wrapper around an app-owned engine value table: rows addressed by an int key, each a sequence of entries
/// (int array, float array or text) of a column, read back by row and position in insertion order. Made by
/// <see cref="create"/>, released by <see cref="delete"/>. With a null handle every bool operation gives false.
/// </summary>
public sealed unsafe class StateDStructure
{
    public nint m_pDst;
    public nint m_pManager;

    private StateDStructure(nint _pDst)
    {
        m_pDst = _pDst;
        m_pManager = StateManager.m_pStateManager;
    }

    /// <summary>A wrapper around an existing handle (null allowed).</summary>
    public static StateDStructure wrap(nint _pDst) => new(_pDst);

    public static StateDStructure create() => new(EntryPoints.dst_create());

    /// <summary>Releases the table; the wrapper's handle becomes null.</summary>
    public void delete()
    {
        if (m_pDst != 0)
            EntryPoints.dst_delete(m_pDst);
        m_pDst = 0;
    }

    public bool save(string _strFile)
    {
        if (m_pDst == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strFile, b))
            return EntryPoints.dst_save(m_pDst, p) != 0;
    }

    /// <summary>Fills this table from the file; on failure the table is left as it was.</summary>
    public bool load(string _strFile)
    {
        if (m_pDst == 0)
            return false;
        Span<byte> b = stackalloc byte[EngineText.StackBytes];
        fixed (byte* p = EngineText.Encode(_strFile, b))
            return EntryPoints.dst_load(m_pDst, p) != 0;
    }

    /// <summary>Column index for a column-name hash; -1 with a null handle.</summary>
    public int get_index(int _nHash) => m_pDst == 0 ? -1 : EntryPoints.dst_get_index(m_pDst, _nHash);

    /// <summary>Empties the whole table; the hash is not used.</summary>
    public bool clear(int _nHash) => m_pDst != 0 && EntryPoints.dst_clear(m_pDst, _nHash) != 0;

    public bool add_int(int _nKey, int _nIndex, int[] _anValues)
    {
        if (m_pDst == 0)
            return false;
        fixed (int* v = _anValues)
            return EntryPoints.dst_add_int(m_pDst, _nKey, _nIndex, v, _anValues.Length) != 0;
    }

    public bool add_float(int _nKey, int _nIndex, float[] _afValues)
    {
        if (m_pDst == 0)
            return false;
        fixed (float* v = _afValues)
            return EntryPoints.dst_add_float(m_pDst, _nKey, _nIndex, v, _afValues.Length) != 0;
    }

    public bool add_vector3(int _nKey, int _nIndex, Vector3 _v3Value)
    {
        if (m_pDst == 0)
            return false;
        var v = stackalloc float[3] { _v3Value.X, _v3Value.Y, _v3Value.Z };
        return EntryPoints.dst_add_float(m_pDst, _nKey, _nIndex, v, 3) != 0;
    }

    public bool add_string(int _nKey, int _nIndex, string? _strValue)
    {
        if (m_pDst == 0)
            return false;
        Span<byte> t = stackalloc byte[EngineText.StackBytes];
        fixed (byte* v = EngineText.Encode(_strValue, t))
            return EntryPoints.dst_add_string(m_pDst, _nKey, _nIndex, v) != 0;
    }

    /// <summary>True and a new array of the ints of entry <paramref name="_nSequence"/> of row <paramref name="_nKey"/>.</summary>
    public bool get_int(int _nKey, int _nSequence, out int[]? _anValues)
    {
        _anValues = null;
        if (m_pDst == 0)
            return false;
        var p = EntryPoints.dst_get_int(m_pDst, _nKey, _nSequence, out var n);
        if (p == null)
            return false;
        _anValues = new ReadOnlySpan<int>(p, n).ToArray();
        return true;
    }

    public bool get_float(int _nKey, int _nSequence, out float[]? _afValues)
    {
        _afValues = null;
        if (m_pDst == 0)
            return false;
        var p = EntryPoints.dst_get_float(m_pDst, _nKey, _nSequence, out var n);
        if (p == null)
            return false;
        _afValues = new ReadOnlySpan<float>(p, n).ToArray();
        return true;
    }

    /// <summary>True only when the entry holds at least three floats; otherwise the vector is left unchanged.</summary>
    public bool get_vector3(int _nKey, int _nSequence, ref Vector3 _v3Value)
    {
        if (!get_float(_nKey, _nSequence, out var f) || f!.Length < 3)
            return false;
        _v3Value = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    public bool get_string(int _nKey, int _nSequence, out string? _strValue)
    {
        _strValue = null;
        if (m_pDst == 0)
            return false;
        _strValue = EngineText.Copy(EntryPoints.dst_get_string(m_pDst, _nKey, _nSequence));
        return _strValue is not null;
    }
}
